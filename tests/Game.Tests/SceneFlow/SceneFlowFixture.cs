/*
 * Builds a small world in which scene loading can be driven one frame at a time. The constructor
 * registers the scenes, loads the home screen, then creates the persistent loader and its panel;
 * tests start a load and call StepUntilLoaded. Each scene except the empty Start gets a
 * TimedSystem, whose load sequence can be slowed or made to fail and which records what the loader
 * passed to it. Disposing the fixture disposes the world.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Core;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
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
    public const string BrokenScene = "Broken";
    public const string BrokenMessage = "the load sequence broke";

    public SceneFlowFixture(WorldOptions? options = null, float loadSeconds = 0f, ScriptedNativePlatform? native = null)
    {
        World = GameTestWorld.Create(options);
        if (native is not null)
        {
            // The scripted bridge is put in before any scene is loaded, so the scenes and the
            // loader run against it from the start.
            World.SetService(new NativeBridge(World, native));
        }

        World.Scenes.AddToBuild("Start", static (_, _) => { });
        World.Scenes.AddToBuild(GameManager_2.HomeScreenName, (scene, world) => AddSystem(scene, world, 0f));
        World.Scenes.AddToBuild("WorldSelection", (scene, world) => AddSystem(scene, world, 0f));
        // Only the Game scene takes loadSeconds; the others finish their load sequence without an
        // added wait.
        World.Scenes.AddToBuild("Game", (scene, world) => AddSystem(scene, world, loadSeconds));
        World.Scenes.AddToBuild("Garden", (scene, world) => AddSystem(scene, world, 0f));
        World.Scenes.AddToBuild("Beach", (scene, world) => AddSystem(scene, world, 0f));
        // The failure is set after the component is added, which is early enough because failWith
        // is read only when the load sequence runs.
        World.Scenes.AddToBuild(BrokenScene, (scene, world) => AddSystem(scene, world, 0f).failWith = BrokenMessage);
        World.Scenes.Load(GameManager_2.HomeScreenName);

        SceneNode persistent = World.CreateNode("Persistent");
        // The node is inactive while it is put together, so the loader becomes active only once
        // loadingPanel is assigned. Adding the component to an active node would let it wake
        // without its panel.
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

    /// <summary>
    /// Builds a new object on each call, so a test can change its configuration without affecting
    /// another.
    /// </summary>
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

    /// <summary>The three game scenes in the arrows' order: kitchen (Game), garden, beach.</summary>
    public GameSceneDataScriptable UseRegistry()
    {
        var registry = new GameSceneDataScriptable { homeSceneName = GameManager_2.HomeScreenName, worldSelectionScene = "WorldSelection" };
        registry.gameScenesData.Add(new GameSceneData { sceneID = "kitchen", sceneName = "Game" });
        registry.gameScenesData.Add(new GameSceneData { sceneID = "garden", sceneName = "Garden" });
        registry.gameScenesData.Add(new GameSceneData { sceneID = "beach", sceneName = "Beach" });
        Manager.gameSceneData = registry;
        return registry;
    }

    /// <summary>The current scene's system, as the loader sees it.</summary>
    public TimedSystem System => (TimedSystem)Expect.NotNull(Builder.GetInteractiveSystem());

    private static TimedSystem AddSystem(Scene scene, World world, float loadSeconds)
    {
        SceneNode root = scene.CreateRoot("InteractiveSystem", world);
        root.AddComponent<BoxCollider>().Size = new System.Numerics.Vector2(100f, 20f);
        SceneNode camera = world.CreateNode("Camera", root);
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().OrthographicSize = 5f;
        TimedSystem system = root.AddComponent<TimedSystem>();
        system.loadSeconds = loadSeconds;
        return system;
    }

    /// <summary>An interactive system whose load sequence takes a set time (or fails), keeping the configuration it got.</summary>
    internal sealed class TimedSystem : InteractiveSystem
    {
        public float loadSeconds;
        public float loadEndTime;
        public string? failWith;
        public string? receivedConfig;

        /// <summary>Raised when the loader shuts the scene down.</summary>
        public event Action? unloaded;

        /// <summary>
        /// Raises the event before the base shutdown, so handlers still see the system as it was
        /// while the scene ran.
        /// </summary>
        public override void OnSceneUnload()
        {
            unloaded?.Invoke();
            base.OnSceneUnload();
        }

        /// <summary>
        /// The configuration is stored as text, so later changes to the node do not alter the
        /// record. The base sequence runs to its end first; then the method throws if failWith is
        /// set, or waits loadSeconds. loadEndTime is written last, so it stays 0 after a failure.
        /// </summary>
        public override IEnumerator OnSceneLoaded(JsonNode? config)
        {
            receivedConfig = config?.ToJsonString();
            yield return base.OnSceneLoaded(config);
            if (failWith is not null)
            {
                throw new InvalidOperationException(failWith);
            }

            if (loadSeconds > 0f)
            {
                yield return Wait.Seconds(loadSeconds);
            }

            loadEndTime = FrameTime.Time;
        }
    }
}
