using System.Net.WebSockets;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Host.Tests.Server;

namespace PlayIsles.Host.Tests.Lifecycle;

public sealed class HostLifecycleTests
{
    [Fact]
    public async Task Stopping_pauses_the_app_closes_its_scenes_as_when_left_and_tells_the_page()
    {
        RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        QuitProbe inScene;
        QuitProbe kept;
        await using PageClient page = await PageClient.ConnectAsync(host.Address);
        await using (host)
        {
            (inScene, kept) = await host.Frames.InvokeAsync(world =>
            {
                QuitProbe scene = Expect.NotNull(world.FindNode("Apple")).AddComponent<QuitProbe>();
                SceneNode persistent = world.CreateNode("Keeper");
                world.KeepAcrossScenes(persistent);
                return (scene, persistent.AddComponent<QuitProbe>());
            });

            await host.App.StopAsync();
        }

        Assert.Equal(["paused", "disabled", "destroyed"], inScene.Heard);
        Assert.Equal(["paused", "disabled", "destroyed"], kept.Heard);
        await page.EventAsync("quit");
        await Eventually.Until(() => Task.FromResult(page.CloseStatus is not null), "the page's socket to be closed");
        Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.NormalClosure, page.CloseStatus);
    }

    [Fact]
    public async Task When_the_game_quits_its_scenes_close_the_host_serves_on_and_a_restart_starts_a_fresh_world()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        await using PageClient page = await PageClient.ConnectAsync(host.Address);
        World first = host.App.World;
        QuitProbe probe = await host.Frames.InvokeAsync(world => Expect.NotNull(world.FindNode("Pear")).AddComponent<QuitProbe>());

        await host.Frames.InvokeAsync(world => world.App.Quit());

        await page.EventAsync("ended");
        Assert.Equal(["paused", "disabled", "destroyed"], probe.Heard);
        Assert.False(host.App.Stopped.IsCompleted);
        await using (PageClient late = await PageClient.ConnectAsync(host.Address))
        {
            await late.EventAsync("ended");
        }

        await page.SendAsync(new { t = "restart" });

        await page.EventAsync("restarted");
        Assert.NotSame(first, host.App.World);
        Assert.Equal("Apple", await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindNode("Apple")?.Name), n => n is not null, "the fresh world's first scene"));
        Assert.False(await host.Frames.InvokeAsync(world => world.QuitRequested));
        Assert.Equal(WebSocketState.Open, page.State);
    }

    [Fact]
    public async Task With_a_scene_in_the_build_list_the_host_loads_it_and_the_game_types_build_it()
    {
        string content = Path.Combine(Path.GetTempPath(), "playisles-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        try
        {
            await File.WriteAllTextAsync(Path.Combine(content, "build.json"), """{ "scenes": [ { "index": 0, "name": "Yard", "path": "scenes/Yard.scene.json" } ] }""");
            await File.WriteAllTextAsync(
                Path.Combine(content, "scenes", "Yard.scene.json"),
                """{ "name": "Yard", "roots": [ { "name": "Sign", "components": [ { "type": "DemoReceiver" }, { "type": "LoadingPanel" } ] } ] }""");
            await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = content });

            string[] components = await Eventually.Until(
                () => host.Frames.InvokeAsync(world => world.FindNode("Sign") is { } sign ? sign.Components.Select(c => c.GetType().Name).ToArray() : []),
                found => found.Length > 0,
                "the build list's first scene");

            Assert.Equal(["DemoReceiver", "LoadingPanel"], components);
            Assert.Equal("Yard", await host.Frames.InvokeAsync(world => world.Scenes.ActiveScene.Name));
            Assert.Null(await host.Frames.InvokeAsync(world => world.FindNode("Apple")));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public async Task Preferences_changed_without_a_save_are_written_when_the_host_stops()
    {
        RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        string file;
        await using (host)
        {
            file = await host.Frames.InvokeAsync(world =>
            {
                world.Preferences.SetInt("Global_volume", 0);
                Expect.NotNull(world.FindNode("Apple")).AddComponent<FarewellSetting>();
                return world.Preferences.FilePath;
            });

            await host.App.StopAsync();
            string written = await File.ReadAllTextAsync(file);

            Assert.Contains("\"Global_volume\"", written, StringComparison.Ordinal);
            Assert.Contains("set while closing", written, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task Saved_data_goes_to_the_data_folder_given()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });

        string path = await host.Frames.InvokeAsync(world => world.App.PersistentDataPath);

        Assert.Equal(host.DataPath, path);
        Assert.True(Directory.Exists(path));
    }
}
