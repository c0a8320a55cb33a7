using System.Numerics;
using System.Text.Json.Nodes;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Lifecycle;

/// <summary>Stopping the host with a room open leaves the room as the game leaves a scene: it is saved.</summary>
public sealed class StopSavesTheOpenSceneTests
{
    [Fact]
    public async Task Stopping_the_host_with_the_playroom_open_writes_the_room_as_it_was_left()
    {
        RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        string file = Path.Combine(host.DataPath, "Storage", "playroom.json");
        Vector3 left;
        try
        {
            await host.OpenSceneSelectionAsync(withoutPage: true);
            await host.Frames.InvokeAsync(_ => World.Current.FindAll<SceneSelectionItem>().Single(static t => t.Name == "Playroom").OnTap(Vector2.Zero, 0));
            await WaitForScene(host, "Playroom");
            await Eventually.Until(() => host.Frames.InvokeAsync(_ => Ball() is { moveCoroutine: null }), "the ball to come to rest");
            Assert.False(File.Exists(file));

            // The ball is carried to another place on the floor and let go there.
            await host.Frames.InvokeAsync(_ =>
            {
                IOSimple ball = Ball();
                ball.Position = ball.Position + new Vector3(1.5f, 0f, 0f);
                ball.OnReleased();
            });
            left = await Eventually.Until(
                () => host.Frames.InvokeAsync(_ => Ball() is { moveCoroutine: null } ball ? ball.Position : (Vector3?)null),
                static p => p is not null,
                "the ball to settle") ?? default;
        }
        finally
        {
            await host.App.StopAsync();
        }

        try
        {
            JsonObject saved = JsonHelper.ParseObject(await File.ReadAllTextAsync(file), file);
            JsonObject ball = Assert.Single(Expect.NotNull(saved.GetArray("items")).OfType<JsonObject>(), static r => r.GetString("name") == "Ball");
            Assert.Equal(left, ball.GetVector3("pos"));
        }
        finally
        {
            await host.DisposeAsync();
        }
    }

    private static IOSimple Ball() => World.Current.FindAll<IOSimple>().Single(static o => o.Name == "Ball");

    private static Task<bool> WaitForScene(RunningHost host, string scene) => Eventually.Until(
        () => host.Frames.InvokeAsync(world => world.Scenes.ActiveScene.Name == scene && SceneBuilder.Instance && !Expect.NotNull(SceneBuilder.Instance).IsSceneLoading),
        $"the scene '{scene}' to be loaded");
}
