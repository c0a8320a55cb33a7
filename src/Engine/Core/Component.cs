using System.Reflection;
using System.Collections;

namespace PlayIsles.Engine;

/// <summary>
/// Behaviour attached to a scene node. Lifecycle: <see cref="OnCreate"/> once when the node is first
/// active in the hierarchy, <see cref="OnEnable"/> at once after it and on every re-enable,
/// <see cref="OnStart"/> before the first update, then <see cref="OnUpdate"/> and
/// <see cref="OnLateUpdate"/> every frame; <see cref="OnDisable"/> on disable, deactivation and
/// before <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private SceneNode? node;
    private List<Routine>? routines;

    protected Component()
    {
    }

    /// <summary>The node this component is attached to.</summary>
    public SceneNode Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    public override string Name
    {
        get => node is null ? base.Name : node.Name;
        set
        {
            if (node is null)
            {
                base.Name = value;
            }
            else
            {
                node.Name = value;
            }
        }
    }

    public string Tag => Node.Tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            World.NoteDrawChange();
            if (IsDestroyed || node is null || !IsCreated || !node.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                World.Lifecycle.Enable(this);
            }
            else
            {
                World.Lifecycle.Disable(this);
            }
        }
    }

    /// <summary>Enabled, on a node that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && node is not null && node.ActiveInHierarchy && !IsDestroyed;

    /// <summary>
    /// Active and enabled, and neither it nor its node is being destroyed: what pointer events, hit tests,
    /// camera lookups, animation events and sounds may still reach while a destroy is under way.
    /// </summary>
    internal bool IsLive => IsActiveAndEnabled && !IsDestroyPending && !node!.IsDestroyPending;

    internal bool IsCreated { get; set; }

    internal bool IsEnableCalled { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsStartQueued { get; set; }

    /// <summary>
    /// Set when the node is marked for destruction, so the per-frame passes can decide from this
    /// object alone whether to call it: reading the node as well costs a second cache miss per component.
    /// </summary>
    internal bool IsNodeDestroyPending { get; set; }

    internal bool CanUpdate => IsStarted && IsEnableCalled && !IsDestroyPending && !IsNodeDestroyPending;

    public T? GetComponent<T>()
        where T : class => Node.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => Node.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Node.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => Node.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponents<T>()
        where T : class => Node.GetComponents<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => Node.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Runs the routine synchronously up to its first yield. Returns none when it ended at once, or
    /// when the node is inactive (a routine cannot start there).
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || IsDestroyPending || node is null || !node.ActiveInHierarchy)
        {
            World.Log.Warning($"Routine of {GetType().Name} on '{Name}' not started: the node is inactive or destroyed.");
            return null;
        }

        return World.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            World.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines()
    {
        if (routines is null)
        {
            return;
        }

        // Marked first, so that none of them wakes another that awaits it while they all stop.
        foreach (Routine routine in routines)
        {
            routine.StopRequested = true;
        }

        while (routines.Count > 0)
        {
            Routine last = routines[^1];
            World.Routines.Stop(last);
            if (routines.Count > 0 && routines[^1] == last)
            {
                routines.RemoveAt(routines.Count - 1);
            }
        }
    }

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds of frame time. Unlike a
    /// routine, the call runs while the component is disabled or its node inactive; it is dropped when
    /// the component is destroyed or the call cancelled.
    /// </summary>
    public DelayedCall Invoke(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        return World.Routines.DelayedCalls.Schedule(this, action, string.Empty, delay, -1f);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds (every frame for 0).</summary>
    public DelayedCall InvokeRepeating(Action action, float delay, float period)
    {
        ArgumentNullException.ThrowIfNull(action);
        return World.Routines.DelayedCalls.Schedule(this, action, string.Empty, delay, ValidPeriod(period));
    }

    /// <summary>Calls this component's parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds; none (with a warning) when it has no such method.</summary>
    public DelayedCall? Invoke(string methodName, float delay)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        Action? action = MethodByName(methodName);
        return action is null ? null : World.Routines.DelayedCalls.Schedule(this, action, methodName, delay, -1f);
    }

    /// <summary>Whether any delayed call of this component is pending.</summary>
    public bool IsInvoking() => World.Routines.DelayedCalls.IsInvoking(this, null);

    /// <summary>Whether a delayed call of this component scheduled by the name <paramref name="methodName"/> is pending.</summary>
    public bool IsInvoking(string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        return World.Routines.DelayedCalls.IsInvoking(this, methodName);
    }

    /// <summary>Calls the method of that name on every component of this node and its ancestors.</summary>
    public void SendMessageUpwards(string methodName, object? argument = null) => Node.SendMessageUpwards(methodName, argument);

    protected internal virtual void OnCreate()
    {
    }

    /// <summary>
    /// Called once a document has set this component's fields. The reader writes fields directly, past the
    /// checks their properties make, so a component whose setters bound or mend a value puts each read value
    /// through the same check here (quietly: no change events are raised for what was read).
    /// </summary>
    protected internal virtual void OnFieldsRead()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    internal SceneNode? NodeOrNull => node;

    internal void Attach(SceneNode owner)
    {
        node = owner;
        IsNodeDestroyPending = owner.IsDestroyPending;
    }

    internal void TrackRoutine(Routine routine) => (routines ??= []).Add(routine);

    internal void UntrackRoutine(Routine routine) => routines?.Remove(routine);

    private static float ValidPeriod(float period) => float.IsFinite(period) ? MathF.Max(period, 0f) : 0f;

    /// <summary>This component's parameterless method of that name (the most derived, any visibility), as a call on this instance.</summary>
    private Action? MethodByName(string methodName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? type = GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            MethodInfo? method = type.GetMethod(methodName, flags, Type.EmptyTypes);
            if (method is not null && !method.IsGenericMethodDefinition)
            {
                return method.ReturnType == typeof(void)
                    ? method.CreateDelegate<Action>(this)
                    : () => method.Invoke(this, null);
            }
        }

        World.Log.Warning($"{GetType().Name} on '{Name}' has no parameterless method '{methodName}'; the delayed call is not made.");
        return null;
    }
}
