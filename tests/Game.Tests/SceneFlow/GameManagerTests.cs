using System.Text.Json.Nodes;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;

namespace PlayIsles.Game.Tests.SceneFlow;

public sealed class GameManagerTests
{
    [Fact]
    public void First_run_counts_the_launch_from_its_default()
    {
        using var fixture = new SceneFlowFixture();
        Assert.Equal(6, GameManager_2.Count);
        Assert.Equal(1, GameManager_2.HistoryCount);
    }

    [Fact]
    public void Loading_the_scene_on_top_of_the_history_pushes_nothing()
    {
        using var fixture = new SceneFlowFixture();
        GameManager_2.LoadScene("WorldSelection", null);
        fixture.StepUntilLoaded();
        GameManager_2.LoadScene("WorldSelection", null);
        fixture.StepUntilLoaded();

        Assert.Equal(2, GameManager_2.HistoryCount);
        Assert.Equal("WorldSelection", fixture.ActiveScene);
    }

    [Fact]
    public void Back_reloads_the_previous_entry_and_the_loader_drops_the_interstitial_flag()
    {
        using var fixture = new SceneFlowFixture();
        var worldConfig = new JsonObject { ["nextSceneType"] = "SCENE_SELECTION" };
        GameManager_2.LoadScene("WorldSelection", worldConfig);
        fixture.StepUntilLoaded();
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        fixture.StepUntilLoaded();
        Assert.Equal(3, GameManager_2.HistoryCount);

        fixture.Manager.OnBack();
        Assert.True(fixture.Builder.IsSceneLoading);
        Assert.True(worldConfig["showInterstitial"]!.GetValue<bool>());
        fixture.StepUntilLoaded();

        Assert.Equal("WorldSelection", fixture.ActiveScene);
        Assert.Equal(2, GameManager_2.HistoryCount);
        Assert.False(worldConfig.ContainsKey("showInterstitial"));
    }

    [Fact]
    public void The_back_key_during_a_load_is_ignored()
    {
        using var fixture = new SceneFlowFixture();
        GameManager_2.LoadScene("WorldSelection", null);
        fixture.StepUntilLoaded();
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        fixture.World.Step();

        fixture.Manager.OnBack();
        fixture.StepUntilLoaded();

        Assert.Equal("Game", fixture.ActiveScene);
        Assert.Equal(3, GameManager_2.HistoryCount);
    }

    [Theory]
    [InlineData("No", false)]
    [InlineData("Yes", true)]
    public void The_exit_dialog_on_the_home_screen_quits_only_on_yes(string reply, bool quits)
    {
        var native = new ScriptedNativePlatform();
        native.Replies("showDialog", call => new NativeCallback(call.ClassName, "onButtonTapped", [call.Arguments[1]?.ToString(), reply]));
        using var fixture = new SceneFlowFixture(native: native);

        fixture.World.Input.PressKey(Key.Escape);
        fixture.World.Step();
        NativeCall dialog = Assert.Single(fixture.World.Native.Calls, c => c.Method == "showDialog");
        Assert.Equal(["Mavo", "Do you want to exit?", "Yes", "No"], (string[])dialog.Arguments[0]!);

        Assert.True(native.WaitUntilDelivered(TimeSpan.FromSeconds(10)));
        Assert.False(fixture.World.QuitRequested);
        fixture.World.Step();

        Assert.Equal(quits, fixture.World.QuitRequested);
        Assert.Equal(GameManager_2.HomeScreenName, fixture.ActiveScene);
        Assert.Equal(1, GameManager_2.HistoryCount);
    }

    [Fact]
    public void A_dialog_without_buttons_is_refused_before_reaching_the_native_side()
    {
        using var fixture = new SceneFlowFixture();
        new QuabPlugin.UI.UIManager().showDialog("t", "m", [], null);

        Assert.True(fixture.World.Log.Contains("Alert requires at least 1 button", LogLevel.Error));
        Assert.DoesNotContain(fixture.World.Native.Calls, c => c.Method == "showDialog");
    }

    [Fact]
    public void Next_and_previous_wrap_around_the_registry()
    {
        using var world = new World();
        var registry = new GameSceneDataScriptable();
        foreach (string id in new[] { "a", "b", "c" })
        {
            registry.gameScenesData.Add(new GameSceneData { sceneID = id, sceneName = "Scene_" + id });
        }

        Assert.Equal("a", registry.GetNextGameSceneData("c", "Scene_c").sceneID);
        Assert.Equal("b", registry.GetNextGameSceneData("a", "Scene_a").sceneID);
        Assert.Equal("c", registry.GetPreviousGameSceneData("a", "Scene_a").sceneID);
        Assert.Equal("c", registry.GetPreviousGameSceneData("missing", "Scene_x").sceneID);
        Assert.Equal("a", registry.GetNextGameSceneData("a", "scene_a").sceneID);
    }
}
