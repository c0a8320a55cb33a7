using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using PlayIsles.Game.Tests.SceneFlow;

namespace PlayIsles.Game.Tests.Shell;

/// <summary>The older game manager: its counters, its copies, its history, and how it leaves scene changes to the main manager.</summary>
public sealed class LegacyGameManagerTests
{
    [Fact]
    public void Every_copy_counts_a_rate_visit_but_only_the_first_counts_a_launch_and_later_ones_hand_over_and_switch_off()
    {
        using World world = GameTestWorld.Create();
        world.Scenes.SetActive(world.Scenes.CreateScene("Village"));
        (GameManager first, SceneNode firstText) = Legacy(world, "First");
        first.ShowBackButton_(true);
        Assert.Equal(1, world.Preferences.GetInt(GameManager.KEY_RATEUS_COUNT, 0));
        Assert.Equal(6, GameManager.Count);
        Assert.False(firstText.ActiveSelf);
        Assert.Same(first, GameManager.singleton);
        Assert.Equal(["Village"], first.history);

        (GameManager second, SceneNode secondText) = Legacy(world, "Second");

        Assert.Equal(2, world.Preferences.GetInt(GameManager.KEY_RATEUS_COUNT, 0));
        Assert.Equal(6, GameManager.Count);
        Assert.Same(first, GameManager.singleton);
        Assert.False(second.Node.ActiveSelf);
        Assert.Same(secondText, first.loadingText);
        Assert.False(Expect.NotNull(first.backButton).Node.ActiveSelf);
    }

    [Fact]
    public void The_history_keeps_no_name_twice_on_top_and_the_showing_scene_is_not_loaded_again()
    {
        using World world = GameTestWorld.Create();
        world.Scenes.AddToBuild("Village", static (_, _) => { });
        world.Scenes.AddToBuild("Harbour", static (_, _) => { });
        world.Scenes.Load("Village");
        (GameManager manager, _) = Legacy(world, "Manager");

        manager.AddHistory("Village");
        manager.LoadScene_("Village");
        world.Step(3);
        Assert.Equal(["Village"], manager.history);
        Assert.Equal("Village", world.Scenes.ActiveScene.Name);

        manager.LoadScene_("Harbour");
        world.Step(3);
        Assert.Equal(["Harbour", "Village"], manager.history);
        Assert.Equal("Harbour", world.Scenes.ActiveScene.Name);

        // Without the main manager the key is the older one's: back to where it came from.
        world.Input.PressKey(Key.Escape);
        world.Step(3);
        Assert.Equal("Village", world.Scenes.ActiveScene.Name);
        Assert.Equal(["Village"], manager.history);

        world.Input.PressKey(Key.Escape);
        world.Step(3);
        Assert.Equal("Village", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void With_the_main_manager_one_back_press_changes_the_scene_once_and_the_older_loads_go_through_the_loader()
    {
        using var flow = new SceneFlowFixture();
        GameManager_2.LoadScene("WorldSelection", null);
        flow.StepUntilLoaded();
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        flow.StepUntilLoaded();
        (GameManager legacy, _) = Legacy(flow.World, "Legacy");
        legacy.AddHistory("Garden");
        legacy.AddHistory("Beach");
        var loaded = new List<string>();
        flow.World.Scenes.SceneLoaded += (scene, _) => loaded.Add(scene.Name);

        flow.World.Input.PressKey(Key.Escape);
        flow.StepUntilLoaded();

        Assert.Equal(["WorldSelection"], loaded);
        Assert.Equal(2, GameManager_2.HistoryCount);

        // The older manager's own loads are scene changes of the loader: the scene left is shut down and the history knows it.
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        flow.StepUntilLoaded();
        SceneFlowFixture.TimedSystem left = flow.System;
        legacy.LoadScene_("Garden");
        Assert.True(flow.Builder.IsSceneLoading);
        flow.StepUntilLoaded();
        Assert.Equal("Garden", flow.ActiveScene);
        Assert.Equal("Garden", flow.Manager.historyS.Peek().name);
        Assert.True(left.IsDestroyed);
    }

    [Fact]
    public void A_scene_outside_the_build_is_refused_before_the_history_or_the_current_scene_change()
    {
        using var flow = new SceneFlowFixture();
        flow.World.ExpectErrors("not in the build");
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        flow.StepUntilLoaded();
        SceneFlowFixture.TimedSystem system = flow.System;
        bool shutDown = false;
        system.unloaded += () => shutDown = true;

        GameManager_2.LoadScene("Nowhere", new JsonObject { ["sceneId"] = "nowhere" });
        flow.Builder.LoadScene("Nowhere", []);
        flow.StepUntilLoaded();

        Assert.False(shutDown);
        Assert.Equal("Game", flow.ActiveScene);
        Assert.Equal(2, GameManager_2.HistoryCount);
        Assert.Equal("kitchen", flow.Manager.currentSceneData.sceneID);
        Assert.False(flow.Panel.ActiveSelf);
        Assert.Equal(2, flow.World.Log.Lines.Count(static l => l.Message.Contains("'Nowhere' is not in the build", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_services_root_or_an_audio_source_the_manager_still_starts()
    {
        var options = GameTestWorld.Options with { Device = new DeviceOptions { InternetReachability = NetworkReachability.ViaCarrierDataNetwork } };
        using World world = GameTestWorld.Create(options);
        world.Scenes.SetActive(world.Scenes.CreateScene("Village"));
        (GameManager manager, _) = Legacy(world, "Manager");
        world.Step(2);

        Assert.Same(manager, GameManager.singleton);
        Assert.Null(manager.audioSource);
        Assert.Contains(world.Log.Lines, static l => l.Message.Contains("cross-promotion thumb", StringComparison.Ordinal));
        manager.ShowRateUsDialog();
    }

    [Fact]
    public void The_switcher_keeps_one_system_active_mutes_half_a_second_on_a_switch_and_hands_the_closed_drawer_on()
    {
        using World world = GameTestWorld.Create();
        InteractiveScene meadow = InteractiveScene.Build(world, new InteractiveSceneLayout { RootName = "Meadow" });
        InteractiveScene pond = InteractiveScene.Build(world, new InteractiveSceneLayout { RootName = "Pond" });
        SceneNode node = world.Node("Switcher").Inactive();
        SceneNode drawerNode = world.Node("Drawer", node);
        drawerNode.With<BoxCollider>(static b => b.Size = new System.Numerics.Vector2(4f, 2f));
        IEPalette drawer = drawerNode.AddComponent<IEPalette>();
        SceneManager_OLD switcher = node.AddComponent<SceneManager_OLD>();
        switcher.iSystems = [meadow.System, pond.System];
        node.SetActive(true);
        world.Step();

        Assert.True(meadow.Root.ActiveSelf);
        Assert.False(pond.Root.ActiveSelf);
        Assert.Same(meadow.System, drawer.GetISystem());
        Assert.Same(meadow.Camera.Node, drawer.Node.Parent);
        Assert.NotNull(GameManager_2.instance);

        world.Step(40);
        drawer.TogglePalette(false);
        Assert.True(drawer.isShowing);
        SceneManager_OLD.SetScene(pond.System);
        Assert.False(drawer.isShowing);
        Assert.False(meadow.Root.ActiveSelf);
        Assert.True(pond.Root.ActiveSelf);
        Assert.Same(pond.Camera.Node, drawer.Node.Parent);
        Assert.Equal(new System.Numerics.Vector3(0f, -10f, 10f), drawer.Node.LocalPosition);
        Assert.False(SceneManager_OLD.soundEnabled);
        world.Step(29);
        Assert.False(SceneManager_OLD.soundEnabled);
        world.Step(3);
        Assert.True(SceneManager_OLD.soundEnabled);

        SceneManager_OLD.SetScene(pond.System);
        Assert.True(SceneManager_OLD.soundEnabled);
    }

    [Fact]
    public void The_frame_rate_label_shows_the_frames_counted_each_period()
    {
        using World world = GameTestWorld.Create();
        world.ExpectErrors("lists no interactive system");
        SceneManager_OLD switcher = world.Node("Switcher").AddComponent<SceneManager_OLD>();
        Assert.Equal(SceneManager_OLD.LabelFontSize, Expect.NotNull(switcher.guiStyle).FontSize);
        switcher.StartRoutine(switcher.FPS());
        world.Step(62);
        Assert.Equal("FPS: 60", switcher.fps);
        Assert.Equal("FPS: 60", switcher.guiStyle.Text);
    }

    /// <summary>A manager on a new root with a loading text and a back button, configured before it is created.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_yes_in_the_rate_dialog_counts_and_opens_the_store_only_past_the_parental_gate(bool passGate)
    {
        using World world = GameTestWorld.Create();
        QuabPlugin.QuabPluginConfig.Use(new QuabPlugin.QuabPluginSettings { APP_STORE_URL = "https://store.example/playisles" });
        Services.ServicesFixture.Root(world);
        world.Scenes.SetActive(world.Scenes.CreateScene("Village"));
        (GameManager manager, _) = Legacy(world, "Manager");

        manager.ShowRateUsDialog();
        Expect.NotNull(world.FindFirst<QuabPlugin.UI.RateUsDialog>()).RateNow();
        world.Step();
        Assert.Empty(world.App.OpenedUrls);
        if (passGate)
        {
            Services.ServicesFixture.PassGate(world);
        }
        else
        {
            Services.ServicesFixture.LeaveGate(world);
        }

        Assert.Equal(passGate ? ["https://store.example/playisles"] : [], world.App.OpenedUrls);
        Assert.Equal(passGate ? 1f : 0f, world.Preferences.GetFloat(GameManager.RATEUS_COUNT, 0f));
    }

    private static (GameManager Manager, SceneNode LoadingText) Legacy(World world, string name)
    {
        SceneNode node = world.Node(name).Inactive();
        SceneNode text = world.Node("Loading Text", node);
        SceneNode back = world.Node("Back", node);
        GameManager manager = node.AddComponent<GameManager>();
        manager.loadingText = text;
        manager.backButton = back.AddComponent<Button>();
        node.SetActive(true);
        return (manager, text);
    }
}
