/*
 * Plays one full round trip through the game: the intro clip leads to the home screen, a game
 * scene is loaded with a configuration, and going back returns home. The loader is created only in
 * the intro scene but is used after each later scene change, so it has to outlive that scene.
 * StepUntil advances the world between stages, and the asserts after it check where the flow has
 * arrived.
 */
using System.Text.Json.Nodes;
using Core;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;

namespace PlayIsles.Game.Tests.SceneFlow;

public sealed class StartToGameAndBackTests
{
    [Fact]
    public void The_game_starts_at_its_clip_reaches_a_game_scene_and_comes_back_home()
    {
        using var world = GameTestWorld.Create();
        // The first scene added has build index 0, which is the one Load(0) opens below.
        world.Scenes.AddToBuild("IntroVideo", static (scene, w) =>
        {
            SceneNode root = scene.CreateRoot("Splash", w);
            var player = root.AddComponent<VideoPlayer>();
            player.Clip = new VideoClip(w, "intro", 2f);
            root.AddComponent<SplashScreen>().vp = player;

            SceneNode persistent = scene.CreateRoot("Loader", w);
            persistent.AddComponent<AssetLoader>();
            persistent.AddComponent<SceneBuilder>();
        });
        world.Scenes.AddToBuild(GameManager_2.HomeScreenName, static (scene, w) => AddSystem(scene, w));
        world.Scenes.AddToBuild("Kitchen", static (scene, w) => AddSystem(scene, w));
        world.Scenes.Load(0);

        StepUntil(world, () => world.Scenes.ActiveScene.Name == GameManager_2.HomeScreenName);
        Assert.Equal(GameManager_2.HomeScreenName, world.Scenes.ActiveScene.Name);
        world.Step();

        GameManager_2 manager = GameManager_2.Instance;
        Assert.Equal(1, GameManager_2.HistoryCount);
        var config = new JsonObject { ["playMode"] = true, ["sceneId"] = "kitchen_1", ["nextSceneType"] = "GAME_SCENE" };
        GameManager_2.LoadScene("Kitchen", config);
        // The condition is tested before the first step, so this wait relies on IsSceneLoading
        // being true as soon as LoadScene returns; otherwise the loop would end at once.
        StepUntil(world, () => !Expect.NotNull(SceneBuilder.Instance).IsSceneLoading);

        Assert.Equal("Kitchen", world.Scenes.ActiveScene.Name);
        // The history goes from 1 on the home screen to 2 in the game scene, and back to 1 after
        // OnBack.
        Assert.Equal(2, GameManager_2.HistoryCount);
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        Assert.Equal("kitchen_1", system.sceneId);
        Assert.True(system.IsPlayMode);

        manager.OnBack();
        StepUntil(world, () => !Expect.NotNull(SceneBuilder.Instance).IsSceneLoading);

        Assert.Equal(GameManager_2.HomeScreenName, world.Scenes.ActiveScene.Name);
        Assert.Equal(1, GameManager_2.HistoryCount);
        // Leaving the scene has saved it under its scene id, kitchen_1, not under the scene name
        // Kitchen.
        Assert.True(StorageManager.IsFileExist("kitchen_1.json"));
    }

    /// <summary>
    /// The home screen and the game scene share this content: a collider 40 by 20 units, a tagged
    /// main camera showing 10 units of height, and the interactive system.
    /// </summary>
    private static void AddSystem(Scene scene, World world)
    {
        SceneNode root = scene.CreateRoot("InteractiveSystem", world);
        root.AddComponent<BoxCollider>().Size = new System.Numerics.Vector2(40f, 20f);
        SceneNode camera = world.CreateNode("Camera", root);
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().OrthographicSize = 5f;
        root.AddComponent<InteractiveSystem>();
    }

    /// <summary>
    /// Gives up silently after maxFrames, so the assert that follows each wait is what reports a
    /// stage that was never reached.
    /// </summary>
    private static void StepUntil(World world, Func<bool> condition, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            world.Step();
        }
    }
}
