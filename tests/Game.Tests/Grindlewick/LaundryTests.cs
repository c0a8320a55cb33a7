/*
 * Tests for a large and a small washing machine, the towel they wash, the rod it hangs on, and an
 * invisible block that turns drops away. The helpers build each machine from child nodes and an
 * animator whose clip length sets how long a wash lasts. A wash follows one path: tap to open, put
 * a towel in, tap to shut, then step the world until the machine opens by itself. Frame counts
 * assume 60 steps a second. Dropped objects must be settled before their position is read.
 */
using System.Numerics;
using Core;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Core;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>The two washing machines, the towel and the rod.</summary>
public sealed class LaundryTests
{
    /// <summary>
    /// Builds the animator for a machine, with a still state by default and a wash state of the
    /// given length. The wash time comes from this length, so a test that changes it must change
    /// its frame counts too.
    /// </summary>
    private static AnimatorController Washing(float seconds)
    {
        var controller = new AnimatorController();
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("Still", 1f);
        layer.AddState(IOWashingMachine.WashState, seconds);
        layer.defaultState = "Still";
        return controller;
    }

    /// <summary>A towel 1 × 0.4 folded, 1 × 1.6 unfolded.</summary>
    private static IOTowel Towel(FurnitureScene scene, string name, Vector3 at) =>
        scene.Add<IOTowel>(name, at, new Vector2(1f, 0.4f), configure: t =>
        {
            t.open = t.Node.Child("Unfolded");
            // Each offset is half the height, so both shapes begin at the towel's own y and grow
            // upward: 0 to 1.6 unfolded, 0 to 0.4 folded. Folding therefore leaves the bottom
            // where it was.
            t.open.With<BoxCollider>(c => (c.Size, c.Offset) = (new Vector2(1f, 1.6f), new Vector2(0f, 0.8f)));
            t.close = t.Node.Child("Folded");
            t.close.With<BoxCollider>(c => (c.Size, c.Offset) = (new Vector2(1f, 0.4f), new Vector2(0f, 0.2f)));
        });

    /// <summary>A machine 2 × 2 on the floor at z 20 with its holder inside at z 19.9.</summary>
    private static IOWashingMachine Machine(FurnitureScene scene) =>
        scene.Add<IOWashingMachine>("Washing Machine", new Vector3(0f, 1f, 20f), new Vector2(2f, 2f), configure: m =>
        {
            m.isStatic = true;
            m.totalStates = 2;
            m.Node.Child(IOWashingMachine.StillChild);
            SceneNode wash = m.Node.Child(IOWashingMachine.AnimationChild);
            wash.AddComponent<Animator>().Controller = Washing(3f);
            // The washing picture starts hidden; only the still one shows until a wash begins.
            wash.SetActive(false);
            // The drum is a separate entity under the machine's node, 0.1 nearer than the machine
            // itself, and it is the drum that takes the clothes.
            m.holder = scene.Add<IEClothsHolder>("Drum", new Vector3(0f, 1f, 19.9f), new Vector2(1.2f, 1.2f), m.Node);
        });

    [Fact]
    public void Shut_with_a_towel_inside_the_machine_washes_for_its_clip_out_of_reach_then_opens_by_itself_and_is_touchable_half_a_second_later()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOWashingMachine machine = Machine(scene);
        IOTowel towel = Towel(scene, "Towel", new Vector3(5f, 0f, -45f));
        IEClothsHolder drum = Expect.NotNull(machine.holder);
        // While the machine is shut its drum takes no drops; the first tap turns the drum's
        // collider on.
        Assert.False(Expect.NotNull(drum.MainCollider()).Enabled);

        machine.OnTap(Vector2.Zero, 0);
        Assert.Equal(1, machine.currentState);
        Assert.True(Expect.NotNull(drum.MainCollider()).Enabled);
        scene.Drop(towel, new Vector2(0f, 1f));
        scene.Settle(towel);
        // The towel's parent is the drum and not the machine, and it has been folded on the way
        // in.
        Assert.Same(drum, towel.parent);
        Assert.False(towel.IsOpen);

        machine.OnTap(Vector2.Zero, 0);
        Assert.True(machine.IsWashing);
        Assert.True(Expect.NotNull(machine.animMachine).ActiveSelf);
        Assert.False(Expect.NotNull(machine.machinStatic).ActiveSelf || towel.Node.ActiveSelf);
        // All three colliders are off during a wash, so the machine can be neither tapped nor
        // given more clothes.
        Assert.False(Expect.NotNull(machine.MainCollider()).Enabled || machine.TouchCollider.Enabled || Expect.NotNull(drum.MainCollider()).Enabled);
        // The 3 second clip is 180 frames: at 178 the machine is still shut, and at 181 it has
        // opened and the towel is back.
        world.Step(178);
        Assert.Equal(0, machine.currentState);
        world.Step(3);
        Assert.Equal(1, machine.currentState);
        Assert.True(towel.Node.ActiveSelf && machine.machinStatic.ActiveSelf && !machine.animMachine.ActiveSelf);
        Assert.False(machine.TouchCollider.Enabled);
        // Opening does not give the touch back at once. Half a second is 30 frames, so one frame
        // more finds both colliders on, and a tap made just as the wash ends cannot shut the
        // machine again.
        world.Step(31);
        Assert.True(machine.TouchCollider.Enabled && Expect.NotNull(machine.MainCollider()).Enabled);
    }

    [Fact]
    public void A_wash_cut_short_by_the_machine_being_hidden_gives_back_the_clothes_and_the_machines_touch()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOWashingMachine machine = Machine(scene);
        IOTowel towel = Towel(scene, "Towel", new Vector3(5f, 0f, -45f));
        machine.OnTap(Vector2.Zero, 0);
        Assert.True(Expect.NotNull(machine.holder).OnHandleInteractee(towel));
        machine.OnTap(Vector2.Zero, 0);
        // Only 30 of the 180 frames have run, so the towel is hidden and the wash is far from its
        // end.
        world.Step(30);
        Assert.False(towel.Node.ActiveSelf);

        // Hiding the machine stops the wash before its normal ending, so what the wash took away
        // has to be given back here, without a step; otherwise the towel would stay hidden and the
        // machine untouchable.
        machine.Node.SetActive(false);
        machine.Node.SetActive(true);
        Assert.False(machine.IsWashing);
        Assert.True(towel.Node.ActiveSelf && machine.TouchCollider.Enabled && Expect.NotNull(machine.MainCollider()).Enabled);
    }

    [Fact]
    public void Shutting_an_empty_machine_only_shuts_its_holder_and_a_drop_on_the_machine_goes_to_its_foot_and_on()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOWashingMachine machine = Machine(scene);
        machine.OnTap(Vector2.Zero, 0);
        // With nothing in the drum the second tap starts no wash, so the still picture stays and
        // only the drum's collider goes off.
        machine.OnTap(Vector2.Zero, 0);
        Assert.False(machine.IsWashing || Expect.NotNull(Expect.NotNull(machine.holder).MainCollider()).Enabled);
        Assert.True(Expect.NotNull(machine.machinStatic).ActiveSelf);

        IOSimple ball = scene.Cup("Ball", new Vector3(0.5f, 2.5f, -45f), new Vector2(0.4f, 0.4f));
        // False lets other receivers be asked as well, though the ball has already been sent off.
        // It lands at the machine's foot, y 0, at z 20 - 1 = 19.
        Assert.False(machine.OnObstructInteractee(ball));
        scene.Settle(ball);
        Assert.Equal((0f, 19f), (MathF.Round(ball.Bottom, 3), ball.Position.Z));
    }

    /// <summary>
    /// Unlike the large machine, this one has no drum: it holds the towel itself, at holdPoint. The
    /// states array holds the shut picture at 0 and the open one at 1.
    /// </summary>
    private static IOWM SmallMachine(FurnitureScene scene) =>
        scene.Add<IOWM>("Small Machine", new Vector3(0f, 1f, 20f), new Vector2(2f, 2f), configure: m =>
        {
            m.isStatic = true;
            m.states = [m.Node.Child("Shut"), m.Node.Child("Open")];
            m.stillObject = m.Node.Child("Still");
            m.animObject = m.Node.Child("Washing");
            m.animObject.AddComponent<Animator>().Controller = Washing(2f);
            m.animObject.SetActive(false);
            m.openColliderSize = new Vector2(2f, 2.5f);
            m.holdPoint = new Vector3(0f, 0.2f, -0.1f);
        });

    [Fact]
    public void The_small_machine_takes_one_towel_while_open_washes_it_when_shut_and_shows_its_still_picture_again_after()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOWM machine = SmallMachine(scene);
        IOTowel towel = Towel(scene, "Towel", new Vector3(5f, 0f, -45f));
        IOTowel another = Towel(scene, "Another Towel", new Vector3(6f, 0f, -45f));
        Assert.False(Expect.NotNull(machine.MainCollider()).Enabled);
        // A shut machine refuses the towel even when asked directly, so the rule does not rest on
        // its collider being off.
        Assert.False(machine.OnHandleInteractee(towel));

        machine.OnTap(Vector2.Zero, 0);
        Assert.True(Expect.NotNull(machine.MainCollider()).Enabled);
        scene.Drop(towel, new Vector2(0f, 1f));
        scene.Settle(towel);
        Assert.True(machine.IsHolder());
        Assert.Equal(new Vector3(0f, 0.2f, -0.1f), towel.LocalPosition);
        // There is room for one towel; a second is refused while the first is inside.
        Assert.False(machine.OnHandleInteractee(another));

        machine.OnTap(Vector2.Zero, 0);
        Assert.True(machine.IsWashing);
        Assert.False(Expect.NotNull(machine.stillObject).ActiveSelf || Expect.NotNull(machine.MainCollider()).Enabled);
        // The clip here lasts 2 seconds, which is 120 frames, and two more leave room for the
        // change back to the open state.
        world.Step(122);
        Assert.Equal(1, machine.currentState);
        Assert.True(machine.stillObject.ActiveSelf && machine.states[1].ActiveSelf && !Expect.NotNull(machine.animObject).ActiveSelf);
        Assert.True(Expect.NotNull(machine.MainCollider()).Enabled);
    }

    [Fact]
    public void A_towel_unfolds_at_a_press_and_a_second_finger_on_a_held_towel_is_left_to_others()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOTowel towel = Towel(scene, "Towel", new Vector3(0f, 0.2f, 10f));
        Assert.False(towel.IsOpen);
        Assert.Equal(new Vector2(1f, 0.4f), Expect.NotNull(towel.MainCollider()).Size);

        // The press returns the towel as the object to drag, and unfolds it in the same call; the
        // main and interactee colliders both take the larger shape at once.
        Assert.Same(towel, towel.OnPointerDown(new Vector2(0f, 0.2f), 0));
        Assert.True(towel.IsOpen);
        Assert.Equal(new Vector2(1f, 1.6f), Expect.NotNull(towel.MainCollider()).Size);
        Assert.Equal(new Vector2(1f, 1.6f), ((BoxCollider)towel.InteracteeCollider).Size);
        // The towel already follows pointer 0, so pointer 1 gets null and the first finger keeps
        // its hold.
        Assert.Null(towel.OnPointerDown(new Vector2(0f, 0.2f), 1));
        Assert.Equal(0, towel.draggingPointerId);
    }

    [Fact]
    public void A_towel_refuses_a_body_unfolds_for_a_rod_folds_for_anything_else_and_the_rod_hangs_it_below_its_line()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        // Both probes are set to take what they are given, so a refusal can only come from the
        // towel.
        ProbeEntity body = scene.Add<ProbeEntity>("Body", new Vector3(-4f, 1f, 15f), new Vector2(1f, 2f), configure: p => (p.kind, p.takes) = (ID.CHARACTER, true));
        ProbeEntity hand = scene.Add<ProbeEntity>("Hand", new Vector3(-4f, 1f, 14f), new Vector2(0.3f, 0.3f), configure: p => (p.kind, p.takes) = (ID.CHARACTER_HAND, true));
        IOHoldingRod rod = scene.Add<IOHoldingRod>("Rod", new Vector3(3f, 4f, 30f), new Vector2(3f, 0.2f));
        IOTowel towel = Towel(scene, "Towel", new Vector3(0f, 2f, -45f));
        // Unfolded first, so that folding by the hand can be seen as a change.
        towel.OpenTowel();

        // The refusal must leave no trace: the towel stays unfolded and gets no parent.
        Assert.False(towel.OnHandleInteractor(body));
        Assert.True(towel.IsOpen);
        Assert.Null(towel.parent);
        Assert.True(towel.OnHandleInteractor(hand));
        Assert.False(towel.IsOpen);

        Assert.True(towel.OnHandleInteractor(rod));
        scene.Settle(towel);
        Assert.True(towel.IsOpen);
        Assert.Same(rod, towel.parent);
        // The towel's bottom hangs HangDepth below the rod's y of 4, and its z becomes the rod's
        // own 30.
        Assert.Equal(4f - IOHoldingRod.HangDepth, towel.Bottom, 3);
        Assert.Equal(30f, towel.Position.Z, 3);
        Assert.False(rod.OnHandleInteractee(scene.Cup("Ball", new Vector3(3f, 3f, -45f))));
    }

    /// <summary>A towel let go on something that sends it to its foot, with no receiver to hand it over to, is laid down folded all the same.</summary>
    [Fact]
    public void A_towel_sent_to_a_blocks_foot_lies_folded()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Add<IOwashinMachinObstruct>("Block", new Vector3(0f, 1f, 20f), new Vector2(2f, 2f));
        IOTowel towel = Towel(scene, "Towel", new Vector3(6f, -2f, 10f));
        // The towel starts unfolded, since one that was folded from the start would pass without
        // the block doing anything.
        towel.OpenTowel();

        // The drop point is inside the block, which spans y 0 to 2, so the towel is sent down to
        // the floor.
        scene.Drop(towel, new Vector2(0f, 1.5f));
        scene.Settle(towel);

        Assert.False(towel.IsOpen);
        Assert.Equal(new Vector2(1f, 0.4f), Expect.NotNull(towel.MainCollider()).Size);
        Assert.Equal(0f, towel.Bottom, 3);
    }

    [Fact]
    public void An_invisible_block_takes_no_touch_and_sends_drops_from_its_foot_up_to_its_foot_one_unit_nearer()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOwashinMachinObstruct block = scene.Add<IOwashinMachinObstruct>("Block", new Vector3(0f, 1f, 20f), new Vector2(2f, 2f));
        IOSimple ball = scene.Cup("Ball", new Vector3(0f, 1.5f, -45f), new Vector2(0.4f, 0.4f));
        Assert.Equal(0, block.id);
        // The test sets neither isStatic nor the touch collider, so the block must arrange both
        // itself.
        Assert.True(block.isStatic);
        Assert.False(block.TouchCollider.Enabled);
        Assert.True(block.OnObstructInteractee(ball));
        scene.Settle(ball);
        // The ball was let go at y 1.5, above the foot at 0, and goes to z 20 - 1 = 19.
        Assert.Equal(19f, ball.Position.Z);
        // Now the ball is below the block's foot, so the block leaves it alone and returns false.
        ball.Position = new Vector3(0f, -1f, -45f);
        Assert.False(block.OnObstructInteractee(ball));
    }
}
