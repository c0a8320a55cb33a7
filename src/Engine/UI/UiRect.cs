using System.Numerics;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.UI;

/// <summary>
/// A UI element's rectangle, laid out inside its parent's: the anchors are fractions of the parent's
/// rectangle, the pivot a fraction of this one; <see cref="AnchoredPosition"/> moves the pivot from the
/// point between the anchors and <see cref="SizeDelta"/> adds to the anchors' span (both in canvas units).
/// The node's local scale scales the rectangle (and its children) about the pivot. Rectangles are in
/// canvas space: screen pixels under an overlay canvas, whose node is the whole screen; the root canvas
/// node's local units under a world-space canvas, whose own rectangle is its size about its pivot at the
/// node's origin. Nodes without a rectangle pass their parent's through.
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
        set => SetDrawn(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetDrawn(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetDrawn(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => SetDrawn(ref anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetDrawn(ref sizeDelta, value);
    }

    /// <summary>
    /// The rectangle on the screen, in pixels: on an overlay canvas its layout itself; on a world-space one the
    /// screen box around it as its canvas's camera sees it (empty without a camera).
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            Rect own = LayoutOf(Node, out _);
            Canvas? canvas = Canvas;
            return canvas != null && canvas.IsWorldSpace ? ScreenBoxOf(canvas, own, camera: null) : own;
        }
    }

    /// <summary>The rectangle in canvas space (screen pixels on an overlay canvas, the canvas node's local units on a world-space one).</summary>
    public Rect CanvasRect => LayoutOf(Node, out _);

    /// <summary>The rectangle's size in canvas units (before the node's own scale).</summary>
    public Vector2 Size
    {
        get
        {
            Canvas? own = GetComponent<Canvas>();
            if (own != null && own.IsRoot && own.IsWorldSpace)
            {
                return sizeDelta;
            }

            Rect parent = LayoutOf(Node.Parent, Node.World, out Vector2 parentScale);
            Vector2 span = (anchorMax - anchorMin) * parent.Size;
            return (span / SafeScale(parentScale)) + sizeDelta;
        }
    }

    /// <summary>The canvas this element belongs to, or none.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Whether the rectangle shows at the screen point (through its canvas's camera on a world-space canvas).</summary>
    public bool Contains(Vector2 screenPoint) => Contains(screenPoint, eventCamera: null);

    /// <summary>The point of canvas space under a screen point; false when a world-space canvas has no camera.</summary>
    public bool TryScreenToCanvas(Vector2 screenPoint, out Vector2 canvasPoint)
    {
        Canvas? canvas = Canvas;
        if (canvas == null)
        {
            canvasPoint = screenPoint;
            return true;
        }

        return canvas.TryScreenToCanvas(screenPoint, out canvasPoint);
    }

    /// <summary>Anchors both corners at the same fractions, keeping the size in canvas units.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        SetDrawn(ref anchorMin, min);
        SetDrawn(ref anchorMax, max);
    }

    /// <summary>The canvas-space rectangle of a node and the canvas-space units per canvas unit its children use.</summary>
    internal static Rect LayoutOf(SceneNode node, out Vector2 scale) => LayoutOf(node, node.World, out scale);

    /// <summary>The screen box around a canvas-space rectangle of a world-space canvas; empty when no camera sees it.</summary>
    internal static Rect ScreenBoxOf(Canvas canvas, Rect rect, Camera? camera)
    {
        Vector2 min = new(float.PositiveInfinity);
        Vector2 max = new(float.NegativeInfinity);
        for (int corner = 0; corner < 4; corner++)
        {
            var point = new Vector2((corner & 1) == 0 ? rect.XMin : rect.XMax, (corner & 2) == 0 ? rect.YMin : rect.YMax);
            if (!canvas.TryCanvasToScreen(point, camera, out Vector2 onScreen))
            {
                return default;
            }

            min = Vector2.Min(min, onScreen);
            max = Vector2.Max(max, onScreen);
        }

        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    internal bool Contains(Vector2 screenPoint, Camera? eventCamera)
    {
        Canvas? canvas = Canvas;
        if (canvas == null)
        {
            return LayoutOf(Node, out _).Contains(screenPoint);
        }

        return canvas.TryScreenToCanvas(screenPoint, eventCamera, out Vector2 canvasPoint) && LayoutOf(Node, out _).Contains(canvasPoint);
    }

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
            if (canvas.IsWorldSpace)
            {
                scale = Vector2.One;
                UiRect? own = node.GetComponent<UiRect>();
                if (own == null)
                {
                    return default;
                }

                Vector2 size = Vector2.Abs(own.sizeDelta);
                return new Rect(-size * own.pivot, size);
            }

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
