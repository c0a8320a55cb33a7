using PlayIsles.Engine.Input;

namespace PlayIsles.Engine.UI;

/// <summary>
/// An on/off control. <see cref="OnValueChanged"/> is raised only when the value really changes, so a
/// listener that sets the value again, or tells the toggle's group, does not recurse. In a
/// <see cref="ToggleGroup"/>, turning one on turns the others off; a click cannot turn off the last one
/// unless the group allows it.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Serialized]
    private bool isOn;

    [Serialized]
    private ToggleGroup? group;

    [Serialized]
    private UiEvent<bool>? onValueChanged = new();

    private ToggleGroup? registeredWith;

    public UiEvent<bool> OnValueChanged => onValueChanged ??= new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value))
            {
                return;
            }

            group = value;
            if (IsActiveAndEnabled)
            {
                Register();
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void IPointerClickHandler.OnPointerClick(PointerEvent pointerEvent)
    {
        if (!IsInteractable)
        {
            return;
        }

        if (isOn && group != null && !group.AllowSwitchOff)
        {
            return;
        }

        IsOn = !isOn;
    }

    protected internal override void OnEnable() => Register();

    protected internal override void OnDisable()
    {
        if (registeredWith != null)
        {
            registeredWith.Unregister(this);
            registeredWith = null;
        }
    }

    private void Register()
    {
        if (registeredWith != null)
        {
            registeredWith.Unregister(this);
            registeredWith = null;
        }

        if (group != null)
        {
            registeredWith = group;
            group.Register(this);
            if (isOn)
            {
                group.TurnOthersOff(this, notify: true);
            }
        }
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        if (value && registeredWith != null)
        {
            registeredWith.TurnOthersOff(this, notify);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
