using System.Numerics;
using BenchmarkDotNet.Attributes;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Game.Bench;

/// <summary>
/// Two frames of the castle chambers under a finger: a drag frame of the shower, whose hose curve is
/// worked out again and written into its line, beside the same frame dragging a plain object; and a
/// frame of a rack of 30 clothes scrolled by a finger on its rail. Goals: nothing allocated; the
/// shower's frame under 20 µs.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the worlds.")]
public class CastleChambersBenchmarks
{
    private const int Clothes = 30;

    private World plain = null!;
    private World shower = null!;
    private World rack = null!;
    private Vector2 showerA;
    private Vector2 showerB;
    private Vector2 railA;
    private Vector2 railB;
    private bool flip;

    [GlobalSetup]
    public void SetUp()
    {
        plain = Drag(BuildShower(withShower: false));
        shower = Drag(BuildShower(withShower: true));
        rack = BuildRack();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        shower.Dispose();
        rack.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainDragFrame() => Move(plain, showerA, showerB);

    [Benchmark]
    public void ShowerDragFrame() => Move(shower, showerA, showerB);

    [Benchmark]
    public void RackScrollFrame() => Move(rack, railA, railB);

    private void Move(World world, Vector2 a, Vector2 b)
    {
        flip = !flip;
        world.Input.Move(0, flip ? b : a);
        world.Step();
    }

    private World Drag(World world)
    {
        world.Input.Press(0, showerA);
        world.Step();
        for (int i = 0; i < 120; i++)
        {
            Move(world, showerA, showerB);
        }

        return world;
    }

    private World BuildShower(bool withShower)
    {
        var world = new World();
        InteractiveSystem system = BenchScene.Create(world, new Vector3(0f, 20f, 50f), root =>
        {
            if (!withShower)
            {
                BenchScene.Add<BenchObject>(world, root, new Vector3(1f, 0f, 0.5f), new Vector2(0.7f, 1.7f));
                return;
            }

            SceneNode source = world.CreateNode("Hose");
            source.SetActive(false);
            source.AddComponent<LineRenderer>();
            Template line = Template.FromNode(source);
            IOShower_Brackwell held = BenchScene.Add<IOShower_Brackwell>(world, root, new Vector3(1f, 0f, 0.5f), new Vector2(0.7f, 1.7f));
            held.linePrefab = line;
            held.point = 0.15f;
            Vector2[] wall = [new(-7f, 4f), new(-7f, 3.4f), new(-6.8f, 1f), new(-6f, 0.2f)];
            foreach (Vector2 at in wall)
            {
                SceneNode control = world.CreateNode("Hose Point", root);
                control.Position = new Vector3(at, 0f);
                held.points.Add(control);
            }

            foreach (Vector2 rise in (Vector2[])[new(0.35f, -0.8f), new(0f, 0.05f), new(-0.3f, 0.5f)])
            {
                SceneNode control = world.CreateNode("Hose Point", held.Node);
                control.LocalPosition = new Vector3(rise, 0f);
                held.points.Add(control);
            }
        });

        Camera camera = system.Camera!;
        showerA = camera.WorldToScreen(new Vector2(1f, 0f));
        showerB = showerA + new Vector2(12f, 8f);
        if (withShower && world.FindAll<IOShower_Brackwell>().Single().lineObject == null)
        {
            throw new InvalidOperationException("The shower has no hose.");
        }

        return world;
    }

    private World BuildRack()
    {
        var world = new World();
        IEWardrobe_Brackwell? made = null;
        InteractiveSystem system = BenchScene.Create(world, new Vector3(0f, -25f, 50f), root =>
        {
            made = BenchScene.Add<IEWardrobe_Brackwell>(world, root, new Vector3(0f, 2f, 20f), new Vector2(16f, 4f));
            made.contents = world.CreateNode("Row", made.Node);
            made.verticalAlignment = 0.5f;
        });

        IEWardrobe_Brackwell wardrobe = made!;
        for (int i = 0; i < Clothes; i++)
        {
            BenchObject piece = BenchScene.Add<BenchObject>(world, system.Node, new Vector3(-7f + (i * 0.5f), 2f, 10f), new Vector2(1f, 2f));
            piece.SetISystem(system);
            wardrobe.OnHandleInteractee(piece);
        }

        world.Step(40);
        Camera camera = system.Camera!;
        railA = camera.WorldToScreen(new Vector2(0.2f, 3.8f));
        railB = railA + new Vector2(24f, 0f);
        world.Input.Press(0, railA);
        world.Step();
        for (int i = 0; i < 120; i++)
        {
            Move(world, railA, railB);
        }

        if (wardrobe.Scroller.PointerId != 0 || wardrobe.list.Count != Clothes)
        {
            throw new InvalidOperationException("The rack is not held by the finger on its rail.");
        }

        return world;
    }
}
