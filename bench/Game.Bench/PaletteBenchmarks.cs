using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Game.Bench;

/// <summary>
/// The character palette in the shipped playroom, its strip built in code over a world of 100
/// copies of the shipped kid ("bench-0" … "bench-99", each a GUID of its own): the strip cut into
/// pages for the 100 GUIDs (<see cref="SetObjects"/>), one kid built into a page in place of its
/// placeholder (<see cref="BuildOneCharacter"/>, over pages of 20), and the palette's per-frame
/// step with a page of seven kids shown (<see cref="PaletteStep"/>). Goals: under 5 ms, under
/// 0.5 ms, and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class PaletteBenchmarks
{
    private const string KidGuid = "6c3e1f0a2b4d4e8f9a1b2c3d4e5f6a70";
    private const int Guids = 100;
    private const int PageEntries = 20;

    private World world = null!;
    private string storage = null!;
    private CharacterPalette palette = null!;
    private PaletteTab all = null!;
    private Batch? page;

    [GlobalSetup]
    public void SetUp()
    {
        storage = Path.Combine(Path.GetTempPath(), "playisles-palette-bench-" + Guid.NewGuid().ToString("N"));
        world = ShippedGame.Create(storage);
        ShippedGame.EnterScene(world, "Playroom");
        world.Step(60);
        using (world.Enter())
        {
            InteractiveSystem system = SceneBuilder.Instance!.GetInteractiveSystem()!;
            system.cameraSize = new Vector2(17.8f, 10f);
            OpenBenchBundle();
            palette = BuildPalette(system);
            SceneBuilder.Instance!.characterPalette = palette;
            system.gameplay.characterPalette = palette;
            Run(palette.OnSceneLoaded(system, new JsonObject { ["sceneId"] = system.sceneId, ["worldName"] = nameof(IslandNames.OstrelTown) }));
            all = palette.currentTab;
            palette.TogglePalette();
        }

        // The middle page's seven kids, one a tenth of a second, then still.
        world.Step(180);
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
    public int SetObjects()
    {
        using (world.Enter())
        {
            palette.content!.SetObjects(all);
            return palette.content.batches.Count;
        }
    }

    // What the pages it replaced leave to be destroyed goes at the end of a frame, not in the measure.
    [IterationCleanup(Target = nameof(SetObjects))]
    public void StepAfterSetObjects() => world.Step();

    [IterationSetup(Target = nameof(BuildOneCharacter))]
    public void NewPage()
    {
        using (world.Enter())
        {
            string[] guids = new string[PageEntries];
            for (int i = 0; i < guids.Length; i++)
            {
                guids[i] = GuidOf(i);
            }

            page = world.CreateNode("BenchPage", palette.content!.Node).AddComponent<Batch>();
            page.Init(guids, palette, palette.content);
        }
    }

    /// <summary>The page's load builds one kid at each step; the waits between them are not run.</summary>
    [Benchmark(OperationsPerInvoke = PageEntries)]
    public void BuildOneCharacter()
    {
        using (world.Enter())
        {
            IEnumerator load = page!.Load(palette.database);
            while (load.MoveNext())
            {
            }
        }
    }

    [IterationCleanup(Target = nameof(BuildOneCharacter))]
    public void DropPage()
    {
        using (world.Enter())
        {
            page!.Unload(dispose: true);
        }

        world.Step();
    }

    [Benchmark]
    public void PaletteStep()
    {
        using (world.Enter())
        {
            palette.IUpdate();
            palette.UpdatePositions();
        }
    }

    private static string GuidOf(int i) => "bench-" + i.ToString(CultureInfo.InvariantCulture);

    // The bench's own copies of the kid, and a placeholder when the shipped content has none yet.
    private void OpenBenchBundle()
    {
        AssetLoader loader = AssetLoader.instance!;
        string kidPath = loader.GetPathFromGUID(KidGuid) ?? throw new InvalidOperationException("The shipped kid is not in the catalogue.");
        var catalogue = new WorldAssetManager();
        for (int i = 0; i < Guids; i++)
        {
            catalogue.lookupTable[GuidOf(i)] = kidPath;
        }

        loader.managers.Add(catalogue);
        if (loader.LoadAssetByPath<PalettePlaceHolder>(Batch.PlaceHolderPath) != null)
        {
            return;
        }

        string folder = Path.Combine(storage, "bench-bundle");
        SceneNode dormant = world.CreateNode("Dormant");
        dormant.SetActive(false);
        SceneNode placeHolder = world.CreateNode("PalettePlaceHolder", dormant);
        placeHolder.AddComponent<BoxCollider>().Size = new Vector2(1f, 2f);
        placeHolder.AddComponent<SpriteRenderer>();
        SceneNode puff = world.CreateNode("poof", placeHolder);
        placeHolder.AddComponent<PalettePlaceHolder>().poof = puff.AddComponent<ParticleEmitter>();
        string file = Path.Combine(folder, Path.ChangeExtension(Batch.PlaceHolderPath, null) + AssetFileNames.TemplateSuffix);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        new DocumentSerializer(world).WriteNodeTree(placeHolder).Save(file);
        world.DestroyImmediate(dormant);
        loader.LoadAssetBundles([folder]);
    }

    private CharacterPalette BuildPalette(InteractiveSystem system)
    {
        SceneNode node = world.CreateNode("BenchPalette", system.Node);
        node.SetActive(false);
        node.AddComponent<BoxCollider>().Size = new Vector2(40f, 3f);
        world.CreateNode("Content", node).AddComponent<BatchPaletteContent>().restLine = 1.5f;
        CharacterPalette made = node.AddComponent<CharacterPalette>();
        made.paletteHidePosition = -6f;
        made.paletteShowPosition = -3.5f;
        string[] guids = new string[Guids];
        for (int i = 0; i < guids.Length; i++)
        {
            guids[i] = GuidOf(i);
        }

        made.data = [new CharacterPaletteData { name = "Bench", island = IslandNames.OstrelTown, adultGUIDs = guids }];
        node.SetActive(true);
        return made;
    }

    /// <summary>Runs a routine to its end at once, nested routines included.</summary>
    internal static void Run(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
            }
            else if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
            }
        }
    }
}
