using BenchmarkDotNet.Attributes;
using Core;
using Core.Systems;
using PlayIsles.Engine;

namespace PlayIsles.Game.Bench;

/// <summary>
/// A world scene entered from its island's scene selection with its shipped default scene file, up to
/// its first interactive frame (the scene loader done), and one idle frame of it standing.
/// Goal: nothing allocated per idle frame.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the cleanups dispose the worlds.")]
public class WorldSceneBenchmarks
{
    [Params("GrindlewickHouse", "GrindlewickPlayground", "CastleKitchen", "Factory", "WendleRoom", "CastleChambers")]
    public string Scene { get; set; } = "GrindlewickHouse";

    private World world = null!;
    private string storage = null!;

    [IterationSetup(Target = nameof(EnterTheScene))]
    public void SetUpEntry() => world = ShippedGame.Create(storage = NewStorage());

    [Benchmark]
    public void EnterTheScene() => ShippedGame.EnterScene(world, Scene);

    [IterationCleanup(Target = nameof(EnterTheScene))]
    public void CleanUpEntry() => Dispose();

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetUpIdle()
    {
        world = ShippedGame.Create(storage = NewStorage());
        ShippedGame.EnterScene(world, Scene);
        world.Step(300);
    }

    [Benchmark]
    public void IdleFrame() => world.Step();

    [GlobalCleanup(Target = nameof(IdleFrame))]
    public void CleanUpIdle() => Dispose();

    private static string NewStorage() => Path.Combine(Path.GetTempPath(), "playisles-scene-bench-" + Guid.NewGuid().ToString("N"));

    private void Dispose()
    {
        world.Dispose();
        if (Directory.Exists(storage))
        {
            Directory.Delete(storage, recursive: true);
        }
    }
}
