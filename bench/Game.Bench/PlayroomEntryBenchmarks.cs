using BenchmarkDotNet.Attributes;
using PlayIsles.Engine;

namespace PlayIsles.Game.Bench;

/// <summary>
/// Entering the shipped playroom from the scene selection, as a tap on its tile does, when its scene
/// file holds <see cref="Records"/> balls standing on the floor: the whole load, from the tap to the
/// last loading frame, the palette's load and its first page included. Goal: 5,000 records under 100 ms,
/// in time that grows in step with the file.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the iteration cleanup disposes the world.")]
public class PlayroomEntryBenchmarks
{
    private string storage = string.Empty;
    private World world = null!;

    [Params(1000, 5000)]
    public int Records { get; set; } = 5000;

    [IterationSetup]
    public void SetUp()
    {
        storage = Path.Combine(Path.GetTempPath(), "playisles-entry-bench-" + Guid.NewGuid().ToString("N"));
        world = ShippedGame.Create(storage);
        ShippedGame.ReachSceneSelection(world, "Playroom");
        using (world.Enter())
        {
            StorageManager.Write("playroom.json", SceneFileBenchmarks.ObjectsFile(Records));
        }
    }

    [Benchmark]
    public void EnterThePlayroom() => ShippedGame.TapScene(world, "Playroom");

    [IterationCleanup]
    public void CleanUp()
    {
        world.Dispose();
        if (Directory.Exists(storage))
        {
            Directory.Delete(storage, recursive: true);
        }
    }
}
