/*
 * Plays with the household objects of a furnished room through taps, drags and direct handovers,
 * then reads their state, touch boxes, sounds and saved records. Each test builds its own world
 * and room, and sets up an object in the configure step of Add, so that fields such as States are
 * there when the object starts. Where an object needs another one, as a remote needs its
 * television, the order in which they are added is part of the test. Timed effects are followed by
 * stepping the world to just before and just after the expected moment.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;
using PlayIsles.Game.Tests.Kitchen;

namespace PlayIsles.Game.Tests.Household;

/// <summary>The toilet, the door with what is mounted on it, the television and its remote, and the gift box, on a furnished room.</summary>
public class HouseholdTests
{
    /// <summary>
    /// A toilet with a two-state animator on a child node. The animator starts in Still, so finding
    /// it in FlushState proves that a flush was played.
    /// </summary>
    private static IOToilet Toilet(FurnitureScene scene, bool characterOnly = false) =>
        scene.Add<IOToilet>("Toilet", new Vector3(0f, -2f, 20f), new Vector2(1f, 2f), configure: t =>
        {
            t.restPoint = new Vector3(0f, 0.5f, -0.1f);
            t.characterOnly = characterOnly;
            t.isStatic = true;
            SceneNode flush = t.Node.Child("Flush");
            var controller = new AnimatorController();
            AnimatorLayer layer = controller.AddLayer("Base");
            layer.AddState("Still", 1f);
            layer.AddState(IOToilet.FlushState, 1f);
            layer.defaultState = "Still";
            t.animator1 = flush.AddComponent<Animator>();
            t.animator1.Controller = controller;
        });

    [Fact]
    public void The_toilet_seats_one_object_refuses_a_second_and_flushes_when_the_seated_one_is_taken_off()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("toilet flush", "book impact");
        IOToilet toilet = Toilet(scene);
        IOSimple doll = scene.Cup("Doll", new Vector3(6f, 0f, 0f), new Vector2(0.6f, 0.6f));
        IOSimple ball = scene.Cup("Ball", new Vector3(-6f, 0f, 0f), new Vector2(0.6f, 0.6f));

        Assert.Equal(ID.CHAIR, toilet.id);
        Assert.True(toilet.OnHandleInteractee(doll));
        scene.Settle(doll);
        Assert.False(toilet.OnHandleInteractee(ball));
        // The seat is the restPoint, taken relative to the toilet, wherever the doll came from.
        Assert.Equal(new Vector3(0f, 0.5f, -0.1f), doll.LocalPosition);
        Assert.True(toilet.IsOccupied());

        // Presses on the seated doll and drags it to x 5, well outside the toilet's box, which
        // reaches from x -0.5 to 0.5.
        world.Touch(0).AtWorld(new Vector2(doll.Position.X, doll.Position.Y)).Hold(3).MoveToWorld(new Vector2(5f, 0f), 10).Release();
        world.Step(2);

        Assert.Null(toilet.child);
        Assert.True(Expect.NotNull(toilet.animator1).IsInState(IOToilet.FlushState));
        Assert.Contains("toilet flush", scene.Audio.StartedClips());
        Assert.True(scene.Audio.PlayedInFull("toilet flush", Expect.NotNull(toilet.flushClip).Length), "The pick-up sound of the one leaving does not cut the flush.");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_castle_tissue_is_flushed_away_at_once_and_refused_by_an_occupied_toilet(bool characterOnly)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("toilet flush");
        IOToilet toilet = Toilet(scene, characterOnly);
        // Makes a new tissue at each call, because the flush destroys the one it is given.
        BrackwellCastle.IOTissue Tissue() => scene.Add<BrackwellCastle.IOTissue>("Tissue", new Vector3(4f, 0f, 0f), new Vector2(0.4f, 0.4f));
        BrackwellCastle.IOTissue tissue = Tissue();
        // The filter matches ID.TOILET, although the toilet's own id is ID.CHAIR.
        Assert.True(tissue.onReleaseFilter.IsMatch(ID.TOILET));

        // Accepted in both rows: characterOnly keeps plain objects out, but not a tissue.
        Assert.True(toilet.OnHandleInteractee(tissue));
        world.Step();
        // The variable still holds a reference. The comparison with null is true because the
        // tissue has been destroyed, which Assert.Null, looking at the reference, would not see.
        Assert.True(tissue == null, "the tissue is gone");
        Assert.Null(toilet.child);
        Assert.True(Expect.NotNull(toilet.animator1).IsInState(IOToilet.FlushState));
        Assert.Contains("toilet flush", scene.Audio.StartedClips());

        // A toilet for characters would refuse the doll, so the occupied case can be set up just
        // for the other row.
        if (!characterOnly)
        {
            Assert.True(toilet.OnHandleInteractee(scene.Cup("Doll", new Vector3(6f, 0f, 0f))));
            BrackwellCastle.IOTissue second = Tissue();
            Assert.False(toilet.OnHandleInteractee(second));
            world.Step();
            Assert.True(second != null);
        }
    }

    [Fact]
    public void A_toilet_for_characters_refuses_plain_objects_and_a_seated_object_is_saved_with_it()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOToilet fussy = Toilet(scene, characterOnly: true);
        // The GUID is what identifies the ball in the toilet's record below.
        IOSimple ball = scene.Cup("Ball", new Vector3(-6f, 0f, 0f), new Vector2(0.6f, 0.6f), b => b.SetGUID("guid-ball"));
        Assert.False(fussy.OnHandleInteractee(ball));

        // The same toilet and ball again with the flag turned off, which shows that the flag alone
        // caused the refusal.
        fussy.characterOnly = false;
        Assert.True(fussy.OnHandleInteractee(ball));
        JsonObject record = (JsonObject)Expect.NotNull(fussy.ToJSON(null));
        Assert.Equal("guid-ball", Expect.At(record, "child", "guid").GetValue<string>());
    }

    [Fact]
    public void A_door_opens_and_closes_with_its_touch_box_leaves_taps_on_its_children_and_restores_what_is_mounted_on_it()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOSimple? knob = null;
        IODoor door = scene.Add<IODoor>("Door", new Vector3(0f, 0f, 10f), new Vector2(2f, 4f), configure: d =>
        {
            d.isStatic = true;
            // The order matters: state 0 is the closed picture and state 1 the opened one.
            d.States = [d.Node.Child("Closed"), d.Node.Child("Opened")];
            d.openSize = new Vector2(1f, 4f);
            d.OpenColliderOffset = new Vector2(-1.5f, 0f);
            // An inactive child that the test does not add to door.children, unlike the knob. It
            // has to appear in the record all the same.
            SceneNode hidden = d.Node.Child("Tray");
            hidden.SetActive(false);
            hidden.AddComponent<IOTV>();
        });
        knob = scene.Add<IOSimple>("Knob", new Vector3(0.8f, 0f, 9f), new Vector2(0.3f, 0.3f), door.Node);
        door.children.Add(knob);
        var box = (BoxCollider)door.TouchCollider;

        // The knob's box covers x 0.65 to 0.95, so this point belongs to the knob and the door
        // leaves the tap alone. The next point, at x -0.5 and y 1, is on the door but clear of the
        // knob.
        Assert.False(door.OnTap(new Vector2(0.8f, 0f), 0));
        Assert.Equal(0, door.currentState);
        Assert.True(door.OnTap(new Vector2(-0.5f, 1f), 0));
        Assert.Equal(1, door.currentState);
        Assert.True(Expect.NotNull(door.Open).ActiveSelf);
        Assert.False(Expect.NotNull(door.Close).ActiveSelf);
        Assert.Equal(new Vector2(1f, 4f), box.Size);
        Assert.Equal(new Vector2(-1.5f, 0f), box.Offset);

        // Recorded while the door is open, so restoring from it later must open the door again.
        JsonObject record = (JsonObject)Expect.NotNull(door.ToJSON(null));
        JsonArray mounted = (JsonArray)Expect.NotNull(record[RecordKeys.Children]);
        Assert.Contains(mounted, m => Expect.NotNull(Expect.NotNull(m)["name"]).GetValue<string>() == "Tray");
        Assert.Contains(mounted, m => Expect.NotNull(Expect.NotNull(m)["name"]).GetValue<string>() == "Knob");

        // Closes the door by hand; UpdateState then puts the touch box back to its closed size of
        // 2 by 4.
        door.currentState = 0;
        door.UpdateState();
        Assert.Equal(new Vector2(2f, 4f), box.Size);
        IOTV tray = Expect.NotNull(Expect.NotNull(door.Node.FindChild("Tray")).GetComponent<IOTV>());
        // No child of the door has this name. The restore has to pass over it and still reach the
        // tray.
        Expect.NotNull(record[RecordKeys.Children]).AsArray().Add(new JsonObject { ["name"] = "Gone", ["state"] = "1" });
        // The array is the one inside the record, so this edit is what FromJSON reads. The state
        // is written as text and arrives in the tray as the number 1.
        Expect.NotNull(mounted.First(m => Expect.NotNull(Expect.NotNull(m)["name"]).GetValue<string>() == "Tray"))["state"] = "1";
        // Gives the tray a state 1 to be restored to.
        tray.totalStates = 2;
        door.FromJSON(record);

        Assert.Equal(1, door.currentState);
        Assert.Equal(new Vector2(1f, 4f), box.Size);
        Assert.Equal(1, tray.currentState);
    }

    [Fact]
    public void A_door_without_two_states_says_so_and_still_counts_its_states()
    {
        using World world = GameTestWorld.Create();
        // Announced before the door is added, since three pictures instead of two are reported as
        // an error.
        world.ExpectErrors("Incorrect States");
        FurnitureScene scene = FurnitureScene.Create(world);
        IODoor door = scene.Add<IODoor>("Door", new Vector3(0f, 0f, 10f), new Vector2(2f, 4f), configure: d =>
            d.States = [d.Node.Child("A"), d.Node.Child("B"), d.Node.Child("C")]);

        Assert.Null(door.Open);
        // Three taps go once round the three states and end at 0 again.
        door.OnTap(new Vector2(0f, 0f), 0);
        door.OnTap(new Vector2(0f, 0f), 0);
        door.OnTap(new Vector2(0f, 0f), 0);
        Assert.Equal(0, door.currentState);
    }

    [Fact]
    public void The_remote_steps_the_television_which_a_tap_on_itself_does_not_and_a_remote_without_one_only_sounds()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("click");
        // Added before the remote, whose configure step refers to it.
        IOTV tv = scene.Add<IOTV>("TV", new Vector3(0f, 1f, 10f), new Vector2(3f, 2f), configure: t =>
        {
            t.States = [t.Node.Child("Off"), t.Node.Child("Cartoon"), t.Node.Child("Fish")];
            t.totalStates = 3;
        });
        IOTVRemote remote = scene.Add<IOTVRemote>("Remote", new Vector3(4f, -1f, 5f), new Vector2(0.5f, 1f), configure: r =>
        {
            r.tv = tv;
            r.pickSound = "click";
        });

        Assert.Equal(ID.TV, tv.id);
        Assert.Equal(ID.TV_REMOTE, remote.id);
        Assert.True(remote.onReleaseFilter.IsMatch(ID.CHARACTER_HAND));
        // The television turns down a tap on itself, so the two remote taps below account for the
        // whole way from state 0 to 2.
        Assert.False(tv.OnTap(new Vector2(0f, 1f), 0));
        remote.OnTap(Vector2.Zero, 0);
        remote.OnTap(Vector2.Zero, 0);
        Assert.Equal(2, tv.currentState);
        Assert.True(tv.States[2].ActiveSelf);
        // The third step goes past the last of three states and wraps round to 0.
        remote.OnTap(Vector2.Zero, 0);
        Assert.Equal(0, tv.currentState);
        Assert.Equal(3, scene.Audio.StartedClips().Count(c => c == "click"));

    }

    [Fact]
    public void A_remote_without_a_television_takes_the_one_of_its_scene_and_without_any_only_sounds()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        // Added and tapped while the room has no television. The tap still counts as handled, and
        // the lack is logged.
        IOTVRemote lonely = scene.Add<IOTVRemote>("Lonely", new Vector3(-4f, -1f, 5f), new Vector2(0.5f, 1f));
        Assert.True(lonely.OnTap(Vector2.Zero, 0));
        Assert.Contains(world.Log.Lines, l => l.Message.Contains("Remote 'Lonely' has no television", StringComparison.Ordinal));

        IOTV tv = scene.Add<IOTV>("TV", new Vector3(0f, 1f, 10f), new Vector2(3f, 2f), configure: t => t.totalStates = 2);
        // Nothing sets its tv field. The remote finds the room's television by itself, and the
        // same tap steps it to 1.
        IOTVRemote found = scene.Add<IOTVRemote>("Found", new Vector3(4f, -1f, 5f), new Vector2(0.5f, 1f));
        found.OnTap(Vector2.Zero, 0);
        Assert.Same(tv, found.tv);
        Assert.Equal(1, tv.currentState);
    }

    [Fact]
    public void A_tapped_gift_box_shows_its_gift_after_six_tenths_of_a_second_and_is_gone_a_tenth_later()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        GiftBox box = scene.Add<GiftBox>("Box", new Vector3(2f, -1f, 20f), new Vector2(1f, 1f), configure: b =>
        {
            b.PoofAnim = b.Node.Child("Poof");
            KitchenKit.Animated(b.PoofAnim, GiftBox.PoofState, 0.3f);
        });
        IOSimple teddy = scene.Add<IOSimple>("Teddy", new Vector3(2f, -1f, 19f), new Vector2(0.5f, 0.5f), box.Node, t => t.SetGUID("guid-teddy"));
        // The gift is hidden inside the box, so the moment it turns active marks the reveal.
        teddy.Node.SetActive(false);
        box.giftObj = teddy;

        // Recorded while still wrapped: the gift is stored under its own key with its GUID.
        JsonObject wrapped = (JsonObject)Expect.NotNull(box.ToJSON(null));
        Assert.Equal("guid-teddy", Expect.NotNull(Expect.NotNull(wrapped[GiftBox.GiftKey])["guid"]).GetValue<string>());
        Assert.Equal(ID.FOOD, box.id);

        Assert.True(box.OnTap(Vector2.Zero, 0));
        // A second tap before any step is answered like the first, and the times below still hold.
        Assert.True(box.OnTap(Vector2.Zero, 0));
        // The gift moves from the box to the room as soon as the box is tapped, while still
        // hidden. That is why it outlives the box.
        Assert.Same(scene.System.Node, teddy.Node.Parent);
        Assert.Equal(GiftBox.GiftZ, teddy.Position.Z);
        // The clock stands at 0.55 seconds here, before the reveal at 0.6. The next steps take it
        // to 0.65, with the gift shown and the box still there, and then to 0.77, past the box's
        // end at 0.7.
        world.Step(KitchenKit.Frames(0.55f));
        Assert.False(teddy.Node.ActiveSelf);
        world.Step(KitchenKit.Frames(0.1f));
        Assert.True(teddy.Node.ActiveSelf);
        Assert.False(box.IsDestroyed);
        world.Step(KitchenKit.Frames(0.12f));
        Assert.True(box.IsDestroyed);
        Assert.False(teddy.IsDestroyed);
    }
}
