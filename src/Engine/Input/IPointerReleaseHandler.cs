namespace PlayIsles.Engine.Input;

/// <summary>Receives the release of a pointer whose press it took, wherever the pointer is then.</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease(PointerEvent pointerEvent);
}
