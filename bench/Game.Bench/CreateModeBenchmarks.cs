using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Character.Creator;
using Core;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using SceneCreator;

namespace PlayIsles.Game.Bench;

/// <summary>
/// The shipped playroom in create mode with the scene-creation palette slid in: the palette's own
/// per-frame step while it slides (its visibility, height and camera offset, its eight copies and the
/// strip's easing); and the shipped table of the creator's items building every category's buttons,
/// which are destroyed again inside the measurement. Goals: the palette's step allocates nothing
/// and takes under 1% of a 60 fps frame (167 µs); the table's buttons are built under 20 ms.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class CreateModeBenchmarks
{
    private World world = null!;
    private string storage = null!;
    private SceneCreatorPalette palette = null!;
    private CharacterAssetManager table = null!;
    private SceneNode cache = null!;

    [GlobalSetup]
    public void SetUp()
    {
        storage = Path.Combine(Path.GetTempPath(), "playisles-create-bench-" + Guid.NewGuid().ToString("N"));
        world = ShippedGame.Create(storage);
        ShippedGame.EnterScene(world, "Playroom");
        using (world.Enter())
        {
            GameManager_2.LoadScene("Playroom", new JsonObject { ["createMode"] = true, ["sceneId"] = "playroom" });
        }

        world.Step();
        for (int frame = 0; SceneBuilder.Instance && SceneBuilder.Instance!.IsSceneLoading; frame++)
        {
            if (frame == 3000)
            {
                throw new InvalidOperationException("The playroom did not open in create mode.");
            }

            world.Step();
        }

        using (world.Enter())
        {
            palette = SceneBuilder.Instance!.GetInteractiveSystem()!.creator.palette!;
            palette.TogglePalette();
            AssetLoader loader = AssetLoader.instance!;
            table = loader.managers.Single(static m => m.characterAssetManager != null).characterAssetManager!;
            WearableAsset.TransparentSprite = loader.LoadAssetFromPath<Sprite>("Art/Creator/Transparent.svg");
            WearableAsset.EmptySign = loader.LoadAssetFromPath<SceneNode>("Assets/Creator/EmptySign.template.json");
            cache = world.CreateNode("Cache");
        }

        world.Step(120);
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

    /// <summary>One step of the palette, turned the other way each time so that it always slides.</summary>
    [Benchmark]
    public void PaletteStep()
    {
        using (world.Enter())
        {
            palette.IsShowing = !palette.IsShowing;
            palette.IUpdate();
        }
    }

    [Benchmark]
    public int ItemButtonsBuiltAndCleared()
    {
        using (world.Enter())
        {
            table.Init(cache);
            int built = cache.Children.Count;
            foreach (SceneNode button in cache.Children.ToArray())
            {
                world.DestroyImmediate(button);
            }

            return built;
        }
    }
}
