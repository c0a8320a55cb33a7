using BenchmarkDotNet.Attributes;
using PlayIsles.Engine;

namespace PlayIsles.Game.Bench;

/// <summary>
/// A drag frame of a ladle whose spoon passes over a pot of soup and two glasses of it, among 1,000
/// registered objects, beside the same frame dragging a plain object: what the ladle's scan under its
/// spoon and its tilt add. Goals: nothing allocated, under 20 µs added. Each benchmark builds only its
/// own world, as the game steps one world.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class LadleDragBenchmarks
{
    private World world = null!;
    private LadleDragFrame frame = null!;

    [GlobalSetup(Target = nameof(PlainDragFrame))]
    public void SetUpPlain() => SetUp(withLadle: false);

    [GlobalSetup(Target = nameof(LadleDragFrame))]
    public void SetUpLadle()
    {
        SetUp(withLadle: true);
        if (!frame.IsLadleHeldTilted)
        {
            throw new InvalidOperationException("The ladle is not held tilted over the pot.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainDragFrame() => frame.Step();

    [Benchmark]
    public void LadleDragFrame() => frame.Step();

    private void SetUp(bool withLadle)
    {
        world = new World();
        frame = Bench.LadleDragFrame.Create(world, withLadle);
    }
}
