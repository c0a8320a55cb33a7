namespace PlayIsles.Engine.UI;

/// <summary>
/// A list of listeners called in the order they were added, after the calls wired in content
/// (<see cref="PersistentCalls"/>). A listener that throws is logged and the others still run; listeners
/// added or removed during a call take effect from the next call.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    [Serialized]
    private List<PersistentCall>? calls = [];

    private readonly List<Action> listeners = [];
    private Action[]? snapshot;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshot = null;
    }

    /// <summary>Removes the most recently added occurrence of the listener, if any.</summary>
    public void RemoveListener(Action listener)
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

    public void Invoke()
    {
        if (calls is { Count: > 0 })
        {
            for (int i = 0; i < calls.Count; i++)
            {
                calls[i]?.Invoke(false, hasValue: false);
            }
        }

        snapshot ??= [.. listeners];
        foreach (Action listener in snapshot)
        {
            try
            {
                listener();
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
