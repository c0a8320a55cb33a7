using System.Numerics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Core;
using Core.Systems;
using PlayIsles.Engine;

namespace PlayIsles.Game.Bench;

/// <summary>
/// A world scene's entry: from its island's scene selection, the load of the scene in play mode with its
/// shipped default scene file, stepped to the first frame it can be played (the loader done, the loading
/// panel's five seconds included, as on a phone).
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class SceneEntryBenchmarks
{
    private World world = null!;
    private string storage = null!;
    private string selection = null!;

    [Params("GrindlewickKitchen", "CadrithCave", "DelvenReef", "TessaryAirport")]
    public string Scene { get; set; } = "GrindlewickKitchen";

    [GlobalSetup]
    public void SetUp()
    {
        storage = Path.Combine(Path.GetTempPath(), "playisles-entry-bench-" + Guid.NewGuid().ToString("N"));
        world = ShippedGame.Create(storage);
        ShippedGame.EnterScene(world, Scene);
        using (world.Enter())
        {
            selection = GameManager_2.GameSceneData!.gamesss.Single(i => i.sceneName.Exists(e => e.sceneName == Scene)).levelSelectScene;
        }
    }

    [IterationSetup]
    public void BackToTheSelection()
    {
        using (world.Enter())
        {
            GameManager_2.LoadScene(selection, null);
        }

        StepUntilLoaded();
        string file = Path.Combine(storage, "Storage", Scene.ToLowerInvariant() + ".json");
        if (File.Exists(file))
        {
            File.Delete(file);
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
    public void EnterWithTheDefaultSceneFile()
    {
        using (world.Enter())
        {
            GameManager_2.LoadScene(Scene, new JsonObject { ["playMode"] = true, ["sceneId"] = Scene.ToLowerInvariant() });
        }

        StepUntilLoaded();
    }

    private void StepUntilLoaded()
    {
        world.Step();
        for (int frame = 0; frame < 3000 && SceneBuilder.Instance && SceneBuilder.Instance!.IsSceneLoading; frame++)
        {
            world.Step();
        }
    }
}
