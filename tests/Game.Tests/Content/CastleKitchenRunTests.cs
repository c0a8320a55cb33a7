using System.Numerics;
using System.Text.Json.Nodes;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped castle kitchen played as a child would, left and entered again twice.</summary>
public sealed class CastleKitchenRunTests
{
    internal const string Scene = "CastleKitchen";
    internal const string SceneId = "castlekitchen";

    /// <summary>The objects of the shipped first layout, each named once.</summary>
    private static readonly string[] Laid =
    [
        "Kettle", "Saucepan", "Pot Lid", "Cup", "Mug", "Cutting Board", "Bread Board", "Tomato", "Carrot", "Fish", "Broccoli",
        "Plate", "Side Plate", "Knife", "Teapot", "Roller", "Glass", "Spoon", "Ladle",
    ];

    [Fact]
    public void A_child_steams_bakes_stews_and_serves_and_after_two_visits_everything_is_there_once_as_it_was_left()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);

        // The kettle steams on its burner while the knob is on, and stops when it is turned off.
        IOCookingVessel_Brackwell kettle = content.Find<IOCookingVessel_Brackwell>("Kettle");
        IOSwitchingFire_Brackwell knob = content.Find<IOSwitchingFire_Brackwell>("Knob");
        Assert.True(knob.IsOn);
        Assert.True(kettle.IsSteaming);
        PlayroomRunTests.TapWorld(content, knob.Position);
        content.World.Step(5);
        Assert.False(knob.IsOn);
        Assert.False(kettle.IsSteaming);

        // The dough is rolled flat and baked; the pie is taken out and the oven takes the next dough.
        IEOven_Brackwell oven = content.Find<IEOven_Brackwell>("Oven");
        IOEatableItem pie = Bake(content, content.World.FindAll<IODough_Brackwell>().Single(), oven);
        IEShelf_Brackwell table = content.Find<IEShelf_Brackwell>("Table");
        PlayroomRunTests.DragBottomTo(content, pie, new Vector2(table.Node.Position.X + 1.3f, table.Top - 0.05f));
        Assert.Same(table, pie.parent);
        Assert.Null(oven.objectPresent());
        IODough_Brackwell fresh = Dispense<IODough_Brackwell>(content, "Dough", new Vector2(table.Node.Position.X - 0.2f, table.Top - 0.05f));
        IOEatableItem second = Bake(content, fresh, oven);
        Assert.Same(oven, second.parent);
        IOCuttingBoard_Brackwell board = content.Find<IOCuttingBoard_Brackwell>("Cutting Board");
        PlayroomRunTests.DragBottomTo(content, second, new Vector2(board.Position.X, board.Top - 0.02f));
        Assert.Same(board, Expect.NotNull(Expect.NotNull(second.parent).Node.Parent).GetComponent<IOCuttingBoard_Brackwell>());
        Assert.Null(oven.objectPresent());

        // A pumpkin from the crate goes into the pot, which takes its colour.
        IECookingVessel_Brackwell pot = content.Find<IECookingVessel_Brackwell>("Pot");
        IOEatableItem pumpkin = Dispense<IOEatableItem>(content, "Pumpkin", new Vector2(pot.Node.Position.X, pot.Top - 0.2f));
        PlayIsles.Engine.Maths.Color pumpkinColour = pumpkin.eatableColor;
        content.World.Step(80);
        Assert.Equal(pumpkinColour, pot.GetLiquidColor());

        // The spoon held in the pot fills with it and pours into a cup on the rack; it hangs on its rail again.
        IOCutlery_Brackwell spoon = content.World.FindAll<IOCutlery_Brackwell>().Single();
        IOCup_Brackwell cup = content.Find<IOCup_Brackwell>("Cup");
        IECutleryStand_Brackwell rail = content.Find<IECutleryStand_Brackwell>("Cutlery Rail");
        TouchExtensions.Finger hand = Pick(content, spoon);
        CarryTo(hand, spoon, new Vector2(pot.Node.Position.X - 0.3f, pot.Top - 0.5f), 30);
        hand.Hold(100);
        Assert.Equal(pumpkinColour, spoon.liquidColor);
        CarryTo(hand, spoon, new Vector2(cup.Position.X - 0.1f, cup.Position.Y), 30);
        hand.Hold(70);
        Assert.Equal(pumpkinColour, Expect.NotNull(cup.filler).Color);
        CarryTo(hand, spoon, new Vector2(rail.Node.Position.X - 0.3f, rail.Node.Position.Y - 0.3f), 30);
        hand.Release();
        content.World.Step(30);
        Assert.Same(rail, spoon.parent);

        // The knife chops a tomato and a carrot; the carrot dropped on the tomato on a plate makes a stew on that plate.
        IOFoodObject_Brackwell tomato = content.Find<IOFoodObject_Brackwell>("Tomato");
        IOFoodObject_Brackwell carrot = content.Find<IOFoodObject_Brackwell>("Carrot");
        IOKnife_Brackwell knife = content.Find<IOKnife_Brackwell>("Knife");
        Chop(content, knife, tomato, carrot);
        Assert.True(tomato.ShowsChopped && carrot.ShowsChopped);
        IOPlate_Brackwell plate = content.Find<IOPlate_Brackwell>("Plate");
        PlayroomRunTests.DragBottomTo(content, tomato, new Vector2(plate.Position.X, plate.Top - 0.02f));
        PlayroomRunTests.DragBottomTo(content, carrot, new Vector2(tomato.Position.X, tomato.Top - 0.1f), settleFrames: 240);
        IOFoodObject_Brackwell stew = content.Find<IOFoodObject_Brackwell>("Stew");
        Assert.Same(plate, Expect.NotNull(Expect.NotNull(stew.parent).Node.Parent).GetComponent<IOPlate_Brackwell>());
        Assert.DoesNotContain(content.World.FindAll<IOPlate_Brackwell>(), static p => p.Name == "Dish Plate");
        Assert.True(tomato.Node.ActiveSelf && carrot.Node.ActiveSelf);
        Assert.True(Vector2.Distance(new(tomato.StartPosition.X, tomato.StartPosition.Y), new(tomato.Position.X, tomato.Position.Y)) < 0.01f);
        Assert.Same(stew, Expect.NotNull(plate.Station as IEPlate_Brackwell).child);

        Dictionary<string, string> places = Places(content);
        for (int visit = 0; visit < 2; visit++)
        {
            PlayroomRunTests.LeavePlayroom(content);
            Open(content);
            Assert.Equal(places, Places(content));

            IOSwitchingFire_Brackwell back = content.Find<IOSwitchingFire_Brackwell>("Knob");
            Assert.Equal(visit == 1, back.IsOn);
            Assert.Equal(back.IsOn, content.Find<IOCookingVessel_Brackwell>("Kettle").IsSteaming);
            Assert.Null(content.Find<IEOven_Brackwell>("Oven").objectPresent());
            IOFoodObject_Brackwell dish = content.Find<IOFoodObject_Brackwell>("Stew");
            Assert.Equal("Plate", Expect.NotNull(Expect.NotNull(dish.parent).Node.Parent).GetComponent<IOPlate_Brackwell>()?.Name);
            Assert.Equal(2, content.World.FindAll<IOEatableItem>().Count(static f => f.Name == "Pie"));
            if (visit == 0)
            {
                PlayroomRunTests.TapWorld(content, back.Position);
                content.World.Step(5);
            }
        }
    }

    /// <summary>A dough left in the oven before it was baked bakes when the kitchen is entered again, and the oven then takes the next.</summary>
    [Fact]
    public void A_dough_left_baking_in_the_oven_is_baked_on_the_next_visit()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IEOven_Brackwell oven = content.Find<IEOven_Brackwell>("Oven");
        Vector3 grill = Expect.NotNull(oven.grill).Position;
        IOEatableItem flat = Roll(content, content.World.FindAll<IODough_Brackwell>().Single());
        PlayroomRunTests.DragBottomTo(content, flat, new Vector2(oven.Node.Position.X, oven.Node.Position.Y), settleFrames: 20);
        Assert.Same(oven, flat.parent);

        PlayroomRunTests.LeavePlayroom(content);
        Open(content);
        content.World.Step(120);

        oven = content.Find<IEOven_Brackwell>("Oven");
        IOEatableItem baked = Assert.Single(content.World.FindAll<IOEatableItem>(), f => f.parent == oven);
        Assert.Equal("Pie", baked.Name);
        Assert.Same(baked, oven.objectPresent());
        Assert.True(baked.TouchCollider.Enabled);
        Assert.Equal(grill, Expect.NotNull(oven.grill).Position);
        Assert.DoesNotContain(content.World.FindAll<IOEatableItem>(), static f => f.Name == "Flat Dough" && f.Node.ActiveInHierarchy);
    }

    /// <summary>A pumpkin from the crate is still one the crate made after a visit: put in the pot it is used up, and no pumpkin comes back.</summary>
    [Fact]
    public void A_pumpkin_from_the_crate_kept_over_a_visit_is_used_up_in_the_pot()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IEShelf_Brackwell table = content.Find<IEShelf_Brackwell>("Table");
        Dispense<IOEatableItem>(content, "Pumpkin", new Vector2(table.Node.Position.X + 1.3f, table.Top - 0.05f));

        PlayroomRunTests.LeavePlayroom(content);
        Open(content);
        IOEatableItem kept = Assert.Single(content.World.FindAll<IOEatableItem>(), static f => f.Name == "Pumpkin" && f.parent is IEShelf_Brackwell);
        IECookingVessel_Brackwell pot = content.Find<IECookingVessel_Brackwell>("Pot");
        PlayroomRunTests.DragBottomTo(content, kept, new Vector2(pot.Node.Position.X, pot.Top - 0.2f), settleFrames: 1);
        content.World.Step((int)((IOEatableAdvanced.ReturnSeconds + 1f) * 60f));

        Assert.Equal(kept.eatableColor, pot.GetLiquidColor());
        Assert.DoesNotContain(content.World.FindAll<IOEatableItem>(), static f => f.Name == "Pumpkin" && f.Node.ActiveInHierarchy);
    }

    /// <summary>
    /// A chopped carrot let go a little above the chopped tomato on a plate comes down onto the plate,
    /// which hands it to the tomato: the stew is made on that plate, and the carrot waits on it, not in the air.
    /// </summary>
    [Fact]
    public void A_carrot_let_go_above_the_tomato_on_a_plate_makes_the_stew_on_that_plate()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IOFoodObject_Brackwell tomato = content.Find<IOFoodObject_Brackwell>("Tomato");
        IOFoodObject_Brackwell carrot = content.Find<IOFoodObject_Brackwell>("Carrot");
        tomato.SetChoppedSprite();
        carrot.SetChoppedSprite();
        IOPlate_Brackwell plate = content.Find<IOPlate_Brackwell>("Plate");
        PlayroomRunTests.DragBottomTo(content, tomato, new Vector2(plate.Position.X, plate.Top - 0.02f));
        Assert.Same(plate.Station, tomato.parent);

        PlayroomRunTests.DragBottomTo(content, carrot, new Vector2(tomato.Position.X, tomato.Top + 0.8f), settleFrames: 10);
        Assert.True(carrot.IsCombining);
        Assert.Same(plate.Station, carrot.parent);
        content.World.Step(10);
        IOFoodObject_Brackwell stew = content.Find<IOFoodObject_Brackwell>("Stew");
        Assert.Same(plate.Station, stew.parent);
    }

    /// <summary>
    /// A pumpkin held over the pot when the back key is pressed is let go into it as the kitchen is left,
    /// and used up there: it is not written, so it does not come back drawn over the room.
    /// </summary>
    [Fact]
    public void A_pumpkin_held_over_the_pot_as_the_kitchen_is_left_is_used_up_and_not_saved()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IECookingVessel_Brackwell pot = content.Find<IECookingVessel_Brackwell>("Pot");
        IOSpawnObject_Brackwell crate = content.Find<IOSpawnObject_Brackwell>("Pumpkin");
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(new Vector2(crate.Position.X, (crate.Bottom + crate.Top) / 2f)).Hold(30);
        IOEatableItem pumpkin = content.World.FindAll<IOEatableItem>().Single(static o => o.IsSelected);
        CarryTo(finger, pumpkin, new Vector2(pot.Node.Position.X, pot.Top - 0.2f), 30);

        PlayroomRunTests.LeavePlayroom(content, byKey: true);
        finger.Release();
        JsonNode saved = Expect.NotNull(JsonNode.Parse(File.ReadAllText(Path.Combine(content.World.PersistentDataPath, "Storage", SceneId + ".json"))));
        Assert.DoesNotContain(Records(saved), static r => (string?)r["name"] == "Pumpkin");

        Open(content);
        Assert.DoesNotContain(content.World.FindAll<IOEatableItem>(), static f => f.Name == "Pumpkin");
    }

    /// <summary>Every record in a scene file, held ones too.</summary>
    private static IEnumerable<JsonObject> Records(JsonNode? node)
    {
        if (node is JsonObject record)
        {
            if (record["guid"] is not null)
            {
                yield return record;
            }

            foreach (KeyValuePair<string, JsonNode?> field in record)
            {
                foreach (JsonObject inner in Records(field.Value))
                {
                    yield return inner;
                }
            }
        }
        else if (node is JsonArray list)
        {
            foreach (JsonNode? element in list)
            {
                foreach (JsonObject inner in Records(element))
                {
                    yield return inner;
                }
            }
        }
    }

    /// <summary>Opens the kitchen from its tile and lets every saved object be restored and come to rest.</summary>
    internal static void Open(ContentWorld content)
    {
        content.OpenFromItsTile(Scene);
        content.World.Step(60);
    }

    /// <summary>The roller held on the dough's lower edge until it is rolled, the flat dough let go in the oven, the pie it bakes into.</summary>
    private static IOEatableItem Bake(ContentWorld content, IODough_Brackwell dough, IEOven_Brackwell oven)
    {
        IOEatableItem flat = Roll(content, dough);
        PlayroomRunTests.DragBottomTo(content, flat, new Vector2(oven.Node.Position.X, oven.Node.Position.Y), settleFrames: 120);
        IOEatableItem baked = Assert.Single(content.World.FindAll<IOEatableItem>(), f => f.parent == oven);
        Assert.Equal("Pie", baked.Name);
        return baked;
    }

    /// <summary>The roller held on the dough's lower edge until it is rolled; the flat dough it leaves.</summary>
    private static IOEatableItem Roll(ContentWorld content, IODough_Brackwell dough)
    {
        IORoller_Brackwell roller = content.World.FindAll<IORoller_Brackwell>().Single();
        Vector3 home = roller.Position;
        TouchExtensions.Finger finger = Pick(content, roller);
        CarryTo(finger, roller, new Vector2(dough.Position.X, dough.Position.Y - 0.3f), 30);
        finger.Hold(20);
        CarryTo(finger, roller, new Vector2(home.X, home.Y - 0.05f), 30);
        finger.Release();
        content.World.Step(90);
        Assert.False(dough.Node.ActiveSelf);
        return content.World.FindAll<IOEatableItem>().Single(static f => f.Name == "Flat Dough");
    }

    /// <summary>A finger presses the dispenser, carries the fresh object until its bottom is over <paramref name="bottom"/> and lets go.</summary>
    private static T Dispense<T>(ContentWorld content, string dispenser, Vector2 bottom)
        where T : IObject
    {
        IOSpawnObject_Brackwell source = content.Find<IOSpawnObject_Brackwell>(dispenser);
        int before = content.World.FindAll<T>().Count;
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(new Vector2(source.Position.X, (source.Bottom + source.Top) / 2f)).Hold(5);
        T made = content.World.FindAll<T>().Single(o => o.IsSelected);
        Assert.Equal(before + 1, content.World.FindAll<T>().Count);
        CarryTo(finger, made, bottom, 30);
        finger.Hold(10).Release();
        content.World.Step(40);
        return made;
    }

    /// <summary>The knife held over each food in turn until it is chopped, then put back in its box.</summary>
    private static void Chop(ContentWorld content, IOKnife_Brackwell knife, params IOFoodObject_Brackwell[] foods)
    {
        IEKnifeBox_Brackwell box = content.Find<IEKnifeBox_Brackwell>("Knife Box");
        TouchExtensions.Finger finger = Pick(content, knife);
        foreach (IOFoodObject_Brackwell food in foods)
        {
            CarryTo(finger, knife, new Vector2(food.Position.X, food.Position.Y + 0.1f), 30);
            finger.Hold(60);
        }

        CarryTo(finger, knife, new Vector2(box.Node.Position.X, box.Node.Position.Y), 30);
        finger.Release();
        content.World.Step(30);
        Assert.Same(box, knife.parent);
    }

    private static TouchExtensions.Finger Pick(ContentWorld content, IObject item) =>
        content.World.Touch(0).AtWorld(new Vector2(item.Position.X, (item.Bottom + item.Top) / 2f)).Hold(30);

    /// <summary>Moves the held object's pivot to <paramref name="at"/> over <paramref name="frames"/> frames.</summary>
    private static void CarryTo(TouchExtensions.Finger finger, IObject item, Vector2 at, int frames)
    {
        Vector2 from = new(item.Position.X, item.Position.Y);
        for (int frame = 1; frame <= frames; frame++)
        {
            finger.MoveToWorld(Vector2.Lerp(from, at, frame / (float)frames) - item.offset);
        }

        finger.Hold(5);
    }

    /// <summary>Where each laid object stands: the name of the entity it is under; each is there exactly once, none on the floor.</summary>
    private static Dictionary<string, string> Places(ContentWorld content)
    {
        Dictionary<string, string> places = [];
        foreach (string name in Laid)
        {
            IObject laid = Assert.Single(content.World.FindAll<IObject>(), o => o.Name == name && !o.IsStatic);
            places[name] = laid.parent == null ? "the floor" : laid.parent.Name;
        }

        return places;
    }
}
