/*
 * Checks the travel set's objects: the character scanner, day and night switch, towels, payment
 * terminal, car and magnifying glass. Each test makes its own world and scene, adds the object
 * with the child nodes or animator it needs, and acts on it by direct calls or by a simulated
 * finger. Where a result depends on frames, the test steps the world or holds the finger before it
 * looks. Towel and ZDegrees at the end serve the towel and car tests.
 */
using System.Numerics;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using _Pennock.Scripts;
using Lorvik.Tessary2;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using PlayIsles.Game.Tests.Furniture;
using PlayIsles.Game.Tests.Kitchen;
using Tessary2;

namespace PlayIsles.Game.Tests.Tessary;

public class TravelObjectTests
{
    [Fact]
    public void The_scanner_takes_one_character_to_its_hold_point_and_scans_only_while_someone_stands_in_it()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IECharacterScan scanner = scene.Add<IECharacterScan>("Scanner", new Vector3(0f, -1f, 20f), new Vector2(2f, 3f), configure: s =>
        {
            s.holdPoint = new Vector3(0f, -0.5f, -0.1f);
            s.ScnaAnim = s.Node.Child("Scan");
        });
        CharacterBehaviour kid = scene.Add<CharacterBehaviour>("Kid", new Vector3(3f, -1f, -45f), new Vector2(0.6f, 1f));
        CharacterBehaviour other = scene.Add<CharacterBehaviour>("Other", new Vector3(4f, -1f, -45f), new Vector2(0.6f, 1f));
        // Nobody is in the scanner yet, so the scan node is already off, without the test having
        // switched it off.
        Assert.False(Expect.NotNull(scanner.ScnaAnim).ActiveSelf);

        Assert.True(scanner.OnHandleInteractee(kid));
        scene.Settle(kid);
        Assert.True(scanner.ScnaAnim.ActiveSelf);
        Assert.True(scanner.IsOccupied());
        Assert.False(scanner.OnHandleInteractee(other));
        // The hold point is in the scanner's own space, so it is compared with the kid's local
        // position.
        Assert.Equal(new Vector3(0f, -0.5f, -0.1f), kid.LocalPosition);

        // Detaching the kid is enough to stop the scan and free the place; the character refused
        // above is now accepted.
        kid.SetParent(null, null);
        Assert.False(scanner.ScnaAnim.ActiveSelf);
        Assert.True(scanner.OnHandleInteractee(other));
    }

    /// <summary>
    /// A child's drag of <paramref name="moves"/> moves, a frame each (twelve: a fifth of a second, a quick
    /// one), lifts the kid out of the scanner and up before it; the finger stays while the kid rises above
    /// it (the pick-up's lift) and lets go as soon as the kid is drawn standing a little under the
    /// scanner's top. Let go there, the kid must not go on up out of the scanner with the rest of the lift.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(12)]
    [InlineData(20)]
    public void A_kid_let_go_inside_the_scanner_as_it_rises_from_a_quick_drag_is_scanned(int moves)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IECharacterScan scanner = scene.Add<IECharacterScan>("Scanner", new Vector3(0f, -0.5f, 20f), new Vector2(2f, 3f), configure: s => s.holdPoint = new Vector3(0f, -0.5f, -0.1f));
        CharacterBehaviour kid = scene.Add<CharacterBehaviour>("Kid", new Vector3(4f, -1f, 30f), new Vector2(0.6f, 1.2f));
        Assert.True(scanner.OnHandleInteractee(kid));
        scene.Settle(kid);

        Vector2 press = new(kid.Position.X, kid.Position.Y);
        // The finger's path alone would bring the kid's bottom to 1.2 below the scanner's top. The
        // loop below waits until it is 0.4 below, so the last 0.8 has to come from the pick-up's
        // lift.
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(press).MoveToWorld(press + new Vector2(0f, scanner.Top - 1.2f - kid.Bottom), moves);
        // The 60-frame cap ends the wait if the kid never rises that far.
        for (int frame = 0; frame < 60 && kid.Bottom < scanner.Top - 0.4f; frame++)
        {
            finger.Hold();
        }

        // Read before the release, because the kid may move afterwards; it is used only in the
        // failure message.
        float drawnBottom = kid.Bottom;
        finger.Release();

        Assert.True(scanner.IsOccupied(), $"let go with its bottom at {drawnBottom} after a drag of {moves}, the kid came to {kid.Position}, {kid.parent?.Name ?? "held by none"} (the scanner's top at {scanner.Top})");
    }

    [Fact]
    public void The_switch_turns_the_sky_on_each_tap_but_takes_no_tap_while_its_locking_animation_plays()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IODayNightSwitch lever = scene.Add<IODayNightSwitch>("Switch", new Vector3(0f, 1f, 20f), new Vector2(0.5f, 0.8f), configure: s =>
        {
            s.isStatic = true;
            s.totalStates = 2;
            s.simulateTapOnStart = false;
            var controller = new AnimatorController();
            AnimatorLayer layer = controller.AddLayer("Base");
            layer.AddState("Day", 1f, loop: true);
            layer.AddState("Night", 1f, loop: true);
            // The two half-second states carry the behaviour that locks the switch; Day and Night
            // do not. Each locking state passes on to its resting state at its exit time.
            layer.AddState("anim1", 0.5f).AddBehaviour(nameof(DayNightSwitchBehaviour));
            layer.AddState("anim0", 0.5f).AddBehaviour(nameof(DayNightSwitchBehaviour));
            layer.AddTransition("anim1", "Night").hasExitTime = true;
            layer.AddTransition("anim0", "Day").hasExitTime = true;
            layer.defaultState = "Day";
            s.Node.AddComponent<Animator>().Controller = controller;
        });

        Assert.True(lever.OnTap(Vector2.Zero, 0));
        // The lock shows only after a frame, once the animator has moved on from the tap.
        world.Step();
        Assert.False(lever.CanTap);
        // OnTap answers true even while locked, so the return value proves nothing here; the state
        // staying at 1 does.
        Assert.True(lever.OnTap(Vector2.Zero, 0));
        Assert.Equal(1, lever.currentState);

        // 0.6 seconds outlasts the 0.5 second locking state, so the next tap counts and brings the
        // state back to 0.
        world.Step(KitchenKit.Frames(0.6f));
        Assert.True(lever.CanTap);
        Assert.True(lever.OnTap(Vector2.Zero, 0));
        Assert.Equal(0, lever.currentState);
    }

    [Fact]
    public void A_towel_laid_low_on_another_lands_centred_on_its_top_and_refuses_a_character()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        Lorvik.Tessary2.IOTowel lower = Towel(scene, "Lower", new Vector3(-2f, -3f, 40f));
        Lorvik.Tessary2.IOTowel upper = Towel(scene, "Upper", new Vector3(4f, -3f, 40f));
        CharacterBehaviour kid = scene.Add<CharacterBehaviour>("Kid", new Vector3(4f, -1f, 30f), new Vector2(0.6f, 1f));

        Assert.False(upper.OnHandleInteractor(kid));
        // Let go 0.2 to the side of the lower towel's centre and a little above it, to show that
        // the landing place is taken from the lower towel and not from the finger.
        scene.Drop(upper, new Vector2(-1.8f, -2.8f));

        Assert.Equal(-2f, upper.Position.X);
        // The upper towel takes the lower one's depth of 40 less StackNearer, so the two never
        // share a depth.
        Assert.Equal(40f - Lorvik.Tessary2.IOTowel.StackNearer, upper.Position.Z);
        Assert.Equal(lower.Top, upper.Bottom, 3);
        Assert.False(upper.IsOpen);
    }

    [Fact]
    public void A_towel_unfolds_when_pressed_and_over_a_plain_object()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        Lorvik.Tessary2.IOTowel towel = Towel(scene, "Towel", new Vector3(0f, -2f, 40f));
        IOSimple ball = scene.Cup("Ball", new Vector3(3f, -2f, 40f));
        // The touch collider follows the fold: 1 by 0.4 while closed, 1.5 by 2 once open.
        Assert.Equal(new Vector2(1f, 0.4f), ((BoxCollider)towel.TouchCollider).Size);

        world.Touch(0).AtWorld(new Vector2(0f, -2f)).Hold(2);
        Assert.True(towel.IsOpen);
        Assert.Equal(new Vector2(1.5f, 2f), ((BoxCollider)towel.TouchCollider).Size);
        // Closed again first, so that the opening checked below can only come from the ball.
        towel.CloseTowel();
        towel.OnHandleInteractor(ball);
        Assert.True(towel.IsOpen);
    }

    [Fact]
    public void The_terminal_shows_a_new_whole_amount_from_1_to_1000_dollars_at_each_tap()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        Label screen = world.Node("Screen", scene.Root).AddComponent<Label>();
        IOPayment terminal = scene.Add<IOPayment>("Terminal", new Vector3(0f, 0f, 20f), Vector2.One, configure: t => t.numberText = screen);

        var shown = new List<string>();
        for (int tap = 0; tap < 3; tap++)
        {
            Assert.True(terminal.OnTap(Vector2.Zero, 0));
            shown.Add(screen.Text);
        }

        Assert.All(shown, text =>
        {
            Assert.StartsWith("$", text, StringComparison.Ordinal);
            Assert.EndsWith(".00", text, StringComparison.Ordinal);
            // The range drops the dollar sign and the last three characters, so "$250.00" gives
            // "250". int.Parse throws on a fraction or a group separator, which makes this a check
            // for whole amounts too.
            Assert.InRange(int.Parse(text[1..^3], System.Globalization.CultureInfo.InvariantCulture), 1, 1000);
        });
        Assert.Equal(ID.SIMPLE, terminal.id);
    }

    [Fact]
    public void The_car_dragged_diagonally_rolls_only_along_x_turning_its_wheels_by_the_distance_over_their_radius()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        // The test adds only a child with a circle collider of radius 0.25; the car has to find it
        // and list it in wheels itself.
        IOCar car = scene.Add<IOCar>("Car", new Vector3(0f, -2f, 30f), new Vector2(2f, 1f), configure: c =>
            c.Node.Child("Wheel").With<CircleCollider>(w => w.Radius = 0.25f));
        Assert.Equal(0, car.id);
        Assert.False(car.onReleaseFilter.IsMatch(ID.CHARACTER_HAND));

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(0f, -2f)).Hold(2);
        Assert.Equal(30f, car.Position.Z);
        finger.MoveToWorld(new Vector2(0.5f, 1f), 10).Hold(2);
        // Distance and angle are read while the finger is still down, so both belong to the same
        // moment and nothing done on release can alter them.
        float travelled = car.Position.X;
        float turned = ZDegrees(car.wheels[0].Node.LocalRotation);
        finger.Release();

        // Without this check a car that never moved would pass the wheel test, with zero turn for
        // zero distance.
        Assert.True(travelled > 0.1f, "the car stood still");
        Assert.Equal(-2f, car.Position.Y);
        // Distance over radius is the angle in radians, and 57.29578 turns it into degrees. A
        // travel of 0.5 gives 2 radians, about -114.6 degrees; the minus sign is for a wheel
        // turning clockwise as it rolls to the right.
        Assert.Equal(-57.29578f * travelled / 0.25f, turned, 1);
    }

    [Fact]
    public void The_glass_grows_and_comes_in_front_from_the_next_frame_and_a_quick_press_ends_behind_again()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        // The state names come from the glass's own fields, so the controller matches whatever
        // names it plays.
        IOMagnifyingGlass glass = scene.Add<IOMagnifyingGlass>("Glass", new Vector3(0f, 0f, 20f), Vector2.One, configure: g =>
        {
            g.Node.Child("Picture").With<SortingGroup>();
            var controller = new AnimatorController();
            AnimatorLayer layer = controller.AddLayer("Base");
            layer.AddState("Small", 1f);
            layer.AddState(g.smallToBigName, 0.3f);
            layer.AddState(g.bigToSmallName, 0.3f);
            layer.defaultState = "Small";
            g._animator = g.Node.AddComponent<Animator>();
            g._animator.Controller = controller;
        });

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(Vector2.Zero);
        // On the frame of the press nothing has changed yet; the order rises one frame later.
        Assert.Equal(0, Expect.NotNull(glass._sortingOrder).SortingOrder);
        finger.Hold(1);
        Assert.Equal(IOMagnifyingGlass.HeldSortingOrder, glass._sortingOrder.SortingOrder);
        Assert.True(Expect.NotNull(glass._animator).IsInState(glass.smallToBigName));
        // Eleven held frames are fewer than the 0.3 second growing state needs at 60 frames a
        // second, so the release comes while the glass is still growing.
        finger.Hold(10).Release();
        Assert.True(glass._animator.IsInState(glass.bigToSmallName));
        // Long enough for the 0.3 second shrinking state to end, after which the sorting order
        // must be back at 0.
        world.Step(KitchenKit.Frames(0.6f));

        Assert.Equal(0, glass._sortingOrder.SortingOrder);
    }

    [Fact]
    public void Held_the_glass_moves_its_centre_at_most_to_the_edge_of_its_box_in_one_step()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOMagnifyingGlass glass = scene.Add<IOMagnifyingGlass>("Glass", new Vector3(0f, 0f, 20f), new Vector2(1f, 2f));
        // While no finger holds it, the glass goes straight to any position it is given.
        glass.Position = new Vector3(5f, 5f, 20f);
        Assert.Equal(new Vector3(5f, 5f, 20f), glass.Position);

        world.Touch(0).AtWorld(new Vector2(5f, 5f)).Hold(1);
        glass.Position = new Vector3(15f, -10f, 20f);

        // Each axis is limited on its own to half the box of 1 by 2. From (5, 5) towards (15,
        // -10), x may gain 0.5 and y may lose 1, which gives (5.5, 4).
        Assert.Equal(new Vector3(5.5f, 4f, 20f), glass.Position);
    }

    /// <summary>
    /// Builds a towel with separate open and closed child nodes. The closed collider has the same
    /// size as the towel's own box, and the open one is larger, so a test can tell the two apart by
    /// size.
    /// </summary>
    private static Lorvik.Tessary2.IOTowel Towel(FurnitureScene scene, string name, Vector3 at) =>
        scene.Add<Lorvik.Tessary2.IOTowel>(name, at, new Vector2(1f, 0.4f), configure: t =>
        {
            t.open = t.Node.Child("Open").With<BoxCollider>(b => b.Size = new Vector2(1.5f, 2f));
            t.close = t.Node.Child("Close").With<BoxCollider>(b => b.Size = new Vector2(1f, 0.4f));
        });

    /// <summary>
    /// Valid only for a turn about z alone, where Z is the sine and W the cosine of half the angle.
    /// With both at 0.7071 the half angle is 45 degrees and the result 90.
    /// </summary>
    private static float ZDegrees(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
}
