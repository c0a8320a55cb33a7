namespace PlayIsles.Engine.UI;

/// <summary>Keeps at most one of its active toggles on (and, unless <see cref="AllowSwitchOff"/>, lets no click turn the last one off).</summary>
public sealed class ToggleGroup : Component
{
    [Serialized]
    private bool allowSwitchOff;

    private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff
    {
        get => allowSwitchOff;
        set => allowSwitchOff = value;
    }

    /// <summary>The active toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>Turns every other toggle of the group off (each raising its change), leaving <paramref name="toggle"/> as it is.</summary>
    public void NotifyToggleOn(Toggle toggle) => TurnOthersOff(toggle, notify: true);

    public bool AnyTogglesOn() => ActiveToggle != null;

    /// <summary>The first toggle of the group that is on, or none.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (Toggle toggle in toggles)
            {
                if (toggle.IsOn)
                {
                    return toggle;
                }
            }

            return null;
        }
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (Toggle toggle in toggles.ToArray())
        {
            if (notify)
            {
                toggle.IsOn = false;
            }
            else
            {
                toggle.SetIsOnWithoutNotify(false);
            }
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        foreach (Toggle toggle in toggles.ToArray())
        {
            if (ReferenceEquals(toggle, keep) || !toggle.IsOn)
            {
                continue;
            }

            if (notify)
            {
                toggle.IsOn = false;
            }
            else
            {
                toggle.SetIsOnWithoutNotify(false);
            }
        }
    }
}
