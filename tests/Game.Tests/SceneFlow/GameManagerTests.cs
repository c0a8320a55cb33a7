/*
 * Checks scene navigation: the history that loads push and back pops, the requests refused while a
 * change is under way, the exit and consent dialogs, and the wrap-around of the scene registry.
 * Navigation tests build a fixture, ask for a scene through the static GameManager_2 members, step
 * the world until the load ends, then compare the active scene with the history count. A load
 * completes only as frames are stepped, so a second request made before StepUntilLoaded meets a
 * change in progress. Dialog tests script the native reply, which takes effect on a later world
 * step.
 */
using System.Text.Json.Nodes;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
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
        // The home screen is already an entry of its own, so the counts in the tests below start
        // from 1, not 0.
        Assert.Equal(1, GameManager_2.HistoryCount);
    }

    [Fact]
    public void Loading_the_scene_on_top_of_the_history_pushes_nothing()
    {
        using var fixture = new SceneFlowFixture();
        GameManager_2.LoadScene("WorldSelection", null);
        fixture.StepUntilLoaded();
        // The name equals the entry on top of the history, so the count stays at 2: home and
        // WorldSelection.
        GameManager_2.LoadScene("WorldSelection", null);
        fixture.StepUntilLoaded();

        Assert.Equal(2, GameManager_2.HistoryCount);
        Assert.Equal("WorldSelection", fixture.ActiveScene);
    }

    [Fact]
    public void Back_reloads_the_previous_entry_and_the_loader_drops_the_interstitial_flag()
    {
        using var fixture = new SceneFlowFixture();
        // Kept in a variable because the history entry holds this same object: the flag written on
        // the way back becomes visible here.
        var worldConfig = new JsonObject { ["nextSceneType"] = "SCENE_SELECTION" };
        GameManager_2.LoadScene("WorldSelection", worldConfig);
        fixture.StepUntilLoaded();
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        fixture.StepUntilLoaded();
        Assert.Equal(3, GameManager_2.HistoryCount);

        fixture.Manager.OnBack();
        Assert.True(fixture.Builder.IsSceneLoading);
        // Must be read while the load is still running. The manager sets the flag as it goes back,
        // and the loader removes it once it has used the config, so after StepUntilLoaded it is
        // gone.
        Assert.True(Expect.NotNull(worldConfig["showInterstitial"]).GetValue<bool>());
        fixture.StepUntilLoaded();

        Assert.Equal("WorldSelection", fixture.ActiveScene);
        // Going back pops Game and reloads WorldSelection without pushing it again: 3 entries
        // become 2.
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
        // One frame puts the load in progress without finishing it, which is the state in which
        // back has to be refused.
        fixture.World.Step();

        fixture.Manager.OnBack();
        fixture.StepUntilLoaded();

        Assert.Equal("Game", fixture.ActiveScene);
        // An accepted back would have popped Game and left 2 entries.
        Assert.Equal(3, GameManager_2.HistoryCount);
    }

    /// <summary>
    /// The leave of the old scene runs as the change starts, and its let-go of every finger can be a tap
    /// on a way out (a hatch that goes back, a door): what that asks for is ignored, and one scene stands.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_back_or_a_scene_change_asked_while_the_old_scene_is_left_is_ignored(bool back)
    {
        using var fixture = new SceneFlowFixture();
        GameManager_2.LoadScene("WorldSelection", null);
        fixture.StepUntilLoaded();
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        fixture.StepUntilLoaded();
        int leaves = 0;
        // Hooked on the system of the Game scene, so it runs inside the change that the outer
        // OnBack below starts, before WorldSelection stands.
        fixture.System.unloaded += () =>
        {
            // Asked once: a second change would leave this scene again, and ask again.
            if (leaves++ > 0)
            {
                return;
            }

            if (back)
            {
                fixture.Manager.OnBack();
            }
            else
            {
                GameManager_2.LoadScene("Beach", SceneFlowFixture.GameConfig("beach"));
            }
        };

        fixture.Manager.OnBack();
        fixture.StepUntilLoaded();

        Assert.Equal(1, leaves);
        Assert.Equal("WorldSelection", fixture.ActiveScene);
        // Only the outer back counts, taking home, WorldSelection and Game from 3 entries to 2. A
        // nested back that was accepted would pop WorldSelection as well.
        Assert.Equal(2, GameManager_2.HistoryCount);
        // A nested load that slipped through could leave two scenes standing together, each with
        // its own system.
        Assert.Single(fixture.World.FindAll<global::Core.Systems.InteractiveSystem>());
    }

    [Fact]
    public void Two_scene_changes_in_one_frame_load_and_record_only_the_first()
    {
        using var fixture = new SceneFlowFixture();
        GameManager_2.LoadScene("WorldSelection", null);
        // Refused because the load above is already pending, even though no frame has run since.
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        fixture.StepUntilLoaded();

        Assert.Equal("WorldSelection", fixture.ActiveScene);
        Assert.Equal(2, GameManager_2.HistoryCount);
        // The refused request must leave the current scene data untouched too, not just the
        // history.
        Assert.Equal(string.Empty, fixture.Manager.currentSceneData.sceneID);
    }

    [Fact]
    public void After_a_stack_change_back_walks_level_selection_world_selection_home()
    {
        using var fixture = new SceneFlowFixture();
        fixture.UseRegistry();
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        fixture.StepUntilLoaded();

        // Replaces the path behind the player: home and Game become home, WorldSelection and
        // Garden. OnBack is accepted right afterwards with no step between, so this call changes
        // the history without leaving a load pending.
        fixture.Manager.ChangeStack("Garden");
        Assert.Equal(3, GameManager_2.HistoryCount);
        Assert.Equal("Garden", fixture.Manager.historyS.Peek().name);
        Assert.Null(fixture.Manager.historyS.Peek().config);

        fixture.Manager.OnBack();
        fixture.StepUntilLoaded();
        Assert.Equal("WorldSelection", fixture.ActiveScene);
        // The flag is the sole content here, so going back creates a config for an entry that
        // brought no settings of its own.
        Assert.Equal("{\"showInterstitial\":true}", fixture.System.receivedConfig);

        fixture.Manager.OnBack();
        fixture.StepUntilLoaded();
        Assert.Equal(GameManager_2.HomeScreenName, fixture.ActiveScene);
        Assert.Equal(1, GameManager_2.HistoryCount);
    }

    [Fact]
    public void The_arrows_load_the_neighbour_scene_without_a_mode_and_without_touching_the_history()
    {
        using var fixture = new SceneFlowFixture();
        fixture.UseRegistry();
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        fixture.StepUntilLoaded();

        GameManager_2.LoadNextGameScene();
        // Ignored, as the load from the previous line is pending. If it counted, the scene reached
        // would lie one beyond Garden.
        GameManager_2.LoadNextGameScene();
        fixture.StepUntilLoaded();
        Assert.Equal("Garden", fixture.ActiveScene);
        // The config built for an arrow names the scene and turns create mode off but carries no
        // play mode, which is why both mode checks below are false.
        Assert.Equal("{\"createMode\":false,\"sceneId\":\"garden\"}", fixture.System.receivedConfig);
        Assert.False(fixture.System.IsPlayMode);
        Assert.False(fixture.System.IsCreateMode);
        Assert.Equal(("garden", "Garden"), (fixture.Manager.currentSceneData.sceneID, fixture.Manager.currentSceneData.sceneName));

        GameManager_2.LoadPreviousGameScene();
        fixture.StepUntilLoaded();
        // From Garden the first step back gives Game and this one gives Beach, so the registry
        // order around the start is Beach, Game, Garden.
        GameManager_2.LoadPreviousGameScene();
        fixture.StepUntilLoaded();
        Assert.Equal("Beach", fixture.ActiveScene);
        GameManager_2.LoadNextGameScene();
        fixture.StepUntilLoaded();
        Assert.Equal("Game", fixture.ActiveScene);
        // Still home and the one Game load, after four arrow moves that took effect.
        Assert.Equal(2, GameManager_2.HistoryCount);

        // Back leaves for home directly instead of retracing the scenes visited with the arrows.
        fixture.Manager.OnBack();
        fixture.StepUntilLoaded();
        Assert.Equal(GameManager_2.HomeScreenName, fixture.ActiveScene);
    }

    [Theory]
    [InlineData("No", false)]
    [InlineData("Yes", true)]
    public void The_exit_dialog_on_the_home_screen_quits_only_on_yes(string reply, bool quits)
    {
        var native = new ScriptedNativePlatform();
        // Answers as a tapped button would: the second argument of the call is handed back with
        // the label, so the reply can be matched to the waiting handler.
        native.Replies("showDialog", call => new NativeCallback(call.ClassName, "onButtonTapped", [call.Arguments[1]?.ToString(), reply]));
        using var fixture = new SceneFlowFixture(native: native);

        // Escape acts as the back key. With home as the only history entry there is nothing to go
        // back to, so the exit dialog opens instead.
        fixture.World.Input.PressKey(Key.Escape);
        fixture.World.Step();
        NativeCall dialog = Assert.Single(fixture.World.Native.Calls, c => c.Method == "showDialog");
        // The native call takes one flat array: title, message, then the button labels in order.
        Assert.Equal([fixture.World.App.ProductName, "Do you want to exit?", "Yes", "No"], (string[])Expect.NotNull(dialog.Arguments[0]));

        Assert.True(native.WaitUntilDelivered(TimeSpan.FromSeconds(10)));
        // Delivery only queues the reply; the handler runs in the next step, so quitting cannot be
        // requested yet.
        Assert.False(fixture.World.QuitRequested);
        fixture.World.Step();

        Assert.Equal(quits, fixture.World.QuitRequested);
        Assert.Equal(GameManager_2.HomeScreenName, fixture.ActiveScene);
        Assert.Equal(1, GameManager_2.HistoryCount);
    }

    [Fact]
    public void The_exit_dialog_speaks_the_device_language()
    {
        var native = new ScriptedNativePlatform();
        // The reply is the translated label. Quitting therefore depends on comparing it with the
        // localized yes text and not with the literal "Yes".
        native.Replies("showDialog", call => new NativeCallback(call.ClassName, "onButtonTapped", [call.Arguments[1]?.ToString(), "Oui"]));
        var options = GameTestWorld.Options with { Device = new DeviceOptions { SystemLanguage = "French" } };
        using var fixture = new SceneFlowFixture(options, native: native);
        // The table has to be in place before Escape is pressed, since the dialog texts are looked
        // up when the dialog opens.
        TestServicesRoot.Create(fixture.World, "id;English;French\n1;Text\nexit_message;Do you want to exit?;Voulez-vous quitter ?\nyes;Yes;Oui\nno;No;Non\n");

        fixture.World.Input.PressKey(Key.Escape);
        fixture.World.Step();
        Assert.True(native.WaitUntilDelivered(TimeSpan.FromSeconds(10)));
        fixture.World.Step();

        NativeCall dialog = Assert.Single(fixture.World.Native.Calls, c => c.Method == "showDialog");
        Assert.Equal([fixture.World.App.ProductName, "Voulez-vous quitter ?", "Oui", "Non"], (string[])Expect.NotNull(dialog.Arguments[0]));
        Assert.True(fixture.World.QuitRequested);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_first_start_opens_the_consent_dialog_until_the_player_agreed_and_the_home_button_reopens_it(bool agreed, int atStart)
    {
        // A unique folder name keeps the two cases, and parallel runs, from sharing or deleting
        // one another's template.
        string resources = Path.Combine(Path.GetTempPath(), "playisles-consent-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "Consent PrivacyPolicy.template.json"), "{ \"name\": \"Consent\" }");
        try
        {
            using var world = GameTestWorld.Create(GameTestWorld.Options with { ResourcesPath = resources });
            if (agreed)
            {
                // Stored before the services root and the manager are brought up, because the
                // agreement decides whether the dialog opens at start.
                world.Preferences.SetString("CONSENT_AGREEMENT", "agreed");
            }

            TestServicesRoot.Create(world, "id;English\n1;Text\n");
            GameManager_2 manager = GameManager_2.Instance;
            Assert.Equal(atStart, ConsentDialogs(world));

            manager.UpdateConsent();
            // The explicit request adds a dialog whatever was agreed: 1 becomes 2 for a new
            // player, 0 becomes 1 for one who agreed.
            Assert.Equal(atStart + 1, ConsentDialogs(world));
        }
        finally
        {
            // The world is declared inside the try block, so it is disposed before its resource
            // folder is removed.
            Directory.Delete(resources, recursive: true);
        }
    }

    [Fact]
    public void A_dialog_without_buttons_is_refused_before_reaching_the_native_side()
    {
        using var fixture = new SceneFlowFixture();
        // Declared ahead of the call, as the refusal is logged at error level.
        fixture.World.ExpectErrors("Alert requires at least 1 button");
        new QuabPlugin.UI.UIManager().showDialog("t", "m", [], null);

        Assert.True(fixture.World.Log.Contains("Alert requires at least 1 button", LogLevel.Error));
        Assert.DoesNotContain(fixture.World.Native.Calls, c => c.Method == "showDialog");
    }

    [Fact]
    public void Next_and_previous_wrap_around_the_registry()
    {
        using var world = GameTestWorld.Create();
        var registry = new GameSceneDataScriptable();
        foreach (string id in new[] { "a", "b", "c" })
        {
            registry.gameScenesData.Add(new GameSceneData { sceneID = id, sceneName = "Scene_" + id });
        }

        Assert.Equal("a", registry.GetNextGameSceneData("c", "Scene_c").sceneID);
        Assert.Equal("b", registry.GetNextGameSceneData("a", "Scene_a").sceneID);
        Assert.Equal("c", registry.GetPreviousGameSceneData("a", "Scene_a").sceneID);
        // An entry that is not found gives the last one for previous, as if the search stood just
        // before the start.
        Assert.Equal("c", registry.GetPreviousGameSceneData("missing", "Scene_x").sceneID);
        // The id matches but the name differs in case, so the entry counts as not found and next
        // gives the first one, "a". A match would have given "b".
        Assert.Equal("a", registry.GetNextGameSceneData("a", "scene_a").sceneID);
    }

    /// <summary>The consent dialogs standing under the services root, where they outlive scene changes.</summary>
    private static int ConsentDialogs(World world) =>
        Expect.NotNull(QuabPlugin.PluginManager.Instance).Node.Children.Count(node => node.Name == "Consent(Clone)");
}
