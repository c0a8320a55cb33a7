using System.Numerics;
using BenchmarkDotNet.Attributes;
using Character.Creator;
using Core;
using Core.Entities.Character_2;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;

namespace PlayIsles.Game.Bench;

/// <summary>
/// The dressing screen over the shipped table of items, in the shipped playroom (whose palette and
/// character database stand in for the creator scene's): the screen's start, which builds every
/// category's buttons and shows the first tab (destroyed again inside the measurement); one item
/// tapped on the shipped user-made character in the chamber, taking turns between two hair styles;
/// and the green button's save of that character (its files and the three character files).
/// Goals: the start under 20 ms, one item under 0.2 ms, the save under 10 ms.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class CreatorBenchmarks
{
    private World world = null!;
    private string storage = null!;
    private CharacterAssetManager table = null!;
    private CharacterCreatorInteractiveSystem system = null!;
    private CharacterCreator dressing = null!;
    private int tapped;

    [GlobalSetup]
    public void SetUp()
    {
        storage = Path.Combine(Path.GetTempPath(), "playisles-creator-bench-" + Guid.NewGuid().ToString("N"));
        world = ShippedGame.Create(storage);
        ShippedGame.EnterScene(world, "Playroom");
        using (world.Enter())
        {
            AssetLoader loader = AssetLoader.instance!;
            table = loader.managers.Single(static m => m.characterAssetManager != null).characterAssetManager!;
            WearableAsset.TransparentSprite = loader.LoadAssetFromPath<Sprite>("Art/Creator/Transparent.svg");
            WearableAsset.EmptySign = loader.LoadAssetFromPath<SceneNode>("Assets/Creator/EmptySign.template.json");
            SceneNode holder = world.CreateNode("CreatorSystem");
            holder.SetActive(false);
            system = holder.AddComponent<CharacterCreatorInteractiveSystem>();
            system.cameraSize = new Vector2(15.36f, 7.68f);

            dressing = Screen("Screen");
            CharacterPalette palette = CharacterPalette.Current!;
            CharacterBehaviour custom = palette.database.GetEmptyCustomCharacter(CharacterDatabase.CustomSlots[0], dressing.selectedCharacter)!;
            dressing.SetCharacter(custom, lerp: false, saveData: false);
            dressing.OnCategorySelected(dressing.Node.FindChild("Tabs")!.FindChild("Hair"));
        }

        world.Step(60);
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
    public int StartWithAllButtons()
    {
        using (world.Enter())
        {
            CharacterCreator started = Screen("Started");
            int built = started.cache!.Children.Count + started.itemContent!.Children.Count;
            world.DestroyImmediate(started.Node);
            return built;
        }
    }

    [Benchmark]
    public void OneItemApplied()
    {
        using (world.Enter())
        {
            tapped = tapped == 1 ? 2 : 1;
            dressing.OnItemTapped(tapped);
        }
    }

    [Benchmark]
    public void GreenSave()
    {
        using (world.Enter())
        {
            dressing.SaveData();
        }
    }

    // A dressing screen with the thirteen tabs, started on the shipped table.
    private CharacterCreator Screen(string name)
    {
        SceneNode root = world.CreateNode(name);
        SceneNode tabs = world.CreateNode("Tabs", root);
        foreach (string category in CreatorCategories.Names)
        {
            SceneNode tab = world.CreateNode(category, tabs);
            tab.AddComponent<UiRect>();
            tab.AddComponent<Image>();
            SceneNode icon = world.CreateNode("Icon", tab);
            icon.AddComponent<UiRect>();
            icon.AddComponent<Image>();
        }

        CharacterCreator creator = root.AddComponent<CharacterCreator>();
        creator.characterAssetManager = table;
        creator.cache = world.CreateNode("Cache", root);
        creator.itemContent = world.CreateNode("Items", root);
        creator.selectedCharacter = world.CreateNode("Chamber", root);
        creator.firstCategory = tabs.FindChild("Shirt");
        creator.Init(system);
        return creator;
    }
}
