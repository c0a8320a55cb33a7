/*
 * Builds a curtain, cupboard, trolley and seat switches in code and checks how they answer taps,
 * drags and saved records. Each test makes its own world and a furnished scene in it, then calls a
 * helper that sets the piece's fields in its configure callback. After that it calls the piece
 * directly or moves a finger in the world, and steps the world wherever a delay or movement has to
 * pass. The save tests write a record from one piece and load it into a second one, built in
 * another scene of the same world. Tests that restore a cup by its guid must write and open the
 * bundle first.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>The castle's curtain, cupboard, trolley and seat switch on a furnished room.</summary>
public sealed class CastleHouseholdTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so
    /// cases do not share a bundle.
    /// </summary>
    private readonly FurnitureBundle bundle = new();

    public void Dispose() => bundle.Dispose();

    private static IOCurtainTap_Brackwell Curtain(FurnitureScene scene, bool animated) =>
        scene.Add<IOCurtainTap_Brackwell>("Curtain", new Vector3(0f, 2f, 10f), new Vector2(3f, 4f), configure: c =>
        {
            c.isStatic = true;
            c.totalStates = 2;
            c.Node.AddComponent<AudioSource>();
            if (animated)
            {
                var controller = new AnimatorController();
                AnimatorLayer layer = controller.AddLayer("Base");
                // The state name ends in the curtain's state number: the test finishes in state 1
                // and looks for "anim1".
                layer.AddState("anim0", 1f);
                layer.AddState("anim1", 1f);
                c.animator = c.Node.AddComponent<Animator>();
                c.animator.Controller = controller;
                c.tapTriggers = [string.Empty, string.Empty];
            }
        });

    /// <summary>
    /// Both cases run the same load and two taps. Without an animator each tap starts the swish
    /// clip, which makes 2; with one the curtain still changes place but the clip is not started at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void A_curtain_moves_between_its_two_places_and_only_a_tap_swishes_it(bool animated, int swishes)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime(IOCurtainTap_Brackwell.CurtainSound);
        IOCurtainTap_Brackwell curtain = Curtain(scene, animated);
        // Counts from the start of the scene, so the 0 after loading and the final number are both
        // running totals.
        int Swishes() => scene.Audio.StartedClips().Count(static c => c == IOCurtainTap_Brackwell.CurtainSound);
        // The curtain was added at z 10, so −1 shows that it has already moved itself to the place
        // of state 0.
        Assert.Equal(-1f, curtain.Node.LocalPosition.Z);

        // The state is saved as a string. Loading "1" moves the curtain to local z 2 without a
        // sound.
        curtain.FromJSON(new JsonObject { ["state"] = "1" });
        Assert.Equal(2f, curtain.Node.LocalPosition.Z);
        Assert.Equal(0, Swishes());

        // With two states a tap in state 1 wraps round to 0 and the next returns to 1, so z goes
        // 2, −1, 2.
        curtain.OnTap(Vector2.Zero, 0);
        Assert.Equal(-1f, curtain.Node.LocalPosition.Z);
        curtain.OnTap(Vector2.Zero, 0);
        Assert.Equal(2f, curtain.Node.LocalPosition.Z);
        Assert.Equal(swishes, Swishes());
        if (animated)
        {
            world.Step();
            Assert.True(Expect.NotNull(curtain.animator).IsInState("anim1"));
        }
    }

    /// <summary>A cupboard 3 × 4 at (0, 2) with a closed and an open picture and a hidden shelf "Shelf" across its middle.</summary>
    private static IOCupboard_Brackwell Cupboard(FurnitureScene scene, out IEShelf shelf)
    {
        // A lambda cannot capture an out parameter, so the shelf is kept in a local and handed
        // over after the cupboard is built.
        IEShelf? made = null;
        IOCupboard_Brackwell cupboard = scene.Add<IOCupboard_Brackwell>("Cupboard", new Vector3(0f, 2f, 10f), new Vector2(3f, 4f), configure: c =>
        {
            c.isStatic = true;
            c.delay = 0.5f;
            // The order matters: index 0 is the closed picture and index 1 the open one, which the
            // tests expect to be active after opening.
            c.States = [c.Node.Child("Closed"), c.Node.Child("Open")];
            // The cupboard's shelvesGO is not set here. The node only carries the name the
            // cupboard class defines, and the tests then read shelvesGO from the cupboard.
            SceneNode shelves = c.Node.Child(IOCupboard_Brackwell.ShelvesName);
            made = scene.Author<IEShelf>("Shelf", new Vector3(0f, 2f, 9.5f), new Vector2(2.5f, 0.2f), shelves, s => s.localY = 0.1f);
            shelves.SetActive(false);
        });
        shelf = Expect.NotNull(made);
        return cupboard;
    }

    /// <summary>
    /// Puts a cup on the shelf by setting its parent, with no drop or settling. The bundle must
    /// already be open in the scene's world, since the cup is made from its guid.
    /// </summary>
    private IObject CupOn(FurnitureScene scene, IEShelf shelf)
    {
        IObject cup = Expect.NotNull(scene.System.RestoreIObject(new JsonObject { ["guid"] = FurnitureBundle.GuidOf(FurnitureBundle.Cup), ["pos"] = new JsonArray(0.5f, 2.8f, 9f) }));
        cup.SetParent(shelf, null);
        return cup;
    }

    [Fact]
    public void The_shelves_come_the_delay_after_opening_and_go_a_moment_after_closing_and_a_tap_on_a_cup_is_the_cups()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOCupboard_Brackwell cupboard = Cupboard(scene, out IEShelf shelf);
        SceneNode shelves = Expect.NotNull(cupboard.shelvesGO);
        // The shelf sits under a node that is hidden from the start, and must be registered with
        // the system all the same.
        Assert.Same(scene.System, shelf.iSystem);
        Assert.Equal(global::Core.ID.GROUNDSURFACE, shelf.id);

        // The point (1, 3.5) lies high on the right of the cupboard, clear of the cup that is
        // later dropped near (0.5, 2.25), so the same point serves for opening and closing.
        Assert.True(cupboard.OnTap(new Vector2(1f, 3.5f), 0));
        Assert.True(cupboard.isDoorOpen);
        // The delay is 0.5 s: after 0.4 s the shelves are still hidden, and after 0.6 s in all
        // they are shown.
        world.Step(KitchenFrames(0.4f));
        Assert.False(shelves.ActiveSelf);
        world.Step(KitchenFrames(0.2f));
        Assert.True(shelves.ActiveSelf);
        Assert.True(cupboard.States[1].ActiveSelf);

        IOSimple cup = scene.Cup("Mug", new Vector3(0.5f, 4f, 0f), new Vector2(0.6f, 0.6f));
        scene.Drop(cup, new Vector2(0.5f, 2.25f));
        scene.Settle(cup);
        Assert.Same(shelf, cup.parent);
        // The cupboard turns down a tap where the cup stands and its door stays open; the next
        // tap, beside the cup, is the one that closes it.
        Assert.False(cupboard.OnTap(new Vector2(cup.Position.X, cup.Position.Y), 0));

        Assert.True(cupboard.OnTap(new Vector2(1f, 3.5f), 0));
        Assert.False(cupboard.isDoorOpen);
        // Closing has its own, shorter wait: the shelves are still shown after 0.2 s and gone
        // after 0.35 s, well inside the 0.5 s used for opening.
        world.Step(KitchenFrames(0.2f));
        Assert.True(shelves.ActiveSelf);
        world.Step(KitchenFrames(0.15f));
        Assert.False(shelves.ActiveSelf);
    }

    [Fact]
    public void A_cupboard_saved_open_comes_back_open_with_its_shelves_shown_and_what_stood_on_them_once()
    {
        using World world = GameTestWorld.Create();
        bundle.Write(world);
        bundle.Open(world);
        FurnitureScene scene = FurnitureScene.Create(world);
        IOCupboard_Brackwell cupboard = Cupboard(scene, out IEShelf shelf);
        cupboard.OnTap(new Vector2(1f, 3.5f), 0);
        world.Step(KitchenFrames(0.6f));
        IObject cup = CupOn(scene, shelf);
        var open = (JsonObject)Expect.NotNull(cupboard.ToJSON(null));

        // Closed, the cup stands on a hidden shelf: it is still written.
        cupboard.OnTap(new Vector2(1f, 3.5f), 0);
        world.Step(KitchenFrames(0.6f));
        Assert.False(Expect.NotNull(cupboard.shelvesGO).ActiveSelf);
        var closed = (JsonObject)Expect.NotNull(cupboard.ToJSON(null));
        Assert.Single(Expect.At(Expect.At(closed, IOCupboard_Brackwell.ShelvesKey)[0], "children").AsArray());

        // A fresh cupboard in a second scene, closed and with an empty shelf, so whatever it shows
        // afterwards came from the record.
        IOCupboard_Brackwell again = Cupboard(FurnitureScene.Create(world), out IEShelf againShelf);
        // Loading twice must not double the cup. Parsing the text each time gives each load its
        // own tree, so it shares no nodes with the other load or with the saved record.
        again.FromJSON(JsonNode.Parse(open.ToJsonString()));
        again.FromJSON(JsonNode.Parse(open.ToJsonString()));
        world.Step();
        Assert.True(again.isDoorOpen);
        Assert.True(Expect.NotNull(again.shelvesGO).ActiveSelf);
        // The search stays under the new shelf because the first cup still exists in the same
        // world; inactive nodes are included so that a hidden duplicate would be counted too.
        IObject back = Assert.Single(againShelf.Node.GetComponentsInChildren<IObject>(includeInactive: true));
        Assert.Equal(cup.Position, back.Position);
        Assert.Same(againShelf, back.parent);
    }

    /// <summary>A trolley 3 × 2 on the floor at x 0 with a station "Top" on it, rolling between markers at x −4 and 4.</summary>
    private static IOTrolly_Brackwell Trolley(FurnitureScene scene, out IEShelf top)
    {
        SceneNode left = scene.Root.Child("Left End");
        left.Position = new Vector3(-4f, -2f, 10f);
        SceneNode right = scene.Root.Child("Right End");
        right.Position = new Vector3(4f, -2f, 10f);
        IEShelf? station = null;
        IOTrolly_Brackwell trolley = scene.Add<IOTrolly_Brackwell>("Trolley", new Vector3(0f, -2f, 10f), new Vector2(3f, 2f), configure: t =>
        {
            t.leftSide = left;
            t.RightSide = right;
            // The station is added under the trolley's node, so it travels with the trolley and
            // carries whatever is set on it.
            station = scene.Add<IEShelf>("Top", new Vector3(0f, -1f, 9.9f), new Vector2(3f, 0.2f), t.Node, s => s.localY = 0.1f);
        });
        top = Expect.NotNull(station);
        return trolley;
    }

    [Fact]
    public void A_trolley_dragged_across_rolls_only_along_x_and_stops_at_its_markers()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOTrolly_Brackwell trolley = Trolley(scene, out _);

        // The finger ends at x 9 and 5 units higher. The trolley stops with its centre, not its
        // edge, on the marker at 4, and keeps its y and z.
        world.Touch(0).AtWorld(new Vector2(0f, -2f)).Hold(2).MoveToWorld(new Vector2(9f, 3f), 40).Hold(30).Release();
        world.Step(30);
        Assert.Equal(new Vector3(4f, -2f, 10f), trolley.Position);

        // Dragging back inside the markers follows the finger: 2 to the left takes x from 4 to 2,
        // compared to two decimals, while the 2 downwards leave y at exactly −2.
        world.Touch(0).AtWorld(new Vector2(4f, -2f)).Hold(2).MoveToWorld(new Vector2(2f, -4f), 20).Hold(60).Release();
        world.Step(30);
        Assert.Equal(2f, trolley.Position.X, 2);
        Assert.Equal(-2f, trolley.Position.Y);
    }

    [Fact]
    public void A_trolley_comes_back_where_it_was_left_first_and_its_load_on_it_after()
    {
        using World world = GameTestWorld.Create();
        bundle.Write(world);
        bundle.Open(world);
        FurnitureScene scene = FurnitureScene.Create(world);
        IOTrolly_Brackwell trolley = Trolley(scene, out IEShelf top);
        // Only x counts when loading: y and z are set to 0 here, yet the restored trolley stands
        // at (3, −2, 10).
        trolley.Position = new Vector3(3f, 0f, 0f);
        IObject cup = Expect.NotNull(scene.System.RestoreIObject(new JsonObject { ["guid"] = FurnitureBundle.GuidOf(FurnitureBundle.Cup), ["pos"] = new JsonArray(3.5f, -0.6f, 9.8f) }));
        cup.SetParent(top, null);
        var record = (JsonObject)Expect.NotNull(trolley.ToJSON(null));
        Assert.Equal("Trolley", Expect.NotNull(record["name"]).GetValue<string>());

        // An entry that names nothing on the trolley must be logged and passed over without
        // stopping the rest of the load.
        Expect.NotNull(record["children"]).AsArray().Add(new JsonObject { ["name"] = "Gone" });
        IOTrolly_Brackwell again = Trolley(FurnitureScene.Create(world), out IEShelf againTop);
        again.FromJSON(JsonNode.Parse(record.ToJsonString()));
        world.Step();
        Assert.Equal(new Vector3(3f, -2f, 10f), again.Position);
        IObject back = Assert.Single(againTop.Node.GetComponentsInChildren<IObject>());
        // This depends on the order of loading. The new trolley starts at x 0 and moves by 3; a
        // cup put on at x 3.5 before that move would be carried on to 6.5.
        Assert.Equal(cup.Position, back.Position);
        Assert.Contains(world.Log.Lines, static l => l.Message.Contains("nothing named 'Gone' on it", StringComparison.Ordinal));

        // A saved x beyond the marker is held to it, 40 becoming 4, and a record without
        // "children" still loads.
        record["pos"] = new JsonArray(40f, 9f, 0f);
        record.Remove("children");
        again.FromJSON(record);
        Assert.Equal(new Vector3(4f, -2f, 10f), again.Position);
    }

    [Fact]
    public void Seat_switches_share_which_sound_comes_next_and_show_and_hide_their_seats()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        var up = new AudioClip(world, "seat up", 0.25f);
        var down = new AudioClip(world, "seat down", 0.25f);
        // The seat starts hidden, so finding it active later proves that EnableSeat showed it.
        IEToiletHelper Switch(string name)
        {
            SceneNode node = scene.Root.Child(name);
            SceneNode seat = node.Child("Seat");
            seat.SetActive(false);
            node.AddComponent<AudioSource>();
            IEToiletHelper made = node.AddComponent<IEToiletHelper>();
            (made.seat, made.onEnableSnd, made.onDisableSnd) = (seat, up, down);
            return made;
        }

        IEToiletHelper first = Switch("First");
        IEToiletHelper second = Switch("Second");
        first.EnableSeat();
        second.EnableSeat();
        // Both calls enable a seat, yet the second plays the other clip: the sound is chosen by
        // the static onOff, which all switches share, and not by whether the seat is shown or
        // hidden.
        Assert.Equal(["seat up", "seat down"], scene.Audio.StartedClips().Where(static c => c.StartsWith("seat", StringComparison.Ordinal)));
        Assert.True(Expect.NotNull(first.seat).ActiveSelf && Expect.NotNull(second.seat).ActiveSelf);
        first.DisableSeat();
        Assert.False(first.seat.ActiveSelf);
        Assert.True(IEToiletHelper.onOff);
    }

    private static int KitchenFrames(float seconds) => Kitchen.KitchenKit.Frames(seconds);
}
