using System.Numerics;
using BenchmarkDotNet.Attributes;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Game.Bench;

/// <summary>
/// A drag frame as the scene fills: one <see cref="World.Step()"/> while a finger drags one of
/// <see cref="Objects"/> registered objects (rows of 50, laid out as in <see cref="InteractionBenchmarks"/>),
/// so what the frame costs per object that does not move shows. Goals: under 0.25 ms with 5,000 and
/// under 0.5 ms with 10,000, nothing allocated.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class DragAtScaleBenchmarks
{
    private const int Columns = 50;

    private World world = null!;
    private Vector2 fingerA;
    private Vector2 fingerB;
    private bool flip;

    [Params(1_000, 5_000, 10_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        world = new World();
        InteractiveSystem system = BenchScene.Create(world, new Vector3(0f, 20f, 50f), root =>
        {
            for (int i = 0; i < Objects; i++)
            {
                int row = i / Columns;
                int column = i % Columns;
                var at = new Vector3(-8f + (column * 0.33f), -4f + (row * 0.4f), 1f + (row * 0.001f));
                BenchScene.Add<BenchObject>(world, root, at, new Vector2(0.5f, 0.5f));
            }
        });

        Camera camera = system.Camera!;
        fingerA = camera.WorldToScreen(new Vector2(0.25f, 0f));
        fingerB = fingerA + new Vector2(12f, 8f);
        world.Input.Press(0, fingerA);
        world.Step();
        if (system.iInputSystem!.GetPointerEventListener(0) is not BenchObject)
        {
            throw new InvalidOperationException("The finger took no object.");
        }

        for (int i = 0; i < 120; i++)
        {
            DragFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void DragFrame()
    {
        flip = !flip;
        world.Input.Move(0, flip ? fingerB : fingerA);
        world.Step();
    }
}
