namespace PlayIsles.Engine;

/// <summary>
/// A call scheduled by <see cref="Component.Invoke(Action, float)"/> and its kin. Unlike a routine it
/// runs while its component is disabled or its node inactive; it ends when cancelled, when its
/// component is destroyed (or about to be), or, if it does not repeat, once it has run.
/// </summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component owner, Action action, string methodName, float due, float period, long scheduledFrame)
    {
        Owner = owner;
        Action = action;
        MethodName = methodName;
        Due = due;
        Period = period;
        ScheduledFrame = scheduledFrame;
    }

    public Component Owner { get; }

    /// <summary>The method named when the call was scheduled by name; empty for a call of a delegate.</summary>
    public string MethodName { get; }

    /// <summary>Whether the call will still run (again, for a repeating one).</summary>
    public bool IsPending =>
        !IsDone && !Owner.IsDestroyed && !Owner.IsDestroyPending
        && Owner.NodeOrNull is { } node && !node.IsDestroyed && !node.IsDestroyPending;

    internal Action Action { get; }

    /// <summary>Frame time at or after which the call runs next.</summary>
    internal float Due { get; set; }

    /// <summary>Seconds between runs; below 0 for a call that runs once.</summary>
    internal float Period { get; }

    /// <summary>The frame the call was scheduled or last ran in: it never runs twice in one frame.</summary>
    internal long ScheduledFrame { get; set; }

    internal bool IsDone { get; set; }

    public void Cancel() => IsDone = true;
}
