namespace PlayIsles.Engine.UI;

/// <summary>
/// A list of listeners taking the new value, called in the order they were added. A listener that throws is
/// logged and the others still run; listeners added or removed during a call take effect from the next call.
/// </summary>
public sealed class UiEvent<T>
{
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

    public void Invoke(T value)
    {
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
