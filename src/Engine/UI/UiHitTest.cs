using System.Numerics;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.UI;

/// <summary>
/// Finds the topmost UI element under a screen point: among active, enabled raycast targets, one on an
/// overlay canvas before one on a world-space canvas; then the one on the canvas with the higher sort
/// order; between world-space canvases, then the one nearer the camera (lower z); then the one later in
/// tree order (canvases of equal order included). World-space canvases are seen through their camera, else
/// the event camera given to <see cref="FindTopmost"/>, else the main camera.
/// </summary>
internal static class UiHitTest
{
    public static Graphic? FindTopmost(World world, Vector2 screenPoint, Camera? eventCamera = null)
    {
        UiSystem system = UiSystem.Of(world);
        Graphic? best = null;
        Canvas? bestCanvas = null;
        foreach (Canvas canvas in system.Canvases)
        {
            if (!canvas.IsLive)
            {
                continue;
            }

            if (bestCanvas != null && !IsAbove(canvas, bestCanvas))
            {
                continue;
            }

            Graphic? found = FindInCanvas(system, canvas, screenPoint, eventCamera);
            if (found != null)
            {
                best = found;
                bestCanvas = canvas;
            }
        }

        return best;
    }

    private static bool IsAbove(Canvas canvas, Canvas other)
    {
        bool inWorld = canvas.IsWorldSpace;
        if (inWorld != other.IsWorldSpace)
        {
            return !inWorld;
        }

        if (canvas.SortOrder != other.SortOrder)
        {
            return canvas.SortOrder > other.SortOrder;
        }

        if (inWorld)
        {
            float depth = canvas.Node.Position.Z;
            float otherDepth = other.Node.Position.Z;
            if (depth != otherDepth)
            {
                return depth < otherDepth;
            }
        }

        return TreeOrder.Compare(canvas.Node, other.Node) > 0;
    }

    /// <summary>The last hit element in pre-order within the canvas, leaving nested canvases to themselves.</summary>
    private static Graphic? FindInCanvas(UiSystem system, Canvas canvas, Vector2 screenPoint, Camera? eventCamera)
    {
        Stack<SceneNode> walk = system.Walk;
        walk.Clear();
        walk.Push(canvas.Node);
        Graphic? last = null;
        while (walk.Count > 0)
        {
            SceneNode node = walk.Pop();
            if (!node.ActiveInHierarchy || node.IsDestroyPending)
            {
                continue;
            }

            if (!ReferenceEquals(node, canvas.Node) && node.GetComponent<Canvas>() != null)
            {
                continue;
            }

            foreach (Component component in node.ComponentList)
            {
                if (component is Graphic graphic && graphic.IsHitBy(screenPoint, eventCamera))
                {
                    last = graphic;
                }
            }

            IReadOnlyList<SceneNode> children = node.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                walk.Push(children[i]);
            }
        }

        return last;
    }
}
