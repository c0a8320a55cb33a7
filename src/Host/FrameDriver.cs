using System.Collections.Concurrent;
using System.Diagnostics;
using PlayIsles.Engine;

namespace PlayIsles.Host;

/// <summary>
/// The one thread that owns the world: it makes it, steps it on a <see cref="FixedStepSchedule"/>, runs the
/// work other threads post to it (page input, test probes) between frames, hands each batch of frames to
/// the publisher, and on stop runs the shutdown work before it ends. Nothing else touches the world.
/// </summary>
public sealed class FrameDriver : IDisposable
{
    private readonly FixedStepSchedule schedule;
    private readonly FramePacing pacing;
    private readonly Func<World> createWorld;
    private readonly Action<World> afterFrames;
    private readonly Action<World> shutdown;
    private readonly ConcurrentQueue<Action<World>> posted = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly TaskCompletionSource<World> started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Thread thread;
    private volatile bool stopRequested;
    private volatile bool finished;
    private long framesRun;

    public FrameDriver(FixedStepSchedule schedule, Func<World> createWorld, Action<World> afterFrames, Action<World> shutdown, FramePacing? pacing = null)
    {
        ArgumentNullException.ThrowIfNull(schedule);
        ArgumentNullException.ThrowIfNull(createWorld);
        ArgumentNullException.ThrowIfNull(afterFrames);
        ArgumentNullException.ThrowIfNull(shutdown);
        this.schedule = schedule;
        this.createWorld = createWorld;
        this.afterFrames = afterFrames;
        this.shutdown = shutdown;
        this.pacing = pacing ?? FramePacing.RealTime;
        thread = new Thread(Run) { IsBackground = true, Name = "frame loop" };
    }

    /// <summary>Completes with the world once it is made and set up on the frame thread.</summary>
    public Task<World> Started => started.Task;

    /// <summary>Completes when the loop has ended and the shutdown work has run.</summary>
    public Task Stopped => stopped.Task;

    /// <summary>Frames stepped so far.</summary>
    public long FramesRun => Interlocked.Read(ref framesRun);

    public void Start() => thread.Start();

    /// <summary>Queues work for the frame thread, run before the next frame (safe from any thread).</summary>
    public bool Post(Action<World> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (finished)
        {
            return false;
        }

        posted.Enqueue(action);
        Wake();
        return true;
    }

    /// <summary>Runs <paramref name="read"/> on the frame thread between frames and hands back its result.</summary>
    public Task<T> InvokeAsync<T>(Func<World, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        bool queued = Post(world =>
        {
            try
            {
                result.TrySetResult(read(world));
            }
#pragma warning disable CA1031 // the failure belongs to the caller, who awaits it
            catch (Exception ex)
#pragma warning restore CA1031
            {
                result.TrySetException(ex);
            }
        });
        if (!queued)
        {
            result.TrySetException(new InvalidOperationException("The frame loop has stopped."));
        }

        return result.Task;
    }

    public Task InvokeAsync(Action<World> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return InvokeAsync(world =>
        {
            action(world);
            return true;
        });
    }

    /// <summary>Asks the loop to end after the current frame; the shutdown work then runs on the frame thread.</summary>
    public void RequestStop()
    {
        stopRequested = true;
        Wake();
    }

    /// <summary>Releases the wake-up signal; call once <see cref="Stopped"/> has completed.</summary>
    public void Dispose() => wake.Dispose();

    private void Run()
    {
        World world;
        try
        {
            world = createWorld();
        }
#pragma warning disable CA1031 // a failed start is reported to whoever awaits it
        catch (Exception ex)
#pragma warning restore CA1031
        {
            finished = true;
            started.TrySetException(ex);
            stopped.TrySetResult();
            return;
        }

        using World.Scope scope = world.Enter();
        started.TrySetResult(world);
        var clock = Stopwatch.StartNew();
        TimeSpan last = TimeSpan.Zero;
        while (!stopRequested && !world.QuitRequested)
        {
            RunPosted(world);
            TimeSpan now = clock.Elapsed;
            int due = schedule.Advance((now - last).TotalSeconds);
            last = now;
            int steps = pacing.FramesFor(due);
            for (int i = 0; i < steps && !world.QuitRequested && (i < due || pacing.MayRunAhead(world)); i++)
            {
                StepOnce(world);
            }

            if (due > 0)
            {
                Guard(world, afterFrames, "publishing a frame");
            }

            Sleep(schedule.SecondsUntilNextStep);
        }

        RunPosted(world);
        Guard(world, shutdown, "shutting down");
        finished = true;
        RunPosted(world);
        stopped.TrySetResult();
    }

    private void Wake()
    {
        try
        {
            wake.Set();
        }
        catch (ObjectDisposedException)
        {
            // The loop is gone; nothing is left to wake.
        }
    }

    private void StepOnce(World world)
    {
        try
        {
            world.Step();
        }
#pragma warning disable CA1031 // one broken frame must not end the game
        catch (Exception ex)
#pragma warning restore CA1031
        {
            world.Log.Exception(ex, "frame");
        }

        Interlocked.Increment(ref framesRun);
    }

    private void RunPosted(World world)
    {
        while (posted.TryDequeue(out Action<World>? action))
        {
            Guard(world, action, "work posted to the frame thread");
        }
    }

    private static void Guard(World world, Action<World> action, string what)
    {
        try
        {
            action(world);
        }
#pragma warning disable CA1031 // logged; the loop goes on
        catch (Exception ex)
#pragma warning restore CA1031
        {
            world.Log.Exception(ex, what);
        }
    }

    /// <summary>
    /// Waits for the next frame, or less if work is posted. The wait is rounded up to a whole millisecond
    /// so the thread never spins: a timed wait on the monotonic clock wakes within a fraction of a
    /// millisecond of its time, and the schedule carries the overshoot into the next frame.
    /// </summary>
    private void Sleep(double seconds)
    {
        int milliseconds = (int)Math.Ceiling(seconds * 1000.0);
        if (milliseconds > 0)
        {
            wake.WaitOne(milliseconds);
        }
    }
}
