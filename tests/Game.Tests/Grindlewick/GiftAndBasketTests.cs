/*
 * Tests for containers that open and shut, and for objects let go on or over them. Each test
 * builds a world and a FurnitureScene, adds its objects through helpers or scene.Add, then drives
 * them by calling entity methods directly or through a simulated finger. Time moves only when the
 * world is stepped, so the tests can tell what changes at once (colliders, state, sounds) from
 * what needs frames (pictures, falling). A falling object has to be settled before its place is
 * read. Foot positions are checked against the floor at y 0.
 */
using System.Numerics;
using Core;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>The gift box and its key, the instruments and their trays, and the lidded basket.</summary>
public sealed class GiftAndBasketTests
{
    /// <summary>A closed gift box 1 × 1 on the floor at z 10, opening to a 2 × 1.5 drop area.</summary>
    private static IOGiftBox GiftBox(FurnitureScene scene, bool pictures = true) =>
        scene.Add<IOGiftBox>("Gift Box", new Vector3(0f, 0.5f, 10f), Vector2.One, configure: b =>
        {
            // These fields are set in the configure callback, so the pictures, sizes and clip
            // names come with the box rather than after Add has returned.
            b.isStatic = true;
            b.States = pictures ? [b.Node.Child("Box Closed"), b.Node.Child("Box Open")] : [];
            b.openMainCol = new Vector2(2f, 1.5f);
            // The offset keeps the foot on the floor as the box grows: the node is at y 0.5, so
            // the open area is centred at 0.75 and, being 1.5 high, runs from 0 to 1.5. Changing
            // the height without the offset would sink or lift the foot.
            b.openMainColOffset = new Vector2(0f, 0.25f);
            b.openTouchColSize = new Vector2(2f, 1.5f);
            b.openTouchColOffset = new Vector2(0f, 0.25f);
            b.openClip = "gift open";
            b.closeClip = "gift close";
        });

    [Fact]
    public void A_tap_opens_the_box_with_its_colliders_at_once_its_picture_after_a_fifth_of_a_second_and_its_sound()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("gift open", "gift close");
        IOGiftBox box = GiftBox(scene);
        IOSimple bow = scene.Cup("Bow", new Vector3(0.4f, 0.9f, 9.9f), new Vector2(0.2f, 0.2f));
        // The bow has to be listed in children for the box to know of it; the first tap below
        // lands on the bow's own position.
        box.children.Add(bow);
        world.Step(15);
        Assert.True(box.States[0].ActiveSelf);

        // A tap that falls on a listed child is not the box's to take, so it returns false and the
        // box stays shut. The second point, left of the bow and lower down, is bare box.
        Assert.False(box.OnTap(new Vector2(0.4f, 0.9f), 0));
        Assert.True(box.OnTap(new Vector2(-0.3f, 0.3f), 0));
        Assert.Equal(new Vector2(2f, 1.5f), Expect.NotNull(box.MainCollider()).Size);
        Assert.Equal(new Vector2(2f, 1.5f), ((BoxCollider)box.TouchCollider).Size);
        Assert.Contains("gift open", scene.Audio.StartedClips());
        // At 60 frames a second a fifth of a second is 12 frames, so the closed picture must still
        // show after 10 and be gone after 15. The collider sizes above were read with no step in
        // between, which proves they do not wait for the picture.
        world.Step(10);
        Assert.True(box.States[0].ActiveSelf);
        world.Step(5);
        Assert.True(box.States[1].ActiveSelf && !box.States[0].ActiveSelf);

        // Shutting is checked without a step: state, collider and sound must all have changed by
        // the time OnTap returns.
        box.OnTap(Vector2.Zero, 0);
        Assert.Equal(0, box.currentState1);
        Assert.Equal(Vector2.One, Expect.NotNull(box.MainCollider()).Size);
        Assert.Contains("gift close", scene.Audio.StartedClips());
        // A press yields no object to drag, so the box answers taps but is not picked up.
        Assert.Null(box.OnPointerDown(Vector2.Zero, 0));
    }

    [Fact]
    public void A_box_without_state_pictures_says_so_once_and_still_opens_and_shuts()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOGiftBox box = GiftBox(scene, pictures: false);
        // Single rather than Contains: a second copy of the message would fail the test.
        Assert.Single(world.Log.Lines, static l => l.Message.Contains("no state pictures", StringComparison.Ordinal));

        box.OnTap(Vector2.Zero, 0);
        // Fifteen frames run past the moment of the delayed picture change, so an index into the
        // empty States would show up here.
        world.Step(15);
        Assert.True(box.IsOpen);
        box.OnTap(Vector2.Zero, 0);
        Assert.Equal(0, box.currentState1);
    }

    [Fact]
    public void A_key_carried_over_a_closed_box_opens_it_once_with_its_opening_sound_and_let_go_there_falls_to_the_boxs_foot()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("gift open", "gift close");
        IOGiftBox box = GiftBox(scene);
        IOKey key = scene.Add<IOKey>("Key", new Vector3(5f, -2f, 5f), new Vector2(0.6f, 0.3f));
        Assert.True(key.onReleaseFilter.IsMatch(ID.GIFT_BOX) && key.onReleaseFilter.IsMatch(ID.MYSTERY_BOX));
        // Hovering over something that is not a box, here the floor, reports false.
        Assert.False(key.OnHover(scene.Floor));

        // The finger presses on the key, holds so that the drag begins, and ends at y -0.9, under
        // the box's foot at 0; the box must open all the same. The 40 held frames keep the key
        // over the box long after it has opened.
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(5f, -2f)).Hold(2).MoveToWorld(new Vector2(0f, -0.9f), 8).Hold(40);
        Assert.True(box.IsOpen);
        Assert.Equal(new Vector2(2f, 1.5f), Expect.NotNull(box.MainCollider()).Size);
        // Hovering over a box that is already open still returns true but must not toggle it, so
        // the state stays 1.
        Assert.True(key.OnHover(box));
        Assert.Equal(1, box.currentState1);
        finger.Release();
        scene.Settle(key);

        // Exactly one start of the opening sound shows that neither the long hover nor the direct
        // OnHover call opened the box again.
        Assert.Single(scene.Audio.StartedClips(), static c => c == "gift open");
        Assert.Equal(0f, key.Bottom, 3);
        // The box is at z 10 and the key comes to rest one unit nearer, at 9, so it lies in front
        // of the box.
        Assert.Equal(9f, key.Position.Z);
    }

    /// <summary>
    /// The box spans y 0 to 1, so 3 is above its top and -1 below its foot. Both heights must lead
    /// to the same resting place.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(-1f)]
    public void Anything_but_an_instrument_let_go_on_the_box_goes_to_its_foot_whatever_its_height(float y)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOGiftBox box = GiftBox(scene);
        IOSimple ball = scene.Cup("Ball", new Vector3(0f, y, -45f), new Vector2(0.4f, 0.4f));
        IOMusicInstrument drum = scene.Add<IOMusicInstrument>("Drum", new Vector3(0f, y, -45f), new Vector2(0.4f, 0.4f));

        // False leaves the drum to other receivers. It is asked first, from the same spot as the
        // ball, so only the kind of object can explain the different answers.
        Assert.False(box.OnObstructInteractee(drum));
        Assert.True(box.OnObstructInteractee(ball));
        scene.Settle(ball);
        Assert.Equal(0f, ball.Bottom, 3);
        Assert.Equal(9f, ball.Position.Z);
        Assert.Equal(ID.MUSIC_INSTRUMENT, drum.id);
        Assert.True(drum.onReleaseFilter.IsMatch(ID.GIFT));
    }

    [Fact]
    public void An_instrument_stands_on_a_trays_line_or_at_a_stands_base_line_less_its_rest_point_and_nothing_else_is_taken()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOGifts tray = scene.Add<IOGifts>("Tray", new Vector3(-3f, 1f, 20f), new Vector2(2f, 0.2f));
        IOGiftsHolder stand = scene.Add<IOGiftsHolder>("Stand", new Vector3(3f, 1f, 20f), new Vector2(2f, 1f), configure: s => s.baseLine = new Vector3(0f, 0.3f, -0.1f));
        IOMusicInstrument flute = scene.Add<IOMusicInstrument>("Flute", new Vector3(-3f, 2f, -45f), new Vector2(0.4f, 1f));
        IOMusicInstrument bell = scene.Add<IOMusicInstrument>("Bell", new Vector3(3f, 2f, -45f), new Vector2(0.4f, 0.4f));
        // The bell's rest point is 0.2 below its centre; the stand has to take this off its base
        // line when it places the bell.
        bell.Node.AddComponent<RestPoint>().restPoint = new Vector2(0f, -0.2f);
        IOSimple ball = scene.Cup("Ball", new Vector3(0f, 2f, -45f), new Vector2(0.4f, 0.4f));
        // Nothing in this test sets isStatic, so both holders must do so themselves.
        Assert.True(tray.isStatic && stand.isStatic);
        Assert.Equal(ID.GIFT, tray.id);

        Assert.False(tray.OnHandleInteractee(ball) || stand.OnHandleInteractee(ball));
        Assert.True(tray.OnHandleInteractee(flute));
        Assert.True(stand.OnHandleInteractee(bell));
        scene.Settle(flute);
        scene.Settle(bell);
        // The flute's bottom meets y 1, the centre of the tray, and not its top edge at 1.1.
        Assert.Equal(1f, flute.Bottom, 3);
        Assert.Equal(20f, flute.Position.Z, 3);
        // Base line less rest point: 0.3 - (-0.2) = 0.5 in y, with z -0.1 taken from the base
        // line. The position is local to the stand.
        Assert.Equal(new Vector3(0f, 0.5f, -0.1f), bell.LocalPosition);
        Assert.Same(flute, tray.musicalInstrument);
        Assert.Null(tray.OnPointerDown(Vector2.Zero, 0));

        // Taking the flute away through SetParent must also clear the tray's reference, or the
        // tray would go on naming an instrument it no longer holds.
        flute.SetParent(null, null);
        Assert.Null(tray.musicalInstrument);
    }

    /// <summary>A basket 2 × 1 on the floor whose open lid covers 2 × 2; it holds a cup.</summary>
    private static (IOMonsterBasket Basket, IOSimple Cup) Basket(FurnitureScene scene, bool animated = true)
    {
        IOMonsterBasket basket = scene.Add<IOMonsterBasket>("Basket", new Vector3(0f, 0.5f, 10f), new Vector2(2f, 1f), configure: b =>
        {
            // The two lid shapes are carried by child nodes with these names. The open one is
            // centred at 0.5 + 0.5 = 1 and 2 high, so it runs from 0 to 2, while the shut one
            // covers 0 to 1.
            b.Node.Child("OpenBasketCollider").With<BoxCollider>(c => (c.Size, c.Offset) = (new Vector2(2f, 2f), new Vector2(0f, 0.5f)));
            b.Node.Child("CloseBasketCollider").With<BoxCollider>(c => c.Size = new Vector2(2f, 1f));
            b.basketOpenSound = "basket open";
            b.basketCloseSound = "basket close";
            if (animated)
            {
                var controller = new AnimatorController();
                AnimatorLayer layer = controller.AddLayer("Base");
                layer.AddState(IOMonsterBasket.CloseState, 0.5f);
                layer.AddState(IOMonsterBasket.OpenState, 0.5f);
                // The default state is the shut one, matching the collider that the tests expect
                // to be off before the first tap.
                layer.defaultState = IOMonsterBasket.CloseState;
                b.Node.AddComponent<Animator>().Controller = controller;
            }
        });
        IOSimple cup = scene.Cup("Cup", new Vector3(0f, 0.5f, 9.9f), new Vector2(0.5f, 0.5f));
        // The cup is tied to the basket twice, as parent and in the Child list. Code that empties
        // a basket has to undo both, as the restore test does.
        cup.SetParent(basket, null);
        basket.Child.Add(cup);
        return (basket, cup);
    }

    [Fact]
    public void The_lid_opens_and_shuts_with_its_sounds_and_shapes_and_what_lies_inside_is_reachable_only_while_it_is_open()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("basket open", "basket close");
        (IOMonsterBasket basket, IOSimple cup) = Basket(scene);
        Assert.False(Expect.NotNull(basket.MainCollider()).Enabled);

        Assert.True(basket.OnTap(Vector2.Zero, 0));
        Assert.True(Expect.NotNull(basket.animator).IsInState(IOMonsterBasket.OpenState));
        Assert.True(Expect.NotNull(basket.MainCollider()).Enabled);
        Assert.Equal(new Vector2(2f, 2f), ((BoxCollider)basket.TouchCollider).Size);
        Assert.True(cup.TouchCollider.Enabled && Expect.NotNull(cup.MainCollider()).Enabled);
        Assert.Contains("basket open", scene.Audio.StartedClips());

        basket.OnTap(Vector2.Zero, 0);
        Assert.True(basket.animator.IsInState(IOMonsterBasket.CloseState));
        // All three colliders must be off: the basket's own, so it takes no drops while shut, and
        // both of the cup's, so it cannot be reached through the lid.
        Assert.False(Expect.NotNull(basket.MainCollider()).Enabled || cup.TouchCollider.Enabled || Expect.NotNull(cup.MainCollider()).Enabled);
        Assert.Equal(new Vector2(2f, 1f), ((BoxCollider)basket.TouchCollider).Size);
        Assert.Contains("basket close", scene.Audio.StartedClips());
    }

    [Fact]
    public void A_basket_restored_shut_puts_what_it_holds_out_of_reach_and_one_without_an_animator_keeps_its_lid_shut()
    {
        using var bundle = new FurnitureBundle();
        using World world = GameTestWorld.Create();
        // The bundle is written and opened before the scene is made, so that the cup's template
        // can be found by its GUID when the record is read.
        bundle.Write(world);
        bundle.Open(world);
        FurnitureScene scene = FurnitureScene.Create(world);
        (IOMonsterBasket basket, IOSimple cup) = Basket(scene, animated: false);
        cup.SetGUID(FurnitureBundle.GuidOf(FurnitureBundle.Cup));
        Assert.Contains(world.Log.Lines, static l => l.Message.Contains("no animator", StringComparison.Ordinal));
        // With no animator the tap cannot open the lid, so the main collider stays off and the
        // record written below is that of a shut basket.
        basket.OnTap(Vector2.Zero, 0);
        Assert.False(Expect.NotNull(basket.MainCollider()).Enabled);

        (IOMonsterBasket again, IOSimple authored) = Basket(scene);
        // The second basket is emptied of the cup its helper gave it, so the single child found
        // after FromJSON can only come from the record.
        authored.SetParent(null, null);
        again.Child.Clear();
        again.FromJSON(basket.ToJSON(null));
        IObject restored = Assert.Single(again.Child);
        Assert.False(restored.TouchCollider.Enabled || Expect.NotNull(restored.MainCollider()).Enabled);
    }
}
