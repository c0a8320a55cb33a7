using System.Collections;

namespace PlayIsles.Engine;

/// <summary>
/// A frame-stepped routine owned by a component. It stops when its component is destroyed or its
/// node deactivated (not when the component is merely disabled); stopping disposes the iterator,
/// so its <c>finally</c> blocks run.
/// </summary>
public sealed class Routine : IAsyncOperation
{
    internal Routine(Component owner, IEnumerator iterator)
    {
        Owner = owner;
        Iterator = iterator;
    }

    public Component Owner { get; }

    public bool IsDone { get; internal set; }

    float IAsyncOperation.Progress => IsDone ? 1f : 0f;

    internal IEnumerator Iterator { get; }

    internal RoutineWait Kind { get; set; }

    internal long YieldFrame { get; set; }

    internal long ResumeFrame { get; set; }

    internal float ResumeTime { get; set; }

    internal Wait.UntilWait? Condition { get; set; }

    internal IAsyncOperation? Operation { get; set; }

    /// <summary>A nested routine this one runs and waits for; stopped together with it.</summary>
    internal Routine? NestedChild { get; set; }

    internal List<Routine>? Awaiters { get; set; }

    internal bool Running { get; set; }

    internal bool StopRequested { get; set; }
}

internal enum RoutineWait
{
    NextFrame,
    Time,
    Frames,
    Condition,
    Operation,
    Routine,
    EndOfFrame,
}
