/*
 * Checks how a cupboard, its inner door and a mystery box time their pictures, sounds and contents
 * around a tap, and what they save and restore. Cupboard and Box build the furniture with short
 * known delays, and the tests then tap and step the world a few frames short of a delay and a few
 * beyond it, at 60 frames to the second. State is read both from the object and from its JSON
 * record, where it is kept as a string. The box's contents test also needs an opened bundle, from
 * which saved objects are built again by guid.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>The two-state cupboard with its inner door, and the mystery box with its compartments.</summary>
public sealed class CupboardAndBoxTests
{
    /// <summary>
    /// The delay of 0.5 s is 30 frames, which the closing test steps around. The state count can be
    /// changed so that a test can supply a number the cupboard does not support.
    /// </summary>
    private static IOCupboardDoor Cupboard(FurnitureScene scene, int states = 2) =>
        scene.Add<IOCupboardDoor>("Cupboard", new Vector3(0f, 2f, 10f), new Vector2(2f, 4f), configure: c =>
        {
            c.isStatic = true;
            c.delay = 0.5f;
            c.States = [.. Enumerable.Range(0, states).Select(i => c.Node.Child("State " + i))];
            // The order matters: the sound at index 1 is heard when the cupboard goes to state 1,
            // open, and the one at index 0 when it returns to state 0.
            c.taptapSounds = [new AudioObject { Key = "cupboard close" }, new AudioObject { Key = "cupboard open" }];
            c.openDoor = c.Node.Child("Open Picture");
            c.closeDoor = c.Node.Child("Closed Picture");
        });

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_cupboard_of_other_than_two_states_reports_it_and_goes_on(int states, bool reported)
    {
        using World world = GameTestWorld.Create();
        if (reported)
        {
            // The expectation is registered before the cupboard is built, because the error is
            // logged during building: the log is read below before any frame has been stepped.
            world.ExpectErrors("Total States only 2 supported for this object but 3 states are supplied.");
        }

        FurnitureScene scene = FurnitureScene.Create(world);
        IOCupboardDoor cupboard = Cupboard(scene, states);
        Assert.Equal(reported, world.Log.Lines.Any(static l => l.Message.Contains("Total States", StringComparison.Ordinal)));
        // The closed touch shape is made and a tap still leads to state 1 with three states too,
        // so the report does not stop the set-up.
        Assert.NotNull(cupboard.Node.FindChild(DoorTouchShapes.ClosedShapeName));
        cupboard.OnTap(Vector2.Zero, 0);
        world.Step(2);
        Assert.Equal(1, cupboard.currentState);
    }

    [Fact]
    public void Opening_sounds_at_the_tap_and_once_a_picture_a_frame_later_closing_only_after_the_delay()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("cupboard open", "cupboard close");
        IOCupboardDoor cupboard = Cupboard(scene);
        world.Step(2);
        int Heard(string clip) => scene.Audio.StartedClips().Count(c => c == clip);
        // Closing sounds heard up to now are taken as a baseline, so the later checks count just
        // those that follow the taps.
        int closings = Heard("cupboard close");

        cupboard.OnTap(Vector2.Zero, 0);
        Assert.True(Expect.NotNull(cupboard.openDoor).ActiveSelf && !Expect.NotNull(cupboard.closeDoor).ActiveSelf);
        Assert.Equal(1, Heard("cupboard open"));

        // A tap made between frames is handled as in the next frame's input: its wait ends the frame after.
        world.Step(2);
        // One sound came with the tap and one more for each of the two pictures, which makes 1 + 2
        // = 3.
        Assert.Equal(3, Heard("cupboard open"));
        Assert.True(cupboard.States[1].ActiveSelf);

        cupboard.OnTap(Vector2.Zero, 0);
        Assert.True(cupboard.closeDoor.ActiveSelf && !cupboard.openDoor.ActiveSelf);
        // State 2 stands for a cupboard in the middle of closing. It is no index into States,
        // which has the entries 0 and 1, and it is also what gets saved if the record is written
        // now.
        Assert.Equal(2, cupboard.currentState);
        Assert.Equal("2", Expect.NotNull(((JsonObject)Expect.NotNull(cupboard.ToJSON(null)))["state"]).GetValue<string>());
        // After 25 frames the 30-frame delay is still running, so the open state's picture stays
        // and no closing sound is added. Ten more frames pass the delay. The two sounds added then
        // are one for each picture, with none at the tap itself, unlike opening.
        world.Step(25);
        Assert.Equal(closings, Heard("cupboard close"));
        Assert.True(cupboard.States[1].ActiveSelf);
        world.Step(10);
        Assert.Equal(closings + 2, Heard("cupboard close"));
        Assert.Equal(0, cupboard.currentState);
        Assert.True(cupboard.States[0].ActiveSelf);
    }

    [Theory]
    [InlineData("2", 0)]
    [InlineData("1", 1)]
    public void A_restored_cupboard_shows_the_pictures_of_its_state_at_once_and_a_state_saved_mid_close_as_closed(string saved, int shown)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOCupboardDoor cupboard = Cupboard(scene);
        world.Step(2);

        cupboard.FromJSON(new JsonObject { ["state"] = saved });
        // The flag and the two door pictures are checked before any step, since they must be right
        // at once. The state number and the States pictures are read two frames later, when a
        // saved 2 has become 0.
        Assert.Equal(shown == 1, cupboard.isDoorOpen);
        Assert.Equal(shown == 1, Expect.NotNull(cupboard.openDoor).ActiveSelf);
        Assert.Equal(shown == 0, Expect.NotNull(cupboard.closeDoor).ActiveSelf);
        world.Step(2);
        Assert.Equal(shown, cupboard.currentState);
        Assert.True(cupboard.States[shown].ActiveSelf);
    }

    [Fact]
    public void An_inner_door_shows_itself_open_at_every_tap_keeps_state_zero_and_gives_the_cupboard_its_touch_back()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOCupboardDoor cupboard = Cupboard(scene);
        SceneNode inside = world.Node("Inside", cupboard.Node);
        IOCupboardIndividualDoor inner = scene.Add<IOCupboardIndividualDoor>("Drawer", new Vector3(0f, 1f, 9f), new Vector2(1f, 1f), inside, d =>
        {
            d.isStatic = true;
            d.States = [d.Node.Child("Shut"), d.Node.Child("Ajar")];
        });
        // The cupboard's touch is switched off by hand, so that finding it on after the loop shows
        // that the inner door's taps gave it back.
        cupboard.TouchCollider.Enabled = false;

        // Two taps tell this door from one that toggles: a toggle would be back at States[0] after
        // the second, while this one shows States[1] again and its state number stays 0.
        for (int tap = 0; tap < 2; tap++)
        {
            Assert.True(inner.OnTap(Vector2.Zero, 0));
            Assert.True(inner.States[1].ActiveSelf);
            Assert.Equal(0, inner.currentState);
        }

        Assert.True(cupboard.TouchCollider.Enabled);
        Assert.Equal("0", Expect.NotNull(((JsonObject)Expect.NotNull(inner.ToJSON(null)))["state"]).GetValue<string>());
    }

    /// <summary>
    /// Closing takes 0.2 s, or 12 frames, and opening 0.1 s, or 6 frames. The one compartment is a
    /// child node with its own collider and shelf, so hiding the node hides what lies on the shelf
    /// as well.
    /// </summary>
    private static IOMysteryBox Box(FurnitureScene scene) =>
        scene.Add<IOMysteryBox>("Mystery Box", new Vector3(0f, 1f, 10f), new Vector2(2f, 2f), configure: b =>
        {
            b.isStatic = true;
            b.closeDuration = 0.2f;
            b.openDuration = 0.1f;
            b.States = [b.Node.Child("Lid Closed"), b.Node.Child("Lid Open")];
            SceneNode slot = b.Node.Child("Compartment");
            slot.LocalPosition = new Vector3(0f, 0.2f, -0.1f);
            slot.With<PlayIsles.Engine.Physics.BoxCollider>(c => c.Size = new Vector2(1.6f, 0.2f));
            slot.AddComponent<IEShelf>();
            b.Slots = [slot];
        });

    [Fact]
    public void The_compartments_show_a_moment_after_the_box_opens_hide_a_moment_after_it_closes_and_the_box_stops_drops_either_way()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOMysteryBox box = Box(scene);
        SceneNode slot = box.Slots[0];
        Assert.Equal(ID.MYSTERY_BOX, box.id);
        // The box starts closed, and 13 frames are one more than its closing time, so the
        // compartment is hidden by now. After the tap, 5 frames fall short of the 6-frame opening
        // time and 8 exceed it.
        world.Step(13);
        Assert.False(slot.ActiveSelf);

        box.OnTap(Vector2.Zero, 0);
        world.Step(5);
        Assert.False(slot.ActiveSelf);
        world.Step(3);
        Assert.True(slot.ActiveSelf);

        IOSimple ball = scene.Cup("Ball", new Vector3(0.5f, 1.5f, -45f), new Vector2(0.4f, 0.4f));
        // The box is open here and still stops the ball. It is 2 high around y 1, so its foot is
        // at 0, and the ball ends with its bottom there at z 10 - 1 = 9. Let go at y -0.5, below
        // the foot, the ball is not stopped.
        Assert.True(box.OnObstructInteractee(ball));
        scene.Settle(ball);
        Assert.Equal(0f, ball.Bottom, 4);
        Assert.Equal(9f, ball.Position.Z);
        ball.Position = new Vector3(0.5f, -0.5f, -45f);
        Assert.False(box.OnObstructInteractee(ball));
    }

    [Fact]
    public void What_lies_in_a_closed_box_is_saved_with_it_and_comes_back_inside()
    {
        using var bundle = new FurnitureBundle();
        using World world = GameTestWorld.Create();
        bundle.Write(world);
        bundle.Open(world);
        FurnitureScene scene = FurnitureScene.Create(world);
        IOMysteryBox box = Box(scene);
        // The cup is made from the bundle by its guid, so that the guid in the box's record can
        // lead to a new cup on restoring.
        IObject cup = Expect.NotNull(scene.System.RestoreIObject(new JsonObject { ["guid"] = FurnitureBundle.GuidOf(FurnitureBundle.Cup), ["pos"] = new JsonArray(0.2f, 1.4f, 9.8f) }));
        cup.SetParent(box.Slots[0].GetComponent<IEShelf>(), null);
        // Twenty frames outlast the 12-frame closing time, so the record is written while the
        // compartment is inactive.
        world.Step(20);
        Assert.False(box.Slots[0].ActiveSelf);

        JsonObject record = (JsonObject)Expect.NotNull(box.ToJSON(null));
        Assert.Single(Expect.NotNull(Expect.NotNull(record[IOMysteryBox.SlotsKey])[0]).AsArray());

        IOMysteryBox again = Box(FurnitureScene.Create(world));
        // The record goes through text, as a stored one would, and each restore gets a freshly
        // parsed tree.
        again.FromJSON(JsonNode.Parse(record.ToJsonString()));
        IObject back = Assert.Single(again.Slots[0].GetComponentsInChildren<IObject>(includeInactive: true));
        Assert.Equal(FurnitureBundle.Cup, back.Name);
        Assert.Equal(new Vector3(0.2f, 1.4f, 9.8f), back.Position);
        // Restoring the same record a second time must replace the cup and not add another. The
        // search includes inactive nodes because the compartment may be hidden.
        again.FromJSON(JsonNode.Parse(record.ToJsonString()));
        world.Step();
        Assert.Single(again.Slots[0].GetComponentsInChildren<IObject>(includeInactive: true));
    }
}
