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
}
