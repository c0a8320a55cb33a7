/*
 * Taps world tiles and neighbour arrows on small scenes assembled in code, then reads the result
 * from the scene history, the log and the active scene. System builds a selection screen and makes
 * it live, Tile adds one tile to it, and WorldTile combines the two with the loader that a scene
 * change needs. The history belongs to GameManager_2 and is reached statically, so each test
 * creates its own World before touching it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>World tiles, their start-up check and the next and previous arrows, on small scenes built in code.</summary>
public sealed class SelectionItemTests
{
    [Theory]
    [InlineData(IslandNames.CharacterCreator, """{"CharacterCreator":true,"sceneId":"CharacterCreator","nextSceneType":"GAME_SCENE"}""")]
    [InlineData(IslandNames.CadrithTown, """{"nextSceneType":"SCENE_SELECTION","worldName":"CadrithTown","bundleName":"Bundle_3"}""")]
    public void A_world_tile_asks_for_its_scene_with_the_configuration_of_its_island(IslandNames island, string expected)
    {
        using World world = GameTestWorld.Create();
        // Both rows set a bundle name, but only the town's expected configuration carries it; the
        // creator's leaves it out.
        WorldSelectionItem tile = WorldTile(world, "Isle Selection", island, t => t.bundleName = "Bundle_3");

        Assert.True(tile.OnTap(Vector2.Zero, 0));

        Assert.Equal(island.ToString(), tile.islandName);
        (string name, JsonNode? config) = GameManager_2.Instance.historyS.Peek();
        // The top entry names the scene the tile asked for, paired with the configuration passed
        // along with it.
        Assert.Equal("Isle Selection", name);
        Assert.Equal(expected, JsonHelper.ToCompactString(Expect.NotNull(config)));
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(9, false)]
    public void Only_the_first_finger_or_a_mouse_opens_a_world(int pointerId, bool opens)
    {
        using World world = GameTestWorld.Create();
        WorldSelectionItem tile = WorldTile(world, "Isle Selection", IslandNames.PimburyTown);

        Assert.Equal(opens, tile.OnTap(Vector2.Zero, pointerId));

        // One accepted tap takes the count from 0 to 2, while a refused tap leaves it at 0.
        Assert.Equal(opens ? 2 : 0, GameManager_2.HistoryCount);
    }

    [Fact]
    public void A_world_tile_without_a_scene_fails_its_start_up_and_the_scene_still_loads()
    {
        using World world = GameTestWorld.Create();
        // Called before the screen is built, since the tile without a scene name is meant to
        // report its failure in the log.
        world.ExpectErrors();
        InteractiveSystem system = System(world, root =>
        {
            // Only the scene name is left unset here, so the missing name alone separates this
            // tile from the working one.
            Tile<WorldSelectionItem>(world, root, "Broken", static t => t._islandName = IslandNames.Thrimble);
            Tile<WorldSelectionItem>(world, root, "Working", static t => (t.sceneName, t._islandName) = ("Zorath Selection", IslandNames.Zorath));
        });

        // The scene is built in code, so the test starts the loaded step by hand. The routine may
        // come back as null, which the check below accepts as finished.
        Routine? loading = system.StartRoutine(system.OnSceneLoaded(new JsonObject()));
        world.Step(10);

        Assert.True(loading is null || loading.IsDone);
        Assert.Contains(world.Log.Lines, static l => l.Message.Contains(WorldSelectionItem.SceneNameMissing, StringComparison.Ordinal));
        WorldSelectionItem working = world.FindAll<WorldSelectionItem>().Single(static t => t.Name == "Working");
        Assert.Equal("Zorath", working.islandName);
        // The working tile comes after the broken one, so its binding shows that one failure did
        // not stop the rest of the screen.
        Assert.Same(system, working.iSystem);
    }

    [Theory]
    [InlineData(true, "Attic", "a")]
    [InlineData(false, "Garden", "g")]
    public void An_arrow_loads_the_neighbouring_scene_for_any_finger_without_a_history_entry(bool next, string scene, string sceneId)
    {
        using World world = GameTestWorld.Create();
        foreach (string name in new[] { "Garden", "Kitchen", "Attic" })
        {
            // The builder runs when the scene is loaded and hangs the screen on a root created in
            // that scene, so each of the three names loads with a system of its own.
            world.Scenes.AddToBuild(name, static (built, w) => System(w, built.CreateRoot("Scene", w), static _ => { }));
        }

        world.Scenes.Load("Kitchen");
        SceneBuilder builder = world.Node("Persistent").AddComponent<SceneBuilder>();
        GameManager_2 manager = GameManager_2.Instance;
        // The list order decides the neighbours. With k current, the next scene is a (Attic) and
        // the previous one is g (Garden), so neither direction runs off an end of the list.
        manager.gameSceneData = new GameSceneDataScriptable
        {
            gameScenesData =
            [
                new GameSceneData { sceneID = "g", sceneName = "Garden" },
                new GameSceneData { sceneID = "k", sceneName = "Kitchen" },
                new GameSceneData { sceneID = "a", sceneName = "Attic" },
            ],
        };
        manager.currentSceneData = new GameSceneData { sceneID = "k", sceneName = "Kitchen" };
        SceneNode arrowNode = world.Node("Arrow");
        arrowNode.AddComponent<BoxCollider>();
        IObject arrow = next ? arrowNode.AddComponent<IONextScene>() : arrowNode.AddComponent<IOPreviousScene>();

        // Pointer 5 would be refused by a world tile, which takes only -1 and 0.
        Assert.True(arrow.OnTap(Vector2.Zero, 5));
        // The limit of 600 frames turns a load that never finishes into a failed assertion instead
        // of an endless loop.
        for (int frame = 0; frame < 600 && builder.IsSceneLoading; frame++)
        {
            world.Step();
        }

        Assert.Equal(scene, world.Scenes.ActiveScene.Name);
        // A world tile's tap leaves 2 entries; the arrow's change of scene leaves 1.
        Assert.Equal(1, GameManager_2.HistoryCount);
        InteractiveSystem system = Expect.NotNull(builder.GetInteractiveSystem());
        Assert.Equal(sceneId, system.sceneId);
        Assert.False(system.IsPlayMode);
    }

    /// <summary>A tile on a selection screen, with the persistent scene loader that scene changes go through.</summary>
    private static WorldSelectionItem WorldTile(World world, string sceneName, IslandNames island, Action<WorldSelectionItem>? configure = null)
    {
        world.Node("Persistent").AddComponent<SceneBuilder>();
        // A scene change is refused before it starts when its scene cannot be loaded.
        world.Scenes.AddToBuild(sceneName, static (_, _) => { });
        // Filled in by the callback, which System runs before it returns, so the tile exists by
        // the time of the step below. The caller's configure runs last and can override the scene
        // name or island set here.
        WorldSelectionItem? made = null;
        System(world, root => made = Tile<WorldSelectionItem>(world, root, "Tile", t =>
        {
            t.sceneName = sceneName;
            t._islandName = island;
            configure?.Invoke(t);
        }));
        world.Step();
        return Expect.NotNull(made);
    }

    private static InteractiveSystem System(World world, Action<SceneNode> author) => System(world, null, author);

    /// <summary>A selection screen on <paramref name="root"/> (or a new root): a system over a camera, with tiles bound to it by the screen component when it starts.</summary>
    private static InteractiveSystem System(World world, SceneNode? root, Action<SceneNode> author)
    {
        // A null root makes the builder create one; a scene loaded by name passes its own root
        // instead.
        var built = InteractiveScene.Build(world, new InteractiveSceneLayout
        {
            RootName = "InteractiveSystem",
            Bounds = new Vector2(18f, 10f),
            GroundPosition = null,
        }, root);
        SceneNode screen = built.Root.Child("Screen");
        screen.AddComponent<WorldSelectionScreen>();
        author(screen);
        // The tiles must be in place before this call, because the screen binds them to the system
        // when it starts.
        built.GoLive();
        return built.System;
    }

    /// <summary>
    /// Configures the tile straight after adding it, so its fields are set before System makes the
    /// screen live and start-up checks read them.
    /// </summary>
    private static T Tile<T>(World world, SceneNode parent, string name, Action<T> configure)
        where T : IObject, new()
    {
        SceneNode node = world.Node(name, parent);
        node.AddComponent<BoxCollider>().Size = new Vector2(3f, 2f);
        T tile = node.AddComponent<T>();
        configure(tile);
        return tile;
    }
}
