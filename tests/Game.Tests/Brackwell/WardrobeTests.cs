/*
 * Checks how a clothes rack lays out, scrolls, releases and saves the pieces hung on it. Tests
 * build a world and a furniture scene, get a rack from Rack, and mostly fill it through Hang,
 * which steps the world until the pieces rest in their places. The expected numbers follow from
 * slots 3 units wide, from a row centred on the contents node, and from the view width passed to
 * Rack. The saved-row test makes its pieces from bundle templates instead, because a record brings
 * them back by template GUID.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BrackwellCastle.Entity;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;
using QuabPlugin;

namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>The castle's clothes rack: hanging, scrolling, flinging, taking a piece off, and its saved row.</summary>
public sealed class WardrobeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so tests
    /// share no bundle. A test's world is a using local, so it is gone before the bundle is
    /// disposed.
    /// </summary>
    private readonly FurnitureBundle bundle = new();

    public void Dispose() => bundle.Dispose();

    /// <summary>A rack 16 wide at (0, 2), its row at its middle, in a view <paramref name="viewWidth"/> wide.</summary>
    internal static IEWardrobe_Brackwell Rack(FurnitureScene scene, float viewWidth = 10f)
    {
        // The view width feeds the scroller's soft limits, so callers pick it to suit their
        // numbers: five pieces span 15 units, which leaves 7.5 - 5 = 2.5 of travel in a view 10
        // wide and 7.5 - 2 = 5.5 in one 4 wide.
        scene.System.cameraSize = new Vector2(viewWidth, 10f);
        return scene.Add<IEWardrobe_Brackwell>("Rack", new Vector3(0f, 2f, 20f), new Vector2(16f, 4f), configure: r =>
        {
            r.contents = r.Node.Child("Contents");
            r.verticalAlignment = 0.5f;
        });
    }

    /// <summary>
    /// Returns the pieces in argument order, while rack.list runs by x, so a test comparing the two
    /// has to map between them. The forty steps let the pieces finish moving to their slots.
    /// </summary>
    private static IOSimple[] Hang(FurnitureScene scene, IEWardrobe_Brackwell rack, params float[] xs)
    {
        var pieces = new IOSimple[xs.Length];
        for (int i = 0; i < xs.Length; i++)
        {
            pieces[i] = scene.Cup("Piece " + i, new Vector3(xs[i], 2f, 10f), new Vector2(1f, 2f));
            Assert.True(rack.OnHandleInteractee(pieces[i]));
        }

        scene.World.Step(40);
        return pieces;
    }

    /// <summary>
    /// These are positions under the contents node, which is what scrolls, so they show the spacing
    /// of the row and not how far it has moved.
    /// </summary>
    private static float[] RowX(IEWardrobe_Brackwell rack) => [.. rack.list.Select(static o => o.Node.LocalPosition.X)];

    [Fact]
    public void Three_pieces_hang_three_apart_centred_at_the_alignment_height_out_of_the_system()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IEWardrobe_Brackwell rack = Rack(scene);
        IOSimple[] pieces = Hang(scene, rack, 5f, -5f, 0f);

        // The pieces were handed over at x 5, -5 and 0, so ordering by x puts the second one first
        // and the first one last.
        Assert.Equal(new[] { pieces[1], pieces[2], pieces[0] }, rack.list);
        Assert.Equal(new[] { -3f, 0f, 3f }, RowX(rack));
        // Three slots of 3 make a row 9 wide, and the limits lie half of that to either side, 1.5
        // beyond the middles of the outer pieces.
        Assert.Equal((-4.5f, 4.5f), (rack.Scroller.LeftLimit, rack.Scroller.RightLimit));
        Assert.All(rack.list, o =>
        {
            Assert.Equal(0.5f, o.Bottom, 4);
            Assert.Equal(-1f, o.Node.LocalPosition.Z);
            Assert.Same(rack.contents, o.Node.Parent);
            Assert.Null(o.iSystem);
        });
    }

    /// <summary>
    /// Five pieces span 15 units in a view of 10, so the row can move 7.5 - 5 = 2.5 either way
    /// before its end meets the view's edge. Two pieces span 6, less than the view, so both limits
    /// become 0 and the row stays centred.
    /// </summary>
    [Theory]
    [InlineData(5, -2.5f, 2.5f)]
    [InlineData(2, 0f, 0f)]
    public void The_soft_limits_let_a_wide_row_scroll_to_the_views_edges_and_centre_a_narrow_one(int count, float left, float right)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IEWardrobe_Brackwell rack = Rack(scene);
        Hang(scene, rack, [.. Enumerable.Range(0, count).Select(static i => (float)i)]);
        Assert.Equal((left, right), (rack.Scroller.LeftLimitSoft, rack.Scroller.RightLimitSoft));

        // A target far beyond the limit does not hold: after 120 steps the row rests at the soft
        // limit, which is 0 for two pieces.
        rack.Scroller.Target = 100f;
        world.Step(120);
        Assert.Equal(right, Expect.NotNull(rack.contents).LocalPosition.X, 3);
    }

    [Fact]
    public void A_finger_between_pieces_scrolls_the_row_at_once_and_a_flick_adds_five_times_its_last_step()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IEWardrobe_Brackwell rack = Rack(scene, viewWidth: 4f);
        Hang(scene, rack, 0f, 1f, 2f, 3f, 4f);

        // Down between the second and third pieces (at -1.5), then two drag steps of the row.
        Assert.Same(rack, rack.OnPointerDown(new Vector2(-1.5f, 2f), 0));
        // The press landed in a gap, so no piece is held and the drag moves the row. While finger
        // 0 has the row, finger 1 gets null both on its press and on its release.
        Assert.Null(rack.Scroller.Pressed);
        Assert.Null(rack.OnPointerDown(new Vector2(0f, 2f), 1));
        rack.OnPointerDrag(new Vector2(-0.6f, 2f), 0);
        rack.OnPointerDrag(new Vector2(-0.2f, 2f), 0);
        world.Step();
        // The finger went from -1.5 to -0.2, and after a single step the row has moved the same
        // 1.3, without easing behind it.
        Assert.Equal(1.3f, Expect.NotNull(rack.contents).LocalPosition.X, 4);

        Assert.Null(rack.OnPointerUp(new Vector2(-0.2f, 2f), 1));
        rack.OnPointerUp(new Vector2(-0.2f, 2f), 0);
        // The last drag step was 0.4, from -0.6 to -0.2, and five times that is 2. The target of
        // 3.3 lies inside the soft limit of 5.5, so the row really arrives there.
        Assert.Equal(1.3f + 2f, rack.Scroller.Target, 4);
        world.Step(200);
        Assert.Equal(3.3f, rack.contents.LocalPosition.X, 3);

        // Flung past the soft limit, the row comes back to it.
        rack.OnPointerDown(new Vector2(10f, 2f), 0);
        // Starting from 3.3, the drag adds 3 and the flick five times its last step of 2, which
        // points the row far beyond 5.5.
        rack.OnPointerDrag(new Vector2(11f, 2f), 0);
        rack.OnPointerDrag(new Vector2(13f, 2f), 0);
        rack.OnPointerUp(new Vector2(13f, 2f), 0);
        world.Step(200);
        Assert.Equal(rack.Scroller.RightLimitSoft, rack.contents.LocalPosition.X, 3);
    }

    [Fact]
    public void A_drag_from_a_piece_takes_it_off_with_the_finger_and_a_tap_leaves_it_hanging()
    {
        using World world = GameTestWorld.Create();
        string? selected = null;
        // Holds the name from the latest Cloth_Selected event and ignores other events. The name
        // arrives as Piece_1, although the node was created with a space in it.
        Stub.Listener = (name, parameters) => selected = name == "Cloth_Selected" ? parameters[1] : selected;
        FurnitureScene scene = FurnitureScene.Create(world);
        IEWardrobe_Brackwell rack = Rack(scene);
        IOSimple[] pieces = Hang(scene, rack, -1f, 0f, 1f);
        // Copied before the drag, because the later checks need the hanging place after the piece
        // has left it.
        Vector3 middle = pieces[1].Node.Position;

        world.Touch(0).AtWorld(new Vector2(middle.X, middle.Y)).Release();
        Assert.Equal(3, rack.list.Count);

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(middle.X, middle.Y)).Hold();
        finger.MoveToWorld(new Vector2(middle.X + 0.2f, middle.Y - 3f), frames: 20);
        Assert.Equal("Piece_1", selected);
        Assert.True(pieces[1].IsSelected);
        // Off the rack, the piece has its system back and is gone from the list while the finger
        // still holds it.
        Assert.Same(scene.System, pieces[1].iSystem);
        Assert.Equal(new[] { pieces[0], pieces[2] }, rack.list);
        Assert.True(pieces[1].Node.Position.Y < middle.Y - 1f);

        finger.MoveToWorld(new Vector2(middle.X, -3f), frames: 10).Release();
        world.Step(60);
        Assert.NotSame(rack, pieces[1].parent);
        Assert.False(pieces[1].IsSelected);
        // The remaining two close up around the centre: a row 6 wide has its slot middles at -1.5
        // and 1.5.
        Assert.Equal(new[] { -1.5f, 1.5f }, RowX(rack));
    }

    [Fact]
    public void The_row_is_saved_in_its_order_and_hung_again_in_place_of_what_hangs()
    {
        using World world = GameTestWorld.Create();
        bundle.Write(world);
        bundle.Open(world);
        FurnitureScene scene = FurnitureScene.Create(world);
        IEWardrobe_Brackwell rack = Rack(scene);
        // Handed over as Box, Cup, Clock at x 2, -2 and 0, so the row reads Cup, Clock, Box. The
        // differing orders show that the record follows the row and not the order of hanging.
        foreach ((string template, float x) in new[] { (FurnitureBundle.Box, 2f), (FurnitureBundle.Cup, -2f), (FurnitureBundle.Clock, 0f) })
        {
            IObject piece = Expect.NotNull(scene.System.RestoreIObject(new JsonObject { ["guid"] = FurnitureBundle.GuidOf(template), ["pos"] = new JsonArray(x, 2f, 10f) }));
            rack.OnHandleInteractee(piece);
        }

        world.Step(40);
        var record = (JsonObject)Expect.NotNull(rack.ToJSON(null));
        Assert.Equal("Rack", Expect.NotNull(record["name"]).GetValue<string>());

        IEWardrobe_Brackwell again = Rack(FurnitureScene.Create(world));
        again.FromJSON(JsonNode.Parse(record.ToJsonString()));
        // The second restore meets a full rack, and three children afterwards instead of six show
        // that it replaces what hangs there. Parsing anew gives each restore its own JSON nodes.
        again.FromJSON(JsonNode.Parse(record.ToJsonString()));
        world.Step(5);
        Assert.Equal(new[] { FurnitureBundle.Cup, FurnitureBundle.Clock, FurnitureBundle.Box }, again.list.Select(static o => o.Name));
        Assert.Equal(3, Expect.NotNull(again.contents).Children.Count);
        Assert.Equal(new[] { -3f, 0f, 3f }, RowX(again));
        Assert.All(again.list, static o => Assert.Null(o.iSystem));
    }
}
