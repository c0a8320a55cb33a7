using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using PlayIsles.Game.Tests.Characters;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Palette;

/// <summary>
/// A character palette built in code in the furnished room of <see cref="CharacterKit"/>: a bundle
/// folder with the page placeholder and dolls "doll-0" … (1 × 2, one template each), a world table
/// of those dolls as adults ("kid-0", "kid-1" as kids), a palette on a 40 × 3 strip with its paged
/// content, arrows, a toggle button with "on" and "off", a world and a kind button and the
/// favourites marker and an animation picker, published on a scene loader; kind icons for adults
/// and kids, and the user-made character's template (the room's kid) with a store for its files. The camera is <c>cameraWidth</c> units wide, so
/// pages hold width / 2 characters (at most 7). Shown, the strip stands at y −3.5 (bottom of the view).
/// </summary>
internal sealed class PaletteKit : IDisposable
{
    public const string SceneId = "Room";
    public const float ShownY = -3.5f;
    public const string AdultIcon = "Icons/Adult";
    public const string KidIcon = "Icons/Kid";

    private readonly JsonObject placed = [];
    private readonly string folder = Path.Combine(Path.GetTempPath(), "playisles-palette-" + global::System.Guid.NewGuid().ToString("N"));

    private PaletteKit(int dolls, float cameraWidth, Action<FurnitureScene>? author = null, Func<SceneNode, InteractiveSystem>? system = null)
    {
        Kit = system is null ? CharacterKit.Create(author) : CharacterKit.Create(author, system);
        WriteBundle(dolls);
        System.sceneId = SceneId;
        System.cameraSize = new Vector2(cameraWidth, 10f);
        Handler.iSystem = System;
        System.ISystemHandler = Handler;
        Palette = BuildPalette(dolls);
        Expect.NotNull(World.Node("Builder").With<SceneBuilder>().GetComponent<SceneBuilder>()).characterPalette = Palette;
    }

    public CharacterKit Kit { get; }

    public World World => Kit.World;

    public InteractiveSystem System => Kit.Scene.System;

    public GameSystemHandler Handler => System.gameplay;

    public CharacterPalette Palette { get; }

    public BatchPaletteContent Content => Expect.NotNull(Palette.content);

    public static string Guid(int i) => "doll-" + i;

    public static PaletteKit Create(int dolls = 12, float cameraWidth = 8f) => new(dolls, cameraWidth);

    /// <summary>The kit in a room whose interactive system <paramref name="system"/> makes, authored first by <paramref name="author"/>.</summary>
    public static PaletteKit Create(int dolls, float cameraWidth, Action<FurnitureScene>? author, Func<SceneNode, InteractiveSystem> system) =>
        new(dolls, cameraWidth, author, system);

    /// <summary>Runs the palette's load with a play configuration of the island (or the creator scene's).</summary>
    public void Load(bool creatorScene = false)
    {
        var config = new JsonObject { ["sceneId"] = SceneId, ["playMode"] = true, ["worldName"] = nameof(IslandNames.PimburyTown) };
        if (creatorScene)
        {
            config["CharacterCreator"] = true;
        }

        CharacterDatabaseTests.Run(Palette.OnSceneLoaded(System, config));
    }

    /// <summary>Loads, shows the strip and steps until the first page shown is built.</summary>
    public void LoadShown()
    {
        Load();
        Palette.TogglePalette();
        StepUntilBuilt();
    }

    public void StepUntilBuilt(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !(Content.CurrentBatch is { IsLoaded: true } && Content.batchIndex == Content.nextBatchIndex); i++)
        {
            World.Step();
        }

        World.Step(30);
    }

    /// <summary>The dolls of page <paramref name="index"/>, in order; placeholders as none.</summary>
    public List<Doll?> Entries(int index) => [.. Content.batches[index].paletteObjects.Select(e => e as Doll)];

    /// <summary>The GUIDs page <paramref name="index"/> stands for, placeholders and real objects alike.</summary>
    public List<string> Guids(int index) =>
        [.. Content.batches[index].paletteObjects.Select(e => e is PalettePlaceHolder p ? p.guid : e.PreferredGuid)];

    /// <summary>Records a doll as standing in the scene in the tab file, as a visit before would have left it.</summary>
    public void PlaceInScene(string guid, Vector3 position)
    {
        placed[guid] = new JsonObject { ["pos"] = new JsonArray(position.X, position.Y, position.Z) };
        var tabs = new JsonObject { [SceneId] = new JsonObject { ["characters"] = placed.DeepClone() } };
        StorageManager.Write(ISystemTab.SYSTEM_TABS_FILE, tabs.ToJsonString());
    }

    public void Dispose()
    {
        Kit.Dispose();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private void WriteBundle(int dolls)
    {
        SceneNode dormant = World.CreateNode("Dormant");
        dormant.SetActive(false);
        var serializer = new DocumentSerializer(World);

        SceneNode placeHolder = World.CreateNode("PalettePlaceHolder", dormant);
        placeHolder.With<BoxCollider>(b => b.Size = new Vector2(1f, 2f)).With<SpriteRenderer>();
        SceneNode puff = placeHolder.Child("poof").With<ParticleEmitter>();
        placeHolder.With<PalettePlaceHolder>(p => p.poof = puff.GetComponent<ParticleEmitter>());
        Save(serializer, placeHolder, Path.ChangeExtension(Batch.PlaceHolderPath, null));

        var catalogue = new WorldAssetManager();
        for (int i = 0; i < dolls; i++)
        {
            SceneNode doll = World.CreateNode("Doll" + i, dormant);
            doll.With<BoxCollider>(b => b.Size = new Vector2(1f, 2f)).With<SpriteRenderer>();
            doll.With<Doll>(d => (d.prefabGuid, d.path) = (Guid(i), "Dolls/Doll" + i));
            Save(serializer, doll, "Dolls/Doll" + i);
            catalogue.lookupTable[Guid(i)] = "Dolls/Doll" + i;
        }

        Save(serializer, World.CreateNode("Adult", dormant), AdultIcon);
        Save(serializer, World.CreateNode("Kid", dormant), KidIcon);
        // Templates name what they wear inside their own bundle: the shirt comes along.
        Save(serializer, CharacterKit.Item<global::Core.Entities.Character_2.Wearable.BodyWear>(Wardrobe.Shirt).Node, "Wear/" + Wardrobe.Shirt);
        CharacterBehaviour custom = Kit.Character("CustomCharacter", Vector3.Zero, register: false);
        // The kit's controller is made in code, not an asset a template can name.
        Expect.NotNull(Expect.NotNull(custom.Node.FindChild(CharacterBehaviour.RigName)).GetComponent<PlayIsles.Engine.Animation.Animator>()).Controller = null;
        Save(serializer, custom.Node, Path.ChangeExtension(CharacterDatabase.CustomCharacterPath, null));
        World.DestroyImmediate(custom.Node);

        World.DestroyImmediate(dormant);
        AssetLoader loader = Expect.NotNull(AssetLoader.instance);
        loader.LoadAssetBundles([folder]);
        loader.managers.Add(catalogue);
        World.Node("Store").With<CustomAssetManager>();
    }

    private void Save(DocumentSerializer serializer, SceneNode node, string path)
    {
        string file = Path.Combine(folder, path + AssetFileNames.TemplateSuffix);
        Directory.CreateDirectory(Expect.NotNull(Path.GetDirectoryName(file)));
        serializer.WriteNodeTree(node).Save(file);
    }

    private CharacterPalette BuildPalette(int dolls)
    {
        SceneNode node = World.Node("CharacterPalette", Kit.Scene.Root).Inactive();
        node.With<BoxCollider>(b => b.Size = new Vector2(40f, 3f));
        SceneNode content = node.Child("Content");
        SceneNode left = content.Child("Left");
        SceneNode right = content.Child("Right");
        content.With<BatchPaletteContent>(c => (c.restLine, c.leftScroll, c.rightScroll) = (1.5f, left, right));
        SceneNode canvas = node.Child("Canvas").With<Canvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
        SceneNode toggle = canvas.Child("Toggle").With<UiRect>().With<Button>();
        toggle.Child("on");
        toggle.Child("off");
        SceneNode worldButton = canvas.Child("World").With<UiRect>();
        worldButton.Child("Image").With<UiRect>().With<Image>();
        SceneNode kindButton = canvas.Child("Kind").With<UiRect>();
        kindButton.Child("Image").With<UiRect>().With<Image>();
        SceneNode favourites = node.Child("Favourites");

        node.With(out CharacterPalette palette);
        palette.paletteHidePosition = -6f;
        palette.paletteShowPosition = ShownY;
        palette.toggleButton = toggle.GetComponent<Button>();
        palette.worldTypeImage = Expect.NotNull(worldButton.FindChild("Image")).GetComponent<Image>();
        palette.characterTypeImage = Expect.NotNull(kindButton.FindChild("Image")).GetComponent<Image>();
        palette.worldBtn.transform = worldButton;
        palette.characterBtn.transform = kindButton;
        palette.favouritesEnabled = favourites;
        palette.adultAnim = Expect.NotNull(AssetLoader.instance).LoadAssetFromPath<Template>(AdultIcon);
        palette.kidAnim = Expect.NotNull(AssetLoader.instance).LoadAssetFromPath<Template>(KidIcon);
        SceneNode picker = node.Child("Picker").With<Canvas>().With<CharacterAnimation.AnimationSelectorUI>();
        CharacterAnimation.AnimationSelectorUI pickerUi = Expect.NotNull(picker.GetComponent<CharacterAnimation.AnimationSelectorUI>());
        pickerUi.canvasComp = picker.GetComponent<Canvas>();
        palette.animationSelector = new CharacterAnimation.AnimationSelector { selector = pickerUi };
        palette.data =
        [
            new CharacterPaletteData { name = "Ostrel", island = IslandNames.OstrelTown, adultGUIDs = ["nobody"] },
            new CharacterPaletteData
            {
                name = "Pimbury",
                island = IslandNames.PimburyTown,
                adultGUIDs = [.. Enumerable.Range(0, dolls).Select(Guid)],
                kidGUIDs = ["kid-0", "kid-1"],
            },
        ];
        node.SetActive(true);
        return palette;
    }
}
