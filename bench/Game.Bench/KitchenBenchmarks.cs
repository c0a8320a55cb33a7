using System.Numerics;
using BenchmarkDotNet.Attributes;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;

namespace PlayIsles.Game.Bench;

/// <summary>
/// One frame of the shipped kitchen, entered from the scene selection in play mode, standing idle
/// while the glass in the juicer's holder fills (its level made long enough to rise through the
/// whole run). Goal: nothing allocated per frame once the scene stands.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class KitchenBenchmarks
{
    private World world = null!;
    private string storage = null!;

    [GlobalSetup]
    public void SetUp()
    {
        storage = Path.Combine(Path.GetTempPath(), "playisles-kitchen-bench-" + Guid.NewGuid().ToString("N"));
        world = ShippedGame.Create(storage);
        ShippedGame.EnterScene(world, "Kitchen");
        world.Step(120);

        IEJuicer juicer = world.FindAll<IEJuicer>().Single();
        IOGlass glass = world.FindAll<IOGlass>().Single(g => g.parent == juicer.slot);
        using (world.Enter())
        {
            glass.fillerMask!.Node.Position -= new Vector3(0f, 100_000f, 0f);
            juicer.OnTap(Vector2.Zero, 0);
        }

        // Past the juicing pause, well into the filling.
        world.Step(240);
        if (juicer.TouchCollider.Enabled == false || glass.fillerMask.Bounds.Min.Y >= glass.fillerRenderer!.Bounds.Min.Y)
        {
            throw new InvalidOperationException("The glass is not filling.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        if (Directory.Exists(storage))
        {
            Directory.Delete(storage, recursive: true);
        }
    }

    [Benchmark]
    public void IdleFrameWhileAGlassFills() => world.Step();
}
