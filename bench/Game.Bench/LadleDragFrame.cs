using System.Numerics;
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
/// A finger dragging a ladle whose spoon passes over a pot of soup and two glasses of it, among 1,000
/// registered objects (held up where the lift carries it), or the same drag of a plain object. Each
/// <see cref="Step"/> is one drag frame.
/// </summary>
internal sealed class LadleDragFrame
{
    private const int Objects = 1_000;
    private static readonly Color Soup = new(0.9f, 0.3f, 0.2f, 1f);

    private readonly World world;
    private Vector2 fingerA;
    private Vector2 fingerB;
    private bool flip;

    private LadleDragFrame(World world)
    {
        this.world = world;
    }

    /// <summary>Whether the ladle is held tilted over the pot, as the frame means it to be.</summary>
    public bool IsLadleHeldTilted
    {
        get
        {
            using (world.Enter())
            {
                return world.FindAll<IOLadle>().SingleOrDefault() is { IsSelected: true, tilted: true };
            }
        }
    }

    /// <summary>Builds the scene in <paramref name="world"/>, takes the ladle (or the plain object) and drags it for two seconds.</summary>
    public static LadleDragFrame Create(World world, bool withLadle)
    {
        ArgumentNullException.ThrowIfNull(world);
        var frame = new LadleDragFrame(world);
        frame.Build(withLadle);
        return frame;
    }

    public void Step()
    {
        flip = !flip;
        world.Input.Move(0, flip ? fingerB : fingerA);
        world.Step();
    }

    private void Build(bool withLadle)
    {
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
            Step();
        }
    }
}
