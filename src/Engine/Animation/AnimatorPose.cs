using System.Numerics;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// The properties one animator's clips drive, bound to the animator's nodes once, and the pose
/// mixed from its layers each frame. Every bound property starts the frame at its rest value (what
/// it was when bound); each layer blends its clips (crossfading from the state it left) over what
/// lies below by its weight; the result is written where it differs from what is there. Paths,
/// components and fields are resolved once; a frame's mixing and writing look nothing up and
/// allocate nothing.
/// </summary>
internal sealed class AnimatorPose
{
    private readonly AnimatorGraph graph;
    private readonly int[][] clipSlots;
    private readonly bool[] discrete;
    private readonly ClipSample[] rest;
    private readonly ClipSample[] value;
    private readonly ClipSample[] scratch;
    private readonly int[] scratchStamp;
    private readonly int[] layerStamp;
    private readonly TransformTarget[] transforms;
    private readonly RendererTarget[] renderers;
    private readonly (SceneNode Node, int Slot)[] actives;
    private readonly (Component Component, FloatMemberAccess.Accessor Access, int Slot)[] fields;
    private int stamp;

    public AnimatorPose(Animator animator, AnimatorGraph graph, string controllerName)
    {
        this.graph = graph;
        var binder = new Binder(animator, controllerName);
        clipSlots = new int[graph.Clips.Length][];
        for (int c = 0; c < graph.Clips.Length; c++)
        {
            CompiledClip clip = graph.Clips[c];
            clipSlots[c] = new int[clip.Curves.Length];
            for (int k = 0; k < clip.Curves.Length; k++)
            {
                clipSlots[c][k] = binder.Slot(clip.Curves[k].Key, clip.Name);
            }
        }

        int count = binder.Rest.Count;
        rest = [.. binder.Rest];
        discrete = [.. binder.Discrete];
        value = new ClipSample[count];
        scratch = new ClipSample[count];
        scratchStamp = new int[count];
        layerStamp = new int[count];
        transforms = [.. binder.Transforms.Values];
        renderers = [.. binder.Renderers.Values];
        actives = [.. binder.Actives];
        fields = [.. binder.Fields];
    }

    /// <summary>Starts a frame's pose from the rest values.</summary>
    public void Begin() => Array.Copy(rest, value, rest.Length);

    /// <summary>
    /// Blends one layer over the pose so far by <paramref name="weight"/>: the current state's clip
    /// at <paramref name="time"/>, crossfaded by <paramref name="fade"/> (1 when no fade runs) from
    /// the clip of the state left at <paramref name="fromTime"/>. A clip index of -1 is a state
    /// without a clip: it shows what lies below.
    /// </summary>
    public void AddLayer(float weight, int clip, float time, int fromClip, float fromTime, float fade)
    {
        if (!(weight > 0f))
        {
            return;
        }

        stamp++;
        bool fadingFrom = fromClip >= 0 && fade < 1f;
        if (fadingFrom)
        {
            ChannelCurve[] curves = graph.Clips[fromClip].Curves;
            int[] slots = clipSlots[fromClip];
            for (int i = 0; i < curves.Length; i++)
            {
                int s = slots[i];
                if (s >= 0)
                {
                    scratch[s] = curves[i].Evaluate(fromTime);
                    scratchStamp[s] = stamp;
                }
            }
        }

        if (clip >= 0)
        {
            ChannelCurve[] curves = graph.Clips[clip].Curves;
            int[] slots = clipSlots[clip];
            for (int i = 0; i < curves.Length; i++)
            {
                int s = slots[i];
                if (s < 0)
                {
                    continue;
                }

                ClipSample sample = curves[i].Evaluate(time);
                if (fade < 1f)
                {
                    sample = ClipSample.Mix(scratchStamp[s] == stamp ? scratch[s] : value[s], sample, fade, discrete[s]);
                }

                value[s] = ClipSample.Mix(value[s], sample, weight, discrete[s]);
                layerStamp[s] = stamp;
            }
        }

        if (fadingFrom)
        {
            // What only the state being left drives fades into what lies below.
            int[] slots = clipSlots[fromClip];
            for (int i = 0; i < slots.Length; i++)
            {
                int s = slots[i];
                if (s < 0 || layerStamp[s] == stamp)
                {
                    continue;
                }

                ClipSample sample = ClipSample.Mix(scratch[s], value[s], fade, discrete[s]);
                value[s] = ClipSample.Mix(value[s], sample, weight, discrete[s]);
                layerStamp[s] = stamp;
            }
        }
    }

    /// <summary>Writes the pose to the bound nodes, renderers and fields, leaving alone what already holds it.</summary>
    public void Write()
    {
        foreach (TransformTarget target in transforms)
        {
            if (target.Node == null)
            {
                continue;
            }

            target.Write(value);
        }

        foreach (RendererTarget target in renderers)
        {
            if (target.Renderer == null)
            {
                continue;
            }

            target.Write(value);
        }

        foreach ((Component component, FloatMemberAccess.Accessor access, int slot) in fields)
        {
            float number = value[slot].Number;
            if (component == null || BitConverter.SingleToInt32Bits(access.Read(component)) == BitConverter.SingleToInt32Bits(number))
            {
                continue;
            }

            // The field may be one a renderer or the camera draws with, set past its property.
            access.Write(component, number);
            component.World.NoteDrawChange();
        }

        foreach ((SceneNode node, int slot) in actives)
        {
            bool active = value[slot].Number >= 0.5f;
            if (node != null && node.ActiveSelf != active)
            {
                node.SetActive(active);
            }
        }
    }

    private static float SignedDegrees(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>Resolves binding keys to slots once, with their rest values and write targets; logs each missing target once.</summary>
    private sealed class Binder(Animator animator, string controllerName)
    {
        private readonly Dictionary<ClipBindingKey, int> slots = [];
        private readonly HashSet<string> reported = new(StringComparer.Ordinal);

        public List<ClipSample> Rest { get; } = [];

        public List<bool> Discrete { get; } = [];

        public Dictionary<SceneNode, TransformTarget> Transforms { get; } = new(ReferenceEqualityComparer.Instance);

        public Dictionary<SpriteRenderer, RendererTarget> Renderers { get; } = new(ReferenceEqualityComparer.Instance);

        public List<(SceneNode Node, int Slot)> Actives { get; } = [];

        public List<(Component Component, FloatMemberAccess.Accessor Access, int Slot)> Fields { get; } = [];

        public int Slot(ClipBindingKey key, string clipName)
        {
            if (!slots.TryGetValue(key, out int slot))
            {
                slot = Resolve(key, clipName);
                slots[key] = slot;
            }

            return slot;
        }

        private int Resolve(ClipBindingKey key, string clipName)
        {
            SceneNode? node = NodePaths.Resolve(animator.Node, key.Path);
            if (node == null)
            {
                Report(key.Path, $"clip '{clipName}' animates '{key.Path}', which is not there; its curves are skipped");
                return -1;
            }

            switch (key.Channel)
            {
                case ClipChannel.Sprite or ClipChannel.ColorR or ClipChannel.ColorG or ClipChannel.ColorB or ClipChannel.ColorA:
                    return BindRenderer(node, key, clipName);
                case ClipChannel.Active:
                {
                    int slot = Add(new ClipSample(node.ActiveSelf ? 1f : 0f, null), discrete: true);
                    Actives.Add((node, slot));
                    return slot;
                }

                case ClipChannel.Field:
                    return BindField(node, key, clipName);
                default:
                    return BindTransform(node, key.Channel);
            }
        }

        private int BindTransform(SceneNode node, ClipChannel channel)
        {
            if (!Transforms.TryGetValue(node, out TransformTarget? target))
            {
                target = new TransformTarget(node);
                Transforms[node] = target;
            }

            Vector3 position = node.LocalPosition;
            Vector3 scale = node.LocalScale;
            (float rest, int slot) = channel switch
            {
                ClipChannel.PositionX => (position.X, target.X = Rest.Count),
                ClipChannel.PositionY => (position.Y, target.Y = Rest.Count),
                ClipChannel.PositionZ => (position.Z, target.Z = Rest.Count),
                ClipChannel.RotationZ => (target.RestAngleZ, target.AngleZ = Rest.Count),
                ClipChannel.ScaleX => (scale.X, target.ScaleX = Rest.Count),
                _ => (scale.Y, target.ScaleY = Rest.Count),
            };
            Add(new ClipSample(rest, null), discrete: false);
            return slot;
        }

        private int BindRenderer(SceneNode node, ClipBindingKey key, string clipName)
        {
            SpriteRenderer? renderer = node.GetComponent<SpriteRenderer>();
            if (renderer == null)
            {
                Report(key.Path + "|SpriteRenderer", $"clip '{clipName}' animates the sprite renderer of '{key.Path}', which has none; those curves are skipped");
                return -1;
            }

            if (!Renderers.TryGetValue(renderer, out RendererTarget? target))
            {
                target = new RendererTarget(renderer);
                Renderers[renderer] = target;
            }

            Color color = renderer.Color;
            int slot = Rest.Count;
            switch (key.Channel)
            {
                case ClipChannel.Sprite:
                    target.Sprite = slot;
                    return Add(new ClipSample(0f, renderer.Sprite), discrete: true);
                case ClipChannel.ColorR:
                    target.R = slot;
                    return Add(new ClipSample(color.R, null), discrete: false);
                case ClipChannel.ColorG:
                    target.G = slot;
                    return Add(new ClipSample(color.G, null), discrete: false);
                case ClipChannel.ColorB:
                    target.B = slot;
                    return Add(new ClipSample(color.B, null), discrete: false);
                default:
                    target.A = slot;
                    return Add(new ClipSample(color.A, null), discrete: false);
            }
        }

        private int BindField(SceneNode node, ClipBindingKey key, string clipName)
        {
            string where = $"clip '{clipName}' animates {key.Component}.{key.Field} on '{key.Path}'";
            if (!animator.World.Types.TryResolve(key.Component, out Type? type, out string? error) || type is null)
            {
                Report(key.Path + "|" + key.Component, $"{where}: {error ?? "no registered component type has that name"}; the curve is skipped");
                return -1;
            }

            Component? component = node.GetComponent(type);
            if (component == null)
            {
                Report(key.Path + "|" + key.Component, $"{where}, which has no {type.Name}; the curve is skipped");
                return -1;
            }

            FloatMemberAccess.Accessor? accessor = FloatMemberAccess.Get(component.GetType(), key.Field);
            if (accessor is null)
            {
                Report(key.Path + "|" + key.Component + "." + key.Field, $"{where}: {type.Name} has no float field or property '{key.Field}'; the curve is skipped");
                return -1;
            }

            int slot = Add(new ClipSample(accessor.Read(component), null), discrete: false);
            Fields.Add((component, accessor, slot));
            return slot;
        }

        private int Add(ClipSample restValue, bool discrete)
        {
            Rest.Add(restValue);
            Discrete.Add(discrete);
            return Rest.Count - 1;
        }

        private void Report(string what, string message)
        {
            if (reported.Add(what))
            {
                animator.World.Log.Warning($"Animator on '{animator.Name}' ({controllerName}): {message}.");
            }
        }
    }

    /// <summary>The transform channels of one node; the rotation keeps the x and y angles the node had when bound.</summary>
    private sealed class TransformTarget
    {
        private readonly float restAngleX;
        private readonly float restAngleY;
        private float lastAngleZ;
        private Quaternion lastRotation;

        public TransformTarget(SceneNode node)
        {
            Node = node;
            Vector3 euler = Quat.ToEuler(node.LocalRotation);
            restAngleX = euler.X;
            restAngleY = euler.Y;
            RestAngleZ = SignedDegrees(euler.Z);
            lastAngleZ = RestAngleZ;
            lastRotation = node.LocalRotation;
        }

        public SceneNode Node { get; }

        public float RestAngleZ { get; }

        public int X { get; set; } = -1;

        public int Y { get; set; } = -1;

        public int Z { get; set; } = -1;

        public int AngleZ { get; set; } = -1;

        public int ScaleX { get; set; } = -1;

        public int ScaleY { get; set; } = -1;

        public void Write(ClipSample[] value)
        {
            if (X >= 0 || Y >= 0 || Z >= 0)
            {
                Vector3 current = Node.LocalPosition;
                Vector3 next = new(X >= 0 ? value[X].Number : current.X, Y >= 0 ? value[Y].Number : current.Y, Z >= 0 ? value[Z].Number : current.Z);
                if (next != current)
                {
                    Node.LocalPosition = next;
                }
            }

            if (AngleZ >= 0)
            {
                float angle = value[AngleZ].Number;
                if (angle != lastAngleZ || Node.LocalRotation != lastRotation)
                {
                    Node.LocalRotation = Quat.Euler(restAngleX, restAngleY, angle);
                    lastAngleZ = angle;
                    lastRotation = Node.LocalRotation;
                }
            }

            if (ScaleX >= 0 || ScaleY >= 0)
            {
                Vector3 current = Node.LocalScale;
                Vector3 next = new(ScaleX >= 0 ? value[ScaleX].Number : current.X, ScaleY >= 0 ? value[ScaleY].Number : current.Y, current.Z);
                if (next != current)
                {
                    Node.LocalScale = next;
                }
            }
        }
    }

    /// <summary>The sprite and colour channels of one sprite renderer.</summary>
    private sealed class RendererTarget(SpriteRenderer renderer)
    {
        public SpriteRenderer Renderer { get; } = renderer;

        public int Sprite { get; set; } = -1;

        public int R { get; set; } = -1;

        public int G { get; set; } = -1;

        public int B { get; set; } = -1;

        public int A { get; set; } = -1;

        public void Write(ClipSample[] value)
        {
            if (Sprite >= 0 && !ReferenceEquals(Renderer.Sprite, value[Sprite].Sprite))
            {
                Renderer.Sprite = value[Sprite].Sprite;
            }

            if (R >= 0 || G >= 0 || B >= 0 || A >= 0)
            {
                Color current = Renderer.Color;
                var next = new Color(
                    R >= 0 ? value[R].Number : current.R,
                    G >= 0 ? value[G].Number : current.G,
                    B >= 0 ? value[B].Number : current.B,
                    A >= 0 ? value[A].Number : current.A);
                if (next != current)
                {
                    Renderer.Color = next;
                }
            }
        }
    }
}
