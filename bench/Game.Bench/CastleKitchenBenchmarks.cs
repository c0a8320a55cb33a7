using BenchmarkDotNet.Attributes;
using PlayIsles.Engine;

namespace PlayIsles.Game.Bench;

/// <summary>
/// One frame of the castle kitchen at work: the teapot pouring, the spoon held in the pot and two
/// vessels steaming. Goals: nothing allocated per frame once warm, under 0.3 ms.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class CastleKitchenBenchmarks
{
    private World world = null!;
    private CastleKitchenFrame kitchen = null!;

    [GlobalSetup]
    public void SetUp()
    {
        world = new World();
        kitchen = CastleKitchenFrame.Create(world);
        if (!kitchen.IsAtWork)
        {
            throw new InvalidOperationException("The castle kitchen is not pouring, filling and steaming.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void KitchenFrameAtWork() => kitchen.Step();
}
