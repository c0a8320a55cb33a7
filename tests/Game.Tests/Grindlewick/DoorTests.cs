/*
 * Checks doors and a window whose touch shapes, shelves, pictures and panes change at a tap or
 * some time after it. Door builds the furnished door that most tests share, and the tests tap it,
 * step the world at 60 frames to the second and look just before and just after a duration ends.
 * LateActionReference runs beside a door and works out independently when its shelf should switch,
 * so the two can be compared frame by frame. Restoring through FromJSON is held against tapping,
 * because a restored state must show without any wait.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>The animated door with its shelves, the butterfly door, and the window, in a furnished room.</summary>
public sealed class DoorTests
{
    /// <summary>A closed static door 2 × 4 standing on the floor (bottom 0) at z 10, with a shelf behind it holding a cup.</summary>
    private static (IOAnimatedDoor Door, IEShelf Shelf, IOSimple Cup) Door(FurnitureScene scene, float close, float open, Action<IOAnimatedDoor>? configure = null)
    {
        IEShelf shelf = scene.Add<IEShelf>("Shelf", new Vector3(0f, 3f, 12f), new Vector2(1.8f, 0.2f));
        IOSimple cup = scene.Cup("Cup", new Vector3(0f, 3.5f, 11.9f), new Vector2(0.6f, 0.6f));
        // The cup is put on the shelf before the door exists, so the door finds it there when it
        // first switches the shelf.
        cup.SetParent(shelf, null);
        IOAnimatedDoor door = scene.Add<IOAnimatedDoor>("Door", new Vector3(0f, 2f, 10f), new Vector2(2f, 4f), configure: d =>
        {
            d.isStatic = true;
            d.closeDuration = close;
            d.openDuration = open;
            // The shelf is a separate object and no child of the door; this list is what ties the
            // two together.
            d.Slots = [shelf.Node];
            d.States = [d.Node.Child("Door Closed"), d.Node.Child("Door Open")];
            SceneNode openShape = d.Node.Child("Open Shape");
            openShape.SetActive(false);
            // The open shape is a strip along the door's left edge, from x -1 to -0.6 and over the
            // full height. Its width of 0.4 and its centre of (-1 - 0.6) / 2 = -0.8 are the touch
            // size and offset expected once the door is open.
            openShape.With<PolygonCollider>(p => p.Points = [new(-1f, -2f), new(-0.6f, -2f), new(-0.6f, 2f), new(-1f, 2f)]);
            d.openDoorTouchCollider = openShape.GetComponent<PolygonCollider>();
            // The caller's changes run last, so they can override the values set above.
            configure?.Invoke(d);
        });
        return (door, shelf, cup);
    }

    [Fact]
    public void A_door_shapes_its_touch_at_once_and_its_shelf_follows_after_the_durations_with_what_stands_on_it()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("wooddooropen", "wooddoorclose");
        (IOAnimatedDoor door, IEShelf shelf, IOSimple cup) = Door(scene, close: 0.5f, open: 0.25f);
        var touch = (BoxCollider)door.TouchCollider;

        SceneNode closed = Expect.NotNull(door.Node.FindChild(DoorTouchShapes.ClosedShapeName));
        Assert.False(closed.ActiveSelf);
        Assert.Equal(4, Expect.NotNull(closed.GetComponent<PolygonCollider>()).PointCount);
        // The helper sets no sounds, so these names are the door's own defaults.
        Assert.Equal(("wooddooropen", "wooddoorclose"), (door.openDoorSound, door.closeDoorSound));
        door.PlayDoorCloseSound();
        Assert.Contains("wooddoorclose", scene.Audio.StartedClips());

        // A door that starts closed counts its close duration from the start: 0.5 s is 30 frames,
        // so the shelf is still on after 29 and off after 31.
        world.Step(29);
        Assert.True(Expect.NotNull(shelf.MainCollider()).Enabled);
        world.Step(2);
        Assert.False(Expect.NotNull(shelf.MainCollider()).Enabled);
        // The alternatives sit inside Assert.False, so all three of the cup's colliders must be
        // off.
        Assert.False(cup.TouchCollider.Enabled || cup.InteracteeCollider.Enabled || Expect.NotNull(cup.MainCollider()).Enabled);

        Assert.True(door.OnTap(Vector2.Zero, 0));
        // One frame is enough for the touch box to take the open shape, while the shelf waits for
        // the open duration of 0.25 s, or 15 frames: it is off after 13 and on after 17.
        world.Step();
        Assert.Equal(0.4f, touch.Size.X, 4);
        Assert.Equal(-0.8f, touch.Offset.X, 4);
        world.Step(12);
        Assert.False(Expect.NotNull(shelf.MainCollider()).Enabled);
        world.Step(4);
        Assert.True(Expect.NotNull(shelf.MainCollider()).Enabled && cup.TouchCollider.Enabled && Expect.NotNull(cup.MainCollider()).Enabled);

        door.OnTap(Vector2.Zero, 0);
        world.Step();
        Assert.Equal(new Vector2(2f, 4f), touch.Size);
        // Closing works the same way with 30 frames: the cup can still be touched after 28 and no
        // longer after 32. The door's own collider stays on, as this door obstructs.
        world.Step(27);
        Assert.True(cup.TouchCollider.Enabled);
        world.Step(4);
        Assert.False(cup.TouchCollider.Enabled);
        Assert.True(Expect.NotNull(door.MainCollider()).Enabled);
    }

    /// <summary>A door whose shelf switch is a late action asked for every frame, as a reference for the door's own queues.</summary>
    private sealed class LateActionReference : Component
    {
        public IOAnimatedDoor? door;
        /// <summary>
        /// Starts as true because the shelf's collider is on until the first close duration has
        /// passed.
        /// </summary>
        public bool on = true;

        protected override void OnUpdate()
        {
            // The state is read anew each frame and another action is queued for it. An action
            // queued before a tap can still be waiting when the state turns, so with unequal
            // durations old and new requests may overlap; the door must give the same result in
            // those frames too.
            if (Expect.NotNull(door).currentState == 0)
            {
                door.LateExec(() => on = false, Wait.Seconds(door.closeDuration));
            }
            else if (door.currentState == 1)
            {
                door.LateExec(() => on = true, Wait.Seconds(door.openDuration));
            }
        }
    }

    [Theory]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0f, 0.3f)]
    public void The_shelves_switch_on_the_frames_a_late_action_asked_every_frame_would_switch_them(float close, float open)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        (IOAnimatedDoor door, IEShelf shelf, _) = Door(scene, close, open);
        LateActionReference reference = world.Node("Reference").AddComponent<LateActionReference>();
        reference.door = door;
        // The gaps between taps are 25, 7, 8, 10, 40 and 3 frames. Set against durations of 0, 15,
        // 18 and 30 frames, some taps come while an earlier switch is still pending and others
        // after it has happened.
        int[] taps = [20, 45, 52, 60, 70, 110, 113];
        for (int frame = 0; frame < 160; frame++)
        {
            if (Array.IndexOf(taps, frame) >= 0)
            {
                door.OnTap(Vector2.Zero, 0);
            }

            world.Step();
            // The comparison is made after every frame, so a switch that is one frame early or
            // late fails, and the message names the frame.
            Assert.True(reference.on == Expect.NotNull(shelf.MainCollider()).Enabled, "frame " + frame);
        }
    }

    [Fact]
    public void A_door_that_does_not_obstruct_switches_its_own_collider_with_a_held_object_only()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        (IOAnimatedDoor door, IEShelf shelf, IOSimple cup) = Door(scene, 0.1f, 0.1f, d => d.obstructHandle = false);
        // Ten frames outlast the 6-frame close duration. The shelf still holds the cup, so the
        // door's own collider goes off along with the shelf's.
        world.Step(10);
        Assert.False(Expect.NotNull(door.MainCollider()).Enabled);

        world.Destroy(cup.Node);
        world.Step();
        // With the cup gone, the collider is switched on by hand. It must still be on ten frames
        // later, although the closed shelf stays off, which shows that the door leaves its own
        // collider alone when nothing is held.
        Expect.NotNull(door.MainCollider()).Enabled = true;
        world.Step(10);
        Assert.True(Expect.NotNull(door.MainCollider()).Enabled);
        Assert.False(Expect.NotNull(shelf.MainCollider()).Enabled);
    }

    /// <summary>
    /// The door is 4 high around y 2, so its foot is at 0. The cases are a closed door with the
    /// drop above the foot, a closed door with the drop below it, and an open door, which lets the
    /// same high drop pass.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, true)]
    [InlineData(0, -0.2f, false)]
    [InlineData(1, 1f, false)]
    public void A_closed_door_sends_what_is_let_go_in_front_of_it_from_its_foot_up_to_its_foot_one_unit_nearer(int state, float y, bool obstructed)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        (IOAnimatedDoor door, _, _) = Door(scene, 0.1f, 0.1f);
        door.currentState = state;
        IOSimple ball = scene.Cup("Ball", new Vector3(5f, -3f, 5f), new Vector2(0.5f, 0.5f));
        ball.Position = new Vector3(0.3f, y, -45f);

        Assert.Equal(obstructed, door.OnObstructInteractee(ball));
        scene.Settle(ball);
        if (obstructed)
        {
            Assert.Equal(0f, ball.Bottom, 4);
            // The door stands at z 10, so one unit nearer is 9. A ball that was not stopped keeps
            // the z of -45 at which it was let go.
            Assert.Equal(9f, ball.Position.Z);
        }
        else
        {
            Assert.Equal(-45f, ball.Position.Z);
        }
    }

    [Fact]
    public void The_idle_and_still_pictures_follow_taps_after_the_close_duration_and_a_restored_state_at_once()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SceneNode? idle = null;
        SceneNode? still = null;
        (IOAnimatedDoor door, _, _) = Door(scene, 0.5f, 0.1f, d =>
        {
            idle = d.Node.Child("Idle");
            still = d.Node.Child("Still");
            still.SetActive(false);
            d.idleAnimObj = idle;
            d.stillObj = still;
        });

        door.OnTap(Vector2.Zero, 0);
        Assert.True(Expect.NotNull(still).ActiveSelf);
        Assert.False(Expect.NotNull(idle).ActiveSelf);
        // Three more taps close, open and close the door within one frame, so it ends closed. The
        // still picture must stay for the 30 frames of the close duration: it is there after 25
        // frames and has given way to the idle one after 35.
        door.OnTap(Vector2.Zero, 0);
        door.OnTap(Vector2.Zero, 0);
        door.OnTap(Vector2.Zero, 0);
        world.Step(25);
        Assert.True(still.ActiveSelf);
        world.Step(10);
        Assert.True(idle.ActiveSelf);
        Assert.False(still.ActiveSelf);

        door.FromJSON(new JsonObject { ["state"] = "1" });
        // No frame is stepped between restoring and checking, so the close duration must not delay
        // a restored state.
        Assert.True(still.ActiveSelf && !idle.ActiveSelf);
        door.FromJSON(new JsonObject { ["state"] = "0" });
        Assert.True(idle.ActiveSelf && !still.ActiveSelf);
    }

    [Fact]
    public void The_magic_door_shows_its_fluttering_butterfly_while_open_also_when_restored_open()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SceneNode? butterfly = null;
        HiddenMagical door = scene.Add<HiddenMagical>("Magic Door", new Vector3(0f, 2f, 10f), new Vector2(2f, 4f), configure: d =>
        {
            d.isStatic = true;
            d.States = [d.Node.Child("Closed"), d.Node.Child("Open")];
            butterfly = d.Node.Child("Butterfly");
            var controller = new AnimatorController();
            AnimatorLayer layer = controller.AddLayer("Base");
            layer.AddState("anim0", 1f);
            layer.AddState(HiddenMagical.FlutterState, 1f);
            // The animator rests in a different state, so finding it in the flutter state after
            // the tap shows that the door sent it there.
            layer.defaultState = "anim0";
            butterfly.AddComponent<Animator>().Controller = controller;
            d.butterfly = butterfly;
        });
        Assert.False(Expect.NotNull(butterfly).ActiveSelf);

        door.OnTap(Vector2.Zero, 0);
        Assert.True(butterfly.ActiveSelf);
        Assert.True(Expect.NotNull(door.anim).IsInState(HiddenMagical.FlutterState));
        door.OnTap(Vector2.Zero, 0);
        Assert.False(butterfly.ActiveSelf);

        door.FromJSON(new JsonObject { ["state"] = "1" });
        Assert.True(butterfly.ActiveSelf);
    }

    [Fact]
    public void A_window_slides_at_half_its_way_a_second_and_a_second_tap_turns_it_back_from_where_it_is()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SceneNode? pane = null;
        IOWindowLerp window = scene.Add<IOWindowLerp>("Window", new Vector3(0f, 3f, 60f), new Vector2(2f, 2f), configure: w =>
        {
            pane = w.Node.Child("Pane");
            w.from = new Vector3(0f, 3f, 60f);
            w.to = new Vector3(0f, 5f, 60f);
            w.window = pane;
            w.isStatic = true;
        });
        // The pane is put at its starting point by hand, so the distances below are measured from
        // y 3.
        Expect.NotNull(pane).Position = window.from;
        Assert.Equal(ID.EMPTY, window.id);
        Assert.True(window.onReleaseFilter.IsEmpty());

        Assert.True(window.OnTap(Vector2.Zero, 0));
        // Sixty frames are one second, and half the way from 3 to 5 is 1, which puts the pane at
        // 4.
        world.Step(60);
        Assert.Equal(4f, pane.Position.Y, 1);
        window.OnTap(Vector2.Zero, 0);
        Vector3 turnedAt = pane.Position;
        world.Step(60);
        // The way back is measured from the turning point and not from the full span: turned at
        // about 4, the pane has 1 to go, covers half of it in a second and is at about 3.5.
        Assert.Equal(turnedAt.Y - (0.5f * (turnedAt.Y - 3f)), pane.Position.Y, 1);
        // The return needs two seconds, or 120 frames, and 140 have passed by now. The finished
        // slide also leaves no coroutine behind.
        world.Step(80);
        Assert.Equal(3f, pane.Position.Y, 1);
        Assert.Null(window.coroutine);
    }
}
