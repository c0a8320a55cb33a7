using System.Collections;
using BenchmarkDotNet.Attributes;

namespace PlayIsles.Engine.Bench;

/// <summary>
/// One steady-state frame of a busy world: 10,000 or 100,000 components updating every frame (in groups
/// of 100 under one root) and 1,000
/// routines waiting on a long <see cref="Wait.Seconds"/>. Goal: nothing allocated per frame and
/// under 5% of a 60 fps frame (0.83 ms) with 10,000, under 4 ms with 100,000. Finds over the same tree must not allocate either.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class FrameBenchmarks
{
    private const int ComponentsPerGroup = 100;
    private const int WaitingRoutines = 1_000;

    private World world = null!;

    [Params(10_000, 100_000)]
    public int Components { get; set; } = 10_000;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        SceneNode root = world.CreateNode("root");
        var tickers = new List<Ticker>();
        for (int g = 0; g < Components / ComponentsPerGroup; g++)
        {
            SceneNode group = world.CreateNode("group", root);
            for (int i = 0; i < ComponentsPerGroup; i++)
            {
                tickers.Add(world.CreateNode("item", group).AddComponent<Ticker>());
            }
        }

        for (int i = 0; i < WaitingRoutines; i++)
        {
            tickers[i * tickers.Count / WaitingRoutines].StartRoutine(WaitLong());
        }

        world.CreateNode("last", root);

        // Past the first frames, where starts run and lists settle.
        world.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Step() => world.Step();

    /// <summary>A lookup that walks the whole tree: the node searched for is the last one created.</summary>
    [Benchmark]
    public SceneNode? FindLastNode() => world.FindNode("last");

    private static IEnumerator WaitLong()
    {
        while (true)
        {
            yield return Wait.Seconds(1_000_000f);
        }
    }

    private sealed class Ticker : Component
    {
        public int Count;

        protected internal override void OnUpdate() => Count++;
    }
}
