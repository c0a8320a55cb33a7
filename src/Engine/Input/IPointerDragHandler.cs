namespace PlayIsles.Engine.Input;

/// <summary>Receives, at most once a frame, the movement of a pointer whose press it took (never in the press frame).</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEvent pointerEvent);
}
