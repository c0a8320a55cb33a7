namespace PlayIsles.Engine.Input;

/// <summary>Receives the release of a pointer whose press it took when the release is over the same handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent pointerEvent);
}
