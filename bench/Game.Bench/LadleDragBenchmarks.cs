using System.Numerics;
using BenchmarkDotNet.Attributes;
using Core.Entities;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Game.Bench;

/// <summary>
/// A drag frame of a ladle whose spoon passes over a pot of soup and two glasses of it, among 1,000
/// registered objects (held up where the lift carries it), beside the same frame dragging a plain object: what the ladle's scan under its
/// spoon and its tilt add. Goals: nothing allocated, under 20 µs added.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the worlds.")]
public class LadleDragBenchmarks
{
    private const int Objects = 1_000;
    private static readonly Color Soup = new(0.9f, 0.3f, 0.2f, 1f);

    private World plain = null!;
    private World ladle = null!;
    private Vector2 fingerA;
    private Vector2 fingerB;
    private bool flip;

    [GlobalSetup]
    public void SetUp()
    {
        plain = Build(withLadle: false);
        ladle = Build(withLadle: true);
        IOLadle held = ladle.FindAll<IOLadle>().Single();
        if (!held.IsSelected || !held.tilted)
        {
            throw new InvalidOperationException("The ladle is not held tilted over the pot.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        ladle.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainDragFrame() => Drag(plain);

    [Benchmark]
    public void LadleDragFrame() => Drag(ladle);

    private void Drag(World world)
    {
        flip = !flip;
        world.Input.Move(0, flip ? fingerB : fingerA);
        world.Step();
    }

    private World Build(bool withLadle)
    {
        var world = new World();
        InteractiveSystem system = BenchScene.Create(world, new Vector3(0f, 20f, 50f), root =>
        {
            for (int i = 0; i < Objects; i++)
            {
                var at = new Vector3(-8f + (i % 50 * 0.33f), -4f + (i / 50 * 0.4f), 1f + (i / 50 * 0.001f));
                BenchScene.Add<BenchObject>(world, root, at, new Vector2(0.5f, 0.5f));
            }

            if (!withLadle)
            {
                BenchScene.Add<BenchObject>(world, root, new Vector3(0.25f, 0f, 0.5f), new Vector2(0.6f, 1.4f));
                return;
            }

            IOLadle tool = BenchScene.Add<IOLadle>(world, root, new Vector3(0.25f, 0f, 0.5f), new Vector2(0.6f, 1.4f));
            SceneNode filler = world.CreateNode(IOLiquidCarrier.FillerName, tool.Node);
            filler.LocalPosition = new Vector3(0f, -0.5f, -0.01f);
            filler.AddComponent<SpriteRenderer>();
            SceneNode spoon = world.CreateNode(IOLadle.SpoonColliderName, tool.Node);
            spoon.LocalPosition = new Vector3(0f, -0.5f, 0f);
            BoxCollider scan = spoon.AddComponent<BoxCollider>();
            scan.Size = new Vector2(1.2f, 0.6f);
            scan.IsTrigger = true;

            IOCookingPot pot = BenchScene.Add<IOCookingPot>(world, root, new Vector3(0.25f, 0.9f, 0.8f), new Vector2(2f, 1f));
            pot.isStatic = true;
            SceneNode soup = world.CreateNode("Soup", pot.Node);
            pot.liquid = soup.AddComponent<SpriteRenderer>();
            pot.liquid.Color = Soup;
            foreach (float x in (float[])[-0.1f, 0.6f])
            {
                IOGlass glass = BenchScene.Add<IOGlass>(world, root, new Vector3(0.25f + x, 1.0f, 0.7f), new Vector2(0.4f, 0.6f));
                SceneNode liquid = world.CreateNode(IOLiquidCarrier.FillerName, glass.Node);
                liquid.AddComponent<SpriteRenderer>().Color = Soup;
            }
        });

        Camera camera = system.Camera!;
        fingerA = camera.WorldToScreen(new Vector2(0.25f, 0f));
        fingerB = fingerA + new Vector2(12f, 8f);
        world.Input.Press(0, fingerA);
        world.Step();
        if (withLadle)
        {
            using (world.Enter())
            {
                IOLadle held = world.FindAll<IOLadle>().Single();
                held.liquidColor = Soup;
                held.filler!.Color = Soup;
            }
        }

        for (int i = 0; i < 120; i++)
        {
            Drag(world);
        }

        return world;
    }
}
