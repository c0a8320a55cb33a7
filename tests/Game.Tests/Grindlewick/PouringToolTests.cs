/*
 * Tests how a liquid's colour passes from one carrier to another and how tools hang on a stand.
 * The jug tilts a little with each Fill call and colours the glass at its full angle, while the
 * ladle's OnFill and OnEmpty are routines that take effect only after half a second of world
 * steps. Some tests call these methods directly to get exact counts, and others drag with a
 * simulated finger to cover the touch path. The builders at the end create the child nodes and
 * colours the tests rely on; Color.Clear stands for an empty ladle or glass.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Kitchen;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>The jug that tilts to pour, the ladle that takes soup from the pot and pours it into glasses, and the stand the tools hang on.</summary>
public sealed class PouringToolTests
{
    /// <summary>
    /// The two colours differ and are opaque, so a comparison shows which source a glass or ladle
    /// was filled from.
    /// </summary>
    private static readonly Color Tomato = new(0.9f, 0.25f, 0.2f, 1f);
    private static readonly Color Milk = new(0.95f, 0.95f, 0.9f, 1f);

    [Fact]
    public void A_jug_over_a_glass_tilts_a_step_and_a_half_a_frame_fills_it_on_reaching_its_angle_exactly_then_tilts_back()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IORotatingFiller jug = Jug(kit, new Vector3(-3f, 2f, 10f));
        IOGlass glass = kit.Glass("Glass", new Vector3(3f, 1f, 10f));
        SceneNode picture = Expect.NotNull(jug.renderer).Node;

        jug.Fill(glass);
        Assert.Equal(1.5f, Quat.Angle(Quaternion.Identity, picture.Rotation), 0.01f);
        int calls = 1;
        // Each call adds 1.5 degrees, so 26 calls give 39, and the 27th, which would give 40.5,
        // stops at the jug's 40 and fills the glass. The count starts at 1 for the call above. The
        // limit of 100 ends the loop if the glass never takes the colour.
        while (Expect.NotNull(glass.fillerRenderer).Color != Milk && calls < 100)
        {
            jug.Fill(glass);
            calls++;
        }

        Assert.Equal(27, calls);
        Assert.Equal(0f, Quat.Angle(jug.toRotation, picture.Rotation), 0.01f);
        Assert.Same(glass, jug.toFill);
        // The glass is still the target, but now that it has been filled the same call tilts the
        // jug back, so the angle drops below 40. Passing null is what clears toFill.
        jug.Fill(glass);
        Assert.True(Quat.Angle(Quaternion.Identity, picture.Rotation) < 40f);
        jug.Fill(null);
        Assert.Null(jug.toFill);
    }

    [Fact]
    public void A_jug_moved_off_every_carrier_stops_its_own_pour_sound_and_no_other()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        kit.Scene.Prime(IORotatingFiller.DefaultPourSound, "bell");
        IORotatingFiller jug = Jug(kit, new Vector3(-3f, 2f, 10f));
        IOGlass glass = kit.Glass("Glass", new Vector3(3f, 1f, 10f));

        jug.Fill(glass);
        Assert.True(kit.Scene.Audio.IsSounding(IORotatingFiller.DefaultPourSound));
        jug.Fill(null);
        Assert.False(kit.Scene.Audio.IsSounding(IORotatingFiller.DefaultPourSound));

        // This sound is started by the test and not by the jug. With no pour under way, repeated
        // null calls must leave it sounding.
        Expect.NotNull(kit.Scene.System.Audio).PlayOneShot("bell", 1f);
        jug.Fill(null);
        jug.Fill(null);
        Assert.True(kit.Scene.Audio.IsSounding("bell"));
    }

    [Fact]
    public void A_jug_dragged_by_a_finger_over_a_glass_fills_it_and_let_go_stands_its_picture_upright_with_its_scan_hidden()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IORotatingFiller jug = Jug(kit, new Vector3(-3f, 2f, 10f));
        IOGlass glass = kit.Glass("Glass", new Vector3(3f, 1f, 10f));
        // The touch begins at the jug's own centre so that it picks the jug up, which in turn
        // activates the scan node.
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(-3f, 2f));
        kit.Step();
        Assert.True(Expect.NotNull(jug.scanCollider).Node.ActiveSelf);

        // The lift carries the jug 1.5 above the finger: its spout comes over the glass.
        finger.MoveToWorld(new Vector2(2.5f, 0.5f), 20);
        // With the finger at (2.5, 0.5) the lift puts the jug at (2.5, 2). Its scan box, offset by
        // (0.5, -1), is then at (3, 1), the centre of the glass. The hold goes on frame by frame
        // until the milk shows, for at most 120 frames.
        for (int frame = 0; frame < 120 && Expect.NotNull(glass.fillerRenderer).Color != Milk; frame++)
        {
            finger.Hold();
        }

        Assert.Equal(Milk, Expect.NotNull(glass.fillerRenderer).Color);
        // Three more frames leave the jug only part of the way back from 40 degrees, so the
        // upright picture after the release is the work of letting go and not the end of the tilt.
        finger.Hold(3);
        Assert.NotEqual(Quaternion.Identity, Expect.NotNull(jug.renderer).Node.Rotation);
        finger.Release();
        kit.Step();

        Assert.Equal(Quaternion.Identity, jug.renderer.Node.Rotation);
        Assert.False(jug.scanCollider.Node.ActiveSelf);
    }

    [Fact]
    public void A_ladle_held_in_the_pot_for_half_a_second_takes_its_soup_lifted_earlier_takes_nothing()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOCookingPot pot = Pot(kit, new Vector3(0f, 1f, 10f));
        IOLadle ladle = Ladle(kit, new Vector3(0f, 1.5f, 9f));

        ladle.StartRoutine(ladle.OnFill(pot));
        kit.Step(15);
        // The ladle leaves after 15 steps, and the 30 that follow carry the total past half a
        // second. A routine that did not notice the move would have filled the ladle by then.
        ladle.Position += new Vector3(6f, 0f, 0f);
        kit.Step(30);
        Assert.Equal(Color.Clear, ladle.GetLiquidColor());
        Assert.False(ladle.filling);

        ladle.Position -= new Vector3(6f, 0f, 0f);
        ladle.StartRoutine(ladle.OnFill(pot));
        // Frames turns half a second into steps, and the extra one makes sure that the wait is
        // over.
        kit.Step(KitchenKit.Frames(0.5f) + 1);
        Assert.Equal(Tomato, ladle.GetLiquidColor());
        Assert.Equal(Tomato, Expect.NotNull(ladle.filler).Color);
    }

    [Fact]
    public void A_full_ladle_over_a_glass_for_half_a_second_pours_into_it_and_is_empty_so_it_pours_no_second_glass()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOLadle ladle = Ladle(kit, new Vector3(0f, 1.5f, 9f));
        IOGlass first = kit.Glass("First", new Vector3(0f, 1f, 10f));
        IOGlass second = kit.Glass("Second", new Vector3(0f, 1f, 10.5f));
        // The ladle is made full without a pot by setting both the colour it carries and the
        // colour of its visible filler. Pouring must clear both.
        ladle.liquidColor = Tomato;
        Expect.NotNull(ladle.filler).Color = Tomato;

        ladle.StartRoutine(ladle.OnEmpty(first));
        kit.Step(KitchenKit.Frames(0.5f) + 1);

        Assert.Equal(Tomato, Expect.NotNull(first.fillerRenderer).Color);
        Assert.Equal(Color.Clear, ladle.filler.Color);
        Assert.Equal(Color.Clear, ladle.GetLiquidColor());
        // The second glass has the same x and y as the first and lies slightly deeper. Holding for
        // 60 frames is longer than a pour takes, so the glass staying clear shows that an empty
        // ladle pours nothing.
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(0f, 1.7f));
        finger.Hold(60);
        Assert.True(ladle.IsSelected);
        Assert.Equal(Color.Clear, Expect.NotNull(second.fillerRenderer).Color);
        finger.Release();
    }

    [Fact]
    public void A_ladle_dragged_into_the_pot_tilts_its_soup_and_fills_and_a_stand_takes_it_from_slot_0_turning_it_back_to_its_hanging_pose()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IELadleStand stand = Stand(kit, new Vector3(6f, 2f, 10f), 2);
        IOCookingPot pot = Pot(kit, new Vector3(0f, 1f, 10f));
        IOLadle ladle = Ladle(kit, new Vector3(-4f, 1.5f, 9f));
        // Kept from before the first touch, because a press turns the ladle by 90 degrees, as the
        // end of the test shows.
        Quaternion hanging = ladle.Node.Rotation;

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(-4f, 1.5f));
        // The hold of 60 frames outlasts the half second that filling takes, and the finger stays
        // down so that the tilt can be checked before the release.
        finger.MoveToWorld(new Vector2(0f, 0f), 10).Hold(60);
        Assert.True(ladle.tilted);
        Assert.Equal(20f, Quat.Angle(Quaternion.Identity, Expect.NotNull(ladle.filler).Node.Rotation), 0.01f);
        Assert.Equal(Tomato, ladle.GetLiquidColor());
        finger.Release();
        kit.Step();
        Assert.Equal(Quaternion.Identity, ladle.filler.Node.Rotation);

        kit.Scene.Drop(ladle, new Vector2(6f, 2f));
        kit.Scene.Settle(ladle);
        Assert.Same(stand, ladle.parent);
        Assert.Same(ladle, stand.ladles[0]);
        Assert.Equal(hanging, ladle.Node.Rotation);
        // The soup taken from the pot is gone once the ladle hangs on the stand.
        Assert.Equal(Color.Clear, ladle.GetLiquidColor());

        // The press alone frees slot 0 and turns the ladle to its held pose; no drag is needed.
        // The matching pointer-up below ends the press.
        ladle.OnPointerDown(new Vector2(6f, 2f), 0);
        Assert.Equal(90f, Quat.Angle(hanging, ladle.Node.Rotation), 0.01f);
        Assert.Null(stand.ladles[0]);
        ladle.OnPointerUp(new Vector2(6f, 2f), 0);
    }

    [Fact]
    public void A_stand_of_two_slots_holds_a_ladle_and_a_spatula_and_refuses_a_third_tool()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IELadleStand stand = Stand(kit, new Vector3(6f, 2f, 10f), 2);
        IOSpatula spatula = kit.Scene.Add<IOSpatula>("Spatula", new Vector3(-2f, 1f, 9f), new Vector2(0.4f, 1.5f));

        // Slots are taken in order of arrival, the ladle in 0 and the spatula in 1, so the third
        // tool finds none left.
        Assert.True(stand.OnHandleInteractee(Ladle(kit, new Vector3(-4f, 1f, 9f))));
        Assert.True(stand.OnHandleInteractee(spatula));
        Assert.False(stand.OnHandleInteractee(Ladle(kit, new Vector3(-5f, 1f, 9f), "Other")));
        Assert.Same(spatula, stand.ladles[1]);
    }

    [Fact]
    public void A_stand_restores_its_saved_ladles_from_slot_0_in_place_of_what_it_held_and_keeps_none_it_has_no_slot_for()
    {
        // Declared before the world so that it outlives it: using variables are disposed in
        // reverse order of declaration.
        using var bundle = new TemplateBundle();
        using World world = GameTestWorld.Create();
        bundle.Add(world, "Ladle", node => LadleTemplate(node));
        bundle.Open(world);
        KitchenKit kit = KitchenKit.Create(world);
        IELadleStand stand = Stand(kit, new Vector3(6f, 2f, 10f), 2);
        IOLadle held = Ladle(kit, new Vector3(6f, 2f, 9f), "Ladle");
        Assert.True(stand.OnHandleInteractee(held));
        kit.Scene.Settle(held);

        // The stand's own record is kept except for its children, which are replaced by three
        // copies of one saved ladle, one more than the stand has slots.
        JsonObject record = Assert.IsType<JsonObject>(stand.ToJSON(null));
        JsonObject saved = new() { ["guid"] = TemplateBundle.GuidOf("Ladle"), ["pos"] = new JsonArray(6f, 2f, 9f) };
        // A JsonNode can have only one parent, so the same object cannot be placed in the array
        // three times; each entry is a separate clone.
        record["children"] = new JsonArray(saved.DeepClone(), saved.DeepClone(), saved.DeepClone());
        stand.FromJSON(record);
        kit.Step(60);

        List<IOLadle> ladles = world.FindAll<IOLadle>();
        // Two ladles remain in the whole world: the one held before the restore is gone, and the
        // third saved one was not kept. That third ladle accounts for the single warning.
        Assert.Equal(2, ladles.Count);
        Assert.All(ladles, l => Assert.Same(stand, l.parent));
        // Takes the lower InstanceId as the ladle created first, which is the one expected in slot
        // 0.
        Assert.Same(ladles.OrderBy(static l => l.Node.InstanceId).First(), stand.ladles[0]);
        Assert.Single(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.Contains("no free slot", StringComparison.Ordinal));
    }

    /// <summary>
    /// The liquid colour is given alpha 0, yet the tests expect the glass to become Milk with alpha
    /// 1, so filling has to make the colour opaque. The scan box is a trigger below and to the
    /// right of the jug's centre, so the jug must be held up and to the left of a glass to reach
    /// it.
    /// </summary>
    internal static IORotatingFiller Jug(KitchenKit kit, Vector3 at) =>
        kit.Scene.Add<IORotatingFiller>("Jug", at, Vector2.One, configure: jug =>
        {
            jug.liquidColor = Milk with { A = 0f };
            jug.rotation = 40f;
            jug.Node.Child("Picture").With<SpriteRenderer>(out SpriteRenderer picture);
            jug.renderer = picture;
            SceneNode scan = jug.Node.Child("Scan");
            scan.LocalPosition = new Vector3(0.5f, -1f, 0f);
            scan.With<BoxCollider>(out BoxCollider box);
            box.Size = new Vector2(0.6f, 0.8f);
            box.IsTrigger = true;
            jug.scanCollider = box;
        });

    /// <summary>
    /// The soup's sprite carries the pot's colour, so the Tomato set here is what a ladle is
    /// expected to hold after filling.
    /// </summary>
    internal static IOCookingPot Pot(KitchenKit kit, Vector3 at) =>
        kit.Scene.Add<IOCookingPot>("Pot", at, new Vector2(2f, 1.5f), configure: pot =>
        {
            pot.isStatic = true;
            pot.Node.Child("Soup").With<SpriteRenderer>(out SpriteRenderer soup);
            soup.Color = Tomato;
            pot.liquid = soup;
        });

    internal static IOLadle Ladle(KitchenKit kit, Vector3 at, string name = "Ladle") =>
        kit.Scene.Add<IOLadle>(name, at, new Vector2(0.6f, 1.4f), configure: ladle => LadleParts(ladle.Node));

    /// <summary>
    /// Sets up a bare node to match what Ladle places in a scene, with the same collider size and
    /// parts, so that a ladle restored from the bundle is built like a placed one.
    /// </summary>
    internal static void LadleTemplate(SceneNode node)
    {
        node.AddComponent<BoxCollider>().Size = new Vector2(0.6f, 1.4f);
        node.AddComponent<IOLadle>();
        LadleParts(node);
    }

    /// <summary>
    /// Slots are 0.8 apart and start at x -0.4, so two slots lie at -0.4 and 0.4, evenly about the
    /// stand's centre. Further slots would extend to the right, the third at 1.2.
    /// </summary>
    internal static IELadleStand Stand(KitchenKit kit, Vector3 at, int slots) =>
        kit.Scene.Add<IELadleStand>("Stand", at, new Vector2(2f, 2f), configure: stand =>
            stand.slots = [.. Enumerable.Range(0, slots).Select(static i => new Vector3((i * 0.8f) - 0.4f, 0f, -0.1f))]);

    /// <summary>
    /// No field of the ladle is assigned here, so the child names, taken from the classes' own
    /// constants, must stay as they are for the ladle to find its filler. The filler and the
    /// spoon's trigger box both sit 0.5 below the centre.
    /// </summary>
    private static void LadleParts(SceneNode node)
    {
        SceneNode filler = node.World.CreateNode(IOLiquidCarrier.FillerName, node);
        filler.LocalPosition = new Vector3(0f, -0.5f, -0.01f);
        filler.AddComponent<SpriteRenderer>();
        SceneNode spoon = node.World.CreateNode(IOLadle.SpoonColliderName, node);
        spoon.LocalPosition = new Vector3(0f, -0.5f, 0f);
        BoxCollider box = spoon.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.5f, 0.4f);
        box.IsTrigger = true;
    }
}
