using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// The shipped content run headless the way the host runs it: strict documents, the game's types
/// registered, the copied content folder as the read-only data folder and its build list loaded.
/// </summary>
internal sealed class ContentWorld : IDisposable
{
    public const string StartUpScene = "SplashScreenWithVideo";
    public const string HomeScene = "HomeScreen";
    public const string WorldSelectionScene = "WorldSelection";
    public const string CreditsScene = "Credits";
    public const string SelectionScene = "SceneSelection";
    public const string PlayroomScene = "Playroom";
    public const string PlayroomId = "playroom";
    public const string KitchenScene = "Kitchen";
    public const string KitchenId = "kitchen";

    public ContentWorld(bool registerBuildList = true, WorldOptions? options = null, string? persistent = null)
    {
        World = NewWorld(options, persistent);
        if (registerBuildList)
        {
            BuildCount = BuildList.Load(World, Path.Combine(Folder, "build.json"));
        }
    }

    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "content");

    public World World { get; }

    public int BuildCount { get; }

    public string ActiveScene => World.Scenes.ActiveScene.Name;

    public static World NewWorld(WorldOptions? options = null, string? persistent = null) => GameTestWorld.Create(options, Folder, persistent);

    /// <summary>
    /// Starts as the host does, with the player's consent on record so no dialog stands in front of the
    /// scenes, and goes from the home screen to the island's scene selection.
    /// </summary>
    public void Start()
    {
        World.Preferences.SetString(QuabPlugin.UI.ConsentDemo.ConsentDialog.CONSENT_AGREEMENT, "agreed");
        StartAtHome();
        global::Core.GameManager_2.LoadScene(SelectionScene, null);
        StepUntilLoaded();
    }

    /// <summary>Loads the scene selection of the island whose scenes the registry says hold <paramref name="scene"/>.</summary>
    public void OpenSelectionOf(string scene)
    {
        string selection = SelectionOf(scene) ?? throw new InvalidOperationException($"No island of the registry holds '{scene}'.");
        if (ActiveScene != selection)
        {
            global::Core.GameManager_2.LoadScene(selection, null);
            StepUntilLoaded();
        }
    }

    /// <summary>Opens <paramref name="scene"/> as a child does: its island's selection, a tap on its tile, the load, a second of play.</summary>
    public void OpenFromItsTile(string scene)
    {
        OpenSelectionOf(scene);
        Vector3 tile = Find<global::Core.Enitites.SceneSelectionItem>(scene).Node.Position;
        World.Touch(0).Tap(Expect.NotNull(PlayIsles.Engine.Rendering.Camera.Main).WorldToScreen(new Vector2(tile.X, tile.Y)));
        StepUntilLoaded();
        Assert.Equal(scene, ActiveScene);
        World.Step(60);
    }

    /// <summary>The scene selection of the island the registry puts <paramref name="scene"/> on; none for a scene of no island.</summary>
    public static string? SelectionOf(string scene) =>
        global::Core.GameManager_2.GameSceneData!.gamesss.SingleOrDefault(island => island.sceneName.Exists(entry => entry.sceneName == scene))?.levelSelectScene;

    /// <summary>Loads the first scene of the build list as the host does and steps until the start-up clip has led to the home screen.</summary>
    public void StartAtHome()
    {
        SceneOperation loading = World.Scenes.LoadAsync(0);
        StepWhile(() => !loading.IsDone);
        if (loading.Error is not null)
        {
            throw new InvalidOperationException(loading.Error);
        }

        StepWhile(() => ActiveScene != HomeScene);
        World.Step();
    }

    /// <summary>Steps until the scene loader has finished the running scene change.</summary>
    public void StepUntilLoaded()
    {
        World.Step();
        StepWhile(() => SceneBuilder.Instance && Expect.NotNull(SceneBuilder.Instance).IsSceneLoading);
    }

    public void StepWhile(Func<bool> condition, int maxFrames = 3000)
    {
        for (int frame = 0; condition(); frame++)
        {
            if (frame == maxFrames)
            {
                throw new InvalidOperationException($"Still waiting after {maxFrames} frames.");
            }

            World.Step();
        }
    }

    /// <summary>Taps the middle of a UI element with the first finger and lets one frame pass.</summary>
    public void TapUi(SceneNode element)
    {
        PlayIsles.Engine.UI.UiRect rect = Expect.NotNull(element.GetComponent<PlayIsles.Engine.UI.UiRect>());
        World.Touch(0).Tap(rect.ScreenRect.Center);
        World.Step();
    }

    /// <summary>The node at a path of child names below <paramref name="root"/>.</summary>
    public static SceneNode Below(SceneNode root, string path)
    {
        SceneNode node = root;
        foreach (string step in path.Split('/'))
        {
            node = node.FindChild(step) ?? throw new InvalidOperationException($"'{node.Name}' has no child '{step}'.");
        }

        return node;
    }

    /// <summary>The node at a path whose first step names a root of the loaded or persistent scenes.</summary>
    public SceneNode Node(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string rootName = slash < 0 ? path : path[..slash];
        SceneNode root = World.FindAll<Component>(includeInactive: true).Select(static c => c.Node).Concat(World.Scenes.ActiveScene.RootNodes)
            .Select(static n => RootOf(n)).First(n => n.Name == rootName);
        return slash < 0 ? root : Below(root, path[(slash + 1)..]);
    }

    private static SceneNode RootOf(SceneNode node)
    {
        while (node.Parent != null)
        {
            node = node.Parent;
        }

        return node;
    }

    public T Find<T>(string name)
        where T : Component =>
        World.FindAll<T>().Single(c => c.Name == name);

    /// <summary>
    /// A palette object put into the current play scene as the palette puts one it lets go: built
    /// through the scene's character database, placed, and filed as standing there, so leaving the
    /// scene saves it.
    /// </summary>
    public T BringIn<T>(string guid, Vector3 at)
        where T : PaletteObject
    {
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        T placed;
        using (World.Enter())
        {
            placed = Expect.NotNull(Expect.NotNull(CharacterPalette.Current).database.GetCharacterByGuid<T>(guid));
            placed.Node.SetParent(system.Node);
            placed.SetISystem(system);
            placed.Node.SetActive(true);
            placed.PlaceInsideScene(new JsonObject { ["pos"] = JsonHelper.ToJson(at) });
            system.gameplay.paletteObjects.Add(placed);
            ISystemTab.AddObjectTo(placed, system.gameplay.Tab);
        }

        World.Step(60);
        return placed;
    }

    /// <summary>
    /// Presses the character in the palette's strip, draws the finger upward out of it and on until
    /// the character's bottom is over <paramref name="bottom"/>, lets go and steps
    /// <paramref name="settleFrames"/> frames.
    /// </summary>
    public void PullOnto(PaletteObject character, Vector2 bottom, int settleFrames = 1)
    {
        Vector2 grip = new(character.Position.X, (character.Bottom + character.Top) / 2f);
        TouchExtensions.Finger finger = World.Touch(0).AtWorld(grip).Hold(2);
        for (int frame = 1; frame <= 10; frame++)
        {
            finger.MoveToWorld(grip + new Vector2(0f, frame * 0.15f));
        }

        Vector2 at = grip + new Vector2(0f, 1.5f);
        for (int pass = 0; pass < 3; pass++)
        {
            // The character grows to its size in the scene as it follows: aim again from where it stands.
            Vector2 target = at + bottom - new Vector2(character.Position.X, character.Bottom);
            for (int frame = 1; frame <= 30; frame++)
            {
                finger.MoveToWorld(Vector2.Lerp(at, target, frame / 30f));
            }

            at = target;
            finger.Hold(30);
        }

        finger.Release();
        World.Step(settleFrames);
    }

    /// <summary>Opens the bundles the start-up scene's asset loader opens, so a scene document finds what it names in them.</summary>
    public void OpenGameBundles()
    {
        foreach (string name in new[] { "Common", "Kitchen", "LivingRoom", "Playground", "CadrithRiver", "Grindlewick", "Cadrith", "Castle", "Zorath", "Emberleigh", "CastleChambers", "Delven", "Tessary" })
        {
            Bundle.Open(World, Path.Combine(Folder, name));
        }
    }

    public void Dispose() => World.Dispose();
}
