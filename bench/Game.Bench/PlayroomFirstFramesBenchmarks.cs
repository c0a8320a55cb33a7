using BenchmarkDotNet.Attributes;
using PlayIsles.Engine;

namespace PlayIsles.Game.Bench;

/// <summary>
/// The first frames a child can touch after entering the shipped playroom from its tile, its scene file
/// holding <see cref="Records"/> balls (none: the shipped default file): <see cref="EnterThePlayroom"/> is the
/// whole load, from the tap to the last loading frame; <see cref="FirstInteractiveFrame"/> is the world step
/// after it, the first a child can touch, and the next three are the three steps after that. Goal: no frame from
/// the first interactive one on longer than 16 ms: the unused-asset walk and the collection run while the
/// loading panel still shows.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the iteration cleanup disposes the world.")]
public class PlayroomFirstFramesBenchmarks
{
    private string storage = string.Empty;
    private World world = null!;

    [Params(0, 20000)]
    public int Records { get; set; }

    [IterationSetup(Target = nameof(EnterThePlayroom))]
    public void SetUpEntry() => Reach();

    [IterationSetup(Target = nameof(FirstInteractiveFrame))]
    public void SetUpFirst() => ReachFrame(0);

    [IterationSetup(Target = nameof(SecondFrame))]
    public void SetUpSecond() => ReachFrame(1);

    [IterationSetup(Target = nameof(ThirdFrame))]
    public void SetUpThird() => ReachFrame(2);

    [IterationSetup(Target = nameof(FourthFrame))]
    public void SetUpFourth() => ReachFrame(3);

    [Benchmark]
    public void EnterThePlayroom() => ShippedGame.TapScene(world, "Playroom");

    [Benchmark]
    public void FirstInteractiveFrame() => world.Step();

    [Benchmark]
    public void SecondFrame() => world.Step();

    [Benchmark]
    public void ThirdFrame() => world.Step();

    [Benchmark]
    public void FourthFrame() => world.Step();

    [IterationCleanup]
    public void CleanUp()
    {
        world.Dispose();
        if (Directory.Exists(storage))
        {
            Directory.Delete(storage, recursive: true);
        }
    }

    private void ReachFrame(int steps)
    {
        Reach();
        ShippedGame.TapScene(world, "Playroom");
        for (int i = 0; i < steps; i++)
        {
            world.Step();
        }
    }

    private void Reach()
    {
        storage = Path.Combine(Path.GetTempPath(), "playisles-first-frames-bench-" + Guid.NewGuid().ToString("N"));
        world = ShippedGame.Create(storage);
        ShippedGame.ReachSceneSelection(world, "Playroom");
        if (Records > 0)
        {
            using (world.Enter())
            {
                StorageManager.Write("playroom.json", SceneFileBenchmarks.ObjectsFile(Records));
            }
        }
    }
}
