/*
 * Checks the loader behind scene changes: how long the loading panel stays, what happens when a
 * load is refused or fails, and when December snow and its button appear. Most tests enter through
 * GameManager_2.LoadScene, step the world until the builder is done, then inspect the panel, the
 * active scene and the nodes. The snow tests share SnowFixture, which fixes the device date and
 * wires the template and button into the builder before any load.
 */
using Core;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.UI;

namespace PlayIsles.Game.Tests.SceneFlow;

public sealed class SceneBuilderTests
{
    /// <summary>
    /// With the default minimum, a 1.4 second load holds the panel for 4 seconds more, while a 7
    /// second load has already used up the wait. A minimum of zero removes the wait for the short
    /// load too.
    /// </summary>
    [Theory]
    [InlineData(1.4f, SceneBuilder.DefaultMinimumLoadingSeconds, 4f)]
    [InlineData(7f, SceneBuilder.DefaultMinimumLoadingSeconds, 0f)]
    [InlineData(1.4f, 0f, 0f)]
    public void A_game_scene_keeps_the_panel_for_the_minimum_loading_time(float loadSeconds, float minimumSeconds, float expectedExtraSeconds)
    {
        using var fixture = new SceneFlowFixture(loadSeconds: loadSeconds);
        SceneBuilder.MinimumLoadingSeconds = minimumSeconds;
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        fixture.World.Step();
        Assert.True(fixture.Panel.ActiveSelf);

        fixture.StepUntilLoaded();
        var system = (SceneFlowFixture.TimedSystem)Expect.NotNull(fixture.Builder.GetInteractiveSystem());
        // Time between the end of the system's own load and the panel closing. The upper bound
        // below allows 0.05 seconds because the panel can only close on a frame.
        float extra = fixture.World.Clock.Time - system.loadEndTime;

        Assert.False(fixture.Panel.ActiveSelf);
        Assert.InRange(extra, expectedExtraSeconds, expectedExtraSeconds + 0.05f);
    }

    [Fact]
    public void Two_loads_in_one_frame_load_only_the_first()
    {
        using var fixture = new SceneFlowFixture();
        // Calls the builder directly, so the refusal is shown to be its own and not just the
        // manager's.
        fixture.Builder.LoadScene("WorldSelection", []);
        fixture.Builder.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        fixture.StepUntilLoaded();

        Assert.Equal("WorldSelection", fixture.ActiveScene);
        Assert.Null(fixture.World.Scenes.GetByName("Game"));
    }

    [Theory]
    [InlineData("NoSuchScene", "NoSuchScene")]
    [InlineData(SceneFlowFixture.BrokenScene, SceneFlowFixture.BrokenMessage)]
    public void A_failed_load_never_leaves_the_game_behind_the_loading_panel(string sceneName, string logged)
    {
        using var fixture = new SceneFlowFixture();
        fixture.World.ExpectErrors();
        SceneNode back = fixture.World.CreateNode("Back");
        // The button must outlive the scene changes, or there would be nothing left to check after
        // the failed load.
        fixture.World.KeepAcrossScenes(back);
        fixture.Manager.backButton = back.AddComponent<Button>();
        GameManager_2.LoadScene("WorldSelection", null);
        fixture.StepUntilLoaded();

        GameManager_2.LoadScene(sceneName, SceneFlowFixture.GameConfig("broken"));
        fixture.StepUntilLoaded(maxFrames: 600);

        Assert.False(fixture.Builder.IsSceneLoading);
        Assert.False(fixture.Panel.ActiveSelf);
        // The player needs a way out after a failure, so the back button has to be showing again.
        Assert.True(fixture.Manager.backButton.Node.ActiveSelf);
        Assert.True(fixture.World.Log.Contains(logged, LogLevel.Error));

        // A further load succeeds only if the failure cleared the loading state; otherwise this
        // request would be ignored as a second change.
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        fixture.StepUntilLoaded();
        Assert.Equal("Game", fixture.ActiveScene);
    }

    [Fact]
    public void December_snow_places_an_emitter_every_twenty_units_and_the_button_toggles_it()
    {
        using var fixture = SnowFixture(month: 12, out Button button);
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        fixture.StepUntilLoaded();
        fixture.World.Step(3);

        SceneNode? snow = fixture.World.FindNode("snowfalling");
        Assert.NotNull(snow);
        Assert.Equal(6, Expect.NotNull(snow).ChildCount);
        float left = Expect.NotNull(fixture.System.GetComponent<PlayIsles.Engine.Physics.Collider>()).Bounds.Min.X;
        Assert.Equal(left + 10f, snow.Children[0].Position.X, 3);
        // Emitter i stands at left + 10 + 20 * i, so the sixth, with index 5, is at left + 110.
        Assert.Equal(left + 110f, snow.Children[5].Position.X, 3);
        Assert.True(button.Node.ActiveSelf);

        fixture.Builder.OnClick_snowfall();
        Assert.False(snow.ActiveSelf);
        // The button stays visible while snow is off and is dimmed to half opacity to show the
        // state.
        Assert.Equal(0.5f, Expect.NotNull(button.GetComponent<Image>()).Color.A);
        fixture.Builder.OnClick_snowfall();
        Assert.True(snow.ActiveSelf);
        Assert.Equal(1f, Expect.NotNull(button.GetComponent<Image>()).Color.A);
    }

    /// <summary>
    /// Month and scene count separately: on the home screen in December snow falls but the button
    /// stays hidden, and in November there is neither.
    /// </summary>
    [Theory]
    [InlineData(12, GameManager_2.HomeScreenName, false)]
    [InlineData(12, "WorldSelection", true)]
    [InlineData(11, "Game", false)]
    public void The_snow_button_shows_after_december_loads_except_on_the_home_screen(int month, string sceneName, bool shown)
    {
        using var fixture = SnowFixture(month, out Button button);
        GameManager_2.LoadScene(sceneName, null);
        fixture.World.Step();
        // While the load runs the button is hidden in all three cases.
        Assert.False(button.Node.ActiveSelf);

        fixture.StepUntilLoaded();
        fixture.World.Step(3);

        Assert.Equal(shown, button.Node.ActiveSelf);
        Assert.Equal(month == 12, fixture.World.FindNode("snowfalling") is not null);
    }

    private static SceneFlowFixture SnowFixture(int month, out Button button)
    {
        // Snow depends on the device's local date, so the date is fixed here. Day 30 exists in
        // both months used.
        var options = GameTestWorld.Options with { Device = new DeviceOptions { LocalTimeAtStart = new DateTime(2026, month, 30, 10, 0, 0, DateTimeKind.Unspecified) } };
        var fixture = new SceneFlowFixture(options);
        fixture.Builder.snowFall = Template.FromNode(fixture.World.CreateNode("Flake"));
        SceneNode buttonNode = fixture.World.CreateNode("Snow");
        // Without this the button would go with the scene that the load replaces.
        fixture.World.KeepAcrossScenes(buttonNode);
        buttonNode.AddComponent<Image>();
        button = buttonNode.AddComponent<Button>();
        fixture.Builder.snow_button = button;
        return fixture;
    }
}
