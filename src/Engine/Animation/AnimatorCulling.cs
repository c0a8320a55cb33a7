using System.Numerics;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// Tells an animator that culls offscreen whether what it animates is in the main camera's view. The
/// box around its renderers is kept in the animator node's own frame, so a frame's test is one box
/// carried to the world and compared with the view, however the node moves. The box is measured again
/// every <see cref="RefreshFrames"/> frames: while culled the pose stands still, so it stays exact; while
/// seen, a box a few frames old only delays the culling.
/// </summary>
internal sealed class AnimatorCulling
{
    public const int RefreshFrames = 30;

    private Bounds localBox;
    private bool hasRenderers;
    private long measuredAt = long.MinValue;

    /// <summary>Measures the box again at the next test (the animated nodes changed).</summary>
    public void Invalidate() => measuredAt = long.MinValue;

    public bool IsInView(SceneNode node)
    {
        Camera? camera = Camera.GetMain(node.World);
        if (camera == null)
        {
            return true;
        }

        long frame = node.World.Clock.FrameCount;
        if (measuredAt == long.MinValue || frame - measuredAt >= RefreshFrames)
        {
            Measure(node);
            measuredAt = frame;
        }

        if (!hasRenderers)
        {
            return true;
        }

        Bounds world = RenderBounds.ToWorld(localBox, node.LocalToWorld);
        Rect view = camera.WorldRect;
        return world.Max.X >= view.XMin && world.Min.X <= view.XMax && world.Max.Y >= view.YMin && world.Min.Y <= view.YMax;
    }

    private void Measure(SceneNode root)
    {
        hasRenderers = false;
        Matrix4x4 toLocal = root.WorldToLocal;
        Encapsulate(root, toLocal);
    }

    private void Encapsulate(SceneNode node, Matrix4x4 toLocal)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            switch (component)
            {
                case SpriteRenderer sprite:
                    Add(RenderBounds.ToWorld(sprite.Bounds, toLocal));
                    break;
                case SkinnedSprite skinned:
                    Add(RenderBounds.ToWorld(skinned.Bounds, toLocal));
                    break;
            }
        }

        IReadOnlyList<SceneNode> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Encapsulate(children[i], toLocal);
        }
    }

    private void Add(Bounds local)
    {
        if (hasRenderers)
        {
            localBox.Encapsulate(local);
            return;
        }

        localBox = local;
        hasRenderers = true;
    }
}
