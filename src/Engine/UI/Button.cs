using PlayIsles.Engine.Input;

namespace PlayIsles.Engine.UI;

/// <summary>Raises <see cref="OnClick"/> when a press on it is released over it, while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [Serialized]
    private UiEvent? onClick = new();

    public UiEvent OnClick => onClick ??= new();

    /// <summary>Clicks the button from code, as a pointer would.</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent pointerEvent) => Click();
}
