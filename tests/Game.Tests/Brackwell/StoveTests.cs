/*
 * Checks steam on the burners, cooking in the pot and the oven, and how each takes, holds and
 * gives up its objects. Stove links a knob with its burners in both directions: a burner asks the
 * knob whether a newly placed vessel may steam, and a tap on the knob reaches the vessels already
 * standing there. Pot, Oven, Vessel and Food build the other pieces, and Pot also serves the
 * vessel tests. Timed changes are checked by stepping Frames of a number of seconds, often with a
 * few spare frames, so the order and length of the steps matter.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Grindlewick;

namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>The stove's burners and knob, the castle pot and its lid, and the oven.</summary>
public sealed class StoveTests
{
    /// <summary>
    /// From Pumpkin to Spinach red falls from 1 to 0.2 while green rises from 0.55 to 0.6, so
    /// either channel shows how far a blend has come.
    /// </summary>
    private static readonly Color Pumpkin = new(1f, 0.55f, 0.1f, 1f);
    private static readonly Color Spinach = new(0.2f, 0.6f, 0.2f, 1f);

    [Fact]
    public void A_vessel_on_a_burner_steams_while_its_knob_is_on_and_a_knob_turned_off_first_keeps_a_vessel_placed_later_quiet()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        (IOSwitchingFire_Brackwell knob, IEBurnerShelf_Brackwell[] burners) = Stove(kit, 2);
        IOCookingVessel_Brackwell pan = Vessel(kit, "Pan", new Vector3(-3f, 3f, 10f));

        // The knob has not been touched yet, so this also shows that a new stove starts switched
        // on.
        Assert.True(burners[0].OnHandleInteractee(pan));
        Assert.True(pan.IsSteaming);
        Assert.True(Expect.NotNull(pan.steam).IsEmitting);
        Assert.True(knob.OnTap(Vector2.Zero, 0));
        Assert.False(pan.IsSteaming);
        Assert.False(knob.shouldSmokeCome);

        IOCookingVessel_Brackwell kettle = Vessel(kit, "Kettle", new Vector3(3f, 3f, 10f));
        Assert.True(burners[1].OnHandleInteractee(kettle));
        // The kettle arrives after the tap and so never heard of it; the burner has to read the
        // knob's present state when it takes a vessel.
        Assert.False(kettle.IsSteaming);
        Assert.True(knob.OnTap(Vector2.Zero, 0));
        Assert.True(pan.IsSteaming && kettle.IsSteaming);
    }

    [Fact]
    public void A_knob_turned_on_again_while_the_last_puffs_still_rise_starts_the_steam_again()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        (IOSwitchingFire_Brackwell knob, IEBurnerShelf_Brackwell[] burners) = Stove(kit, 1);
        IOCookingVessel_Brackwell pan = Vessel(kit, "Pan", new Vector3(-3f, 3f, 10f));
        // A lifetime of 2 seconds lets puffs outlive the switching off, giving the state this test
        // needs: an emitter that has stopped but still has particles in the air.
        Expect.NotNull(pan.steam).Duration = 0.2f;
        pan.steam.EmissionRate = 20f;
        pan.steam.StartLifetime = 2f;
        Assert.True(burners[0].OnHandleInteractee(pan));
        kit.Step(30);

        knob.OnTap(Vector2.Zero, 0);
        kit.Step(30);
        Assert.False(pan.steam.IsEmitting);
        Assert.True(pan.steam.ParticleCount > 0);
        knob.OnTap(Vector2.Zero, 0);

        // Living particles are no sign of running steam; a restart skipped because of them would
        // leave the pan without steam.
        Assert.True(pan.steam.IsEmitting);
    }

    [Fact]
    public void A_vessel_moved_to_a_burner_of_a_knob_that_is_off_stops_steaming()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        (_, IEBurnerShelf_Brackwell[] on) = Stove(kit, 1);
        (IOSwitchingFire_Brackwell offKnob, IEBurnerShelf_Brackwell[] off) = Stove(kit, 1, new Vector3(0f, -3f, 0f));
        // Only the lower stove is switched off, so the two burners differ in nothing but their
        // knob and place.
        offKnob.OnTap(Vector2.Zero, 0);
        IOCookingVessel_Brackwell pan = Vessel(kit, "Pan", new Vector3(-3f, 3f, 10f));

        Assert.True(on[0].OnHandleInteractee(pan));
        Assert.True(pan.IsSteaming);
        // The pan goes straight from one burner to the other without being detached first, so the
        // move itself must clear the old burner's hold on it.
        Assert.True(off[0].OnHandleInteractee(pan));

        Assert.False(pan.IsSteaming);
        Assert.Null(on[0].objectPresent());
        Assert.Same(pan, off[0].objectPresent());
    }

    [Fact]
    public void Lifting_a_spoon_off_a_burner_leaves_its_vessel_steaming_and_the_burner_taken()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        (_, IEBurnerShelf_Brackwell[] burners) = Stove(kit, 1);
        IOSimple spoon = StationTests.Kind(kit, "Spoon", ID.CUTLERY);
        IOCookingVessel_Brackwell pan = Vessel(kit, "Pan", new Vector3(-3f, 3f, 10f));
        Assert.True(burners[0].OnHandleInteractee(spoon));
        // A spoon lying on the burner does not count as its vessel, so the pan still finds room.
        Assert.True(burners[0].OnHandleInteractee(pan));

        // Removal of any child reaches the burner; it must tell the spoon from the pan, or it
        // would stop the steam and free a place that is still taken.
        spoon.SetParent(null, null);

        Assert.True(pan.IsSteaming);
        Assert.False(burners[0].OnHandleInteractee(Vessel(kit, "Kettle", new Vector3(3f, 3f, 10f))));
        // The order matters: a spoon may lie there before the pan comes, but is refused while the
        // pan stands there.
        Assert.False(burners[0].OnHandleInteractee(spoon));
        pan.SetParent(null, null);
        Assert.False(pan.IsSteaming);
        Assert.True(burners[0].OnHandleInteractee(spoon));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_knob_restored_off_keeps_its_vessels_quiet_whichever_is_restored_first(bool knobFirst)
    {
        // Disposed after the world, which is declared later and still uses its templates.
        using var bundle = new TemplateBundle();
        using World world = GameTestWorld.Create();
        bundle.Add(world, "Pan", static n =>
        {
            n.AddComponent<BoxCollider>().Size = new Vector2(1f, 0.6f);
            IOCookingVessel_Brackwell pan = n.AddComponent<IOCookingVessel_Brackwell>();
            pan.steam = n.World.CreateNode("Steam", n).AddComponent<ParticleEmitter>();
        });
        bundle.Open(world);
        CastleKit kit = CastleKit.Create(world);
        (IOSwitchingFire_Brackwell knob, IEBurnerShelf_Brackwell[] burners) = Stove(kit, 1);
        // The saved place is that of a pan standing on the burner at (-3, 1, 20): 0.3 higher and
        // one stacking step of 0.01 nearer.
        var burnerRecord = new JsonObject { ["children"] = new JsonArray(new JsonObject { ["guid"] = TemplateBundle.GuidOf("Pan"), ["pos"] = new JsonArray(-3f, 1.3f, 19.99f) }) };
        // The state is an index into the knob's States, where Stove puts On at 0 and Off at 1.
        var knobRecord = new JsonObject { ["state"] = "1" };

        if (knobFirst)
        {
            knob.FromJSON(knobRecord);
        }

        // When the knob comes second, the pan returns to a burner that is still on, and the knob's
        // own restore has to quiet it.
        burners[0].FromJSON(burnerRecord);
        if (!knobFirst)
        {
            knob.FromJSON(knobRecord);
        }

        IOCookingVessel_Brackwell pan = Assert.Single(world.FindAll<IOCookingVessel_Brackwell>());
        Assert.Same(pan, burners[0].objectPresent());
        Assert.False(pan.IsSteaming);
        // Switching on again shows that the pan was quiet because of the knob and not because the
        // link to it was lost.
        knob.FromJSON(new JsonObject { ["state"] = "0" });
        Assert.True(pan.IsSteaming);
    }

    [Fact]
    public void Food_in_the_pot_turns_its_liquid_within_a_second_with_one_sound_and_a_second_food_blends_on_from_the_colour_reached()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        kit.Scene.Prime(IECookingVessel_Brackwell.ChangeSound);
        IECookingVessel_Brackwell pot = Pot(kit);

        Assert.True(pot.OnHandleInteractee(Food(kit, "Pumpkin", Pumpkin)));
        // The colour is complete about a second later, so this 4 is not the length of the change
        // in seconds.
        Assert.Equal(4f, pot.changeTime);
        Assert.Equal([IECookingVessel_Brackwell.ChangeSound], kit.Scene.Audio.StartedClips());
        kit.Step(CastleKit.Frames(1f) + 2);
        Assert.Equal(Pumpkin, pot.GetLiquidColor());

        // The first change gets a further second to end, so the second food starts from a liquid
        // at rest.
        kit.Step(CastleKit.Frames(1f));
        Assert.True(pot.OnHandleInteractee(Food(kit, "Spinach", Spinach)));
        // Read straight after the food is taken and compared with Pumpkin at the end: the blend
        // starts from the colour reached, without a jump or a return to clear.
        Color before = pot.GetLiquidColor();
        kit.Step(CastleKit.Frames(0.5f));
        Color halfway = pot.GetLiquidColor();
        // Green must lie strictly between the two, from 0.56 to 0.59, which rules out both a late
        // start and an instant change.
        Assert.InRange(halfway.G, Pumpkin.G + 0.01f, Spinach.G - 0.01f);
        // A refused object in the middle of a change must leave the blend alone, so red may not
        // rise again on the next frame.
        Assert.False(pot.OnHandleInteractee(StationTests.Kind(kit, "Spoon", ID.CUTLERY)));
        kit.Step();
        Assert.True(pot.GetLiquidColor().R <= halfway.R);
        // Together with the half second and the single frame above this makes just over a second,
        // enough for the whole blend.
        kit.Step(CastleKit.Frames(0.6f));
        Assert.Equal(Spinach, pot.GetLiquidColor());
        Assert.Equal(Pumpkin, before);
    }

    [Fact]
    public void A_lidded_pot_takes_nothing_and_lifting_the_lid_lets_food_in_again()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IECookingVessel_Brackwell pot = Pot(kit);
        IOCookingVesselLid_Brackwell lid = kit.Scene.Add<IOCookingVesselLid_Brackwell>("Lid", new Vector3(0f, 3f, 10f), new Vector2(2f, 0.3f));
        Assert.True(lid.onReleaseFilter.IsMatch(ID.COOKING_POT));
        // This lid is at y -1, under the pot at 0.5, and is refused for coming from below.
        Assert.False(pot.OnHandleInteractee(kit.Scene.Add<IOCookingVesselLid_Brackwell>("Low", new Vector3(0f, -1f, 10f), new Vector2(2f, 0.3f))));

        kit.Scene.Drop(lid, new Vector2(0f, 0.9f));
        Assert.Same(pot, lid.parent);
        Assert.True(pot.IsLidded);
        IOEatableItem food = Food(kit, "Pumpkin", Pumpkin);
        kit.Scene.Drop(food, new Vector2(0f, 0.8f));
        Assert.NotSame(pot, food.parent);
        // Food the pot takes is destroyed or put below y -50, so being active and above -5 shows
        // that it was not swallowed.
        Assert.True(food.Node.ActiveInHierarchy && food.Position.Y > -5f);

        lid.SetParent(null, null);
        Assert.False(pot.IsLidded);
        // The same food is dropped at the same point as before, so the lid is the only difference.
        kit.Scene.Drop(food, new Vector2(0f, 0.8f));
        Assert.True(food.IsDestroyed || food.Position.Y < -50f);
    }

    [Fact]
    public void The_oven_cooks_a_food_with_a_poof_holds_its_cooked_version_until_that_is_taken_out_and_then_takes_another()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        kit.Scene.Prime(IEOven_Brackwell.PoofSound);
        IEOven_Brackwell oven = Oven(kit, out SceneNode grill);
        IOEatableItem bread = kit.Kitchen.Template<IOEatableItem>("Bread");
        // The cooked version comes from this prefab; food without one, like Raw below, has nothing
        // to turn into and is refused.
        IOEatableItem dough = Food(kit, "Dough", Pumpkin, d => d.preparedEatablePrefab = bread);
        float grillAt = grill.Position.Y;

        Assert.False(oven.OnHandleInteractee(Food(kit, "Raw", Pumpkin)));
        Assert.True(oven.OnHandleInteractee(dough));
        // Food being cooked must not be picked up, so its touch collider is off.
        Assert.False(dough.TouchCollider.Enabled);
        Assert.False(oven.OnHandleInteractee(Food(kit, "Second", Pumpkin, d => d.preparedEatablePrefab = bread)));
        kit.Step(CastleKit.Frames(0.5f) + 2);
        Assert.Equal([IEOven_Brackwell.PoofSound], kit.Scene.Audio.StartedClips());
        Assert.True(Expect.NotNull(oven.psPoof).IsPlaying);
        kit.Step(CastleKit.Frames(0.4f));
        // About 0.9 seconds after the drop the grill stands 2.3 lower than where it began.
        Assert.Equal(grillAt - 2.3f, grill.Position.Y, 0.001f);

        // This brings the time since the drop to 1.5 seconds and a few frames, by when the cooked
        // food has replaced the dough.
        kit.Step(CastleKit.Frames(0.6f) + 3);
        // The other foods here share the type, so the prepared flag picks out the cooked one.
        IOEatableItem cooked = Assert.Single(world.FindAll<IOEatableItem>(), f => f.prepared);
        Assert.Same(oven, cooked.parent);
        Assert.Same(cooked, oven.objectPresent());
        kit.Step(CastleKit.Frames(5.5f));
        Assert.Equal(grillAt, grill.Position.Y, 0.001f);
        // The grill is back up, yet the oven stays taken: what frees it is the removal of the
        // cooked food, not the end of the cooking.
        Assert.False(oven.OnHandleInteractee(Food(kit, "Third", Pumpkin, d => d.preparedEatablePrefab = bread)));

        cooked.SetParent(null, null);
        Assert.Null(oven.objectPresent());
        // The same dough goes in again, so cooking leaves it in existence and fit for another
        // round.
        Assert.True(oven.OnHandleInteractee(dough));
    }

    private static (IOSwitchingFire_Brackwell Knob, IEBurnerShelf_Brackwell[] Burners) Stove(CastleKit kit, int burners, Vector3? offset = null)
    {
        Vector3 at = offset ?? Vector3.Zero;
        IEBurnerShelf_Brackwell[] shelves = new IEBurnerShelf_Brackwell[burners];
        // The height is part of the name, so two stoves at different heights get knobs and burners
        // with distinct names.
        IOSwitchingFire_Brackwell knob = kit.Scene.Author<IOSwitchingFire_Brackwell>("Knob" + at.Y, at + new Vector3(0f, 0.5f, 15f), new Vector2(0.5f, 0.5f), configure: k =>
        {
            k.isStatic = true;
            // The order fixes the meaning of a saved state: index 0 is on and 1 is off.
            k.States = [k.Node.Child("On"), k.Node.Child("Off")];
        });
        for (int i = 0; i < burners; i++)
        {
            // Burners stand 6 apart from x -3, so the second one is at 3.
            shelves[i] = kit.Scene.Author<IEBurnerShelf_Brackwell>("Burner" + at.Y + "-" + i, at + new Vector3(-3f + (6f * i), 1f, 20f), new Vector2(2f, 0.3f), configure: b => b.smokeChecking = knob);
        }

        // Both directions of the link are in place before any SetISystem call, so neither the knob
        // nor a burner is set up with its partner missing.
        knob.forSteamEffect = shelves;
        knob.SetISystem(kit.Scene.System);
        foreach (IEBurnerShelf_Brackwell shelf in shelves)
        {
            shelf.SetISystem(kit.Scene.System);
        }

        return (knob, shelves);
    }

    private static IOCookingVessel_Brackwell Vessel(CastleKit kit, string name, Vector3 at) =>
        kit.Scene.Add<IOCookingVessel_Brackwell>(name, at, new Vector2(1f, 0.6f), configure: v =>
            v.steam = v.Node.Child("Steam").AddComponent<ParticleEmitter>());

    internal static IECookingVessel_Brackwell Pot(CastleKit kit) =>
        kit.Station<IECookingVessel_Brackwell>("Pot", new Vector3(0f, 0.5f, 20f), new Vector2(2f, 1f), p =>
        {
            p.Node.Child("Liquid").With(out SpriteRenderer liquid);
            // The liquid starts clear, so a colour seen later must come from food or from the test
            // itself.
            liquid.Color = Color.Clear;
            p.fillerSR = liquid;
        });

    private static IEOven_Brackwell Oven(CastleKit kit, out SceneNode grill)
    {
        // A lambda may not capture an out parameter, so the grill passes through this local. It is
        // filled while Station runs configure, and the null check fails the test if that did not
        // happen.
        SceneNode? made = null;
        IEOven_Brackwell oven = kit.Station<IEOven_Brackwell>("Oven", new Vector3(6f, 1f, 20f), new Vector2(3f, 2f), o =>
        {
            made = o.Node.Child("Grill");
            o.grill = made;
            // The emitter is not assigned to the oven here; the oven has to find it among its
            // children.
            o.Node.Child("Poof").With<ParticleEmitter>();
        });
        grill = Expect.NotNull(made);
        return oven;
    }

    private static IOEatableItem Food(CastleKit kit, string name, Color colour, Action<IOEatableItem>? configure = null) =>
        kit.Scene.Add<IOEatableItem>(name, new Vector3(0f, 3f, 10f), new Vector2(0.6f, 0.6f), configure: f =>
        {
            f.Node.Child("Picture").With<SpriteRenderer>();
            f.eatableColor = colour;
            f.SetGUID("guid-" + name);
            // Runs last, so a test can override the values set above.
            configure?.Invoke(f);
        });
}
