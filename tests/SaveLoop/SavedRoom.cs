using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.SaveLoop;

/// <summary>The room the save loop saves and the crash test loads again: balls of the shipped content on a floor.</summary>
public static class SavedRoom
{
    public const string SceneId = "crash";
    public const string BallGuid = "d693e291f0184dc4be3a760883537bd9";
    public const string VersionKey = "version";
    public const string AssetName = "CharacterBehaviour/SLOT_0";
    public const int Balls = 200;

    public static JsonObject Configuration => new() { ["sceneId"] = SceneId, ["playMode"] = true };

    /// <summary>Where ball <paramref name="index"/> stands in <paramref name="version"/>: its x is the version, exactly.</summary>
    public static Vector3 Place(long version, int index) => new(version % 1_000_000, -4f + (index * 0.01f), 10f);

    public static World CreateWorld(string data, string content, Func<WorldOptions, World>? create = null)
    {
        var options = new WorldOptions
        {
            PersistentDataPath = data,
            ReadOnlyDataPath = content,
            ResourcesPath = Path.Combine(content, "Resources"),
        };
        World world = create is null ? new World(options) : create(options);
        world.Types.Register(typeof(IObject).Assembly);
        AssetLoader loader = world.CreateNode("AssetLoader").AddComponent<AssetLoader>();
        loader.requiredAssetBundles = ["Common"];
        loader.Init();
        return world;
    }

    /// <summary>An empty room (system, camera, floor) whose load sequence has run, so that it saves and restores as a play scene.</summary>
    public static InteractiveSystem Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneNode root = world.CreateNode("Interactive");
        root.SetActive(false);
        root.AddComponent<BoxCollider>().Size = new Vector2(2000f, 10f);
        SceneNode cameraNode = world.CreateNode("Camera", root);
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.LocalPosition = new Vector3(0f, 0f, -50f);
        cameraNode.AddComponent<Camera>().OrthographicSize = 5f;
        SceneNode groundNode = world.CreateNode("Ground", root);
        groundNode.LocalPosition = new Vector3(0f, 20f, 50f);
        groundNode.AddComponent<BoxCollider>().Size = new Vector2(5000f, 50f);
        InteractiveSystem system = root.AddComponent<InteractiveSystem>();
        system.mainGround = groundNode.AddComponent<IEMainGround>();
        root.SetActive(true);
        Routine? load = system.StartRoutine(system.OnSceneLoaded(Configuration));
        for (int frame = 0; frame < 10_000 && load is not null && !load.IsDone; frame++)
        {
            world.Step();
        }

        return system;
    }

    /// <summary>The GUID the character files keep their versioned records under.</summary>
    public const string CharacterGuid = "guid-KID";

    /// <summary>Files the version in the character files' records: the character's record and its scene-state record in the room's tab.</summary>
    public static void FileCharacter(CharacterDatabase database, long version)
    {
        ArgumentNullException.ThrowIfNull(database);
        string text = version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        database.characterStatesData[CharacterGuid] = new JsonObject { ["guid"] = CharacterGuid, [VersionKey] = text };
        ISystemTab.GetSystemTab(SceneId).characters[CharacterGuid] = new JsonObject { ["pos"] = new JsonArray(1f, -1f, 10f), [VersionKey] = text };
    }

    /// <summary>The balls the room's file brought back, and new ones up to <see cref="Balls"/>.</summary>
    public static List<IObject> AddBalls(World world, InteractiveSystem system)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(system);
        IObject template = AssetLoader.instance!.LoadAssetByGUID<IObject>(BallGuid) ?? throw new InvalidOperationException("The ball's template is missing.");
        List<IObject> balls = system.Node.GetComponentsInChildren<IObject>().FindAll(static o => o.prefabGuid == BallGuid);
        for (int i = balls.Count; i < Balls; i++)
        {
            IObject ball = world.Instantiate(template, system.Node, Place(0, i));
            ball.SetISystem(system);
            balls.Add(ball);
        }

        return balls;
    }
}
