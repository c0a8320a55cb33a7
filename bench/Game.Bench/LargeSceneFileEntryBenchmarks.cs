using BenchmarkDotNet.Attributes;
using PlayIsles.Engine;

namespace PlayIsles.Game.Bench;

/// <summary>
/// Entering the shipped playroom from its tile when its scene file holds 50,000 records: <c>balls</c>,
/// 50,000 balls each with its receiver (as the game writes them), <c>older</c>, the same balls without
/// receivers (as older files and the shipped default files are written: each settles by its drops), or
/// <c>basket</c>, one basket holding 50,000 cups. The whole load, from the tap to the last loading frame. Goal: under 5 s, the loading
/// panel's minimum, so that a room of that many records is in place when the panel goes.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the iteration cleanup disposes the world.")]
public class LargeSceneFileEntryBenchmarks
{
    public const int Records = 50000;

    private string storage = string.Empty;
    private World world = null!;

    [Params("balls", "older", "basket")]
    public string File { get; set; } = "balls";

    [IterationSetup]
    public void SetUp()
    {
        storage = Path.Combine(Path.GetTempPath(), "playisles-large-entry-bench-" + Guid.NewGuid().ToString("N"));
        world = ShippedGame.Create(storage);
        ShippedGame.ReachSceneSelection(world, "Playroom");
        using (world.Enter())
        {
            StorageManager.Write("playroom.json", File switch
            {
                "basket" => SceneFileBenchmarks.HolderFile(Records),
                "older" => SceneFileBenchmarks.ObjectsFile(Records, withReceivers: false),
                _ => SceneFileBenchmarks.ObjectsFile(Records),
            });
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
