using System.Numerics;
using BenchmarkDotNet.Attributes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Physics;

namespace PlayIsles.Game.Bench;

/// <summary>
/// The object drawer's per-frame step with 20 objects in its strip, open, while a finger scrolls it:
/// every step the strip's target swings between two ends, so the strip moves each frame.
/// Goal: nothing allocated.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class ObjectDrawerBenchmarks
{
    private const int Objects = 20;

    private World world = null!;
    private IEPalette drawer = null!;
    private bool forth;

    [GlobalSetup]
    public void SetUp()
    {
        world = new World(new WorldOptions());
        world.Types.Register(typeof(IEPalette).Assembly);
        using World.Scope scope = world.Enter();
        SceneNode templates = world.CreateNode("Templates");
        templates.SetActive(false);
        var prototypes = new List<IObject>();
        for (int i = 0; i < Objects; i++)
        {
            SceneNode toy = world.CreateNode("Toy", templates);
            toy.AddComponent<BoxCollider>().Size = Vector2.One;
            prototypes.Add(toy.AddComponent<IOSimple>());
        }

        BenchScene.Create(world, new Vector3(0f, -30f, 50f), root =>
        {
            SceneNode node = world.CreateNode("Drawer", root);
            BoxCollider band = node.AddComponent<BoxCollider>();
            (band.Size, band.Offset) = (new Vector2(16f, 3f), new Vector2(0f, -3.5f));
            SceneNode strip = world.CreateNode("Strip", node);
            strip.LocalPosition = new Vector3(0f, -4.5f, 0f);
            drawer = node.AddComponent<IEPalette>();
            drawer.contents = strip;
            drawer.prefabs = prototypes;
            drawer.isShowing = true;
        });

        world.Step(60);
        if (drawer.list.Count != Objects || !drawer.isShowing)
        {
            throw new InvalidOperationException("The drawer did not fill its strip.");
        }

        drawer.Scroller.Press(0, Vector2.Zero, null, 0f, 0f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void DrawerStep()
    {
        forth = !forth;
        drawer.Scroller.Target = forth ? 20f : -20f;
        drawer.IUpdate();
    }
}
