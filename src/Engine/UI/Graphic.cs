using System.Numerics;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.UI;

/// <summary>
/// A visible UI element on a node with a <see cref="UiRect"/>. When it is a raycast target (and active
/// and enabled) it takes presses inside its rectangle, for itself or the nearest handler above it.
/// </summary>
public abstract class Graphic : Component
{
    [Serialized]
    private Color color = Color.White;

    [Serialized]
    private bool raycastTarget = true;

    private protected Graphic()
    {
    }

    public Color Color
    {
        get => color;
        set => SetDrawn(ref color, value);
    }

    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    public UiRect? Rect => GetComponent<UiRect>();

    internal bool IsHitBy(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!raycastTarget || !IsLive)
        {
            return false;
        }

        UiRect? rect = Rect;
        return rect != null && rect.Contains(screenPoint, eventCamera);
    }
}
