/*
 * Plays the playroom as a child would and compares what stands there with what was left or
 * shipped. Each test starts a world of its own, opens the room by tapping its tile on the
 * selection screen, acts through simulated fingers or the back key, and steps frames until things
 * rest before asserting. What outlasts a visit is the room's saved JSON, present once the room has
 * been left, and a return builds new objects, so tests look things up again by name after it. The
 * internal helpers for opening, dragging, tapping and leaving are shared with other tests of the
 * same content.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The build list run headless: the selection screen, the playroom in play mode, leaving it and coming back.</summary>
[LongRunning]
public sealed class PlayroomRunTests
{
    [Fact]
    public void The_tile_opens_the_playroom_and_a_ball_left_on_the_table_is_there_again_after_going_back_and_returning()
    {
        using var content = new ContentWorld();
        content.Start();
        Assert.Equal(ContentWorld.SelectionScene, content.ActiveScene);

        OpenPlayroom(content);
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        Assert.True(system.IsPlayMode);
        Assert.Equal(ContentWorld.PlayroomId, system.sceneId);

        IOSimple ball = content.Find<IOSimple>("Ball");
        Vector2 onTable = new(3.3f, -0.15f);
        DragBottomTo(content, ball, onTable);

        Assert.Same(content.Find<IEGroundSurface>("Table Top"), ball.parent);
        Vector3 left = ball.Position;
        Assert.Equal(onTable.X, left.X, 0.01f);
        Assert.Equal(onTable.Y, left.Y, 0.01f);
        // A further 60 frames with no finger down must not move the ball at all: the comparison
        // below is exact, so even a slow slide would fail.
        content.World.Step(60);
        Assert.Equal(left, ball.Position);
        // Paired with the check after leaving: play alone writes no save, going back does.
        Assert.False(File.Exists(SavedPlayroom(content)));

        LeavePlayroom(content);
        Assert.True(File.Exists(SavedPlayroom(content)));

        OpenPlayroom(content);
        // Single also guards against a second ball, as would appear if the saved one were added to
        // the shipped one.
        IOSimple again = Assert.Single(content.World.FindAll<IOSimple>(), static o => o.Name == "Ball");
        Assert.NotSame(ball, again);
        Assert.Same(content.Find<IEGroundSurface>("Table Top"), again.parent);
        Assert.Equal(left, again.Position);
    }

    [Fact]
    public void On_the_first_visit_the_shipped_layout_comes_to_rest_where_it_was_placed_in_its_holders()
    {
        using var content = new ContentWorld();
        content.Start();

        OpenPlayroom(content);
        // Things placed above their resting line need frames to come down before their places are
        // compared.
        content.World.Step(120);

        JsonArray items = Expect.NotNull(JsonHelper.ParseFile(Path.Combine(ContentWorld.Folder, "Storage", ContentWorld.PlayroomId + ".json"))["items"]).AsArray();
        // The character and what it wears are carried by their own records, not by the scene file.
        List<IObject> placed = content.World.FindAll<IObject>().Where(static o => !string.IsNullOrEmpty(o.prefabGuid) && o.GetComponentInParent<CharacterBehaviour>(includeInactive: true) == null).ToList();
        // The walk below goes from record to object only, so an object without a record would slip
        // through it; the totals catch that.
        Assert.Equal(Count(items), placed.Count);
        foreach (JsonObject record in items.Cast<JsonObject>())
        {
            // With no holder given, a top-level record's parent goes unchecked; the named checks
            // after the loop cover three things that stand on the room's own furniture.
            AssertPlaced(placed, record, holder: null);
        }

        Assert.Equal("Table Top", Expect.NotNull(content.Find<IOBasket>("Basket").parent).Name);
        Assert.Equal("Table Top", Expect.NotNull(content.Find<IOSimpleTap>("Music Box").parent).Name);
        Assert.Equal("Wall Shelf", Expect.NotNull(content.Find<IOSimple>("Book").parent).Name);
        Assert.DoesNotContain(content.World.Log.Lines, static l => l.Message.Contains("not found", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_lamp_switched_on_and_the_lid_put_on_the_bin_are_both_so_when_the_playroom_is_entered_again()
    {
        using var content = new ContentWorld();
        content.Start();
        OpenPlayroom(content);
        IOSimpleTap lamp = content.Find<IOSimpleTap>("Wall Lamp");
        IODustbin bin = content.Find<IODustbin>("Bin");

        TapWorld(content, lamp.Node.Position);
        DragBottomTo(content, content.Find<IODustbinTop>("Bin Lid"), new Vector2(-10.5f, -3f));

        Assert.Equal(1, lamp.currentState);
        Assert.True(bin.isClosed);
        LeavePlayroom(content, byKey: true);
        OpenPlayroom(content);

        lamp = content.Find<IOSimpleTap>("Wall Lamp");
        bin = content.Find<IODustbin>("Bin");
        Assert.Equal(1, lamp.currentState);
        // The state number could be restored while the picture stayed behind, so the nodes that
        // show it are checked as well.
        Assert.True(Expect.NotNull(lamp.Node.FindChild("Lamp On")).ActiveSelf);
        Assert.False(Expect.NotNull(lamp.Node.FindChild("Lamp Off")).ActiveSelf);
        IODustbinTop lid = Assert.Single(content.World.FindAll<IODustbinTop>());
        Assert.Same(bin, lid.parent);
        Assert.True(bin.isClosed);
    }

    [Fact]
    public void Let_go_on_the_wall_a_cup_falls_to_its_foot_a_book_comes_down_onto_the_sill_and_the_clock_stays_hung_and_so_they_are_found_again()
    {
        using var content = new ContentWorld();
        content.Start();
        OpenPlayroom(content);

        // The cup is chosen by its shelf, as the name alone need not be unique; once fallen it has
        // no parent, which is how the assertions find it.
        DragBottomTo(content, content.World.FindAll<IOSimple>().Single(static o => o.Name == "Cup" && o.parent is IEGroundSurface { Name: "Wall Shelf" }), new Vector2(-3.5f, 1f), settleFrames: 60);
        DragBottomTo(content, content.Find<IOSimple>("Book"), new Vector2(6f, 3f), settleFrames: 90);
        DragBottomTo(content, content.Find<IOSimple>("Wall Clock"), new Vector2(-2f, 2.5f));
        AssertOnTheWall(content);
        LeavePlayroom(content);
        OpenPlayroom(content);

        AssertOnTheWall(content);
    }

    /// <summary>
    /// Looks everything up afresh, so the same checks serve both before leaving and after
    /// returning, when the earlier objects are gone.
    /// </summary>
    private static void AssertOnTheWall(ContentWorld content)
    {
        IEWall wall = content.Find<IEWall>("Back Wall");
        IOSimple cup = content.World.FindAll<IOSimple>().Single(static o => o.Name == "Cup" && o.parent == null);
        Assert.Equal(wall.Bottom, cup.Bottom, 0.001f);
        Assert.Equal(-3.5f, cup.Position.X, 0.01f);
        // Depth follows from height: the floor gives the z that belongs to the wall's bottom edge,
        // and the cup must have taken it.
        Assert.Equal(content.Find<IEMainGround>("Floor").GetZOrder(wall.Bottom), cup.Position.Z, 0.001f);

        IEGroundSurface sill = content.Find<IEGroundSurface>("Window Sill");
        IOSimple book = content.Find<IOSimple>("Book");
        Assert.Same(sill, book.parent);
        Assert.Equal(6f, book.Position.X, 0.01f);
        // A thing on the sill rests 0.05 below its top edge, not on it.
        Assert.Equal(sill.Top - 0.05f, book.Bottom, 0.001f);

        IOSimple clock = content.Find<IOSimple>("Wall Clock");
        Assert.Equal(new Vector2(-2f, 2.5f), new Vector2(clock.Position.X, clock.Bottom), new Vector2Comparer(0.01f));
    }

    [Fact]
    public void A_ball_thrown_into_the_bin_comes_back_to_where_it_lay_five_seconds_later()
    {
        using var content = new ContentWorld();
        content.Start();
        OpenPlayroom(content);
        IOSimple ball = content.Find<IOSimple>("Ball");
        Vector3 start = ball.Position;

        // No settling frames, so that the ball is looked at while it is still away, far below the
        // room.
        DragBottomTo(content, ball, new Vector2(-10.5f, -3.6f), settleFrames: 0);

        Assert.True(ball.Position.Y < -50f);
        // Five seconds at 60 frames each make 300, and 10 more leave a margin: 310 frames.
        content.World.Step((int)(IOSimple.RegenerateSeconds * 60) + 10);
        Assert.Equal(new Vector2(start.X, start.Y), new Vector2(ball.Position.X, ball.Position.Y));
    }

    [Fact]
    public void Dragging_a_ball_around_the_playroom_allocates_nothing_a_frame()
    {
        using var content = new ContentWorld();
        content.Start();
        OpenPlayroom(content);
        content.World.Step(120);
        IOSimple ball = content.Find<IOSimple>("Ball");
        Vector2 grip = new(ball.Position.X, (ball.Bottom + ball.Top) / 2f);
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(grip).Hold(30);
        int frame = 0;

        // The finger circles over the room, so the ball's hover goes from one receiver to another.
        Allocations.AssertNone(() =>
        {
            frame++;
            // The path is an ellipse reaching 2 to either side and from 0 to 2 above the grip; one
            // turn takes 2π / 0.05, about 126 frames.
            finger.MoveToWorld(grip + new Vector2(2f * MathF.Sin(frame * 0.05f), 1f + MathF.Cos(frame * 0.05f)));
        });

        // Without this, a ball that had slipped from the finger would let the allocation check
        // pass with nothing being dragged.
        Assert.Equal(finger.PointerId, ball.draggingPointerId);
        finger.Release();
    }

    /// <summary>
    /// Needs the selection screen to be active, since the tile is looked up there. Checking for
    /// loading right after the tap tells a missed tile from a load that went wrong.
    /// </summary>
    internal static void OpenPlayroom(ContentWorld content)
    {
        SceneSelectionItem tile = content.Find<SceneSelectionItem>(ContentWorld.PlayroomScene);
        TapWorld(content, tile.Node.Position);
        Assert.True(Expect.NotNull(SceneBuilder.Instance).IsSceneLoading);
        content.StepUntilLoaded();
        Assert.Equal(ContentWorld.PlayroomScene, content.ActiveScene);
    }

    /// <summary>Turns the view to a world point and lets it get there: a finger reaches only what is shown.</summary>
    internal static void InView(ContentWorld content, Vector3 at)
    {
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        Expect.NotNull(system.scrollingListner).ChangeCameraPosition(at);
        content.World.Step(90);
    }

    internal static void TapWorld(ContentWorld content, Vector3 at, int pointerId = 0) =>
        content.World.Touch(pointerId).Tap(Expect.NotNull(Camera.Main).WorldToScreen(new Vector2(at.X, at.Y)));

    /// <summary>Back, from the game manager or as the device's back key (Escape on the host's page).</summary>
    internal static void LeavePlayroom(ContentWorld content, bool byKey = false)
    {
        // Read before going back, because afterwards the active scene is already the destination.
        string left = content.ActiveScene;
        if (byKey)
        {
            content.World.Input.PressKey(Key.Escape);
            // The key stays down for one stepped frame, so the game gets to see it pressed.
            content.World.Step();
            content.World.Input.ReleaseKey(Key.Escape);
        }
        else
        {
            GameManager_2.Instance.OnBack();
        }

        content.StepUntilLoaded();
        Assert.Equal(ContentWorld.SelectionOf(left) ?? ContentWorld.SelectionScene, content.ActiveScene);
    }

    private static string SavedPlayroom(ContentWorld content) =>
        Path.Combine(content.World.PersistentDataPath, "Storage", ContentWorld.PlayroomId + ".json");

    /// <summary>
    /// Picks the object up by its middle, carries it until its bottom is over the point, and lets go.
    /// The finger is placed through the camera every frame, so that it keeps to its world point while
    /// the camera scrolls at the screen's edges.
    /// </summary>
    internal static void DragBottomTo(ContentWorld content, IObject item, Vector2 bottom, int settleFrames = 30, float gripX = 0f)
    {
        Vector2 middle = new(item.Position.X + gripX, (item.Bottom + item.Top) / 2f);
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(middle).Hold(30);
        Vector2 from = middle;
        for (int frame = 1; frame <= 120; frame++)
        {
            // The grip shift is added back so the object, not the finger, ends over the point:
            // with gripX 0.5 the finger stops 0.5 further right. The object's offset is read anew
            // each frame, so a change during the carry is followed.
            Vector2 target = bottom - item.offset + new Vector2(gripX, 0f);
            // The finger is halfway at frame 15 and arrives at frame 30; the other 90 frames hold
            // it at the target while the view catches up.
            finger.MoveToWorld(Vector2.Lerp(from, target, MathF.Min(1f, frame / 30f)));
        }

        finger.Release();
        content.World.Step(settleFrames);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash, which only a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }

    /// <summary>
    /// Counts a record with what it holds: "children" are counted recursively, a single "child"
    /// adds just one. A basket with two children, one of them with a child, gives 1 + 1 + 2 = 4.
    /// </summary>
    private static int Count(JsonArray records) => records.Cast<JsonObject>().Sum(static r =>
        1 + (r["children"] is JsonArray children ? Count(children) : r["child"] is JsonObject ? 1 : 0));

    private static void AssertPlaced(List<IObject> placed, JsonObject record, IObject? holder)
    {
        string name = Expect.NotNull(record["name"]).GetValue<string>();
        Vector3 shipped = JsonHelper.ReadVector3(record["pos"]);
        // Name and place together identify the object, since names may repeat. Held records are
        // compared with world positions too, and depth is left out.
        IObject found = Assert.Single(placed, o => o.Name == name && Vector2.Distance(new(o.Position.X, o.Position.Y), new(shipped.X, shipped.Y)) < 1e-4f);
        if (holder)
        {
            Assert.Same(holder, found.parent);
        }

        // A JSON node can have only one parent, so the single child is cloned before it goes into
        // a new array.
        JsonArray held = record["children"] as JsonArray ?? (record["child"] is JsonObject seated ? [seated.DeepClone()] : []);
        foreach (JsonObject inner in held.Cast<JsonObject>())
        {
            AssertPlaced(placed, inner, found);
        }
    }
}
