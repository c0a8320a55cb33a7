/*
 * Exercises the ways into hidden scenes and the puzzles around them. The first three tests load
 * the Game scene through the scene-flow fixture, put a spot in it, tap it or hand it a piece, step
 * until loading is over, and then compare the active scene and, for plain spots, the depth of the
 * manager's history. The other two need no scene loading: they build a furnished room and check
 * lamp states and the delivery of parcels.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;
using PlayIsles.Game.Tests.SceneFlow;

namespace PlayIsles.Game.Tests.Hidden;

/// <summary>Hidden-scene spots over the scene-flow fixture (Game and Garden in the build); silhouettes, lamps and scene switches on a furnished room.</summary>
public class HiddenSceneTests
{
    /// <summary>
    /// Fields are set before Init runs, so Init works on the configured spot; the silhouette's
    /// filled picture, for one, is already hidden once Init is done.
    /// </summary>
    private static T Spot<T>(SceneFlowFixture flow, Action<T> configure)
        where T : hiddenScene, new()
    {
        SceneNode node = flow.World.CreateNode("Spot", flow.System.Node);
        T spot = node.AddComponent<T>();
        configure(spot);
        spot.Init();
        return spot;
    }

    [Fact]
    public void A_spot_opens_its_hidden_scene_for_the_first_finger_only_and_the_spot_inside_leads_back()
    {
        using var flow = new SceneFlowFixture();
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        flow.StepUntilLoaded();
        SceneNode lamp = flow.World.CreateNode("Lamp", flow.System.Node);
        IOSimpleTap lampTap = lamp.AddComponent<IOSimpleTap>();
        // Two states let the lamp show whether the spot passed the tap on to its parentObj: 0 is
        // untouched, 1 is tapped.
        lampTap.totalStates = 2;
        hiddenScene spot = Spot<hiddenScene>(flow, s =>
        {
            s.sceneName = "Garden";
            s.sceneID = "secret";
            s._islandName = IslandNames.PimburyTown;
            s.parentObj = lamp;
        });

        // Taken once Game has loaded. A refused tap must leave this depth as it is, and the way
        // back must return to it.
        int history = flow.Manager.historyS.Count;
        Assert.True(spot.isStatic);
        Assert.Null(spot.OnPointerDown(Vector2.Zero, 0));
        // Pointer 1 is a second finger. It is refused and adds nothing to the history.
        Assert.False(spot.OnTap(Vector2.Zero, 1));
        Assert.Equal(history, flow.Manager.historyS.Count);
        Assert.True(spot.OnTap(Vector2.Zero, 0));
        // The lamp changes within the tap itself, before any step towards the new scene.
        Assert.Equal(1, lampTap.currentState);
        flow.StepUntilLoaded();

        Assert.Equal("Garden", flow.ActiveScene);
        // The newest history entry holds the config the spot built: its sceneID is read back
        // through LK_JSONHelper, and its _islandName appears as the worldName.
        JsonObject config = (JsonObject)Expect.NotNull(flow.Manager.historyS.Peek().config);
        Assert.True(Expect.NotNull(config["playMode"]).GetValue<bool>());
        Assert.Equal("secret", LK_JSONHelper.GetSceneIDName(config));
        Assert.Equal("Bundle_1", Expect.NotNull(config["bundleName"]).GetValue<string>());
        Assert.Equal("PimburyTown", Expect.NotNull(config["worldName"]).GetValue<string>());
        Assert.Equal("GAME_SCENE", Expect.NotNull(config["nextSceneType"]).GetValue<string>());

        // isHiddenScene turns a spot into the way out. Its tap returns false and yet goes back to
        // Game, and the history shrinks to its earlier depth instead of growing by another entry.
        hiddenScene back = Spot<hiddenScene>(flow, s => s.isHiddenScene = true);
        Assert.False(back.OnTap(Vector2.Zero, 0));
        flow.StepUntilLoaded();
        Assert.Equal("Game", flow.ActiveScene);
        Assert.Equal(history, flow.Manager.historyS.Count);
    }

    [Fact]
    public void A_spot_naming_a_scene_outside_the_build_says_so_and_changes_nothing()
    {
        using var flow = new SceneFlowFixture();
        // The error is announced before the tap that logs it.
        flow.World.ExpectErrors("not in the build");
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        flow.StepUntilLoaded();
        SceneNode lamp = flow.World.CreateNode("Lamp", flow.System.Node);
        IOSimpleTap lampTap = lamp.AddComponent<IOSimpleTap>();
        lampTap.totalStates = 2;
        hiddenScene spot = Spot<hiddenScene>(flow, s =>
        {
            s.sceneName = "Nowhere";
            s.parentObj = lamp;
        });

        int history = flow.Manager.historyS.Count;
        Assert.False(spot.OnTap(Vector2.Zero, 0));
        // Gives a load, had one been started, the time to show before the scene is checked.
        flow.StepUntilLoaded();

        Assert.Equal("Game", flow.ActiveScene);
        Assert.Equal(history, flow.Manager.historyS.Count);
        // The lamp stays at 0: a spot that cannot open its scene does not pass the tap on either.
        Assert.Equal(0, lampTap.currentState);
        Assert.Contains(flow.World.Log.Lines, l => l.Message.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_silhouette_refuses_other_pieces_takes_its_own_shows_filled_and_opens_its_scene_a_second_later()
    {
        using var flow = new SceneFlowFixture();
        GameManager_2.LoadScene("Game", SceneFlowFixture.GameConfig("kitchen"));
        flow.StepUntilLoaded();
        SceneNode pieceNode = flow.World.CreateNode("Piece", flow.System.Node);
        IOSimple piece = pieceNode.AddComponent<IOSimple>();
        piece.respawnable = false;
        SceneNode otherNode = flow.World.CreateNode("Other", flow.System.Node);
        IOSimple other = otherNode.AddComponent<IOSimple>();
        HiddenSilhouette silhouette = Spot<HiddenSilhouette>(flow, s =>
        {
            s.sceneName = "Garden";
            s.puzzlePiece = piece;
            s.emptySilhouette = flow.World.CreateNode("Empty", s.Node);
            s.filledSilhouette = flow.World.CreateNode("Filled", s.Node);
        });

        Assert.Equal(ID.BASKET, silhouette.id);
        Assert.False(Expect.NotNull(silhouette.filledSilhouette).ActiveSelf);
        // A tap does not open a silhouette although its sceneName is set; it takes the matching
        // piece.
        Assert.False(silhouette.OnTap(Vector2.Zero, 0));
        Assert.False(silhouette.OnHandleInteractee(other));
        Assert.True(flow.World.Log.Contains("Puzzle Piece Mismatched"));
        Assert.True(silhouette.OnHandleInteractee(piece));
        Assert.True(flow.World.Log.Contains("Puzzle Piece Matched"));
        Assert.True(silhouette.filledSilhouette.ActiveSelf);
        Assert.False(Expect.NotNull(silhouette.emptySilhouette).ActiveSelf);
        // 54 frames bring the clock to 0.9 seconds, just short of the opening. The 12 frames after
        // that bring it to 1.1 seconds, just past it.
        flow.World.Step(KitchenFrames(0.9f));
        Assert.Equal("Game", flow.ActiveScene);
        flow.World.Step(KitchenFrames(0.2f));
        flow.StepUntilLoaded();
        Assert.Equal("Garden", flow.ActiveScene);
    }

    /// <summary>
    /// At 60 frames a second, rounded up so that a part of a frame counts as a whole one: 0.51
    /// seconds gives 31 frames.
    /// </summary>
    private static int KitchenFrames(float seconds) => (int)MathF.Ceiling(seconds * 60f);

    /// <summary>
    /// The columns are the two lamps, the door before, whether the treasure shows, and the door
    /// after. The second row has the door open already and it stays open, so the check sets the
    /// door's state and does not toggle it; the third row closes an open door.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true, 1)]
    [InlineData(0, 0, 1, true, 1)]
    [InlineData(1, 0, 1, false, 0)]
    [InlineData(0, 1, 0, false, 0)]
    public void Lamps_show_the_hidden_object_and_open_the_door_only_while_all_are_off(int first, int second, int doorBefore, bool shown, int doorAfter)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        // The state is set directly, with the simulated tap switched off, so each row starts from
        // the states it names.
        IOSimpleTap Tap(string name, int state) => scene.Add<IOSimpleTap>(name, new Vector3(0f, 0f, 10f), Vector2.One, configure: t =>
        {
            t.totalStates = 2;
            t.simulateTapOnStart = false;
            t.currentState = state;
        });
        // Made before the puzzle, whose configure step needs the door's node.
        IOSimpleTap door = Tap("Door", doorBefore);
        HiddensceneCadrith puzzle = scene.Add<HiddensceneCadrith>("Puzzle", new Vector3(5f, 0f, 10f), Vector2.One, configure: p =>
        {
            p.firelamp = [Tap("Lamp1", first), Tap("Lamp2", second)];
            p.animObject = door.Node;
            p.hiddenObject = scene.Author<IOSimple>("Treasure", new Vector3(6f, 0f, 10f), Vector2.One);
        });
        // The puzzle hides its treasure at the start, so a treasure seen later was shown by the
        // check.
        Assert.False(Expect.NotNull(puzzle.hiddenObject).Node.ActiveSelf);

        puzzle.CheckLampStates();

        Assert.Equal(shown, puzzle.hiddenObject.Node.ActiveSelf);
        Assert.Equal(doorAfter, door.currentState);
    }

    [Fact]
    public void A_switch_sends_its_parcels_near_the_spawn_point_of_its_target_and_empties_its_queue()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SceneNode spawn = world.Node("Spawn", scene.Root);
        spawn.Position = new Vector3(3f, 4f, 0f);
        IOSceneSwitch sender = scene.Add<IOSceneSwitch>("Switch", new Vector3(-8f, 0f, 10f), Vector2.One, configure: s =>
        {
            s.targetScene = scene.System;
            s.spawnPoint = spawn;
        });
        var parcels = new List<IOSimple>();
        // All parcels start at x -10, so the columns they end in come from the switch. Twenty of
        // them leave ample room for more than one column to turn up.
        for (int i = 0; i < 20; i++)
        {
            IOSimple parcel = scene.Cup("Parcel" + i, new Vector3(-10f, 0f, 0f), new Vector2(0.3f, 0.3f));
            parcels.Add(parcel);
            sender.SendParcel(parcel);
        }

        sender.Switch();
        Assert.Empty(sender.parcels);
        var columns = new HashSet<float>();
        foreach (IOSimple parcel in parcels)
        {
            Assert.Same(scene.System, parcel.iSystem);
            Vector3 at = parcel.Position;
            // The spawn point is at x 3, so a parcel lands 0, 1 or 2 whole units to its left. Its
            // height stays within 2 units of the spawn point's 4.
            Assert.True(at.X is 1f or 2f or 3f, $"x {at.X}");
            Assert.InRange(at.Y, 2f, 6f);
            columns.Add(at.X);
        }

        Assert.True(columns.Count > 1);

        // This switch has no targetScene. Switching reports an error and keeps the parcel in the
        // queue, where the first switch emptied its own.
        IOSceneSwitch lonely = scene.Add<IOSceneSwitch>("Lonely", new Vector3(-8f, 0f, 10f), Vector2.One);
        world.ExpectErrors("no target play space");
        lonely.SendParcel(parcels[0]);
        lonely.Switch();
        Assert.Single(lonely.parcels);
    }
}
