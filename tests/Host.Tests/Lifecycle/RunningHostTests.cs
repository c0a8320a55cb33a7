using PlayIsles.Engine.Input;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Lifecycle;

public sealed class RunningHostTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_error_the_hosts_world_logs_fails_the_test_when_the_host_stops_unless_declared(bool declared)
    {
        RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        if (declared)
        {
            host.ExpectErrors("broken on the frame thread");
        }

        await host.Frames.InvokeAsync(static w => w.Log.Error("broken on the frame thread"));

        Exception? failure = await Record.ExceptionAsync(async () => await host.DisposeAsync());
        Assert.Equal(declared, failure is null);
    }

    [Fact]
    public async Task While_a_finger_is_down_frames_run_only_for_input_and_when_the_test_asks()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        await host.Frames.InvokeAsync(static w => w.Input.Press(0, new System.Numerics.Vector2(100f, 100f)));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.Input.PointerCount == 1), "the press to be applied");

        long held = await host.Frames.InvokeAsync(static w => w.Clock.FrameCount);
        await host.StepAsync(10);
        Assert.Equal(held + 10, await host.Frames.InvokeAsync(static w => w.Clock.FrameCount));

        // The input's own frame applies it, and the next are the test's again.
        await host.Frames.InvokeAsync(static w => w.Input.Move(0, new System.Numerics.Vector2(140f, 100f)));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.Input.HeldPointers[0].Position.X == 140f), "the move to be applied");
        Assert.Equal(held + 11, await host.Frames.InvokeAsync(static w => w.Clock.FrameCount));
        await host.StepUntilAsync(w => w.Clock.FrameCount == held + 30, "the thirtieth frame");
        Assert.Equal(held + 30, await host.Frames.InvokeAsync(static w => w.Clock.FrameCount));
    }
}
