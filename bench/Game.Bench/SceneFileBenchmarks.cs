using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Game.Bench;

/// <summary>
/// Restoring a scene file of 5,000 records, from the start of the load sequence to its end, with
/// the shipped content's templates: <see cref="RestoreFiveThousandObjects"/> (5,000 balls on the
/// floor, one record each) and <see cref="RestoreAHolderOfFiveThousand"/> (one basket holding 5,000
/// cups). Goal: each under 100 ms, and time that grows in step with the number of records.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the iteration cleanup disposes the world.")]
public class SceneFileBenchmarks
{
    private const int Records = 5000;
    private const string BallGuid = "d693e291f0184dc4be3a760883537bd9";
    private const string BasketGuid = "82c70a7280c445f5a3792d00f12d2b1c";
    private const string CupGuid = "9de47a6c7d7b41cc827c1c1db3f327d4";

    private string data = string.Empty;
    private World world = null!;
    private InteractiveSystem system = null!;

    [Params(500, Records)]
    public int Count { get; set; } = Records;

    [IterationSetup(Target = nameof(RestoreFiveThousandObjects))]
    public void SetUpObjects() => SetUp(ObjectsFile(Count));

    [IterationSetup(Target = nameof(RestoreAHolderOfFiveThousand))]
    public void SetUpHolder() => SetUp(HolderFile(Count));

    [Benchmark]
    public int RestoreFiveThousandObjects() => Restore();

    [Benchmark]
    public int RestoreAHolderOfFiveThousand() => Restore();

    [IterationCleanup]
    public void CleanUp()
    {
        world.Dispose();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>Balls standing in rows, each with its receiver (the scene itself), or with none, as older files are written.</summary>
    public static string ObjectsFile(int count, bool withReceivers = true)
    {
        string receiver = withReceivers ? ",\"receiver\":[]" : string.Empty;
        var text = new StringBuilder("{\"items\":[");
        for (int i = 0; i < count; i++)
        {
            float x = -7f + (i % 100 * 0.14f);
            // Rows of a hundred, eighty rows high at most: a longer file starts again at the bottom row, inside the room.
            float y = -4f + (i / 100 % 80 * 0.1f);
            text.Append(i == 0 ? string.Empty : ",")
                .Append(FormattableString.Invariant($"{{\"name\":\"Ball\",\"guid\":\"{BallGuid}\",\"path\":\"Objects/Ball.template.json\",\"pos\":[{x},{y},{10f + y}],\"rot\":[0,0,0,1]{receiver}}}"));
        }

        return text.Append("]}").ToString();
    }

    /// <summary>One basket on the floor with every cup in it, as a holder writes its "children".</summary>
    public static string HolderFile(int count)
    {
        var text = new StringBuilder("{\"items\":[{\"name\":\"Basket\",\"guid\":\"" + BasketGuid + "\",\"path\":\"Objects/Basket.template.json\",\"pos\":[0,-4,10],\"rot\":[0,0,0,1],\"receiver\":[],\"children\":[");
        for (int i = 0; i < count; i++)
        {
            text.Append(i == 0 ? string.Empty : ",")
                .Append(FormattableString.Invariant($"{{\"name\":\"Cup\",\"guid\":\"{CupGuid}\",\"path\":\"Objects/Cup.template.json\",\"pos\":[{-0.5f + (i % 10 * 0.1f)},-3.6,{9.9f - (i * 0.0001f)}],\"rot\":[0,0,0,1]}}"));
        }

        return text.Append("]}]}").ToString();
    }

    /// <summary>Runs the load sequence to its end; gives the frames it took.</summary>
    private int Restore()
    {
        Routine? running = system.StartRoutine(system.OnSceneLoaded(new JsonObject { ["sceneId"] = "bench", ["playMode"] = true }));
        int frames = 0;
        while (running is not null && !running.IsDone)
        {
            world.Step();
            frames++;
        }

        return frames;
    }

    private void SetUp(string sceneFile)
    {
        data = Path.Combine(Path.GetTempPath(), "playisles-bench-" + Guid.NewGuid().ToString("N"));
        string content = ShippedGame.ContentFolder();
        world = new World(new WorldOptions
        {
            PersistentDataPath = data,
            ReadOnlyDataPath = content,
            ResourcesPath = Path.Combine(content, "Resources"),
        });
        world.Types.Register(typeof(IObject).Assembly);
        AssetLoader loader = world.CreateNode("AssetLoader").AddComponent<AssetLoader>();
        loader.requiredAssetBundles = ["Common"];
        loader.Init();
        StorageManager.Write("bench.json", sceneFile);

        SceneNode root = world.CreateNode("Interactive");
        root.SetActive(false);
        root.AddComponent<BoxCollider>().Size = new Vector2(16f, 10f);
        SceneNode cameraNode = world.CreateNode("Camera", root);
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.LocalPosition = new Vector3(0f, 0f, -50f);
        cameraNode.AddComponent<Camera>().OrthographicSize = 5f;
        SceneNode groundNode = world.CreateNode("Ground", root);
        groundNode.LocalPosition = new Vector3(0f, 20f, 50f);
        groundNode.AddComponent<BoxCollider>().Size = new Vector2(50f, 50f);
        system = root.AddComponent<InteractiveSystem>();
        system.mainGround = groundNode.AddComponent<IEMainGround>();
        root.SetActive(true);
        world.Step();
    }
}
