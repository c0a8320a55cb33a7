using System.Numerics;
using BenchmarkDotNet.Attributes;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;

namespace PlayIsles.Game.Bench;

/// <summary>
/// One frame of ten closed animated doors, each with three shelves behind it holding two objects:
/// every frame each door asks its shelves' switch and the ones due are carried out. Goal: 0 B per
/// frame and under 30 µs a frame.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class DoorBenchmarks
{
    private World world = null!;

    [GlobalSetup]
    public void SetUp()
    {
        world = new World();
        BenchScene.Create(world, new Vector3(0f, -100f, 50f), root =>
        {
            for (int d = 0; d < 10; d++)
            {
                float x = (d * 3f) - 15f;
                var slots = new SceneNode[3];
                for (int s = 0; s < 3; s++)
                {
                    IEShelf shelf = BenchScene.Add<IEShelf>(world, root, new Vector3(x, s - 1f, 12f), new Vector2(2f, 0.2f));
                    for (int o = 0; o < 2; o++)
                    {
                        IOSimple held = BenchScene.Add<IOSimple>(world, shelf.Node, new Vector3(x + o - 0.5f, s - 0.7f, 11.9f), new Vector2(0.5f, 0.5f));
                        held.isStatic = true;
                    }

                    slots[s] = shelf.Node;
                }

                IOAnimatedDoor door = BenchScene.Add<IOAnimatedDoor>(world, root, new Vector3(x, 0f, 10f), new Vector2(2.5f, 3.5f));
                door.isStatic = true;
                door.closeDuration = 0.5f;
                door.openDuration = 0.25f;
                door.Slots = slots;
            }
        });

        // Past the first close duration: every frame now carries out a switch as well as asking one.
        world.Step(60);
        if (world.FindAll<IEShelf>().Any(static shelf => shelf.MainCollider()!.Enabled))
        {
            throw new InvalidOperationException("The shelves behind the closed doors are still switched on.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void FrameOfTenClosedDoors() => world.Step();
}
