using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.UI;

/// <summary>An on-screen arrow button that reports whether a finger holds it; a finger sliding off lets it go.</summary>
public class JoystickButtonEvent : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerDragHandler
{
    public bool Ispressed { get; set; }

    public void OnPointerPress(PointerEvent pointerEvent) => Ispressed = true;

    public void OnPointerRelease(PointerEvent pointerEvent) => Ispressed = false;

    public void OnPointerDrag(PointerEvent pointerEvent)
    {
        ArgumentNullException.ThrowIfNull(pointerEvent);
        UiRect? rect = GetComponent<UiRect>();
        if (rect != null && !rect.Contains(pointerEvent.Position))
        {
            Ispressed = false;
        }
    }

    /// <summary>A button hidden while held (the stop button hides the arrows) is no longer held.</summary>
    protected override void OnDisable() => Ispressed = false;
}
