namespace PlayIsles.Engine.UI;

/// <summary>
/// A list of listeners taking the new value, called in the order they were added, after the calls wired
/// in content (<see cref="PersistentCalls"/>, which may pass the value on). A listener that throws is
/// logged and the others still run; listeners added or removed during a call take effect from the next call.
/// </summary>
[Serializable]
public sealed class UiEvent<T>
{
    [Serialized]
    private List<PersistentCall>? calls = [];

    private readonly List<Action<T>> listeners = [];
    private Action<T>[]? snapshot;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshot = null;
    }

    /// <summary>Removes the most recently added occurrence of the listener, if any.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int index = listeners.LastIndexOf(listener);
        if (index >= 0)
        {
            listeners.RemoveAt(index);
            snapshot = null;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = null;
    }

    /// <summary>The calls wired in content, made first, in order.</summary>
    public IList<PersistentCall> PersistentCalls => calls ??= [];

    public void Invoke(T value)
    {
        if (calls is { Count: > 0 })
        {
            for (int i = 0; i < calls.Count; i++)
            {
                calls[i]?.Invoke(value, hasValue: true);
            }
        }

        snapshot ??= [.. listeners];
        foreach (Action<T> listener in snapshot)
        {
            try
            {
                listener(value);
            }
#pragma warning disable CA1031 // one failing listener must not silence the others
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Exception(ex, "UI event listener");
            }
        }
    }
}
