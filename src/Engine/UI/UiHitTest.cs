using System.Numerics;

namespace PlayIsles.Engine.UI;

/// <summary>
/// Finds the topmost UI element under a screen point: among active, enabled raycast targets, the one on the
/// canvas with the higher sort order, then the one later in tree order (canvases of equal order included).
/// </summary>
internal static class UiHitTest
{
    public static Graphic? FindTopmost(World world, Vector2 screenPoint)
    {
        UiSystem system = UiSystem.Of(world);
        Graphic? best = null;
        Canvas? bestCanvas = null;
        foreach (Canvas canvas in system.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.IsDestroyPending || canvas.Node.IsDestroyPending)
            {
                continue;
            }

            if (bestCanvas != null && !IsAbove(canvas, bestCanvas))
            {
                continue;
            }

            Graphic? found = FindInCanvas(system, canvas, screenPoint);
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
        if (canvas.SortOrder != other.SortOrder)
        {
            return canvas.SortOrder > other.SortOrder;
        }

        return TreeOrder.Compare(canvas.Node, other.Node) > 0;
    }

    /// <summary>The last hit element in pre-order within the canvas, leaving nested canvases to themselves.</summary>
    private static Graphic? FindInCanvas(UiSystem system, Canvas canvas, Vector2 screenPoint)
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
                if (component is Graphic graphic && graphic.IsHitBy(screenPoint))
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
