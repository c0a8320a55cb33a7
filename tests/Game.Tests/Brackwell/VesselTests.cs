/*
 * Follows the castle's liquids from pot to spoon to cup, from teapot to cup, and from cup to
 * mouth. A vessel's content is the colour of its filler, with clear meaning empty. Some tests call
 * OnHover, OnPointerDown or a routine directly, while others drag with a simulated finger, where
 * the lift and the number of frames held decide what is under the vessel and for how long. Spoon
 * and TeaPot build the two vessels that need special settings.
 */
using System.Numerics;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Kitchen;

namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>The castle cup, glass and spoon, and the teapot that pours into them.</summary>
public sealed class VesselTests
{
    private static readonly Color Soup = new(0.85f, 0.4f, 0.1f, 1f);

    [Fact]
    public void A_cup_held_over_a_mouth_is_drunk_empty_half_a_second_later_with_one_sound_and_an_empty_cup_is_drunk_silently()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        kit.Scene.Prime(IOCup_Brackwell.DrinkingSound);
        KindProbe mouth = kit.Kitchen.Probe("Mouth", ID.CHARACTER_MOUTH, new Vector3(0f, 2f, 30f), new Vector2(0.5f, 0.3f));
        IOCup_Brackwell cup = kit.Vessel<IOCup_Brackwell>("Cup", new Vector3(0f, 2f, 10f), c => Expect.NotNull(c.filler).Color = CastleKit.Tea);
        Assert.True(cup.onReleaseFilter.IsMatch(ID.CHARACTER_MOUTH));

        for (int frame = 0; frame < CastleKit.Frames(0.5f) + 2; frame++)
        {
            // A drag reports the hover every frame, so the call is repeated with each step. It
            // returns false even while the cup is being drunk.
            Assert.False(cup.OnHover(mouth));
            kit.Step();
        }

        Assert.False(cup.isFilled());
        Assert.Equal(Color.Clear, Expect.NotNull(cup.filler).Color);
        // The second round runs just as long with an empty cup, and the single clip asserted below
        // covers both rounds.
        for (int frame = 0; frame < CastleKit.Frames(0.5f) + 2; frame++)
        {
            cup.OnHover(mouth);
            kit.Step();
        }

        Assert.Equal([IOCup_Brackwell.DrinkingSound], kit.Scene.Audio.StartedClips());
        Assert.False(cup.oneTimeCall);
    }

    [Fact]
    public void A_glass_picked_up_keeps_its_rotation_where_a_cup_takes_its_carried_tilt()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IOGlassObject_Brackwell glass = kit.Vessel<IOGlassObject_Brackwell>("Glass", new Vector3(-3f, 2f, 10f));
        IOCup_Brackwell cup = kit.Vessel<IOCup_Brackwell>("Cup", new Vector3(3f, 2f, 10f));
        Assert.Equal(1.5f, cup.height);

        // Different pointer numbers let both vessels be held at the same time.
        glass.OnPointerDown(new Vector2(-3f, 2f), 0);
        cup.OnPointerDown(new Vector2(3f, 2f), 1);

        Assert.Equal(Quaternion.Identity, glass.Node.Rotation);
        // The glass does not turn, yet its collider is laid on its side just as for a tilted cup,
        // so the rotation and the collider must be handled separately.
        Assert.Equal(new Vector2(1.5f, 1f), ((BoxCollider)glass.InteracteeCollider).Size);
        Assert.Equal(30f, Quat.Angle(Quaternion.Identity, cup.Node.Rotation), 0.01f);
    }

    [Fact]
    public void A_spoon_dragged_into_the_pot_tips_over_takes_the_soup_after_a_second_and_a_half_pours_it_into_one_empty_cup_and_rights_itself_away()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IECookingVessel_Brackwell pot = StoveTests.Pot(kit);
        Expect.NotNull(pot.fillerSR).Color = Soup;
        IOCup_Brackwell first = kit.Vessel<IOCup_Brackwell>("First", new Vector3(6f, 0.5f, 20f));
        IOCup_Brackwell second = kit.Vessel<IOCup_Brackwell>("Second", new Vector3(9f, 0.5f, 20f));
        IOCutlery_Brackwell spoon = Spoon(kit, new Vector3(-6f, 2f, 10f));
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(-6f, 2f));
        kit.Step();

        // The lift carries the spoon 1.5 above the finger.
        finger.MoveToWorld(new Vector2(0f, -1f), 10).Hold(20);
        Assert.True(spoon.tilted);
        Assert.Equal(70f, Quat.Angle(Quaternion.Identity, spoon.Node.Rotation), 0.01f);
        // Tipping over comes well before filling: after these frames the spoon lies at 70 degrees
        // but is still empty.
        Assert.Equal(Color.Clear, Expect.NotNull(spoon.filler).Color);
        finger.Hold(CastleKit.Frames(1.5f));
        Assert.Equal(Soup, spoon.filler.Color);
        Assert.Equal(Soup, spoon.liquidColor);

        // A finger at y -1 puts the spoon at 0.5, the height of the cups.
        finger.MoveToWorld(new Vector2(6f, -1f), 10).Hold(3);
        // The spoon is empty within a few frames, while the cup's colour is only certain a second
        // later.
        Assert.Equal(Color.Clear, spoon.filler.Color);
        finger.Hold(CastleKit.Frames(1f) + 2);
        Assert.Equal(Soup, Expect.NotNull(first.filler).Color);
        finger.MoveToWorld(new Vector2(9f, -1f), 10).Hold(CastleKit.Frames(1.2f));
        // The whole load went into the first cup, so an empty spoon over the second must not
        // colour it.
        Assert.False(second.isFilled());

        // Far from pot and cups the spoon rights itself while the finger still holds it; the
        // release comes only after the checks.
        finger.MoveToWorld(new Vector2(-12f, 3f), 10).Hold(20);
        Assert.False(spoon.tilted);
        Assert.Equal(0f, Quat.Angle(Quaternion.Identity, spoon.Node.Rotation), 0.01f);
        finger.Release();
    }

    [Fact]
    public void A_spoon_taken_out_of_the_pot_after_a_second_stays_empty()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IECookingVessel_Brackwell pot = StoveTests.Pot(kit);
        Expect.NotNull(pot.fillerSR).Color = Soup;
        IOCutlery_Brackwell spoon = Spoon(kit, new Vector3(0f, 1f, 10f));

        // The routine is started by hand, so no finger moves the spoon and only the change of
        // position below can break the filling off.
        spoon.StartRoutine(spoon.OnFill(pot));
        kit.Step(CastleKit.Frames(1f));
        // Filling takes 1.5 seconds. The spoon leaves after 1, and the further second would be
        // enough to complete a fill that was not given up.
        spoon.Position += new Vector3(6f, 0f, 0f);
        kit.Step(CastleKit.Frames(1f));

        Assert.Equal(Color.Clear, Expect.NotNull(spoon.filler).Color);
        Assert.False(spoon.filling);
    }

    [Fact]
    public void A_teapot_skips_a_cup_in_its_stand_fills_it_on_the_table_with_one_pour_sound_that_lasts_and_stops_only_its_own_pour_when_moved_off()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        kit.Scene.Prime(IORotatingFiller_Derived.JuicePouringSound, "bell");
        IOTeaPot_Brackwell teapot = TeaPot(kit, new Vector3(-3f, 2f, 10f));
        IECupStand_Brackwell stand = kit.Station<IECupStand_Brackwell>("Stand", new Vector3(-2.5f, 2.5f, 20f), new Vector2(2f, 0.5f));
        // With the lift of 1.5 the teapot is held at (-3, 3.5), and its scan box, offset by (0.5,
        // -1), is centred on (-2.5, 2.5), right on this cup.
        IOCup_Brackwell cup = kit.Vessel<IOCup_Brackwell>("Cup", new Vector3(-2.5f, 2.5f, 15f));
        Assert.True(stand.OnHandleInteractee(cup));
        kit.Scene.Settle(cup);
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(-3f, 2f));
        finger.Hold(CastleKit.Frames(0.7f));
        Assert.False(cup.isFilled());
        Assert.Equal(0f, Quat.Angle(teapot.fromRotation, Expect.NotNull(teapot.renderer).Node.Rotation), 0.01f);

        // Only the parent changes and the cup stays under the spout, so it was the stand that kept
        // the teapot from pouring.
        cup.SetParent(null, null);
        finger.Hold(5);
        Assert.Equal(0f, Quat.Angle(teapot.toRotation, teapot.renderer.Node.Rotation), 0.01f);
        Assert.True(kit.Scene.Audio.IsSounding(IORotatingFiller_Derived.JuicePouringSound));
        finger.Hold(CastleKit.Frames(0.5f));
        Assert.Equal(CastleKit.Tea, Expect.NotNull(cup.filler).Color);
        Assert.Equal([IORotatingFiller_Derived.JuicePouringSound], kit.Scene.Audio.StartedClips());
        // Once the cup is full the teapot tips back, although the cup is still beneath it.
        Assert.Equal(0f, Quat.Angle(teapot.fromRotation, teapot.renderer.Node.Rotation), 0.01f);

        cup.Position += new Vector3(0f, -8f, 0f);
        // The pouring clip is started again so that one is surely sounding after the cup has gone;
        // the next frame has to silence it.
        Expect.NotNull(kit.Scene.System.Audio).PlayOneShot(IORotatingFiller_Derived.JuicePouringSound, 1f);
        finger.Hold();
        Assert.False(kit.Scene.Audio.IsSounding(IORotatingFiller_Derived.JuicePouringSound));
        // A different clip must sound on with nothing under the spout, which rules out a stop that
        // silences everything.
        kit.Scene.System.Audio.PlayOneShot("bell", 1f);
        finger.Hold(2);
        Assert.True(kit.Scene.Audio.IsSounding("bell"));
        finger.Release();
    }

    /// <summary>
    /// With rot at 0 the carried spoon has no tilt of its own, so the angles measured come from
    /// tipping over alone.
    /// </summary>
    internal static IOCutlery_Brackwell Spoon(CastleKit kit, Vector3 at) =>
        kit.Vessel<IOCutlery_Brackwell>("Spoon", at, s => s.rot = 0f);

    internal static IOTeaPot_Brackwell TeaPot(CastleKit kit, Vector3 at) =>
        kit.Scene.Add<IOTeaPot_Brackwell>("Teapot", at, Vector2.One, configure: pot =>
        {
            pot.liquidColor = CastleKit.Tea;
            pot.rotation = 40f;
            pot.Node.Child("Picture").With<SpriteRenderer>(out SpriteRenderer picture);
            // The pour turns this picture and not the pot's node, so the scan box beside it keeps
            // its place while the teapot is tipped.
            pot.renderer = picture;
            SceneNode scan = pot.Node.Child("Scan");
            scan.LocalPosition = new Vector3(0.5f, -1f, 0f);
            scan.With<BoxCollider>(out BoxCollider box);
            box.Size = new Vector2(0.6f, 0.8f);
            box.IsTrigger = true;
            pot.scanCollider = box;
        });
}
