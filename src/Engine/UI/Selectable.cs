namespace PlayIsles.Engine.UI;

/// <summary>A UI control the player works: it reacts only while <see cref="Interactable"/>, active and enabled.</summary>
public abstract class Selectable : Component
{
    [Serialized]
    private bool interactable = true;

    private protected Selectable()
    {
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public bool IsInteractable => interactable && IsLive;

    public UiRect? Rect => GetComponent<UiRect>();
}
