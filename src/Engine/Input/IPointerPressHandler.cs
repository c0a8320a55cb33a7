namespace PlayIsles.Engine.Input;

/// <summary>Receives the press of a pointer over its node or a descendant (a collider there, or a UI element).</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerEvent pointerEvent);
}
