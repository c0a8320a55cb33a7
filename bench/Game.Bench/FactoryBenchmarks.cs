using System.Numerics;
using BenchmarkDotNet.Attributes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using Wendle;

namespace PlayIsles.Game.Bench;

/// <summary>
/// A frame of a running belt carrying 30 objects (a rewinder takes the row back every other frame, in the
/// frame too, so none falls off: the time is an upper bound), and a frame
/// of the Wendle bottle held tipped over a glass that it has filled. Goals: nothing allocated; the belt
/// frame under 50 µs.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the worlds.")]
public class FactoryBenchmarks
{
    private const int Riders = 30;
    private static readonly Color Lemonade = new(0.97f, 0.82f, 0.33f, 1f);

    private World beltWorld = null!;
    private World bottleWorld = null!;
    private IOConveyorBelt belt = null!;
    private Vector2 fingerA;
    private Vector2 fingerB;
    private bool flip;

    [GlobalSetup]
    public void SetUp()
    {
        beltWorld = BuildBelt();
        bottleWorld = BuildBottle();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        beltWorld.Dispose();
        bottleWorld.Dispose();
    }

    [Benchmark]
    public void BeltCarryingThirtyFrame()
    {
        beltWorld.Step();
    }

    [Benchmark]
    public void BottleOverGlassFrame() => Hold(bottleWorld);

    /// <summary>The finger holding the bottle moves a few pixels each frame, its mouth staying over the glass.</summary>
    private void Hold(World world)
    {
        flip = !flip;
        world.Input.Move(0, flip ? fingerB : fingerA);
        world.Step();
    }

    private World BuildBelt()
    {
        var world = new World();
        BenchScene.Create(world, new Vector3(0f, -27f, 50f), root =>
        {
            belt = BenchScene.Add<IOConveyorBelt>(world, root, new Vector3(0f, -1f, 20f), new Vector2(14f, 0.6f));
            belt.isStatic = true;
            belt.isOn = true;
            belt.contents = world.CreateNode("Contents", belt.Node);
            BenchScene.Add<BeltRewinder>(world, root, new Vector3(0f, 4f, 0f), new Vector2(0.2f, 0.2f)).Belt = belt;
        });
        using (world.Enter())
        {
            for (int i = 0; i < Riders; i++)
            {
                IOSimple rider = BenchScene.Add<IOSimple>(world, belt.iSystem!.Node, new Vector3(-6f + (i * 0.4f), 0f, 0f), new Vector2(0.3f, 0.3f));
                rider.SetISystem(belt.iSystem);
                belt.OnHandleInteractee(rider);
            }
        }

        world.Step(30);
        if (belt.list.Count != Riders)
        {
            throw new InvalidOperationException("The belt does not carry every rider.");
        }

        return world;
    }

    private World BuildBottle()
    {
        var world = new World();
        IORotateBottle? bottle = null;
        IOLiquidCarrier? glass = null;
        BenchScene.Create(world, new Vector3(0f, -27f, 50f), root =>
        {
            bottle = BenchScene.Add<IORotateBottle>(world, root, new Vector3(0f, -2f, 10f), new Vector2(0.5f, 1.2f));
            bottle.liquidColor = Lemonade;
            bottle.lidPosition = new Vector3(0f, 0.6f, 0f);
            glass = BenchScene.Add<IOLiquidCarrier>(world, root, new Vector3(4f, -2f, 10f), new Vector2(0.5f, 0.7f));
            world.CreateNode(IOLiquidCarrier.FillerName, glass.Node).AddComponent<SpriteRenderer>();
        });

        Camera camera = Camera.GetMain(world)!;
        fingerA = camera.WorldToScreen(new Vector2(0f, -2f));
        world.Input.Press(0, fingerA);
        world.Step(40);
        using (world.Enter())
        {
            Vector3 mouth = bottle!.bottlegameobject!.Position;
            glass!.Position = new Vector3(mouth.X, mouth.Y - 0.3f, 10f);
        }

        fingerB = fingerA + new Vector2(3f, 2f);
        for (int i = 0; i < 150; i++)
        {
            Hold(world);
        }

        using (world.Enter())
        {
            if (!bottle!.waterFall!.ActiveSelf || glass!.filler!.Color != Lemonade)
            {
                throw new InvalidOperationException("The bottle is not pouring into the glass.");
            }
        }

        return world;
    }
}
