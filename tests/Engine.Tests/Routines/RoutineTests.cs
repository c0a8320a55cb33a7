/*
 * Checks when routines start, wait, resume and stop. Most tests start an iterator on a Recorder
 * component, step the world and compare a shared list of labels with frame numbers attached, so
 * order and timing are checked together. DuringUpdate starts work inside a chosen frame's update,
 * while a start made directly from the test falls between frames. Frames, Forever and Empty are
 * the stock iterators, and RunSecondsWait measures waits given in seconds.
 */
using System.Collections;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.Tests.Core;

namespace PlayIsles.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory case, so the list starts empty
    /// without a reset.
    /// </summary>
    private readonly List<string> log = [];

    [Fact]
    public void The_first_step_runs_inside_StartRoutine_and_each_null_yield_waits_one_frame()
    {
        World world = TestWorld.Create();
        Routine? handle = null;
        string[] loggedByStart = [];
        Recorder runner = DuringUpdate(world, 0, self =>
        {
            handle = self.StartRoutine(Steps());
            // Copied right after StartRoutine returns, because the list itself grows later.
            // Finding "a0" in the copy shows that the first step ran inside the call.
            loggedByStart = [.. log];
        });

        world.Step();
        Assert.Equal(["a0"], loggedByStart);
        Assert.True(handle is not null && !handle.IsDone);
        world.Step(2);
        Assert.Equal(["a0", "b1", "c2"], log);
        Assert.True(handle.IsDone);
        // A routine that ends in its first step leaves nothing to wait for, so no handle is
        // returned.
        Assert.True(runner.StartRoutine(Empty()) is null);

        IEnumerator Steps()
        {
            log.Add($"a{FrameTime.FrameCount}");
            yield return null;
            log.Add($"b{FrameTime.FrameCount}");
            yield return null;
            log.Add($"c{FrameTime.FrameCount}");
        }
    }

    /// <summary>
    /// At 60 frames a second, 0.5 s is 30 frames, so a wait begun in frame 10 ends in frame 40. A
    /// wait of 0 s still takes one frame: begun in frame 3, it ends in frame 4.
    /// </summary>
    [Theory]
    [InlineData(60, 0, 0.5f, 30)]
    [InlineData(60, 0, 1f, 60)]
    [InlineData(60, 10, 0.5f, 40)]
    [InlineData(30, 0, 0.5f, 15)]
    [InlineData(60, 3, 0f, 4)]
    public void WaitSeconds_resumes_on_the_first_frame_whose_time_reaches_the_target(int fps, int startFrame, float seconds, int expectedFrame)
    {
        (long frame, _, _) = RunSecondsWait(fps, startFrame, seconds);
        Assert.Equal(expectedFrame, frame);
    }

    /// <summary>
    /// Several of these targets fall right on a frame, where float rounding decides. From frame 7,
    /// 0.1 s ends at 13 / 60 s, so the test checks bounds instead of naming a frame.
    /// </summary>
    [Theory]
    [InlineData(60, 7, 0.1f)]
    [InlineData(60, 13, 0.35f)]
    [InlineData(60, 59, 1f / 3f)]
    [InlineData(60, 1000, 0.5f)]
    [InlineData(60, 12345, 0.7f)]
    [InlineData(50, 3, 0.02f)]
    [InlineData(24, 5, 1.1f)]
    public void WaitSeconds_compares_single_precision_frame_times_without_ending_a_frame_early_or_late(int fps, int startFrame, float seconds)
    {
        (long frame, float startTime, float resumeTime) = RunSecondsWait(fps, startFrame, seconds);
        float target = startTime + seconds;
        // Computed in double and narrowed at the end, so that it carries the rounding of a
        // single-precision frame time and not that of a sum of floats.
        float previousTime = (float)((frame - 1) * (1.0 / fps));
        Assert.True(resumeTime >= target, $"resumed at {resumeTime} before {target}");
        // The frame before must not have reached the target. The exception is a wait that took a
        // single frame, the shortest possible, where the frame before is the one it began in.
        Assert.True(frame == startFrame + 1 || previousTime < target, $"frame {frame - 1} at {previousTime} already reached {target}");
    }

    [Fact]
    public void A_nested_routine_that_ends_resumes_its_parent_in_the_same_frame()
    {
        World world = TestWorld.Create();
        DuringUpdate(world, 0, self => self.StartRoutine(Parent(self)));

        world.Step(6);
        // In frame 1 the child ends and the parent goes on at once. The awaited routine then
        // starts in frame 1 and waits three frames, so both end in frame 4.
        Assert.Equal(["parent0", "child0", "child1", "parent1", "parent4"], log);

        IEnumerator Parent(Recorder self)
        {
            log.Add($"parent{FrameTime.FrameCount}");
            // Yielding an iterator runs it as part of this routine, and its first step comes in
            // the same frame.
            yield return Child();
            log.Add($"parent{FrameTime.FrameCount}");
            // Here a separate routine is started and its handle is yielded; the parent must resume
            // just as promptly as for a nested one.
            Routine? awaited = self.StartRoutine(Awaited());
            yield return awaited;
            log.Add($"parent{FrameTime.FrameCount}");
        }

        IEnumerator Child()
        {
            log.Add($"child{FrameTime.FrameCount}");
            yield return null;
            log.Add($"child{FrameTime.FrameCount}");
        }

        static IEnumerator Awaited()
        {
            yield return Wait.Frames(3);
        }
    }

    [Fact]
    public void A_parent_waiting_on_a_routine_started_earlier_resumes_in_the_frame_it_ends()
    {
        World world = TestWorld.Create();
        world.Node("a").With(out Recorder runner);
        // Started before frame 0, so a wait of two frames ends in frame 2. The awaiter begins
        // after it and has to resume in that same frame.
        Routine? first = runner.StartRoutine(Frames(2, "first"));
        runner.StartRoutine(Await(Expect.NotNull(first)));

        world.Step(4);
        Assert.Equal(["first2", "awaiter2"], log);

        IEnumerator Await(Routine awaited)
        {
            yield return awaited;
            log.Add($"awaiter{FrameTime.FrameCount}");
        }
    }

    [Theory]
    [InlineData("StopRoutine", true)]
    [InlineData("StopAllRoutines", true)]
    [InlineData("DeactivateNode", true)]
    [InlineData("DeactivateParent", true)]
    [InlineData("DestroyComponent", true)]
    [InlineData("DestroyImmediateParent", true)]
    [InlineData("Disable", false)]
    public void Stopping_runs_finally_blocks_of_the_routine_and_its_nested_routine(string how, bool stops)
    {
        World world = TestWorld.Create();
        SceneNode parent = world.Node("parent");
        SceneNode node = world.Node("node", parent).With(out Recorder runner);
        // Counts the inner routine's steps, which shows whether it still runs whatever the handle
        // says.
        int ticks = 0;
        Routine handle = Expect.NotNull(runner.StartRoutine(Outer()));
        // Leaves the outer routine waiting on the inner one and the inner one at its yield, so
        // both finally blocks are pending when the stop comes.
        world.Step(2);

        switch (how)
        {
            case "StopRoutine": runner.StopRoutine(handle); break;
            case "StopAllRoutines": runner.StopAllRoutines(); break;
            case "DeactivateNode": node.SetActive(false); break;
            case "DeactivateParent": parent.SetActive(false); break;
            case "DestroyComponent": EngineObject.Destroy(runner); break;
            case "DestroyImmediateParent": EngineObject.DestroyImmediate(parent); break;
            case "Disable": runner.Enabled = false; break;
        }

        // A deferred destroy takes effect at the end of the frame, so the count is taken one frame on.
        world.Step();
        int ticksAtStop = ticks;
        world.Step(3);
        Assert.Equal(stops, handle.IsDone);
        // The inner block must finish before the outer one, and "outer resumed" must be missing:
        // being stopped is not the same as the inner routine ending. Disabling the component stops
        // nothing, so the log stays empty and the count goes on rising.
        Assert.Equal(stops ? ["inner finally", "outer finally"] : [], log);
        Assert.Equal(stops, ticks == ticksAtStop);

        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
                log.Add("outer resumed");
            }
            finally
            {
                log.Add("outer finally");
            }
        }

        IEnumerator Inner()
        {
            try
            {
                // Has no end of its own, so its finally block can run only through a stop.
                while (true)
                {
                    ticks++;
                    yield return null;
                }
            }
            finally
            {
                log.Add("inner finally");
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivation_stops_a_routine_awaiting_another_of_the_same_component_without_resuming_it(bool awaiterStartsFirst)
    {
        World world = TestWorld.Create();
        SceneNode node = world.Node("a").With(out Recorder runner);
        // When the awaiter goes first this stays null, and the awaiter starts the other routine in
        // its own first step. That step runs inside StartRoutine, so the variable is set by the
        // time the next line is done.
        Routine? awaited = awaiterStartsFirst ? null : runner.StartRoutine(Forever("awaited"));
        Routine? awaiter = runner.StartRoutine(Await());
        world.Step();

        node.SetActive(false);
        // Checked without another step, because deactivation ends routines at once.
        Assert.True(Expect.NotNull(awaited).IsDone && Expect.NotNull(awaiter).IsDone);
        // Sorted, since the order of the two finally blocks is left open. What matters is that
        // both ran and that the end of the awaited routine did not resume the awaiter.
        Assert.Equal(["awaited finally", "awaiter finally"], log.Order(StringComparer.Ordinal));

        IEnumerator Await()
        {
            try
            {
                awaited ??= runner.StartRoutine(Forever("awaited"));
                yield return awaited;
                log.Add("awaiter resumed");
            }
            finally
            {
                log.Add("awaiter finally");
            }
        }
    }

    [Fact]
    public void A_routine_that_stops_its_own_components_routines_ends_after_that_step()
    {
        World world = TestWorld.Create();
        world.Node("a").With(out Recorder runner);
        Routine? handle = runner.StartRoutine(StopsItself());
        world.Step(3);

        Assert.Equal(["step", "finally"], log);
        Assert.True(Expect.NotNull(handle).IsDone);

        IEnumerator StopsItself()
        {
            try
            {
                yield return null;
                log.Add("step");
                // The iterator is in the middle of a step here, so it runs on to its next yield.
                // It is ended there, and "after stop" is not reached.
                runner.StopAllRoutines();
                yield return null;
                log.Add("after stop");
            }
            finally
            {
                log.Add("finally");
            }
        }
    }

    /// <summary>
    /// The exception comes either from the routine's own body or from the condition it is waiting
    /// on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_exception_ends_only_its_routine_and_is_logged(bool inCondition)
    {
        World world = TestWorld.Create();
        world.ExpectErrors("routine failed");
        world.Node("a").With(out Recorder runner);
        Routine? failing = runner.StartRoutine(Failing());
        runner.StartRoutine(Frames(3, "other"));
        // Empties the journal, so that the count below covers just the four frames that follow.
        Recorder.Take(world);

        world.Step(4);
        Assert.True(Expect.NotNull(failing).IsDone);
        // The finally block runs once in both cases, and the other routine on the same component
        // still finishes in frame 3.
        Assert.Equal(["finally", "other3"], log);
        Assert.True(world.Log.Contains("routine failed", LogLevel.Error));
        // One update for each of the four frames: the failure does not stop the component either.
        Assert.Equal(4, Recorder.Take(world).Count(e => e == "a.Update"));

        IEnumerator Failing()
        {
            try
            {
                yield return null;
                if (inCondition)
                {
                    // This throws while the iterator is suspended, outside its body, so the
                    // finally block runs only if the iterator is disposed afterwards.
                    yield return Wait.Until(() => throw new InvalidOperationException("routine failed"));
                }

                throw new InvalidOperationException("routine failed");
            }
            finally
            {
                log.Add("finally");
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitUntil_and_while_resume_in_the_first_routine_pass_that_sees_the_condition(bool until)
    {
        World world = TestWorld.Create();
        world.Node("a").With(out Recorder runner);
        bool flag = false;
        runner.StartRoutine(Waiting());

        // Frames 0 to 2 see the condition unmet. The flag changes between frames, so frame 3 is
        // the first to see it.
        world.Step(3);
        Assert.Empty(log);
        flag = true;
        world.Step();
        Assert.Equal(["resumed3"], log);

        IEnumerator Waiting()
        {
            // Both forms express the same condition, one waiting for the flag and the other while
            // it is not set.
            yield return until ? Wait.Until(() => flag) : Wait.While(() => !flag);
            log.Add($"resumed{FrameTime.FrameCount}");
        }
    }

    [Fact]
    public void A_satisfied_condition_still_waits_for_the_next_frame()
    {
        World world = TestWorld.Create();
        DuringUpdate(world, 0, self => self.StartRoutine(Waiting()));

        world.Step(2);
        // A condition that already holds is first looked at in the next frame, so the routine does
        // not go straight on in frame 0.
        Assert.Equal(["started0", "resumed1"], log);

        IEnumerator Waiting()
        {
            log.Add($"started{FrameTime.FrameCount}");
            yield return Wait.Until(() => true);
            log.Add($"resumed{FrameTime.FrameCount}");
        }
    }

    [Fact]
    public void WaitEndOfFrame_resumes_after_late_updates_and_before_deferred_destroys()
    {
        World world = TestWorld.Create();
        SceneNode doomed = world.Node("doomed");
        // The destroy is requested before the routine starts, yet the node must still be alive
        // when the routine resumes at the end of that frame.
        DuringUpdate(world, 0, self =>
        {
            EngineObject.Destroy(doomed);
            self.StartRoutine(AtEnd());
        });
        Recorder.Take(world);

        world.Step();
        Assert.Equal(["runner.Start", "runner.Update", "runner.LateUpdate", "end0 doomed alive"], Recorder.Take(world));
        // The variable still holds a reference. The comparison is true because a destroyed engine
        // object counts as equal to null, which a plain reference check would miss.
        Assert.True(doomed == null);
        world.Step();
        Assert.Equal(["runner.Update", "runner.LateUpdate", "end1 doomed gone"], Recorder.Take(world));

        IEnumerator AtEnd()
        {
            yield return Wait.EndOfFrame;
            Recorder.Journal(world).Add($"end{FrameTime.FrameCount} doomed {(doomed ? "alive" : "gone")}");
            // Waiting again from the end of a frame leads to the end of the next one, not back
            // into the same one.
            yield return Wait.EndOfFrame;
            Recorder.Journal(world).Add($"end{FrameTime.FrameCount} doomed {(doomed ? "alive" : "gone")}");
        }
    }

    /// <summary>
    /// The routine starts in frame 2, so three frames lead to frame 5. A wait of 0 frames behaves
    /// like one of 1 and ends in frame 3.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 5)]
    [InlineData(0, 3)]
    public void WaitFrames_resumes_that_many_frames_later(int frames, int expectedFrame)
    {
        World world = TestWorld.Create();
        DuringUpdate(world, 2, self => self.StartRoutine(Frames(frames, "resumed")));

        // Runs two frames beyond the expected one, so that a late or repeated resume would show.
        world.Step(expectedFrame + 3);
        Assert.Equal([$"resumed{expectedFrame}"], log);
    }

    [Fact]
    public void Routines_resume_in_start_order_not_instance_id_order()
    {
        World world = TestWorld.Create();
        world.Node("a").With(out Recorder first);
        world.Node("b").With(out Recorder second);
        // The component created second starts its routine first, which sets start order against
        // creation order.
        second.StartRoutine(Frames(1, "b"));
        first.StartRoutine(Frames(1, "a"));

        world.Step(2);
        Assert.Equal(["b1", "a1"], log);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_node_but_can_on_a_disabled_component()
    {
        World world = TestWorld.Create();
        world.Node("off").Inactive().With(out Recorder inactive);
        world.Node("on").With(out Recorder disabled);
        disabled.Enabled = false;

        Assert.True(inactive.StartRoutine(Frames(1, "inactive")) is null);
        // A refused start must not leave an entry behind in the world's routines.
        Assert.Equal(0, world.Routines.Count);
        Assert.True(world.Log.Contains("not started", LogLevel.Warning));

        Assert.True(disabled.StartRoutine(Frames(1, "disabled")) is not null);
        world.Step(2);
        Assert.Equal(["disabled1"], log);
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay_and_InvokeRepeating_every_period_until_cancelled()
    {
        World world = TestWorld.Create();
        world.Node("a").With(out Recorder runner);
        runner.Invoke(() => log.Add($"once{FrameTime.FrameCount}"), 0.5f);
        DelayedCall repeating = runner.InvokeRepeating(() => log.Add($"repeat{FrameTime.FrameCount}"), 0.25f, 0.5f);
        Assert.True(runner.IsInvoking());

        // At 60 frames a second the repeating call is due at 0.25, 0.75 and 1.25 s, or frames 15,
        // 45 and 75. It takes 76 steps to include frame 75, as counting begins at 0.
        world.Step(76);
        Assert.Equal(["repeat15", "once30", "repeat45", "repeat75"], log);

        repeating.Cancel();
        Assert.False(runner.IsInvoking());
        // Without the cancel, these frames would hold two more repeats, in 105 and 135.
        world.Step(60);
        Assert.Equal(4, log.Count);
    }

    /// <summary>
    /// Starts a wait in the update of the given frame and returns the frame it resumed in, with the
    /// frame times at both ends.
    /// </summary>
    private static (long Frame, float StartTime, float ResumeTime) RunSecondsWait(int fps, int startFrame, float seconds)
    {
        World world = TestWorld.Create(TestWorld.Options with { FrameSeconds = 1.0 / fps });
        // Stays at -1 if the routine does not resume, which the assertion after the steps turns
        // into a clear failure.
        long frame = -1;
        float startTime = 0f;
        float resumeTime = 0f;
        DuringUpdate(world, startFrame, self => self.StartRoutine(Waiting()));
        // The cast drops part frames, and the added 3 makes up for that. For 1.1 s at 24 frames a
        // second from frame 5 that is 5 + 26 + 3 = 34 steps, reaching frame 33, while the wait
        // ends in frame 32.
        world.Step(startFrame + (int)(seconds * fps) + 3);
        Assert.True(frame > startFrame, "the wait never ended");
        return (frame, startTime, resumeTime);

        IEnumerator Waiting()
        {
            // Runs inside StartRoutine, so this is the time of the starting frame.
            startTime = FrameTime.Time;
            yield return Wait.Seconds(seconds);
            resumeTime = FrameTime.Time;
            frame = FrameTime.FrameCount;
        }
    }

    private IEnumerator Frames(int frames, string label)
    {
        yield return Wait.Frames(frames);
        log.Add($"{label}{FrameTime.FrameCount}");
    }

    private IEnumerator Forever(string label)
    {
        try
        {
            while (true)
            {
                yield return null;
            }
        }
        finally
        {
            // Reached only when the routine is stopped, as the loop has no exit.
            log.Add($"{label} finally");
        }
    }

    private static IEnumerator Empty()
    {
        // Makes the method an iterator that ends in its first step.
        yield break;
    }

    /// <summary>A recorder on a node named "runner" that runs <paramref name="action"/> in its update of frame <paramref name="frame"/>.</summary>
    private static Recorder DuringUpdate(World world, long frame, Action<Recorder> action)
    {
        world.Node("runner").With(out Recorder runner);
        runner.Hook = (self, hook) =>
        {
            // The hook is called for other stages and in later frames too; both checks together
            // let the action run in one update.
            if (hook == "Update" && self.World.Clock.FrameCount == frame)
            {
                action(self);
            }
        };
        return runner;
    }
}
