using System.Numerics;
using System.Runtime.InteropServices;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Display;

/// <summary>
/// Turns what a world shows into the compact binary display list the page draws. Each
/// <see cref="Capture"/> walks the live scenes (persistent first, then in load order, each in tree order)
/// and writes one record per drawn component, keyed by the component's instance id; the encoder keeps
/// last frame's records, so a message carries only what changed, and nothing at all (a five-byte
/// "same" marker) when nothing did.
/// <para>
/// Message layout, little-endian: u8 kind (<see cref="DisplayMessageKind"/>), u32 frame; kind Same ends
/// there. Then u16 screen width, u16 screen height, u8×4 background; u16 removed count and their u32
/// keys; u16 record count and per record u8 kind, u32 key, u16 payload length, payload; u8 1 when the
/// draw order follows (u16 count, u32 keys back to front), else 0; then the texture section of
/// <see cref="TexturePatches"/> (released textures and texture patches). Screen coordinates are pixels from
/// the bottom-left, y up, as the engine's.
/// </para>
/// <para>
/// Payloads. Sprite and Mask: u32 texture id (0: draw a shape), f32×6 transform (a, b, c, d, e, f:
/// local units to screen pixels), f32×4 quad in local units (left, bottom, width, height), f32×4 source
/// rectangle in image pixels from the top-left, u8×4 colour, u8 mask interaction (0 none, 1 inside,
/// 2 outside); when the interaction is not none, u32 mask scope (the nearest sorting group's id, 0 for
/// none), u16 sorting layer rank, i32 sorting order; then string label (u16 byte length and UTF-8; the
/// node's name on shapes). A Mask's payload goes on with u8 alpha cut-off (0 to 255: pixels whose alpha is
/// above it mask), u32 scope, u8 1 when it has a custom range, then u16 back layer rank, i32 back order,
/// u16 front layer rank, i32 front order (it clips sprites of its scope, within the range when it has one:
/// above the back bound and at or below the front bound, layer rank first). Line: u8×4 start and
/// end colours, f32 start and end widths in pixels, u8 loop, u16 count, f32×2 screen points. Particles:
/// u16 count, then per particle f32 x, f32 y, f32 size in pixels, u8×4 colour: an emitter with a particle emitted by hand
/// alive. Emitter (a free-running emitter, see <see cref="ParticleEmitter.IsFreeRunning"/>, which the page runs
/// alone): f32×6 view (world units to screen pixels), f32×2 world position, u32 run (a new one starts afresh),
/// u32 start frame (the frame the play began; the message's frame less it is how long it has played), u32
/// seed, u8 flags (1 emitting, 2 looping), f32 duration, f32 emission rate, f32 start lifetime, f32 start
/// speed, f32 start size, f32 size multiplier (all in world units and seconds), u8×4 colour, f32×2 gravity,
/// u16 max particles, u16 size-curve key count and f32×2 per key (time, value). UiImage: f32×6 transform
/// (canvas space to screen pixels: the identity on an overlay canvas, the camera's view of the canvas's
/// plane on a world-space one), f32×4 rectangle in canvas space (x, y, width, height), u8×4 colour, u32
/// texture id, f32×4 source rectangle, u8 preserve aspect. UiLabel: f32×6 transform, f32×4 rectangle in
/// canvas space, u8×4 colour, f32 font size in canvas-space units, u8 alignment
/// (<see cref="TextAlignment"/>), u8 1 when the text carries markup, string text. A label that reads rich
/// text keeps the markup the page draws (<c>&lt;br&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;size=N%&gt;</c>,
/// <c>&lt;color=...&gt;</c> and their closing tags; an absolute <c>&lt;size=N&gt;</c> becomes a percentage of
/// the label's size) and leaves every other tag out.
/// Overlay canvases draw after the world; world-space ones among the world's renderers, by their sorting
/// layer, sort order and depth, their elements in tree order. Mesh and MeshData (a skinned sprite over
/// its mesh): see <c>AddMesh</c> and <see cref="MeshEncoding"/>.
/// </para>
/// </summary>
public sealed class DisplayListEncoder
{
    /// <summary>More records than this in one frame are left out (and logged once): the counts are 16-bit.</summary>
    public const int MaxRecords = 60000;

    /// <summary>Points a line or an emitter sends at most: a record's length is 16-bit, and 4,000 particles of 16 bytes fit.</summary>
    public const int MaxPointsPerRecord = 4000;

    private const int WorldPass = 0;
    private const int UiPass = 1;
    private const int MaxLabelBytes = 256;
    private const int MaxTextBytes = 8192;
    private const int MaxCurveKeys = 64;

    private static readonly Affine Identity = new(1f, 0f, 0f, 1f, 0f, 0f);

    private readonly AssetTable assets;
    private readonly SortingLayerOrder layers;
    private readonly RecordStore store = new();
    private readonly TexturePatches pixelTextures = new();
    private readonly ByteWriter scratch = new(1024);
    private readonly DrawItemComparer sorter = new();
    private readonly List<SpriteMesh> drawnMeshes = [];
    private List<DrawItem> items = [];
    private List<DrawItem> previousItems = [];
    private int[] order = [];
    private int[] sorted = [];
    private int orderCount;
    private bool orderChanged;
    private long frame;
    private int tree;
    private bool warnedTooMany;
    private bool warnedLargeMesh;
    private Camera? camera;
    private Affine view;
    private float pixelsPerUnit;
    private (int Width, int Height) screen;
    private (byte R, byte G, byte B, byte A) background;
    private bool headerChanged;
    private World? capturing;
    private World? captured;
    private long capturedVersion;

    public DisplayListEncoder(AssetTable assets, SortingLayerOrder? layers = null)
    {
        ArgumentNullException.ThrowIfNull(assets);
        this.assets = assets;
        this.layers = layers ?? new SortingLayerOrder();
    }

    /// <summary>How many captures walked the scene; one in which nothing drawn had changed walks none.</summary>
    public long Walks { get; private set; }

    /// <summary>Whether the last capture differs from the one before it in any way the page would see.</summary>
    public bool HasChanges => headerChanged || orderChanged || store.Changed.Length > 0 || store.Removed.Length > 0 || pixelTextures.HasChanges;

    /// <summary>
    /// Reads the world's current picture (on the frame thread) and works out what changed. While nothing
    /// drawn has changed since the last capture of the same world (<see cref="World.DrawVersionExceptFreeParticles"/>: a free-running emitter is sent as its settings, which its particles' frames leave as they are; and the
    /// contents of the meshes drawn, whose lists are edited in place), the scene is not walked again: the
    /// picture stands, and the capture has no changes.
    /// </summary>
    public void Capture(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        frame = world.Clock.FrameCount;
        long version = world.DrawVersionExceptFreeParticles;
        if (ReferenceEquals(world, captured) && version == capturedVersion && !DrawnMeshChanged())
        {
            store.ClearChanges();
            pixelTextures.ClearChanges();
            headerChanged = false;
            orderChanged = false;
            return;
        }

        captured = world;
        capturedVersion = version;
        Walks++;
        drawnMeshes.Clear();
        store.BeginFrame();
        pixelTextures.BeginFrame();
        capturing = world;
        items.Clear();
        tree = 0;
        CaptureView(world);
        Walk(world.Scenes.Persistent.RootNodes);
        IReadOnlyList<Scene> loaded = world.Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++)
        {
            Walk(loaded[i].RootNodes);
        }

        store.EndFrame();
        pixelTextures.EndFrame();
        capturing = null;
        if (store.Count > MaxRecords && !warnedTooMany)
        {
            warnedTooMany = true;
            world.Log.Warning($"The display list holds more than {MaxRecords} records; the rest are not drawn.");
        }

        UpdateOrder();
    }

    private bool DrawnMeshChanged()
    {
        foreach (SpriteMesh mesh in drawnMeshes)
        {
            if (mesh == null)
            {
                return true;
            }

            scratch.Clear();
            MeshEncoding.Write(scratch, mesh);
            if (!store.Holds(mesh.InstanceId, scratch.WrittenSpan))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The message that brings a page holding last frame's picture up to date.</summary>
    public void WriteDelta(ByteWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        if (!HasChanges)
        {
            output.WriteByte((byte)DisplayMessageKind.Same);
            output.WriteUInt32((uint)frame);
            return;
        }

        WriteHeader(output, DisplayMessageKind.Delta);
        output.WriteUInt16((ushort)store.Removed.Length);
        foreach (int key in store.Removed)
        {
            output.WriteInt32(key);
        }

        output.WriteUInt16((ushort)store.Changed.Length);
        foreach (RecordStore.Slot slot in store.Changed)
        {
            WriteRecord(output, slot);
        }

        WriteOrder(output, orderChanged);
        pixelTextures.WriteDelta(output);
    }

    /// <summary>The whole picture, for a page that has nothing yet (or fell behind).</summary>
    public void WriteKeyframe(ByteWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        WriteHeader(output, DisplayMessageKind.Keyframe);
        output.WriteUInt16(0);
        output.WriteUInt16((ushort)Math.Min(store.Count, MaxRecords));
        int written = 0;
        foreach (RecordStore.Slot slot in store.All)
        {
            if (written++ == MaxRecords)
            {
                break;
            }

            WriteRecord(output, slot);
        }

        WriteOrder(output, includeOrder: true);
        pixelTextures.WriteKeyframe(output);
    }

    private static void WriteRecord(ByteWriter output, RecordStore.Slot slot)
    {
        output.WriteByte((byte)slot.Kind);
        output.WriteInt32(slot.Key);
        output.WriteUInt16((ushort)slot.Length);
        output.WriteBytes(slot.Payload);
    }

    private void WriteHeader(ByteWriter output, DisplayMessageKind kind)
    {
        output.WriteByte((byte)kind);
        output.WriteUInt32((uint)frame);
        output.WriteUInt16((ushort)Math.Min(screen.Width, ushort.MaxValue));
        output.WriteUInt16((ushort)Math.Min(screen.Height, ushort.MaxValue));
        WriteColor(output, background);
    }

    private void WriteOrder(ByteWriter output, bool includeOrder)
    {
        output.WriteByte(includeOrder ? (byte)1 : (byte)0);
        if (!includeOrder)
        {
            return;
        }

        output.WriteUInt16((ushort)orderCount);
        for (int i = 0; i < orderCount; i++)
        {
            output.WriteInt32(order[i]);
        }
    }

    private void CaptureView(World world)
    {
        Vector2 size = Screen.GetSize(world);
        (int Width, int Height) newScreen = ((int)size.X, (int)size.Y);
        camera = Camera.GetMain(world);
        (byte, byte, byte, byte) newBackground = camera == null ? ((byte)0, (byte)0, (byte)0, (byte)255) : camera.BackgroundColor.ToRgba32();
        headerChanged = newScreen != screen || newBackground != background;
        screen = newScreen;
        background = newBackground;
        if (camera == null)
        {
            return;
        }

        // The camera's world-to-screen mapping is affine in x and y: three points fix it.
        Vector2 origin = camera.WorldToScreen(Vector2.Zero);
        Vector2 alongX = camera.WorldToScreen(Vector2.UnitX) - origin;
        Vector2 alongY = camera.WorldToScreen(Vector2.UnitY) - origin;
        view = new Affine(alongX.X, alongX.Y, alongY.X, alongY.Y, origin.X, origin.Y);
        pixelsPerUnit = alongX.Length();
    }

    private void UpdateOrder()
    {
        int count = Math.Min(items.Count, MaxRecords);
        ReadOnlySpan<DrawItem> now = CollectionsMarshal.AsSpan(items)[..count];
        // Nothing that sorts changed (the usual frame, even when things move): the order stands.
        if (now.SequenceEqual(CollectionsMarshal.AsSpan(previousItems)))
        {
            orderChanged = false;
            return;
        }

        (items, previousItems) = (previousItems, items);
        if (order.Length < count)
        {
            Array.Resize(ref order, Math.Max(count, order.Length * 2));
        }

        if (sorted.Length < count)
        {
            Array.Resize(ref sorted, order.Length);
        }

        sorter.Sort(now, sorted, layers.UnlistedRank);
        orderChanged = count != orderCount || !sorted.AsSpan(0, count).SequenceEqual(order.AsSpan(0, count));
        sorted.AsSpan(0, count).CopyTo(order);
        orderCount = count;
    }

    private void Walk(IReadOnlyList<SceneNode> nodes)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            Visit(nodes[i], default);
        }
    }

    private void Visit(SceneNode node, Context context)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyPending)
        {
            return;
        }

        int nodeIndex = ++tree;
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is SortingGroup scope && IsLive(scope))
            {
                context.MaskScope = scope.InstanceId;
            }

            switch (components[i])
            {
                case SortingGroup group when !context.InGroup && IsLive(group):
                    context.InGroup = true;
                    context.Group = new SortLevel(layers.RankOf(group.SortingLayerName), group.SortingLayerName, group.SortingOrder, node.Position.Z, nodeIndex);
                    break;
                case Canvas canvas:
                    EnterCanvas(canvas, ref context, nodeIndex);
                    break;
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (!IsLive(component))
            {
                continue;
            }

            switch (component)
            {
                case SpriteRenderer sprite:
                    AddSprite(sprite, in context);
                    break;
                case SkinnedSprite skinned:
                    AddSkinned(skinned, in context);
                    break;
                case SpriteMask mask:
                    AddMask(mask, in context);
                    break;
                case LineRenderer line:
                    AddLine(line, in context);
                    break;
                case ParticleEmitter emitter:
                    AddParticles(emitter, in context);
                    break;
                case Image image when context.Canvas != null:
                    AddImage(image, in context);
                    break;
                case Label label when context.Canvas != null:
                    AddLabel(label, in context);
                    break;
            }
        }

        IReadOnlyList<SceneNode> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], context);
        }
    }

    private static bool IsLive(Component component) => component.IsActiveAndEnabled && !component.IsDestroyPending;

    private void EnterCanvas(Canvas canvas, ref Context context, int nodeIndex)
    {
        context.Canvas = IsLive(canvas) ? canvas : null;
        context.CanvasInWorld = canvas.IsWorldSpace;
        if (!context.CanvasInWorld)
        {
            context.CanvasLevel = new SortLevel(0, null, canvas.SortOrder, 0f, nodeIndex);
            context.CanvasView = Identity;
            return;
        }

        string layer = canvas.SortingLayerName;
        context.CanvasLevel = new SortLevel(layers.RankOf(layer), layer, canvas.SortOrder, canvas.Node.Position.Z, nodeIndex);
        context.CanvasView = view.After(canvas.RootCanvas.Node.LocalToWorld);
    }

    private bool HasRoom => store.Count < MaxRecords;

    private void AddSprite(SpriteRenderer renderer, in Context context)
    {
        if (camera == null || !HasRoom)
        {
            return;
        }

        MaskedKey masked = renderer.MaskInteraction == SpriteMaskInteraction.None
            ? default
            : new MaskedKey(context.MaskScope, layers.RankOf(renderer.SortingLayerName), renderer.SortingOrder);
        if (!WriteSpritePayload(renderer.Node, renderer.Sprite, renderer.Color, renderer.FlipX, renderer.FlipY, (byte)renderer.MaskInteraction, in masked, withLabel: true, cull: true))
        {
            return;
        }

        Commit(renderer, DisplayRecordKind.Sprite);
        AddWorldItem(renderer, in context, renderer.SortingLayerName, renderer.SortingOrder);
    }

    private void AddSkinned(SkinnedSprite skinned, in Context context)
    {
        if (camera == null || !HasRoom)
        {
            return;
        }

        SpriteMesh? mesh = skinned.Mesh;
        if (mesh != null && MeshEncoding.Fits(mesh!))
        {
            if (!IsOnScreen(view.After(skinned.Node.LocalToWorld), mesh!.Bounds))
            {
                return;
            }

            AddMesh(skinned, mesh!);
        }
        else
        {
            if (mesh != null && mesh!.vertices.Count > MeshEncoding.MaxVertices && !warnedLargeMesh)
            {
                warnedLargeMesh = true;
                capturing!.Log.Warning($"Mesh '{mesh.Name}' of '{skinned.Name}' has more than {MeshEncoding.MaxVertices} vertices or {MeshEncoding.MaxIndices} indices; its plain sprite is drawn.");
            }

            if (!WriteSpritePayload(skinned.Node, skinned.Sprite, skinned.Color, false, false, 0, default, withLabel: true, cull: true))
            {
                return;
            }

            Commit(skinned, DisplayRecordKind.Sprite);
        }

        AddWorldItem(skinned, in context, skinned.SortingLayerName, skinned.SortingOrder);
    }

    /// <summary>
    /// A skinned sprite over its mesh. Mesh payload: u32 texture id (0: the triangles are filled with the
    /// colour), f32×6 transform (local units to screen pixels), f32×4 the sprite's quad in local units and
    /// f32×4 its source rectangle in image pixels from the top-left (to map vertices without texture
    /// coordinates), u8×4 colour, u32 key of the mesh's <see cref="DisplayRecordKind.MeshData"/> record.
    /// The data record is keyed by the mesh asset, so it travels only when the mesh's content changes and
    /// once for every renderer sharing it.
    /// </summary>
    private void AddMesh(SkinnedSprite skinned, SpriteMesh mesh)
    {
        if (!store.IsPutThisFrame(mesh.InstanceId))
        {
            drawnMeshes.Add(mesh);
            scratch.Clear();
            MeshEncoding.Write(scratch, mesh);
            store.Put(mesh.InstanceId, DisplayRecordKind.MeshData, scratch.WrittenSpan);
        }

        Sprite? sprite = skinned.Sprite;
        Texture? texture = sprite == null ? null : sprite.Texture;
        int textureId = TextureIdOf(texture);
        scratch.Clear();
        scratch.WriteInt32(textureId);
        WriteAffine(view.After(skinned.Node.LocalToWorld));
        if (textureId != 0)
        {
            WriteQuad(sprite!.Bounds);
            WriteSource(sprite);
            WriteColor(scratch, skinned.Color.ToRgba32());
        }
        else
        {
            WriteRect(default);
            WriteRect(default);
            WriteColor(scratch, NamedColor(skinned.Node, skinned.Color));
        }

        scratch.WriteInt32(mesh.InstanceId);
        Commit(skinned, DisplayRecordKind.Mesh);
    }

    private void AddMask(SpriteMask mask, in Context context)
    {
        if (camera == null || !HasRoom)
        {
            return;
        }

        // A mask is sent wherever it stands: what it clips may be in view when it is not.
        WriteSpritePayload(mask.Node, mask.Sprite, Color.White, false, false, 0, default, withLabel: false, cull: false);
        scratch.WriteByte((byte)MathF.Round(mask.AlphaCutoff * 255f));
        scratch.WriteInt32(context.MaskScope);
        scratch.WriteByte(mask.IsCustomRangeEnabled ? (byte)1 : (byte)0);
        if (mask.IsCustomRangeEnabled)
        {
            scratch.WriteUInt16((ushort)layers.RankOf(mask.BackSortingLayerName));
            scratch.WriteInt32(mask.BackSortingOrder);
            scratch.WriteUInt16((ushort)layers.RankOf(mask.FrontSortingLayerName));
            scratch.WriteInt32(mask.FrontSortingOrder);
        }

        Commit(mask, DisplayRecordKind.Mask);
    }

    /// <summary>Writes a sprite's payload into the scratch buffer; false, with nothing written, when it is culled and lies wholly outside the screen.</summary>
    private bool WriteSpritePayload(SceneNode node, Sprite? sprite, Color tint, bool flipX, bool flipY, byte maskInteraction, in MaskedKey masked, bool withLabel, bool cull)
    {
        // The texture is looked up even for a culled sprite: a texture made at run time stays with the page while its sprite is out of view.
        Texture? texture = sprite == null ? null : sprite.Texture;
        int textureId = TextureIdOf(texture);
        Affine transform = view.After(node.LocalToWorld);
        if (textureId != 0)
        {
            transform = transform.Flipped(flipX, flipY);
        }

        Bounds quad = sprite != null ? sprite.Bounds : ShapeOf(node);
        if (cull && !IsOnScreen(transform, quad))
        {
            return false;
        }

        scratch.Clear();
        scratch.WriteInt32(textureId);
        if (textureId != 0)
        {
            WriteAffine(transform);
            WriteQuad(quad);
            WriteSource(sprite!);
            WriteColor(scratch, tint.ToRgba32());
            WriteMasking(maskInteraction, in masked);
            scratch.WriteUInt16(0);
            return true;
        }

        WriteAffine(transform);
        WriteQuad(quad);
        scratch.WriteSingle(0f);
        scratch.WriteSingle(0f);
        scratch.WriteSingle(0f);
        scratch.WriteSingle(0f);
        WriteColor(scratch, NamedColor(node, tint));
        WriteMasking(maskInteraction, in masked);
        scratch.WriteString(withLabel ? node.Name : string.Empty, MaxLabelBytes);
        return true;
    }

    /// <summary>Whether a box in local units, carried to the screen by <paramref name="transform"/>, overlaps the screen at all.</summary>
    private bool IsOnScreen(in Affine transform, Bounds local)
    {
        Vector3 min = local.Min;
        Vector3 max = local.Max;
        Vector2 a = transform.Apply(min.X, min.Y);
        Vector2 b = transform.Apply(max.X, min.Y);
        Vector2 c = transform.Apply(min.X, max.Y);
        Vector2 d = transform.Apply(max.X, max.Y);
        Vector2 low = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 high = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return high.X >= 0f && high.Y >= 0f && low.X <= screen.Width && low.Y <= screen.Height;
    }

    /// <summary>How a sprite is clipped, and by which masks: those of its scope whose range holds its sorting key.</summary>
    private void WriteMasking(byte maskInteraction, in MaskedKey masked)
    {
        scratch.WriteByte(maskInteraction);
        if (maskInteraction == 0)
        {
            return;
        }

        scratch.WriteInt32(masked.Scope);
        scratch.WriteUInt16((ushort)masked.LayerRank);
        scratch.WriteInt32(masked.Order);
    }

    /// <summary>A shape for a node with nothing to show: its box collider, or a unit square at its origin.</summary>
    private static Bounds ShapeOf(SceneNode node)
    {
        BoxCollider? box = node.GetComponent<BoxCollider>();
        if (box != null)
        {
            return new Bounds(new Vector3(box.Offset, 0f), new Vector3(box.Size, 0f));
        }

        CircleCollider? circle = node.GetComponent<CircleCollider>();
        if (circle != null)
        {
            float diameter = circle.Radius * 2f;
            return new Bounds(new Vector3(circle.Offset, 0f), new Vector3(diameter, diameter, 0f));
        }

        return new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f));
    }

    private void AddLine(LineRenderer line, in Context context)
    {
        if (camera == null || !HasRoom)
        {
            return;
        }

        int count = Math.Min(line.PositionCount, MaxPointsPerRecord);
        scratch.Clear();
        WriteColor(scratch, line.StartColor.ToRgba32());
        WriteColor(scratch, line.EndColor.ToRgba32());
        scratch.WriteSingle(line.StartWidth * pixelsPerUnit);
        scratch.WriteSingle(line.EndWidth * pixelsPerUnit);
        scratch.WriteByte(line.Loop ? (byte)1 : (byte)0);
        scratch.WriteUInt16((ushort)count);
        for (int i = 0; i < count; i++)
        {
            Vector3 point = line.GetWorldPosition(i);
            Vector2 onScreen = view.Apply(point.X, point.Y);
            scratch.WriteSingle(onScreen.X);
            scratch.WriteSingle(onScreen.Y);
        }

        Commit(line, DisplayRecordKind.Line);
        AddWorldItem(line, in context, line.SortingLayerName, line.SortingOrder);
    }

    private void AddParticles(ParticleEmitter emitter, in Context context)
    {
        if (camera == null || !HasRoom)
        {
            return;
        }

        if (emitter.IsFreeRunning)
        {
            WriteEmitterPayload(emitter);
            Commit(emitter, DisplayRecordKind.Emitter);
            AddWorldItem(emitter, in context, SortingLayers.Default, emitter.SortingOrder);
            return;
        }

        ReadOnlySpan<Particle> particles = emitter.Particles;
        int count = Math.Min(particles.Length, MaxPointsPerRecord);
        scratch.Clear();
        scratch.WriteUInt16((ushort)count);
        for (int i = 0; i < count; i++)
        {
            ref readonly Particle particle = ref particles[i];
            Vector2 onScreen = view.Apply(particle.Position.X, particle.Position.Y);
            scratch.WriteSingle(onScreen.X);
            scratch.WriteSingle(onScreen.Y);
            scratch.WriteSingle(particle.Size * pixelsPerUnit);
            WriteColor(scratch, particle.Color.ToRgba32());
        }

        Commit(emitter, DisplayRecordKind.Particles);
        AddWorldItem(emitter, in context, SortingLayers.Default, emitter.SortingOrder);
    }

    /// <summary>What the page needs to run a free-running emitter alone; it changes only when the emitter is started, stopped, cleared, moved or set otherwise, or the camera moves.</summary>
    private void WriteEmitterPayload(ParticleEmitter emitter)
    {
        scratch.Clear();
        WriteAffine(view);
        Vector3 position = emitter.Node.Position;
        scratch.WriteSingle(position.X);
        scratch.WriteSingle(position.Y);
        scratch.WriteInt32(emitter.Run);
        scratch.WriteInt32((int)emitter.StartFrame);
        scratch.WriteInt32(HashCode.Combine(emitter.InstanceId, emitter.Run));
        scratch.WriteByte((byte)((emitter.IsEmitting ? 1 : 0) | (emitter.Looping ? 2 : 0)));
        scratch.WriteSingle(emitter.Duration);
        scratch.WriteSingle(emitter.EmissionRate);
        scratch.WriteSingle(emitter.StartLifetime);
        scratch.WriteSingle(emitter.StartSpeed);
        scratch.WriteSingle(emitter.StartSize);
        scratch.WriteSingle(emitter.SizeMultiplier);
        WriteColor(scratch, emitter.StartColor.ToRgba32());
        scratch.WriteSingle(emitter.Gravity.X);
        scratch.WriteSingle(emitter.Gravity.Y);
        scratch.WriteUInt16((ushort)Math.Min(emitter.MaxParticles, MaxPointsPerRecord));
        Curve? curve = emitter.SizeOverLifetime;
        int keys = curve == null ? 0 : Math.Min(curve.keys.Count, MaxCurveKeys);
        scratch.WriteUInt16((ushort)keys);
        for (int i = 0; i < keys; i++)
        {
            scratch.WriteSingle(curve!.keys[i].time);
            scratch.WriteSingle(curve.keys[i].value);
        }
    }

    private void AddImage(Image image, in Context context)
    {
        UiRect? rect = image.Rect;
        if (rect == null || !HasRoom || (context.CanvasInWorld && camera == null))
        {
            return;
        }

        Sprite? sprite = image.Sprite;
        Texture? texture = sprite == null ? null : sprite.Texture;
        int textureId = TextureIdOf(texture);
        scratch.Clear();
        WriteAffine(context.CanvasView);
        WriteRect(rect.CanvasRect);
        WriteColor(scratch, image.Color.ToRgba32());
        scratch.WriteInt32(textureId);
        if (textureId != 0)
        {
            WriteSource(sprite!);
        }
        else
        {
            WriteRect(default);
        }

        scratch.WriteByte(image.PreserveAspect ? (byte)1 : (byte)0);
        Commit(image, DisplayRecordKind.UiImage);
        AddUiItem(image, in context);
    }

    private void AddLabel(Label label, in Context context)
    {
        UiRect? rect = label.Rect;
        if (rect == null || !HasRoom || (context.CanvasInWorld && camera == null))
        {
            return;
        }

        scratch.Clear();
        WriteAffine(context.CanvasView);
        WriteRect(rect.CanvasRect);
        WriteColor(scratch, label.Color.ToRgba32());
        scratch.WriteSingle(label.FontSize * context.Canvas!.ScaleFactor);
        scratch.WriteByte((byte)label.Alignment);
        scratch.WriteByte(label.RichText ? (byte)1 : (byte)0);
        WriteVisibleText(label.Text, label.RichText, label.FontSize);
        Commit(label, DisplayRecordKind.UiLabel);
        AddUiItem(label, in context);
    }

    /// <summary>The label's text as sent: with rich text on, the markup the page draws is kept and any other tag left out.</summary>
    private void WriteVisibleText(string text, bool richText, int fontSize)
    {
        int lengthAt = scratch.Length;
        scratch.WriteUInt16(0);
        int written = 0;
        ReadOnlySpan<char> rest = text;
        while (!rest.IsEmpty && written < MaxTextBytes)
        {
            int tagLength = 0;
            int tag = richText ? FindTag(rest, out tagLength) : -1;
            ReadOnlySpan<char> visible = tag < 0 ? rest : rest[..tag];
            written += scratch.WriteUtf8(visible, MaxTextBytes - written);
            if (tag >= 0)
            {
                written += WriteKeptTag(rest.Slice(tag + 1, tagLength - 2), fontSize, MaxTextBytes - written);
            }

            rest = tag < 0 ? ReadOnlySpan<char>.Empty : rest[(tag + tagLength)..];
        }

        scratch.PatchUInt16(lengthAt, (ushort)written);
    }

    /// <summary>Writes a tag the page draws (its inside given), in the form the page reads; other tags write nothing.</summary>
    private int WriteKeptTag(ReadOnlySpan<char> inside, int fontSize, int room)
    {
        string? kept = inside switch
        {
            _ when inside.Equals("br", StringComparison.OrdinalIgnoreCase) || inside.Equals("br/", StringComparison.OrdinalIgnoreCase) => "<br>",
            _ when inside.Equals("b", StringComparison.OrdinalIgnoreCase) => "<b>",
            _ when inside.Equals("/b", StringComparison.OrdinalIgnoreCase) => "</b>",
            _ when inside.Equals("/size", StringComparison.OrdinalIgnoreCase) => "</size>",
            _ when inside.Equals("/color", StringComparison.OrdinalIgnoreCase) => "</color>",
            _ when inside.StartsWith("size=", StringComparison.OrdinalIgnoreCase) => SizeTag(inside[5..], fontSize),
            _ when inside.StartsWith("color=", StringComparison.OrdinalIgnoreCase) => "<color=" + inside[6..].Trim().Trim('"').ToString() + ">",
            _ => null,
        };
        return kept is null || kept.Length > room ? 0 : scratch.WriteUtf8(kept, room);
    }

    /// <summary>A size as a percentage of the label's own: "60%" stays, an absolute size in canvas units becomes its share.</summary>
    private static string? SizeTag(ReadOnlySpan<char> value, int fontSize)
    {
        value = value.Trim().Trim('"');
        bool percent = value.EndsWith('%');
        if (!float.TryParse(percent ? value[..^1] : value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float number) || !float.IsFinite(number) || number < 0f)
        {
            return null;
        }

        float share = percent ? number : fontSize > 0 ? number * 100f / fontSize : 100f;
        return "<size=" + share.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "%>";
    }

    private static int FindTag(ReadOnlySpan<char> text, out int length)
    {
        int from = 0;
        while (from < text.Length)
        {
            int open = text[from..].IndexOf('<');
            if (open < 0)
            {
                break;
            }

            open += from;
            int close = text[open..].IndexOf('>');
            if (close < 0)
            {
                break;
            }

            if (open + 1 < text.Length && (char.IsAsciiLetter(text[open + 1]) || text[open + 1] == '/'))
            {
                length = close + 1;
                return open;
            }

            from = open + 1;
        }

        length = 0;
        return -1;
    }

    /// <summary>The id the page draws a texture by: sent pixels for textures made or edited at run time, else its file.</summary>
    private int TextureIdOf(Texture? texture) =>
        pixelTextures.TryUse(texture, capturing!, out int id) ? id : assets.TextureId(texture);

    private void Commit(Component component, DisplayRecordKind kind) => store.Put(component.InstanceId, kind, scratch.WrittenSpan);

    private void AddWorldItem(Component component, in Context context, string layerName, int sortingOrder)
    {
        var own = new SortLevel(layers.RankOf(layerName), layerName, sortingOrder, component.Node.Position.Z, ++tree);
        items.Add(new DrawItem(component.InstanceId, WorldPass, context.InGroup ? context.Group : own, own));
    }

    private void AddUiItem(Component component, in Context context)
    {
        if (!context.CanvasInWorld)
        {
            items.Add(new DrawItem(component.InstanceId, UiPass, context.CanvasLevel, new SortLevel(0, null, 0, 0f, ++tree)));
            return;
        }

        // Among the world's renderers: the canvas's level, its elements in tree order within it.
        SortLevel own = context.CanvasLevel with { TreeIndex = ++tree };
        items.Add(new DrawItem(component.InstanceId, WorldPass, context.InGroup ? context.Group : context.CanvasLevel, own));
    }

    private void WriteAffine(in Affine transform)
    {
        scratch.WriteSingle(transform.A);
        scratch.WriteSingle(transform.B);
        scratch.WriteSingle(transform.C);
        scratch.WriteSingle(transform.D);
        scratch.WriteSingle(transform.E);
        scratch.WriteSingle(transform.F);
    }

    private void WriteQuad(Bounds bounds)
    {
        Vector3 min = bounds.Min;
        Vector3 size = bounds.Size;
        scratch.WriteSingle(min.X);
        scratch.WriteSingle(min.Y);
        scratch.WriteSingle(size.X);
        scratch.WriteSingle(size.Y);
    }

    /// <summary>The sprite's rectangle of its texture, in image pixels from the top-left (image rows run downwards).</summary>
    private void WriteSource(Sprite sprite)
    {
        Rect rect = sprite.Rect;
        scratch.WriteSingle(rect.X);
        scratch.WriteSingle(sprite.Texture.Height - rect.Y - rect.Height);
        scratch.WriteSingle(rect.Width);
        scratch.WriteSingle(rect.Height);
    }

    /// <summary>A shape's colour: its node name's colour, tinted.</summary>
    private static (byte R, byte G, byte B, byte A) NamedColor(SceneNode node, Color tint)
    {
        Color named = NameColor.Of(node.Name);
        return new Color(named.R * tint.R, named.G * tint.G, named.B * tint.B, tint.A).ToRgba32();
    }

    private void WriteRect(Rect rect)
    {
        scratch.WriteSingle(rect.X);
        scratch.WriteSingle(rect.Y);
        scratch.WriteSingle(rect.Width);
        scratch.WriteSingle(rect.Height);
    }

    private static void WriteColor(ByteWriter output, (byte R, byte G, byte B, byte A) color)
    {
        output.WriteByte(color.R);
        output.WriteByte(color.G);
        output.WriteByte(color.B);
        output.WriteByte(color.A);
    }

    /// <summary>Where a masked sprite stands for the masks: its scope (nearest sorting group) and its sorting key.</summary>
    private readonly record struct MaskedKey(int Scope, int LayerRank, int Order);

    /// <summary>
    /// What the walk carries down the tree: the outermost sorting group (a group inside it sorts its
    /// renderers by their own keys within the outer one), the nearest one (the scope of sprite masks)
    /// and the nearest canvas.
    /// </summary>
    private struct Context
    {
        public bool InGroup;
        public SortLevel Group;
        public int MaskScope;
        public Canvas? Canvas;
        public SortLevel CanvasLevel;
        public bool CanvasInWorld;

        /// <summary>Canvas space to screen pixels.</summary>
        public Affine CanvasView;
    }
}
