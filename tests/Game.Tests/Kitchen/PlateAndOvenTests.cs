/*
 * Runs plates and an oven through a small kitchen scene and checks what they accept, refuse,
 * serve, save and throw away. The helpers build a plate, an oven and a raw potato in a KitchenKit
 * that each test creates for itself. Tests call the handlers OnTap, OnHandleInteractee and OnDump
 * directly, so no touch input is simulated, and step the kit where a result needs time, as with
 * the cooking clip or a destroyed plate. An oven starts closed, so a test that hands it food taps
 * it open first.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Kitchen;

/// <summary>Plates that carry food, and an oven (closed and open pictures, a one-second cooking clip) that serves cooked food on a new plate.</summary>
public class PlateAndOvenTests
{
    private const float CookSeconds = 1f;
    /// <summary>
    /// Where the oven holds its contents, in the oven's own space. The cooking test expects the
    /// served plate at exactly this local position.
    /// </summary>
    private static readonly Vector3 HoldPoint = new(0f, -0.8f, -0.1f);

    /// <summary>
    /// The base line is the height, in the plate's own space, on which food stands. With multiples
    /// off the plate has room for one food.
    /// </summary>
    private static IOPlateSimple Plate(KitchenKit kit, string name, Vector3 position, bool multiples = false) =>
        kit.Scene.Add<IOPlateSimple>(name, position, new Vector2(2f, 0.3f), configure: p =>
        {
            p.baseLine = new Vector3(0f, 0.15f, 0f);
            p.multiples = multiples;
        });

    private static IOOven Oven(KitchenKit kit, bool withStates = true, bool withPlate = true)
    {
        // The oven copies this template when it serves, so it is configured here once. A served
        // copy keeps the name "Served Plate", which the saving test looks for.
        IOPlateSimple plate = kit.Template<IOPlateSimple>("Served Plate", p => p.baseLine = new Vector3(0f, 0.15f, 0f), new Vector2(2f, 0.3f));
        return kit.Scene.Add<IOOven>("Oven", new Vector3(0f, 2f, 10f), new Vector2(4f, 3f), configure: o =>
        {
            o.isStatic = true;
            o.holdPoint = HoldPoint;
            // The position in the array is the state number: 0 shows Closed and 1 shows Open. With
            // an empty array there is no picture to return to, and currentState simply counts the
            // taps.
            o.states = withStates ? [o.Node.Child("Closed"), o.Node.Child("Open")] : [];
            o.stillObject = o.Node.Child("Still");
            o.animObject = o.Node.Child("Cooking");
            // The clip length sets the cooking time, so tests wait for CookSeconds worth of frames
            // and a few more. The cooking picture then starts hidden, because the oven shows it
            // only while it cooks.
            KitchenKit.Animated(o.animObject, IOOven.CookingState, CookSeconds);
            o.animObject.SetActive(false);
            o.openColliderOffset = new Vector2(0f, -1f);
            o.openColliderSize = new Vector2(4f, 1f);
            o.platePrefab = withPlate ? plate : null;
        });
    }

    /// <summary>
    /// Food can be cooked only if it has a preparedEatablePrefab. With cooks set to false it has
    /// none, and the oven must refuse it.
    /// </summary>
    private static IOEatableAdvanced Potato(KitchenKit kit, bool cooks = true) =>
        kit.Food("Potato", new Vector3(-6f, 1f, 10f), f => f.preparedEatablePrefab = cooks ? kit.Template<IOEatableAdvanced>("Roast") : null);

    /// <summary>
    /// Asks for both signs of an open oven, the state number and the enabled main collider, so a
    /// change that updates only one of them fails. It does not suit an oven without states, whose
    /// number goes past 1.
    /// </summary>
    private static bool IsOpen(IOOven oven) => oven.currentState == 1 && Expect.NotNull(oven.MainCollider()).Enabled;

    [Fact]
    public void A_plate_refuses_what_comes_from_below_and_a_second_food_but_not_a_glass_and_lists_each_food_once()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOPlateSimple plate = Plate(kit, "Plate", new Vector3(0f, 0.15f, 10f));
        IOEatableAdvanced low = kit.Food("Low", new Vector3(0f, -0.6f, 10f));
        IOEatableAdvanced apple = kit.Food("Apple", new Vector3(0f, 1f, 10f));
        IOEatableAdvanced pear = kit.Food("Pear", new Vector3(0f, 1f, 10f));
        IOGlass glass = kit.Glass("Glass", new Vector3(1f, 1.5f, 10f));

        // Low stands at y -0.6, under the plate at 0.15, and is refused for its height alone,
        // since the plate is still empty.
        Assert.False(plate.OnHandleInteractee(low));
        // The glass is accepted before the apple and does not use up the single food place, or the
        // apple would be refused next.
        Assert.True(plate.OnHandleInteractee(glass));
        Assert.True(plate.OnHandleInteractee(apple));
        kit.Scene.Settle(apple);
        Assert.False(plate.OnHandleInteractee(pear));
        // Attaching the apple has already listed it, so this repeated call must not list it a
        // second time.
        plate.OnChildAttached(apple);

        Assert.Equal([apple], plate.child, ReferenceEqualityComparer.Instance);
        // The apple's bottom rests on the base line: its centre at 0.65 less half its height, 0.5,
        // gives 0.15. The small negative z is part of the expected placement too.
        Assert.Equal(new Vector3(0f, 0.65f, -0.01f), apple.LocalPosition);
        Assert.Equal(plate.Node.TransformPoint(plate.baseLine).Y, apple.Bottom, 0.0001f);
        apple.SetParent(null, null);
        Assert.Empty(plate.child);
        Assert.True(Plate(kit, "Big Plate", new Vector3(5f, 0.15f, 10f), multiples: true).OnHandleInteractee(pear));
    }

    [Fact]
    public void A_plate_the_oven_served_on_is_thrown_away_for_good_and_another_comes_back()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOPlateSimple served = Plate(kit, "Served", new Vector3(0f, 0.15f, 10f));
        // Set by hand here; the oven sets the same flag on a plate it serves. It decides whether a
        // dumped plate is destroyed or parked for its return.
        served.isSpawned = true;
        IOPlateSimple plate = Plate(kit, "Plate", new Vector3(4f, 0.15f, 10f));

        Assert.True(served.OnDump());
        Assert.True(plate.OnDump());
        // Both dumps return true, so the difference shows only after a step: the served plate then
        // tests false as a destroyed object, while the other still exists and is parked.
        kit.Step();

        Assert.False(served);
        Assert.True(plate.IsParked);
    }

    [Fact]
    public void Raw_food_closes_the_open_oven_cooks_for_the_clip_and_comes_out_cooked_on_a_new_plate_which_keeps_the_oven_open_until_taken()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOOven oven = Oven(kit);
        IOEatableAdvanced potato = Potato(kit);
        Assert.False(Expect.NotNull(oven.MainCollider()).Enabled);

        oven.OnTap(Vector2.Zero, 0);
        Assert.True(IsOpen(oven));
        Assert.True(oven.OnHandleInteractee(potato));
        // Accepting raw food closes the oven and starts the cooking within the same call, with no
        // step between.
        Assert.Equal(0, oven.currentState);
        Assert.True(oven.created);
        // The touch collider is off during cooking, which keeps taps away until the clip ends. It
        // is a different collider from the main one, which is enabled only while the oven is open.
        Assert.False(oven.TouchCollider.Enabled);
        Assert.True(Expect.NotNull(oven.animObject).ActiveSelf);
        Assert.False(Expect.NotNull(oven.stillObject).ActiveSelf);
        kit.Step(KitchenKit.Frames(CookSeconds) + 3);

        Assert.True(IsOpen(oven));
        IOPlateSimple plate = Expect.NotNull(oven.getPlate());
        Assert.True(plate.isSpawned);
        // A plate made while the scene runs must be given the scene's system, as one placed at the
        // start would have.
        Assert.Same(kit.Scene.System, plate.iSystem);
        Assert.Equal(HoldPoint, plate.LocalPosition);
        IOEatableAdvanced roast = Assert.Single(plate.child);
        Assert.Equal("Roast", roast.Name);
        Assert.True(roast.prepared);
        // The roast is a new object made from the template; the raw potato is parked and not
        // turned into it.
        Assert.True(potato.IsParked);
        Assert.True(oven.TouchCollider.Enabled);

        // A tap would normally close the oven, but a waiting plate blocks that. Once the plate is
        // detached, the same tap closes it.
        oven.OnTap(Vector2.Zero, 0);
        Assert.True(IsOpen(oven));
        plate.SetParent(null, null);
        oven.OnTap(Vector2.Zero, 0);
        Assert.Equal(0, oven.currentState);
        Assert.False(Expect.NotNull(oven.MainCollider()).Enabled);
    }

    [Fact]
    public void The_oven_refuses_cooked_food_alone_or_on_a_plate_an_empty_plate_and_anything_once_full()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOOven oven = Oven(kit);
        IOEatableAdvanced cooked = kit.Food("Cooked", new Vector3(-6f, 1f, 10f), f => f.prepared = true);
        IOPlateSimple withCooked = Plate(kit, "With Cooked", new Vector3(6f, 0.15f, 10f));
        withCooked.PlaceEatable(kit.Food("Also Cooked", new Vector3(6f, 1f, 10f), f => f.prepared = true));
        IOPlateSimple empty = Plate(kit, "Empty", new Vector3(-6f, 0.15f, 10f));
        IOPlateSimple withRaw = Plate(kit, "With Raw", new Vector3(3f, 0.15f, 10f));
        IOEatableAdvanced potato = Potato(kit);
        withRaw.PlaceEatable(potato);
        oven.OnTap(Vector2.Zero, 0);

        Assert.False(oven.OnHandleInteractee(cooked));
        Assert.False(oven.OnHandleInteractee(withCooked));
        Assert.False(oven.OnHandleInteractee(empty));
        Assert.True(oven.OnHandleInteractee(withRaw));
        kit.Step();
        // The oven takes the raw food off the plate and keeps it as its own child, and the emptied
        // plate is destroyed.
        Assert.False(withRaw);
        Assert.Same(oven, potato.parent);
        Assert.False(oven.OnHandleInteractee(kit.Food("Carrot", new Vector3(-8f, 1f, 10f))));
    }

    [Fact]
    public void An_oven_without_states_opens_on_every_tap_and_never_closes()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOOven oven = Oven(kit, withStates: false);

        for (int tap = 1; tap <= 3; tap++)
        {
            oven.OnTap(Vector2.Zero, 0);
            Assert.Equal(tap, oven.currentState);
            Assert.True(Expect.NotNull(oven.MainCollider()).Enabled);
        }
    }

    [Fact]
    public void Food_without_a_cooked_version_is_refused_alone_or_on_a_plate_and_the_oven_stays_open()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOOven oven = Oven(kit);
        IOEatableAdvanced bread = Potato(kit, cooks: false);
        IOPlateSimple withBread = Plate(kit, "With Bread", new Vector3(3f, 0.15f, 10f));
        withBread.PlaceEatable(kit.Food("Plated Bread", new Vector3(3f, 1f, 10f)));
        oven.OnTap(Vector2.Zero, 0);

        Assert.False(oven.OnHandleInteractee(bread));
        Assert.False(oven.OnHandleInteractee(withBread));
        // Waits through a full cooking time, so that cooking started by mistake would show in the
        // checks below.
        kit.Step(KitchenKit.Frames(CookSeconds) + 3);

        Assert.True(IsOpen(oven));
        Assert.False(oven.created);
        Assert.Null(bread.parent);
        Assert.True(bread.TouchCollider.Enabled);
        Assert.True(withBread);
        // The refusals must leave the oven free as well as open, so food that can be cooked is
        // still accepted.
        Assert.True(oven.OnHandleInteractee(Potato(kit)));
    }

    [Fact]
    public void An_oven_put_away_while_it_cooks_can_be_tapped_open_again_and_holds_its_food()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOOven oven = Oven(kit);
        IOEatableAdvanced potato = Potato(kit);
        oven.OnTap(Vector2.Zero, 0);
        oven.OnHandleInteractee(potato);
        kit.Step(10);

        // Switching the node off breaks off the cooking. When it comes back the oven must show its
        // still picture and take taps again, or it would stay locked with the food inside.
        oven.Node.SetActive(false);
        oven.Node.SetActive(true);

        Assert.True(oven.TouchCollider.Enabled);
        Assert.True(Expect.NotNull(oven.stillObject).ActiveSelf);
        Assert.False(Expect.NotNull(oven.animObject).ActiveSelf);
        Assert.True(potato.TouchCollider.Enabled);
        oven.OnTap(Vector2.Zero, 0);
        Assert.True(IsOpen(oven));
        Assert.Same(oven, potato.parent);
    }

    [Fact]
    public void Food_found_inside_the_oven_without_having_been_put_in_is_cooked_when_the_oven_closes()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOOven oven = Oven(kit);
        IOEatableAdvanced potato = Potato(kit);
        oven.OnTap(Vector2.Zero, 0);
        // Parenting the potato directly bypasses OnHandleInteractee, so eatable stays null. The
        // closing tap has to find the food among the oven's children and start cooking it.
        potato.SetParent(oven, null);
        Assert.Null(oven.eatable);

        oven.OnTap(Vector2.Zero, 0);
        kit.Step(KitchenKit.Frames(CookSeconds) + 3);

        Assert.Equal("Roast", Assert.Single(Expect.NotNull(oven.getPlate()).child).Name);
    }

    [Fact]
    public void The_oven_writes_what_waits_inside_it_and_reads_a_record_without_contents()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOOven oven = Oven(kit);
        oven.OnTap(Vector2.Zero, 0);
        oven.OnHandleInteractee(Potato(kit));
        kit.Step(KitchenKit.Frames(CookSeconds) + 3);

        // The record nests as the scene does: the oven's children hold the plate, and the plate's
        // children hold the roast.
        JsonObject record = Assert.IsType<JsonObject>(oven.ToJSON(null));
        JsonObject plate = Assert.IsType<JsonObject>(Assert.Single(Expect.NotNull(record["children"]).AsArray()));
        Assert.Equal("Served Plate", Expect.NotNull(plate["name"]).GetValue<string>());
        JsonNode? roast = Assert.Single(Expect.At(plate, "children").AsArray());
        Assert.Equal("Roast", Expect.At(roast, "name").GetValue<string>());

        IOOven old = Oven(kit);
        // A record with no "children" entry must load without failing and leave the oven closed
        // and empty.
        old.FromJSON(new JsonObject { ["name"] = "Oven" });
        Assert.Equal(0, old.currentState);
        Assert.Null(old.getPlate());
    }
}
