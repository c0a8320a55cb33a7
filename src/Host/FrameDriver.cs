using System.Collections.Concurrent;
using System.Diagnostics;
using PlayIsles.Engine;

namespace PlayIsles.Host;

/// <summary>
/// The one thread that owns the world: it makes it, steps it on a <see cref="FixedStepSchedule"/> (waking
/// less often while the game is at rest, see <see cref="RestPacing"/>), runs the
/// work other threads post to it (page input, test probes) between frames, hands each batch of frames to
/// the publisher, and on stop runs the shutdown work before it ends. Nothing else touches the world.
/// When the game itself quits and an <c>ended</c> handler is given, the world is shut down the same way
/// but the loop goes on serving posted work, and <see cref="RequestRestart"/> makes a fresh world that
/// starts the game again.
/// </summary>
public sealed class FrameDriver : IDisposable
{
    private readonly FixedStepSchedule schedule;
    private readonly FramePacing pacing;
    private readonly RestPacing rest;
    private readonly Func<World> createWorld;
    private readonly Action<World> afterFrames;
    private readonly Action<World> shutdown;
    private readonly Action<World>? ended;
    private readonly Action<World>? restarted;
    private readonly ConcurrentQueue<Action<World>> posted = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly TaskCompletionSource<World> started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Thread thread;
    private volatile bool stopRequested;
    private volatile bool restartRequested;
    private volatile bool hasEnded;
    private volatile World? current;
    private volatile bool finished;
    private long framesRun;

    /// <param name="ended">Runs after the shutdown work when the game quits; without it, quitting ends the loop.</param>
    /// <param name="restarted">Runs with the fresh world a restart made, before its first frame.</param>
    public FrameDriver(
        FixedStepSchedule schedule,
        Func<World> createWorld,
        Action<World> afterFrames,
        Action<World> shutdown,
        FramePacing? pacing = null,
        Action<World>? ended = null,
        Action<World>? restarted = null,
        RestPacing? rest = null)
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
        this.ended = ended;
        this.restarted = restarted;
        this.rest = rest ?? new RestPacing(1, 0, static _ => 0);
        thread = new Thread(Run) { IsBackground = true, Name = "frame loop" };
    }

    /// <summary>Completes with the world once it is made and set up on the frame thread.</summary>
    public Task<World> Started => started.Task;

    /// <summary>Completes when the loop has ended and the shutdown work has run.</summary>
    public Task Stopped => stopped.Task;

    /// <summary>The world the loop runs now: after a restart, the fresh one (none before the first is made).</summary>
    public World? Current => current;

    /// <summary>Whether the game has quit and waits for a restart (or the stop).</summary>
    public bool HasEnded => hasEnded;

    /// <summary>Frames stepped so far.</summary>
    public long FramesRun => Interlocked.Read(ref framesRun);

    /// <summary>Whether the loop rests now, waking only once every few frames (see <see cref="RestPacing"/>).</summary>
    public bool AtRest => rest.AtRest;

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

    /// <summary>
    /// Runs frames on the frame thread now, beyond the schedule, until <paramref name="done"/> holds
    /// (checked before each frame) or <paramref name="frames"/> have run, then hands them to the
    /// publisher; whether <paramref name="done"/> held. Tests use it to let a press last the frames they give it.
    /// </summary>
    public Task<bool> RunFramesAsync(int frames, Func<World, bool>? done = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return InvokeAsync(world =>
        {
            int ran = 0;
            for (; ran < frames && !hasEnded && !world.QuitRequested && (done == null || !done(world)); ran++)
            {
                StepOnce(world);
            }

            if (ran > 0)
            {
                Guard(world, afterFrames, "publishing a frame");
            }

            return done != null && done(world);
        });
    }

    /// <summary>Asks the loop to end after the current frame; the shutdown work then runs on the frame thread.</summary>
    public void RequestStop()
    {
        stopRequested = true;
        Wake();
    }

    /// <summary>Asks for a fresh world once the game has quit; ignored while the game runs.</summary>
    public void RequestRestart()
    {
        restartRequested = true;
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

        current = world;
        World.Scope scope = world.Enter();
        started.TrySetResult(world);
        var clock = Stopwatch.StartNew();
        TimeSpan last = TimeSpan.Zero;
        while (!stopRequested && (ended is not null || !world.QuitRequested))
        {
            bool ranPosted = RunPosted(world);
            if (hasEnded)
            {
                if (restartRequested && Restart(ref world, ref scope))
                {
                    last = clock.Elapsed;
                    continue;
                }

                restartRequested = false;
                wake.WaitOne(1000);
                continue;
            }

            TimeSpan now = clock.Elapsed;
            int due = schedule.Advance((now - last).TotalSeconds);
            last = now;
            int steps = pacing.FramesToRun(world, due);
            bool inputFrame = pacing.HoldsFrames(world);
            int ran = 0;
            for (; ran < steps && !world.QuitRequested && (inputFrame || (!pacing.HoldsFrames(world) && (ran < due || pacing.MayRunAhead(world)))); ran++)
            {
                StepOnce(world);
            }

            if (due > 0 || ran > 0)
            {
                Guard(world, afterFrames, "publishing a frame");
            }

            rest.Observe(world, ran, ranPosted);

            if (world.QuitRequested && ended is not null)
            {
                End(world);
                continue;
            }

            Sleep(schedule.SecondsUntilNextStep + (schedule.StepSeconds * (rest.FramesPerWake - 1)));
        }

        RunPosted(world);
        if (!hasEnded)
        {
            Guard(world, shutdown, "shutting down");
        }

        finished = true;
        RunPosted(world);
        scope.Dispose();
        stopped.TrySetResult();
    }

    /// <summary>The game asked to quit: its world is closed as on a stop, and the loop waits for a restart.</summary>
    private void End(World world)
    {
        Guard(world, shutdown, "shutting down");
        hasEnded = true;
        restartRequested = false;
        Guard(world, ended!, "ending the game");
    }

    /// <summary>Swaps the ended world for a fresh one; false (the old one kept, the failure logged there) when it cannot be made.</summary>
    private bool Restart(ref World world, ref World.Scope scope)
    {
        restartRequested = false;
        World fresh;
        try
        {
            fresh = createWorld();
        }
#pragma warning disable CA1031 // the game stays ended; the page can ask again
        catch (Exception ex)
#pragma warning restore CA1031
        {
            world.Log.Exception(ex, "starting the game again");
            return false;
        }

        scope.Dispose();
        world.Dispose();
        world = fresh;
        current = fresh;
        scope = fresh.Enter();
        hasEnded = false;
        if (restarted is not null)
        {
            Guard(fresh, restarted, "starting the game again");
        }

        return true;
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

    /// <summary>Runs the work posted so far; whether there was any.</summary>
    private bool RunPosted(World world)
    {
        bool ran = false;
        while (posted.TryDequeue(out Action<World>? action))
        {
            Guard(world, action, "work posted to the frame thread");
            ran = true;
        }

        return ran;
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
