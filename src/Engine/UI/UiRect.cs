using System.Numerics;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;

namespace PlayIsles.Engine.UI;

/// <summary>
/// A UI element's rectangle, laid out inside its parent's: the anchors are fractions of the parent's
/// rectangle, the pivot a fraction of this one; <see cref="AnchoredPosition"/> moves the pivot from the
/// point between the anchors and <see cref="SizeDelta"/> adds to the anchors' span (both in canvas units).
/// The node's local scale scales the rectangle (and its children) about the pivot. A root canvas's
/// node is the whole screen; nodes without a rectangle pass their parent's through.
/// </summary>
public sealed class UiRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    [Serialized]
    private Vector2 anchorMin = Half;

    [Serialized]
    private Vector2 anchorMax = Half;

    [Serialized]
    private Vector2 pivot = Half;

    [Serialized]
    private Vector2 anchoredPosition;

    [Serialized]
    private Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>The rectangle in screen pixels, through the parent chain up to the canvas.</summary>
    public Rect ScreenRect => LayoutOf(Node, out _);

    /// <summary>The rectangle's size in canvas units (before the node's own scale).</summary>
    public Vector2 Size
    {
        get
        {
            Rect parent = LayoutOf(Node.Parent, Node.World, out Vector2 parentScale);
            Vector2 span = (anchorMax - anchorMin) * parent.Size;
            return (span / SafeScale(parentScale)) + sizeDelta;
        }
    }

    /// <summary>The canvas this element belongs to, or none.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>(includeInactive: true);

    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Anchors both corners at the same fractions, keeping the size in canvas units.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
    }

    /// <summary>The screen rectangle of a node and the pixels per canvas unit its children use.</summary>
    internal static Rect LayoutOf(SceneNode node, out Vector2 scale) => LayoutOf(node, node.World, out scale);

    private static Rect LayoutOf(SceneNode? node, World world, out Vector2 scale)
    {
        if (node == null)
        {
            scale = Vector2.One;
            return new Rect(Vector2.Zero, Screen.GetSize(world));
        }

        Canvas? canvas = node.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot)
        {
            float factor = canvas.ScaleFactor;
            scale = new Vector2(factor, factor);
            return new Rect(Vector2.Zero, Screen.GetSize(world));
        }

        UiRect? rect = node.GetComponent<UiRect>();
        return rect != null ? rect.Layout(out scale) : LayoutOf(node.Parent, world, out scale);
    }

    private static Vector2 SafeScale(Vector2 scale) => new(scale.X == 0f ? 1f : scale.X, scale.Y == 0f ? 1f : scale.Y);

    private Rect Layout(out Vector2 scale)
    {
        SceneNode node = Node;
        Rect parent = LayoutOf(node.Parent, node.World, out Vector2 parentScale);
        Vector2 lowAnchor = parent.Min + (anchorMin * parent.Size);
        Vector2 highAnchor = parent.Min + (anchorMax * parent.Size);
        Vector2 size = highAnchor - lowAnchor + (sizeDelta * parentScale);
        Vector2 pivotPoint = lowAnchor + ((highAnchor - lowAnchor) * pivot) + (anchoredPosition * parentScale);
        Vector3 own = node.LocalScale;
        var ownScale = new Vector2(own.X, own.Y);
        size = Vector2.Abs(size * ownScale);
        scale = parentScale * ownScale;
        return new Rect(pivotPoint - (size * pivot), size);
    }
}
