using System.Collections;
using System.Text.Json.Nodes;
using Core;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Game.Tests.SceneFlow;

/// <summary>
/// A world with a small build list (start-up, home, world selection, a game scene) and the
/// persistent loader and game manager, stepped frame by frame.
/// </summary>
internal sealed class SceneFlowFixture : IDisposable
{
    public SceneFlowFixture(WorldOptions? options = null, float loadSeconds = 0f, ScriptedNativePlatform? native = null)
    {
        World = new World(options ?? new WorldOptions());
        if (native is not null)
        {
            World.SetService(new NativeBridge(World, native));
        }

        World.Scenes.AddToBuild("Start", static (_, _) => { });
        World.Scenes.AddToBuild(GameManager_2.HomeScreenName, (scene, world) => AddSystem(scene, world, 0f));
        World.Scenes.AddToBuild("WorldSelection", (scene, world) => AddSystem(scene, world, 0f));
        World.Scenes.AddToBuild("Game", (scene, world) => AddSystem(scene, world, loadSeconds));
        World.Scenes.Load(GameManager_2.HomeScreenName);

        SceneNode persistent = World.CreateNode("Persistent");
        persistent.SetActive(false);
        Panel = World.CreateNode("LoadingPanel", persistent);
        Builder = persistent.AddComponent<SceneBuilder>();
        Builder.loadingPanel = Panel;
        persistent.SetActive(true);
        Manager = GameManager_2.Instance;
    }

    public World World { get; }

    public SceneBuilder Builder { get; }

    public GameManager_2 Manager { get; }

    public SceneNode Panel { get; }

    public string ActiveScene => World.Scenes.ActiveScene.Name;

    public static JsonObject GameConfig(string sceneId) => new()
    {
        ["playMode"] = true,
        ["sceneId"] = sceneId,
        ["nextSceneType"] = "GAME_SCENE",
    };

    /// <summary>Steps until no load runs (bounded).</summary>
    public int StepUntilLoaded(int maxFrames = 2000)
    {
        int frames = 0;
        do
        {
            World.Step();
            frames++;
        }
        while (Builder.IsSceneLoading && frames < maxFrames);

        return frames;
    }

    public void Dispose() => World.Dispose();

    private static void AddSystem(Scene scene, World world, float loadSeconds)
    {
        SceneNode root = scene.CreateRoot("InteractiveSystem", world);
        root.AddComponent<BoxCollider>().Size = new System.Numerics.Vector2(100f, 20f);
        SceneNode camera = world.CreateNode("Camera", root);
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().OrthographicSize = 5f;
        root.AddComponent<TimedSystem>().loadSeconds = loadSeconds;
    }

    /// <summary>An interactive system whose load sequence takes a set time.</summary>
    internal sealed class TimedSystem : InteractiveSystem
    {
        public float loadSeconds;
        public float loadEndTime;

        public override IEnumerator OnSceneLoaded(JsonNode? config)
        {
            yield return base.OnSceneLoaded(config);
            if (loadSeconds > 0f)
            {
                yield return Wait.Seconds(loadSeconds);
            }

            loadEndTime = FrameTime.Time;
        }
    }
}
