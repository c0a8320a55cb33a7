using PlayIsles.Engine.Input;

namespace PlayIsles.Engine.UI;

/// <summary>
/// An editable line of text. A press focuses it; while focused it takes the text typed each frame
/// (<see cref="InputState.TypeText"/>), Backspace removes the last character, and Enter, Escape, a press
/// elsewhere or losing focus ends the edit (<see cref="OnEndEdit"/>). <see cref="CharacterLimit"/> (0 for
/// none) cuts longer text. <see cref="OnValueChanged"/> is raised only when the text changes.
/// The text shows in <see cref="TextComponent"/> (with a bar at its end while focused), and
/// <see cref="Placeholder"/> shows only while there is no text.
/// </summary>
public sealed class InputField : Selectable, IPointerPressHandler
{
    [Serialized]
    private string text = string.Empty;

    [Serialized]
    private int characterLimit;

    [Serialized]
    private Label? textComponent;

    [Serialized]
    private Graphic? placeholder;

    [Serialized]
    private UiEvent<string>? onValueChanged = new();

    [Serialized]
    private UiEvent<string>? onEndEdit = new();

    public UiEvent<string> OnValueChanged => onValueChanged ??= new();

    public UiEvent<string> OnEndEdit => onEndEdit ??= new();

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = ValidLimit(value);
            SetText(text, notify: true);
        }
    }

    /// <summary>The label that shows the text, or none.</summary>
    public Label? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            Show();
        }
    }

    /// <summary>What shows while the text is empty (a hint), or none.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Show();
        }
    }

    public bool IsFocused { get; private set; }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses this field, ending the edit of any other focused one.</summary>
    public void Focus()
    {
        if (IsFocused || !IsInteractable)
        {
            return;
        }

        UiSystem system = UiSystem.Of(World);
        InputField? other = system.Focused;
        if (other != null && !ReferenceEquals(other, this))
        {
            other.EndEdit();
        }

        system.Focused = this;
        IsFocused = true;
        Show();
    }

    /// <summary>Ends the edit of a focused field, raising <see cref="OnEndEdit"/> with its text.</summary>
    public void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        Show();
        UiSystem system = UiSystem.Of(World);
        if (ReferenceEquals(system.Focused, this))
        {
            system.Focused = null;
        }

        OnEndEdit.Invoke(text);
    }

    void IPointerPressHandler.OnPointerPress(PointerEvent pointerEvent) => Focus();

    protected internal override void OnUpdate()
    {
        if (!IsFocused)
        {
            return;
        }

        InputState input = World.Input;
        if (PressedElsewhere(input))
        {
            EndEdit();
            return;
        }

        string edited = text;
        if (input.TypedText.Length > 0)
        {
            foreach (char character in input.TypedText)
            {
                if (!char.IsControl(character))
                {
                    edited += character;
                }
            }
        }

        if (input.GetKeyDown(Key.Backspace) && edited.Length > 0)
        {
            int cut = edited.Length >= 2 && char.IsSurrogatePair(edited[^2], edited[^1]) ? 2 : 1;
            edited = edited[..^cut];
        }

        SetText(edited, notify: true);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
        {
            EndEdit();
        }
    }

    protected internal override void OnFieldsRead()
    {
        characterLimit = ValidLimit(characterLimit);
        SetText(text, notify: false);
    }

    protected internal override void OnEnable() => Show();

    protected internal override void OnDisable() => EndEdit();

    private void Show()
    {
        if (textComponent != null)
        {
            textComponent.Text = IsFocused ? text + "|" : text;
        }

        if (placeholder != null)
        {
            placeholder.Enabled = text.Length == 0 && !IsFocused;
        }
    }

    private bool PressedElsewhere(InputState input)
    {
        long frame = World.Clock.FrameCount;
        foreach (PointerEvent pointer in input.HeldPointers)
        {
            if (pointer.PressFrame == frame && !ReferenceEquals(pointer.Target, this))
            {
                return true;
            }
        }

        return false;
    }

    private static int ValidLimit(int limit) => Math.Max(0, limit);

    private void SetText(string? value, bool notify)
    {
        string next = value ?? string.Empty;
        if (characterLimit > 0 && next.Length > characterLimit)
        {
            int length = characterLimit;
            if (char.IsHighSurrogate(next[length - 1]))
            {
                length--;
            }

            next = next[..length];
        }

        if (string.Equals(next, text, StringComparison.Ordinal))
        {
            return;
        }

        text = next;
        Show();
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }
}
