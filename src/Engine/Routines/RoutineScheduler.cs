using System.Collections;

namespace PlayIsles.Engine;

/// <summary>Runs a world's routines in start order, one pass per frame plus the end-of-frame pass.</summary>
internal sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<Routine> routines = [];
    private readonly List<Routine> endOfFrameBuffer = [];
    private bool hasFinished;

    public RoutineScheduler(World world)
    {
        this.world = world;
        DelayedCalls = new DelayedCallScheduler(world);
    }

    /// <summary>The world's delayed calls; they run at the start of each routine pass.</summary>
    public DelayedCallScheduler DelayedCalls { get; }

    public int Count => routines.Count;

    /// <summary>The routines not yet finished, in start order.</summary>
    public IReadOnlyList<Routine> All => routines;

    public Routine? Start(Component owner, IEnumerator iterator)
    {
        var routine = new Routine(owner, iterator);
        owner.TrackRoutine(routine);
        routines.Add(routine);
        Advance(routine);
        return routine.IsDone ? null : routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsDone)
        {
            return;
        }

        if (routine.Running)
        {
            routine.StopRequested = true;
            return;
        }

        // The nested routine unwinds first, as a call stack would, and must not wake the routine being stopped.
        Routine? child = routine.NestedChild;
        routine.NestedChild = null;
        if (child is not null)
        {
            child.Awaiters?.Remove(routine);
            Stop(child);
        }

        Finish(routine, dispose: true);
    }

    /// <summary>The frame's routine pass: delayed calls that are due run, then every routine whose wait is over resumes, in start order.</summary>
    public void RunPass()
    {
        DelayedCalls.RunPass();
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine routine = routines[i];
            if (!routine.IsDone && IsReady(routine))
            {
                Advance(routine);
            }
        }

        Compact();
    }

    public void RunEndOfFrame()
    {
        endOfFrameBuffer.Clear();
        foreach (Routine routine in routines)
        {
            if (!routine.IsDone && routine.Kind == RoutineWait.EndOfFrame)
            {
                endOfFrameBuffer.Add(routine);
            }
        }

        foreach (Routine routine in endOfFrameBuffer)
        {
            if (!routine.IsDone)
            {
                Advance(routine);
            }
        }

        endOfFrameBuffer.Clear();
        Compact();
    }

    private bool IsReady(Routine routine)
    {
        FrameClock clock = world.Clock;
        switch (routine.Kind)
        {
            case RoutineWait.NextFrame:
            case RoutineWait.Frames:
                return clock.FrameCount >= routine.ResumeFrame;
            case RoutineWait.Time:
                return clock.FrameCount > routine.YieldFrame && clock.Time >= routine.ResumeTime;
            case RoutineWait.Condition:
                if (clock.FrameCount <= routine.YieldFrame)
                {
                    return false;
                }

                try
                {
                    return routine.Condition!.IsSatisfied();
                }
#pragma warning disable CA1031 // a failing condition ends only its routine
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    world.Log.Exception(ex, $"routine of {routine.Owner}");
                    Finish(routine, dispose: true);
                    return false;
                }

            case RoutineWait.Operation:
                return clock.FrameCount > routine.YieldFrame && routine.Operation!.IsDone;
            default:
                return false;
        }
    }

    /// <summary>Runs the routine up to its next wait, continuing at once past waits that are already over.</summary>
    private void Advance(Routine routine)
    {
        while (true)
        {
            bool moved;
            routine.Running = true;
            try
            {
                moved = routine.Iterator.MoveNext();
            }
#pragma warning disable CA1031 // an exception ends only the routine that threw it
            catch (Exception ex)
#pragma warning restore CA1031
            {
                routine.Running = false;
                world.Log.Exception(ex, $"routine of {routine.Owner}");
                Finish(routine, dispose: true);
                return;
            }

            routine.Running = false;
            if (routine.StopRequested || routine.IsDone)
            {
                routine.StopRequested = false;
                Stop(routine);
                return;
            }

            if (!moved)
            {
                Finish(routine, dispose: false);
                return;
            }

            if (!SetWait(routine, routine.Iterator.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits on; returns true when it can go on at once.</summary>
    private bool SetWait(Routine routine, object? yielded)
    {
        FrameClock clock = world.Clock;
        routine.YieldFrame = clock.FrameCount;
        routine.Condition = null;
        routine.Operation = null;
        switch (yielded)
        {
            case null:
                routine.Kind = RoutineWait.NextFrame;
                routine.ResumeFrame = clock.FrameCount + 1;
                return false;
            case Wait.SecondsWait seconds:
                routine.Kind = RoutineWait.Time;
                routine.ResumeTime = clock.Time + seconds.Duration;
                return false;
            case Wait.FramesWait frames:
                routine.Kind = RoutineWait.Frames;
                routine.ResumeFrame = clock.FrameCount + frames.Count;
                return false;
            case Wait.UntilWait condition:
                routine.Kind = RoutineWait.Condition;
                routine.Condition = condition;
                return false;
            case Wait.EndOfFrameWait:
                routine.Kind = RoutineWait.EndOfFrame;
                return false;
            case Routine other:
                if (other.IsDone)
                {
                    return true;
                }

                routine.Kind = RoutineWait.Routine;
                (other.Awaiters ??= []).Add(routine);
                return false;
            case IEnumerator nested:
                Routine? child = Start(routine.Owner, nested);
                if (child is null)
                {
                    return true;
                }

                routine.Kind = RoutineWait.Routine;
                routine.NestedChild = child;
                (child.Awaiters ??= []).Add(routine);
                return false;
            case IAsyncOperation operation:
                routine.Kind = RoutineWait.Operation;
                routine.Operation = operation;
                return false;
            default:
                routine.Kind = RoutineWait.NextFrame;
                routine.ResumeFrame = clock.FrameCount + 1;
                return false;
        }
    }

    private void Finish(Routine routine, bool dispose)
    {
        if (routine.IsDone)
        {
            return;
        }

        routine.IsDone = true;
        hasFinished = true;
        routine.Owner.UntrackRoutine(routine);
        if (dispose && routine.Iterator is IDisposable disposable)
        {
            try
            {
                disposable.Dispose();
            }
#pragma warning disable CA1031 // a failing finally block ends only its routine
            catch (Exception ex)
#pragma warning restore CA1031
            {
                world.Log.Exception(ex, $"routine of {routine.Owner}");
            }
        }

        List<Routine>? awaiters = routine.Awaiters;
        routine.Awaiters = null;
        if (awaiters is null)
        {
            return;
        }

        // A routine that ends wakes the routines waiting for it in the same pass.
        foreach (Routine awaiter in awaiters)
        {
            if (!awaiter.IsDone && awaiter.Kind == RoutineWait.Routine && !awaiter.StopRequested)
            {
                awaiter.NestedChild = null;
                Advance(awaiter);
            }
        }
    }

    private void Compact()
    {
        if (!hasFinished)
        {
            return;
        }

        hasFinished = false;
        routines.RemoveAll(static r => r.IsDone);
    }
}
