using Core;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Platform;

namespace PlayIsles.Game.Tests.SceneFlow;

public sealed class SceneBuilderTests
{
    [Theory]
    [InlineData(1.4f, 4f)]
    [InlineData(7f, 0f)]
    public void A_game_scene_keeps_the_panel_for_the_minimum_loading_time(float loadSeconds, float expectedExtraSeconds)
    {
        using var fixture = new SceneFlowFixture(loadSeconds: loadSeconds);
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        fixture.World.Step();
        Assert.True(fixture.Panel.ActiveSelf);

        fixture.StepUntilLoaded();
        var system = (SceneFlowFixture.TimedSystem)fixture.Builder.GetInteractiveSystem()!;
        float extra = fixture.World.Clock.Time - system.loadEndTime;

        Assert.False(fixture.Panel.ActiveSelf);
        Assert.InRange(extra, expectedExtraSeconds, expectedExtraSeconds + 0.05f);
    }

    [Fact]
    public void Two_loads_in_one_frame_load_only_the_first()
    {
        using var fixture = new SceneFlowFixture();
        fixture.Builder.LoadScene("WorldSelection", []);
        fixture.Builder.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        fixture.StepUntilLoaded();

        Assert.Equal("WorldSelection", fixture.ActiveScene);
        Assert.Null(fixture.World.Scenes.GetByName("Game"));
    }

    [Fact]
    public void An_unknown_scene_never_leaves_the_game_behind_the_loading_panel()
    {
        using var fixture = new SceneFlowFixture();
        GameManager_2.LoadScene("NoSuchScene", null);
        fixture.StepUntilLoaded(maxFrames: 20);

        Assert.False(fixture.Builder.IsSceneLoading);
        Assert.False(fixture.Panel.ActiveSelf);
        Assert.True(fixture.World.Log.Contains("NoSuchScene", LogLevel.Error));

        GameManager_2.LoadScene("WorldSelection", null);
        fixture.StepUntilLoaded();
        Assert.Equal("WorldSelection", fixture.ActiveScene);
    }

    [Fact]
    public void December_snow_places_an_emitter_every_twenty_units()
    {
        var options = new WorldOptions { Device = new DeviceOptions { LocalTimeAtStart = new DateTime(2026, 12, 31, 10, 0, 0, DateTimeKind.Unspecified) } };
        using var fixture = new SceneFlowFixture(options);
        SceneNode flake = fixture.World.CreateNode("Flake");
        fixture.Builder.snowFall = Template.FromNode(flake);
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        fixture.StepUntilLoaded();
        fixture.World.Step(3);

        SceneNode? snow = fixture.World.FindNode("snowfalling");
        Assert.NotNull(snow);
        Assert.Equal(6, snow!.ChildCount);
        float left = fixture.Builder.GetInteractiveSystem()!.GetComponent<PlayIsles.Engine.Physics.Collider>()!.Bounds.Min.X;
        Assert.Equal(left + 10f, snow.Children[0].Position.X, 3);
        Assert.Equal(left + 110f, snow.Children[5].Position.X, 3);
    }
}
