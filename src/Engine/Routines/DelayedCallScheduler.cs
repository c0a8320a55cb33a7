namespace PlayIsles.Engine;

/// <summary>
/// A world's delayed calls, run in the order they were scheduled, each in the first frame after
/// the one it was scheduled (or last ran) in whose time has reached its due time.
/// </summary>
internal sealed class DelayedCallScheduler
{
    private readonly World world;
    private readonly List<DelayedCall> calls = [];

    public DelayedCallScheduler(World world)
    {
        this.world = world;
    }

    /// <summary>The calls scheduled and not yet dropped, in scheduling order.</summary>
    public IReadOnlyList<DelayedCall> All => calls;

    public DelayedCall Schedule(Component owner, Action action, string methodName, float delay, float period)
    {
        FrameClock clock = world.Clock;
        float wait = float.IsFinite(delay) ? MathF.Max(0f, delay) : 0f;
        var call = new DelayedCall(owner, action, methodName, clock.Time + wait, period, clock.FrameCount);
        calls.Add(call);
        return call;
    }

    public bool IsInvoking(Component owner, string? methodName)
    {
        foreach (DelayedCall call in calls)
        {
            if (ReferenceEquals(call.Owner, owner) && call.IsPending && (methodName is null || string.Equals(call.MethodName, methodName, StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }

    public void Cancel(Component owner, string? methodName)
    {
        foreach (DelayedCall call in calls)
        {
            if (ReferenceEquals(call.Owner, owner) && (methodName is null || string.Equals(call.MethodName, methodName, StringComparison.Ordinal)))
            {
                call.IsDone = true;
            }
        }
    }

    /// <summary>Runs the calls that are due; calls scheduled during the pass wait for a later frame.</summary>
    public void RunPass()
    {
        FrameClock clock = world.Clock;
        bool finished = false;
        int count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            DelayedCall call = calls[i];
            if (!call.IsPending)
            {
                call.IsDone = true;
                finished = true;
                continue;
            }

            if (clock.FrameCount <= call.ScheduledFrame || clock.Time < call.Due)
            {
                continue;
            }

            if (call.Period < 0f)
            {
                call.IsDone = true;
                finished = true;
            }
            else
            {
                call.Due += call.Period;
                call.ScheduledFrame = clock.FrameCount;
            }

            try
            {
                call.Action();
            }
#pragma warning disable CA1031 // a failing call is logged; the other calls still run, and a repeating one repeats
            catch (Exception ex)
#pragma warning restore CA1031
            {
                world.Log.Exception(ex, $"delayed call {(call.MethodName.Length > 0 ? call.MethodName : "of " + call.Owner.GetType().Name)} on '{call.Owner.Name}'");
            }
        }

        if (finished)
        {
            calls.RemoveAll(static c => c.IsDone);
        }
    }
}
