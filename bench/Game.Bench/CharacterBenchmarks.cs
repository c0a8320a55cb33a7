using System.Numerics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Platform;

namespace PlayIsles.Game.Bench;

/// <summary>
/// The shipped kid in the shipped playroom, entered from the scene selection in play mode: its
/// character record (wearing a hat, a cup in its hand) written as text and read back onto a fresh
/// copy, and one frame of the room with twenty kids standing idle (their animators, hands and
/// states), beside the frame of the room with its one kid. Goals: a record round trip under 200 µs;
/// twenty idle kids under 1% of a 60 fps frame (167 µs) and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class CharacterBenchmarks
{
    private const string KidGuid = "6c3e1f0a2b4d4e8f9a1b2c3d4e5f6a70";

    private World world = null!;
    private string storage = null!;
    private CharacterBehaviour kid = null!;
    private CharacterBehaviour reader = null!;

    [Params(1, 20)]
    public int Kids { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        storage = Path.Combine(Path.GetTempPath(), "playisles-character-bench-" + Guid.NewGuid().ToString("N"));
        world = ShippedGame.Create(storage);
        ShippedGame.EnterScene(world, "Playroom");
        world.Step(60);

        InteractiveSystem system = SceneBuilder.Instance!.GetInteractiveSystem()!;
        using (world.Enter())
        {
            CharacterBehaviour template = AssetLoader.instance!.LoadAssetByGUID<CharacterBehaviour>(KidGuid)!;
            kid = world.Instantiate(template, system.Node, null, null);
            kid.SetISystem(system);
            kid.PlaceInsideScene(new JsonObject { ["pos"] = JsonHelper.ToJson(new Vector3(-1.5f, -2.4f, 17.5f)) });
            world.Step(60);
            kid.OnHandleInteractee(world.FindAll<IObject>().Single(static o => o.Name == "Hat"));
            kid.parts.OfType<CharacterHand>().First().OnHandleInteractee(world.FindAll<IObject>().First(static o => o.Name == "Cup"));
            reader = world.Instantiate(template, system.Node, new Vector3(-30f, -2.4f, 17.5f), null);
            for (int i = 1; i < Kids; i++)
            {
                CharacterBehaviour another = world.Instantiate(template, system.Node, null, null);
                another.SetISystem(system);
                another.PlaceInsideScene(new JsonObject { ["pos"] = JsonHelper.ToJson(new Vector3(-9f + i, -2.4f, 17.5f)) });
            }
        }

        // Past every glide and growth, into plain idling.
        world.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        if (Directory.Exists(storage))
        {
            Directory.Delete(storage, recursive: true);
        }
    }

    [Benchmark]
    public void IdleFrame() => world.Step();

    [Benchmark]
    public void RecordWrittenAndReadBack()
    {
        using (world.Enter())
        {
            string text = JsonHelper.ToCompactString(kid.ToJSON(null));
            reader.FromJSON(JsonHelper.Parse(text, "record"));
        }
    }
}
