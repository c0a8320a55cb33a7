/*
 * Checks when delayed calls run, what stops them and what does not. Tests schedule on a Log
 * component by method name or by delegate, step the world in quarter-second frames and compare the
 * frames in which the calls ran. Calls belong to their component: they outlast deactivation and
 * disabling, but end with its destruction or on Cancel.
 */
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Routines;

public sealed class DelayedCallTests
{
    // Quarter-second frames: frame n starts at n / 4 s.
    private static World NewWorld() => TestWorld.Create(new WorldOptions { FrameSeconds = 0.25 });

    [Fact]
    public void Burnt_log_hides_itself_and_a_delayed_call_by_name_brings_it_back()
    {
        using World world = NewWorld();
        world.Node("Log").With(out Log log);
        world.Step();

        log.Burn();
        // Runs frames 1 to 12, ending one frame short of the due time, so the call must still be
        // pending.
        world.Step(12);
        Assert.False(log.Node.ActiveSelf);
        Assert.True(log.IsInvoking(nameof(Log.Relight)));

        // Burnt in frame 1 (t 0.25): due at 3.25 s, the start of frame 13.
        world.Step();
        Assert.True(log.Node.ActiveSelf);
        Assert.Equal([13L], log.RelitAt);
        Assert.False(log.IsInvoking());
    }

    [Theory]
    [InlineData("inactive node")]
    [InlineData("inactive parent")]
    [InlineData("disabled component")]
    [InlineData("scheduled while inactive")]
    public void Delayed_calls_keep_running_while_the_node_is_inactive_or_the_component_disabled(string situation)
    {
        using World world = NewWorld();
        SceneNode parent = world.Node("Parent");
        world.Node("Timer", parent).With(out Log timer);
        // The single call records its frame as a positive number and the repeating one as a
        // negative, so one list shows both source and order.
        var ran = new List<long>();
        // This case has to deactivate before scheduling, and so matches nothing in the switch
        // below.
        if (situation == "scheduled while inactive")
        {
            timer.Node.SetActive(false);
        }

        timer.Invoke(() => ran.Add(world.Clock.FrameCount), 0.5f);
        timer.InvokeRepeating(() => ran.Add(-world.Clock.FrameCount), 0.25f, 0.5f);
        switch (situation)
        {
            case "inactive node":
                timer.Node.SetActive(false);
                break;
            case "inactive parent":
                parent.SetActive(false);
                break;
            case "disabled component":
                timer.Enabled = false;
                break;
        }

        world.Step(6);

        // The repeating call is due at 0.25, 0.75 and 1.25 s, which are frames 1, 3 and 5; the
        // single one at 0.5 s is frame 2.
        Assert.Equal([-1L, 2L, -3L, -5L], ran);
    }

    [Theory]
    [InlineData("component destroyed")]
    [InlineData("node destroyed")]
    [InlineData("destroy requested in the due frame")]
    [InlineData("cancelled")]
    public void Delayed_calls_stop_when_the_component_is_destroyed_or_they_are_cancelled(string situation)
    {
        using World world = NewWorld();
        world.Node("Log").With(out Log log);
        world.Node("Bystander").With(out Log other);
        // Scheduling by name can return null, when no such method exists; scheduling a delegate
        // cannot.
        DelayedCall? once = log.Invoke(nameof(Log.Relight), 0.5f);
        DelayedCall repeating = log.InvokeRepeating(log.Relight, 0.5f, 0.25f);
        // The same call on another component must still run, which shows that stopping is limited
        // to the owner.
        other.Invoke(nameof(Log.Relight), 0.5f);
        switch (situation)
        {
            case "component destroyed":
                world.Destroy(log);
                break;
            case "node destroyed":
                world.Destroy(log.Node);
                break;
            case "destroy requested in the due frame":
                // Frames 0 and 1 pass first, so the hook's first update falls in frame 2, where
                // both calls are due. A destroy requested in that update must already hold them
                // back.
                world.Step(2);
                world.Node("Destroyer").With<Hook>(h => h.OnUpdateCall = () => world.Destroy(log));
                break;
            case "cancelled":
                Expect.NotNull(once).Cancel();
                repeating.Cancel();
                break;
        }

        world.Step(6);

        Assert.Empty(log.RelitAt);
        Assert.False(log.IsInvoking());
        Assert.Equal([2L], other.RelitAt);
    }

    [Fact]
    public void Unknown_method_is_refused_and_a_failing_repeating_call_is_logged_and_repeats()
    {
        using World world = NewWorld();
        world.Node("Log").With(out Log log);

        Assert.Null(log.Invoke("Vanish", 1f));
        Assert.True(world.Log.Contains("no parameterless method 'Vanish'", LogLevel.Warning));

        world.ExpectErrors("InvalidOperationException: run");
        int runs = 0;
        // The counter goes up before the throw, so "run 2" in the log proves that the call came
        // round again after failing. A period of 0 means once a frame.
        DelayedCall call = log.InvokeRepeating(() => throw new InvalidOperationException($"run {++runs}"), 0f, 0f);
        // Scheduled outside a frame, before frame 0: it runs from frame 1 on, once a frame.
        world.Step(3);
        Assert.Equal(2, runs);
        Assert.True(world.Log.Contains("run 2", LogLevel.Error));

        call.Cancel();
        world.Step(2);
        Assert.Equal(2, runs);
        Assert.False(call.IsPending);
    }

    private sealed class Log : Component
    {
        public List<long> RelitAt { get; } = [];

        /// <summary>
        /// The node is switched off before the call is scheduled, so the scheduling itself happens
        /// on an inactive node.
        /// </summary>
        public void Burn()
        {
            Node.SetActive(false);
            Invoke(nameof(Relight), 3f);
        }

        /// <summary>
        /// Takes no parameters, as a call by name requires.
        /// </summary>
        public void Relight()
        {
            RelitAt.Add(World.Clock.FrameCount);
            Node.SetActive(true);
        }
    }

    private sealed class Hook : Component
    {
        public Action? OnUpdateCall { get; set; }

        protected internal override void OnUpdate() => OnUpdateCall?.Invoke();
    }
}
