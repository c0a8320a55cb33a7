/*
 * Builds the shared fixture for the portal tests by wiring scene, palette, builder, registry and
 * manager together by hand. The constructor does the wiring in dependency order, and Create
 * supplies default islands. Placed and Arriving then add a character in one of two starting
 * states: already living in the room, or filed under the portal tab and brought in by
 * ApplyPlacement. Disposing the room disposes the kit, which owns the world.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using Core.Systems.TelePort;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Characters;

namespace PlayIsles.Game.Tests.Portals;

/// <summary>
/// A furnished room of the island "OstrelTown" in play mode, with its scene loader, game manager,
/// character palette and a teleporter standing on the floor at (0, -1, 20): the registry names the
/// islands a teleport may reach, whose scenes are empty scenes of the build list.
/// </summary>
internal sealed class TeleporterRoom : IDisposable
{
    public const string HomeIsland = "OstrelTown";
    public const string RoomId = "room";
    public static readonly Vector2 TeleporterSize = new(2f, 1f);

    private TeleporterRoom(IReadOnlyList<SceneNamesWithIsland> islands, string lastVisited)
    {
        // Kit comes first because World and System are read through it. The callback runs before
        // Kit is assigned, so it must use scene.World and not the World property.
        Kit = CharacterKit.Create(scene =>
        {
            scene.Author<TelePorter>("Teleporter", new Vector3(0f, -1f, 20f), TeleporterSize, configure: t =>
            {
                t.particleEffect = Effect(scene.World, t.Node, "Swirl");
                t.particleEffectClosed = Effect(scene.World, t.Node, "Burst");
                t.openParticleEffect = Effect(scene.World, t.Node, "Open");
            });
        });
        // These scenes do nothing when built. A registry name missing from this list, such as
        // "Nowhere" in a test, counts as a scene the game cannot open.
        foreach (string scene in new[] { "Garden", "Beach", "Cave" })
        {
            World.Scenes.AddToBuild(scene, static (_, _) => { });
        }

        // The camera's resting size, from which the zoom tests compute their expected curves.
        Expect.NotNull(System.Camera).OrthographicSize = 7.68f;
        // The id is set before the tab is looked up from System below, and the saved tabs file is
        // keyed by it.
        System.sceneId = RoomId;
        System.configData = Config;
        System.gameplay.iSystem = System;
        System.ISystemHandler = System.gameplay;
        Palette = Expect.NotNull(World.Node("Palette").With<CharacterPalette>().GetComponent<CharacterPalette>());
        Builder = Expect.NotNull(World.Node("Builder").With<SceneBuilder>().GetComponent<SceneBuilder>());
        Builder.characterPalette = Palette;
        Palette.database = new CharacterDatabase(Palette);
        Palette.CurrentGameSystem = System.gameplay;
        System.gameplay.SetCharacterPalette(ISystemTab.GetSystemTab(System), Palette);
        Registry = new GameSceneDataScriptable
        {
            gamesss = [.. islands],
            lastVisitIsland = lastVisited,
            homeSceneName = GameManager_2.HomeScreenName,
            worldSelectionScene = "WorldSelection",
            gameScenesData = [new GameSceneData { islandName = IslandNames.PimburyTown, sceneID = "garden", sceneName = "Garden" }],
        };
        Manager = GameManager_2.Instance;
        Manager.gameSceneData = Registry;
        // The history starts with the room itself, so a test can tell whether a departure has
        // replaced it.
        Manager.historyS.Push("Room", Config);
        // Single throws unless the scene holds exactly one teleporter.
        Teleporter = World.FindAll<TelePorter>().Single();
        Teleporter.SetISystem(System);
    }

    public CharacterKit Kit { get; }

    public World World => Kit.World;

    public InteractiveSystem System => Kit.Scene.System;

    public CharacterPalette Palette { get; }

    public SceneBuilder Builder { get; }

    public GameManager_2 Manager { get; }

    public GameSceneDataScriptable Registry { get; }

    public TelePorter Teleporter { get; }

    /// <summary>
    /// A property initializer runs before the constructor body, so Config is ready when the
    /// constructor hands this one instance to both System and the history.
    /// </summary>
    public JsonObject Config { get; } = new() { ["playMode"] = true, ["sceneId"] = RoomId, ["worldName"] = HomeIsland };

    /// <summary>
    /// The default last island is a blank that matches no island name, so it excludes none. Passing
    /// any island replaces the whole default set, including the home island.
    /// </summary>
    public static TeleporterRoom Create(string lastVisited = " ", params SceneNamesWithIsland[] islands) =>
        new(islands.Length > 0 ? islands : [Island(IslandNames.OstrelTown, "Room"), Island(IslandNames.PimburyTown, "Garden"), Island(IslandNames.CadrithTown, "Beach", "Cave")], lastVisited);

    /// <summary>
    /// Derives the bundle and selection names from the island: PimburyTown gives
    /// "PimburyTownBundle" and "PimburyTownSelection". Without scene names the island has an empty
    /// scene list.
    /// </summary>
    public static SceneNamesWithIsland Island(IslandNames name, params string[] scenes) => new()
    {
        islandName = name,
        bundleName = name + "Bundle",
        levelSelectScene = name + "Selection",
        sceneName = [.. scenes.Select(static s => new SceneNameEntry { sceneName = s })],
    };

    /// <summary>A character placed by the palette in the room, standing on the floor at <paramref name="x"/>.</summary>
    public CharacterBehaviour Placed(string name, float x)
    {
        CharacterBehaviour character = Kit.Character(name, new Vector3(x, -2.5f, 10f));
        // The character must be in both the handler's list and its tab to count as living in the
        // room.
        System.gameplay.paletteObjects.Add(character);
        ISystemTab.AddObjectTo(character, System.gameplay.Tab);
        return character;
    }

    /// <summary>A character filed as travelling, brought out of the teleporter as the room's placement is applied.</summary>
    public CharacterBehaviour Arriving(string name)
    {
        CharacterBehaviour character = Kit.Character(name, new Vector3(6f, -2f, 10f));
        // Portal tab, cache and buffer are all filled before ApplyPlacement runs, because the
        // placement finds the traveller through them; its result then replaces the handler's list.
        ISystemTab.AddObjectTo(character, ISystemTab.GetSystemTab(ISystemTab.PortalKey));
        Palette.database.PutCharacterInCache(character.PreferredGuid, character);
        CharacterDatabase.PutInBuffer(character, false);
        System.gameplay.paletteObjects = Expect.NotNull(System.gameplay.Tab).ApplyPlacement();
        return character;
    }

    public void Dispose() => Kit.Dispose();

    private static ParticleEmitter Effect(World world, SceneNode parent, string name)
    {
        SceneNode node = world.Node(name, parent);
        node.With(out ParticleEmitter emitter);
        return emitter;
    }
}
