/*
 * Exercises the cave's props one at a time: a log burning on a bonfire, food and a cup on a plate,
 * a waterfall filling a cup, and bats that settle again after a tap. Each test creates its own
 * world and kitchen kit, builds props through the private helpers at the end of the class, and
 * calls the props' handlers directly instead of simulating touches. Timed effects are reached by
 * stepping the kit for a number of seconds turned into frames, often with a frame or two to spare
 * so that the timer has surely run out.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Lorvik.Cadrith;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Grindlewick;
using PlayIsles.Game.Tests.Kitchen;

namespace PlayIsles.Game.Tests.Cadrith;

/// <summary>The cave's bonfire and logs, its plate, its waterfall and cup, and its bats.</summary>
public sealed class CaveKitchenTests
{
    /// <summary>
    /// Given to the cup as its liquid colour and expected on its filler, so a match shows that the
    /// filler was tinted by the fill.
    /// </summary>
    private static readonly Color Water = new(0.6f, 0.85f, 0.95f, 1f);

    [Fact]
    public void A_log_on_the_bonfire_in_its_first_state_burns_is_written_at_its_place_meanwhile_and_lies_there_again_three_seconds_later()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IEBonFireCook fire = Fire(kit, out ParticleEmitter flames);
        IOLogWood log = kit.Scene.Add<IOLogWood>("Log", new Vector3(-4f, -0.5f, 10f), new Vector2(1.2f, 0.4f), configure: l =>
        {
            l.particleEffect = flames;
            l.SetGUID("guid-Log");
        });
        // Taken before the log is moved over the fire, because this is the place the log must be
        // saved at and return to, not the point where it was dropped.
        Vector3 start = log.Position;

        log.Position = new Vector3(0f, 1f, InteractiveSystemDragZ);
        Assert.True(fire.OnHandleInteractee(log));
        // The log holds the bonfire's emitter as its particleEffect, so burning raises that
        // emitter's lifetime from the 1 set in Fire to 3, and the end of the burn puts it back.
        Assert.Equal(3f, flames.StartLifetime);
        // A burning log is parked far below the scene rather than deactivated or destroyed. Its
        // record must still give the starting place, or a save made during the burn would restore
        // it out of sight.
        Assert.True(log.Position.Y < -50f);
        Assert.Equal(JsonHelperVector(start), Expect.NotNull(Expect.NotNull(log.ToJSON(null))["pos"]).ToJsonString());

        // The two extra frames carry the test past the end of the burn. The log then has to be
        // usable again, which the last call checks by burning it once more.
        kit.Step(KitchenKit.Frames(3f) + 2);
        Assert.Equal(start.X, log.Position.X, 0.001f);
        Assert.True(log.Position.Y > -1f);
        Assert.Equal(1f, flames.StartLifetime);
        Assert.True(log.Node.ActiveInHierarchy);
        Assert.True(fire.OnHandleInteractee(log));
    }

    /// <summary>
    /// The log's own place at (0, 1) overlaps the fire, so its return could count as a new drop and
    /// start an endless cycle of burning.
    /// </summary>
    [Fact]
    public void A_log_whose_place_is_over_the_bonfire_comes_back_there_after_burning_and_is_not_burned_again_by_itself()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IEBonFireCook fire = Fire(kit, out ParticleEmitter flames);
        IOLogWood log = kit.Scene.Add<IOLogWood>("Log", new Vector3(0f, 1f, 10f), new Vector2(1.2f, 0.4f), configure: l =>
        {
            l.particleEffect = flames;
            l.SetGUID("guid-Log");
        });

        Assert.True(fire.OnHandleInteractee(log));
        for (int burn = 0; burn < 3; burn++)
        {
            // Each round waits one burn and two frames, so a log that lit itself again on its
            // return would be parked at the moment of the check. Three rounds also catch a later
            // relight.
            kit.Step(KitchenKit.Frames(IOLogWood.BurnSeconds) + 2);
            Assert.False(log.IsParked, $"The log came back and burned again by itself ({burn + 1} times), out of sight.");
            Assert.True(log.Position.Y > -1f);
        }
    }

    [Fact]
    public void A_bonfire_in_another_state_refuses_a_log_and_takes_nothing_but_logs()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IEBonFireCook fire = Fire(kit, out _);
        IOLogWood log = kit.Scene.Add<IOLogWood>("Log", new Vector3(-4f, -0.5f, 10f), new Vector2(1.2f, 0.4f));
        // Checked before the tap, while the fire still accepts logs, so the refusal is down to the
        // cup being no log.
        Assert.False(fire.OnHandleInteractee(kit.Scene.Cup("Cup", new Vector3(3f, 1f, 10f))));

        // One tap moves the fire from its first state to its second. The refused log must also
        // stay where it is, active and not parked.
        Assert.True(fire.OnTap(Vector2.Zero, 0));
        Assert.False(fire.OnHandleInteractee(log));
        Assert.True(log.Node.ActiveInHierarchy);
        Assert.True(log.Position.Y > -1f);
    }

    [Fact]
    public void Food_on_the_plate_lands_within_its_width_and_a_quarter_of_its_height_around_the_base_line_and_a_plate_that_takes_nothing_refuses()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOPlateDerived plate = Plate(kit, new Vector3(0f, 0.5f, 10f));
        IOPlateDerived closed = Plate(kit, new Vector3(5f, 0.5f, 10f), p => p.multiples = false);

        // The landing point is checked as a range, so eight berries are tried instead of one. The
        // plate is 2 wide and 0.5 high, which allows 1 to either side and 0.125 above or below the
        // base line; the further 0.001 absorbs rounding.
        for (int i = 0; i < 8; i++)
        {
            IOEatableAdvanced food = kit.Food("Berry " + i, new Vector3(0f, 2f, 9f));
            Assert.True(plate.OnHandleInteractee(food));
            kit.Scene.Settle(food);
            Vector3 local = food.Node.LocalPosition;
            Assert.InRange(local.X, plate.baseLine.X - 1f, plate.baseLine.X + 1f);
            Assert.InRange(food.Bottom, plate.Node.TransformPoint(plate.baseLine).Y - 0.125f - 0.001f, plate.Node.TransformPoint(plate.baseLine).Y + 0.125f + 0.001f);
            // Food lies 0.01 in front of the base line's depth, at -0.06 with the -0.05 set in
            // Plate.
            Assert.Equal(plate.baseLine.Z - 0.01f, local.Z, 0.0001f);
        }

        // Two separate refusals: a plate with multiples off takes nothing even from above, and an
        // open plate turns down food that is below it.
        Assert.False(closed.OnHandleInteractee(kit.Food("Nut", new Vector3(5f, 2f, 9f))));
        Assert.False(plate.OnHandleInteractee(kit.Food("Low", new Vector3(0f, -3f, 9f))));
    }

    [Fact]
    public void A_plate_writes_the_food_and_the_cup_on_it_and_restores_them_where_they_lay_in_place_of_what_its_template_held()
    {
        // Declared before the world so that it is disposed after it, since using locals are
        // released in reverse order. The templates are added before Open, and Make can restore
        // them only after that.
        using var bundle = new TemplateBundle();
        using World world = GameTestWorld.Create();
        bundle.Add(world, "Berry", static n =>
        {
            n.AddComponent<PlayIsles.Engine.Physics.BoxCollider>().Size = new Vector2(0.4f, 0.4f);
            n.AddComponent<IOEatableAdvanced>();
        });
        bundle.Add(world, "Cup", DrinkMachineTests.GlassTemplate);
        bundle.Open(world);
        KitchenKit kit = KitchenKit.Create(world);
        IOPlateDerived plate = Plate(kit, new Vector3(0f, 0.5f, 10f));
        IObject berry = Make(kit, "Berry");
        IObject cup = Make(kit, "Cup");
        Assert.True(plate.OnHandleInteractee(berry));
        Assert.True(plate.OnHandleInteractee(cup));
        kit.Scene.Settle(berry);
        kit.Scene.Settle(cup);
        Vector3 berryAt = berry.Position;

        JsonObject record = Assert.IsType<JsonObject>(plate.ToJSON(null));
        Assert.Equal(2, Expect.NotNull(record["children"]).AsArray().Count);
        // The record goes back into the same plate while the berry and the cup still lie on it.
        // After two frames there must be one of each, so the old pieces are gone and not doubled.
        plate.FromJSON(record);
        kit.Step(2);

        Assert.Single(world.FindAll<IOEatableAdvanced>());
        Assert.Single(world.FindAll<IOGlass>());
        IOEatableAdvanced back = world.FindAll<IOEatableAdvanced>()[0];
        Assert.Same(plate, back.parent);
        // Compared exactly, without tolerance: the berry returns to its saved place and is not
        // scattered anew as freshly dropped food would be.
        Assert.Equal(berryAt, back.Position);
    }

    [Fact]
    public void The_waterfall_runs_from_the_first_tap_its_collider_follows_its_state_after_a_restore_too_and_a_cup_held_under_it_fills_a_second_later()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IEWaterFall fall = Waterfall(kit);
        Assert.False(Expect.NotNull(fall.MainCollider()).Enabled);

        Assert.True(fall.OnTap(Vector2.Zero, 0));
        Assert.True(fall.onTap);
        Assert.True(Expect.NotNull(fall.MainCollider()).Enabled);
        IOGlassCadrith cup = kit.Scene.Add<IOGlassCadrith>("Cup", new Vector3(-5f, 1f, 9f), new Vector2(0.6f, 0.8f), configure: c =>
        {
            c.liquidColor = Water;
            c.Node.Child(IOLiquidCarrier.FillerName).With<SpriteRenderer>();
        });
        // The cup is still 3 units to the right of the waterfall here, and the hover returns
        // false. Shifting it by -3 puts it at x -8, under the water, where it fills within one
        // second and a frame.
        Assert.False(cup.OnHover(fall));
        cup.Position += new Vector3(-3f, 0f, 0f);
        kit.Step(KitchenKit.Frames(1f) + 1);
        Assert.Equal(Water, Expect.NotNull(cup.fillerGlass).Color);

        // With two states, the second tap leads back to the first and switches the collider off.
        // The restore must then switch it on from the saved state alone, without a tap.
        Assert.True(fall.OnTap(Vector2.Zero, 0));
        Assert.False(Expect.NotNull(fall.MainCollider()).Enabled);
        fall.FromJSON(new JsonObject { ["state"] = "1" });
        Assert.True(Expect.NotNull(fall.MainCollider()).Enabled);
        Assert.True(fall.onTap);
    }

    /// <summary>
    /// Each tap starts its own four-second timer, and a later tap does not cancel it. Taps at 0, 2
    /// and 2 seconds leave the bats flying, yet at 4.1 the first timer has already sent them back.
    /// The tap at 4.1 sets them flying again, and the timers from second 2 end that by 6.1, only
    /// two seconds later.
    /// </summary>
    [Fact]
    public void Bats_are_back_in_their_first_state_four_seconds_after_each_tap()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOBatsFlying bats = kit.Scene.Add<IOBatsFlying>("Bats", new Vector3(0f, 3f, 60f), new Vector2(2f, 1f), configure: b =>
            b.States = [b.Node.Child("Hanging"), b.Node.Child("Flying")]);
        Assert.True(bats.isStatic);
        Assert.False(bats.onReleaseFilter.IsMatch(ID.WALL));

        Assert.True(bats.OnTap(Vector2.Zero, 0));
        kit.Step(KitchenKit.Frames(2f));
        Assert.True(bats.OnTap(Vector2.Zero, 0));
        Assert.Equal(0, bats.currentState);
        Assert.True(bats.OnTap(Vector2.Zero, 0));
        kit.Step(KitchenKit.Frames(2.1f));
        Assert.Equal(0, bats.currentState);
        Assert.True(bats.OnTap(Vector2.Zero, 0));
        kit.Step(KitchenKit.Frames(2f));

        Assert.Equal(0, bats.currentState);
        Assert.True(bats.States[0].ActiveSelf);
    }

    /// <summary>
    /// The global:: prefix starts the lookup at the root, so Core cannot bind to a namespace of
    /// that name nested in an enclosing one.
    /// </summary>
    private const float InteractiveSystemDragZ = global::Core.Systems.InteractiveSystem.DRAG_Z_ORDER;

    /// <summary>
    /// A lambda may not assign an out parameter, so the emitter is caught in a local first. Add has
    /// run configure by the time it returns, which the NotNull check relies on.
    /// </summary>
    private static IEBonFireCook Fire(KitchenKit kit, out ParticleEmitter flames)
    {
        ParticleEmitter? made = null;
        IEBonFireCook fire = kit.Scene.Add<IEBonFireCook>("Bonfire", new Vector3(0f, 0.5f, 20f), new Vector2(2f, 1.5f), configure: f =>
        {
            f.isStatic = true;
            f.States = [f.Node.Child("Burning"), f.Node.Child("Roaring")];
            f.Node.Child("Flames").With<ParticleEmitter>(out made);
            made.StartLifetime = 1f;
        });
        flames = Expect.NotNull(made);
        return fire;
    }

    /// <summary>
    /// The caller's configure runs after the base line is set, so it can override that as well as
    /// add to it.
    /// </summary>
    private static IOPlateDerived Plate(KitchenKit kit, Vector3 at, Action<IOPlateDerived>? configure = null) =>
        kit.Scene.Add<IOPlateDerived>("Plate", at, new Vector2(2f, 0.5f), configure: p =>
        {
            p.baseLine = new Vector3(0f, 0f, -0.05f);
            configure?.Invoke(p);
        });

    private static IEWaterFall Waterfall(KitchenKit kit) =>
        kit.Scene.Add<IEWaterFall>("Waterfall", new Vector3(-8f, 2f, 30f), new Vector2(1.5f, 4f), configure: w =>
        {
            w.isStatic = true;
            w.States = [w.Node.Child("Still"), w.Node.Child("Running")];
        });

    /// <summary>
    /// Needs an opened bundle that holds a template of this name, because the object is restored by
    /// GUID just as from a saved record.
    /// </summary>
    private static IObject Make(KitchenKit kit, string name) =>
        Expect.NotNull(kit.Scene.System.RestoreIObject(new JsonObject { ["guid"] = TemplateBundle.GuidOf(name), ["pos"] = new JsonArray(0f, 2f, 9f) }));

    /// <summary>
    /// Writes the expected vector with the engine's own converter, so the text comparison does not
    /// depend on how numbers are formatted.
    /// </summary>
    private static string JsonHelperVector(Vector3 v) => PlayIsles.Engine.Json.JsonHelper.ToJson(v).ToJsonString();
}
