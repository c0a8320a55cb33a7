using System.Numerics;
using BenchmarkDotNet.Attributes;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Game.Bench;

/// <summary>
/// The interaction core under load. <see cref="DragFrame"/>: one frame of a scene of 1,000
/// registered objects while a finger drags one of them, so the dragged object follows, asks the
/// pointer router to scroll and recomputes what it hovers over. Goal: under 3% of a 60 fps frame
/// (0.5 ms) and nothing allocated once warm. <see cref="DropOverFiftyColliders"/>: one drop
/// resolution of an object over 50 receivers that all decline it. Goal: under 20 µs.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class InteractionBenchmarks
{
    private const int Columns = 50;
    private const int Rows = 20;
    private const int Receivers = 50;

    private World world = null!;
    private Vector2 fingerA;
    private Vector2 fingerB;
    private bool flip;
    private BenchObject dropped = null!;

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetUpDrag()
    {
        world = new World();
        InteractiveSystem system = BenchScene.Create(world, new Vector3(0f, 20f, 50f), root =>
        {
            // 1,000 objects half a unit across, a third of a unit apart: the dragged one always overlaps a few.
            for (int row = 0; row < Rows; row++)
            {
                for (int column = 0; column < Columns; column++)
                {
                    var at = new Vector3(-8f + (column * 0.33f), -4f + (row * 0.4f), 1f + (row * 0.1f));
                    BenchScene.Add<BenchObject>(world, root, at, new Vector2(0.5f, 0.5f));
                }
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

        // Past the lift and the first allocations of every buffer.
        for (int i = 0; i < 120; i++)
        {
            DragFrame();
        }
    }

    [GlobalSetup(Target = nameof(DropOverFiftyColliders))]
    public void SetUpDrop()
    {
        world = new World();
        BenchScene.Create(world, new Vector3(1000f, 20f, 50f), root =>
        {
            for (int i = 0; i < Receivers; i++)
            {
                BenchScene.Add<BenchShelf>(world, root, new Vector3(0.01f * i, 0f, 1f + (i * 0.5f)), new Vector2(3f, 3f));
            }

            dropped = BenchScene.Add<BenchObject>(world, root, Vector3.Zero, Vector2.One);
        });

        for (int i = 0; i < 100; i++)
        {
            DropOverFiftyColliders();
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

    [Benchmark]
    public void DropOverFiftyColliders()
    {
        using World.Scope scope = world.Enter();
        dropped.OnReleased();
    }
}
