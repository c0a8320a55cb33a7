/*
 * Drops objects on the castle's stations and checks which are taken, where they come to rest, how
 * they are drawn and what a station remembers of them. Each test builds its own world and kit and
 * hands objects straight to OnHandleInteractee, which returns whether the drop was taken; resting
 * places after a drop are read once Settle has run. An object's id decides much of the outcome, so
 * Kind sets it explicitly. Castle adds a picture for the draw order, and Made restores an object
 * from a template bundle, which must already be open.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Grindlewick;

namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>The castle's shelves, table tops, stands and small stations.</summary>
public sealed class StationTests
{
    [Fact]
    public void Objects_on_a_table_stack_a_hundredth_nearer_each_and_one_lifted_and_dropped_again_comes_in_front_of_the_rest()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IETableShelf_Brackwell table = kit.Station<IETableShelf_Brackwell>("Table", new Vector3(0f, 0.5f, 20f), configure: t => t.localY = 0.5f);
        IOSimple[] jars = [.. Enumerable.Range(0, 3).Select(i => kit.Scene.Cup("Jar" + i, new Vector3(i - 1f, 3f, 10f)))];

        foreach (IOSimple jar in jars)
        {
            Assert.True(table.OnHandleInteractee(jar));
            kit.Scene.Settle(jar);
        }

        // Smaller Z is nearer, and each jar goes 0.01 in front of the one before, so the third
        // rests at -0.03. Rounding to four places lets the float lists be compared exactly.
        Assert.Equal([-0.01f, -0.02f, -0.03f], jars.Select(static j => MathF.Round(j.LocalPosition.Z, 4)));
        Assert.Equal(0.5f, jars[0].LocalPosition.Y, 0.0001f);
        // Two jars stay behind at -0.01 and -0.02, so the one dropped again gets -0.03 and not
        // -0.04: the depth follows from what is on the table, not from a running count of drops.
        jars[2].SetParent(null, null);
        Assert.True(table.OnHandleInteractee(jars[2]));
        Assert.Equal(-0.03f, jars[2].LocalPosition.Z, 0.0001f);
    }

    /// <summary>
    /// Both stations are 4 wide and centred on x 0, so their edge is at 2, and the jar is let go
    /// far outside at 5. A table pulls it in to 1.6, four fifths of the way to the edge, and a
    /// plate to 1, half of the way.
    /// </summary>
    [Theory]
    [InlineData(false, 4f, 1.6f)]
    [InlineData(true, 4f, 1f)]
    public void An_object_let_go_near_the_edge_keeps_within_the_stations_range(bool plainPlate, float width, float expectedX)
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IETableShelf_Brackwell station = plainPlate
            ? kit.Station<IEPlate_Brackwell>("Plate", new Vector3(0f, 0.5f, 20f), new Vector2(width, 0.5f))
            : kit.Station<IETableShelf_Brackwell>("Table", new Vector3(0f, 0.5f, 20f), new Vector2(width, 1f));
        IOSimple jar = kit.Scene.Cup("Jar", new Vector3(5f, 3f, 10f), new Vector2(0.4f, 0.4f));

        Assert.True(station.OnHandleInteractee(jar));
        kit.Scene.Settle(jar);

        Assert.Equal(expectedX, jar.LocalPosition.X, 0.0001f);
    }

    [Fact]
    public void A_plain_castle_shelf_refuses_what_comes_from_below_and_lets_a_wall_hand_it_objects_where_a_table_takes_both_kinds_of_drop_but_not_from_a_wall()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IEShelf_Brackwell shelf = kit.Station<IEShelf_Brackwell>("Shelf", new Vector3(-6f, 1f, 20f));
        IETableShelf_Brackwell table = kit.Station<IETableShelf_Brackwell>("Table", new Vector3(6f, 1f, 20f));

        Assert.Equal(ID.GROUNDSURFACE, shelf.id);
        // The object is at y 0 and the shelf at y 1, so this drop comes from below; the table at
        // the same height takes the same drop.
        Assert.False(shelf.OnHandleInteractee(kit.Scene.Cup("Low", new Vector3(-6f, 0f, 10f))));
        Assert.True(table.OnHandleInteractee(kit.Scene.Cup("LowToo", new Vector3(6f, 0f, 10f))));
        // A wall hands objects over through this separate method, so a station's answer here is
        // independent of its answer to a plain drop: the table refuses although the object is
        // above it.
        Assert.True(shelf.OnHandleInteracteeFromTop(kit.Scene.Cup("FromWall", new Vector3(-6f, 3f, 10f)), Vector3.Zero));
        Assert.False(table.OnHandleInteracteeFromTop(kit.Scene.Cup("FromWallToo", new Vector3(6f, 3f, 10f)), Vector3.Zero));
    }

    /// <summary>
    /// Each row holds a station's type, an id it takes and an id it refuses. The knife box and the
    /// cutlery stand mirror each other, which shows that a knife does not pass as cutlery, nor
    /// cutlery as a knife.
    /// </summary>
    public static TheoryData<Type, int, int> Kinds => new()
    {
        { typeof(IECupStand_Brackwell), ID.CUP, ID.GLASS },
        { typeof(IEKnifeBox_Brackwell), ID.KNIFE, ID.CUTLERY },
        { typeof(IECutleryStand_Brackwell), ID.CUTLERY, ID.KNIFE },
        { typeof(IETissueBox_Brackwell), ID.TISSUE, ID.SIMPLE },
        { typeof(IEBrushHolder_Brackwell), ID.BRACKWELL_BRUSH, ID.SIMPLE },
        { typeof(IEBasketContainer_Brackwell), ID.SIMPLE, ID.BASKET },
        { typeof(IEBurnerShelf_Brackwell), ID.COOKING_VESSEL, ID.CUP },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_station_takes_its_own_kind_and_refuses_another(Type station, int taken, int refused)
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        // The station's type is known only at run time, so the node, its collider and its system
        // are set up by hand instead of through the generic Station method.
        SceneNode node = world.Node(station.Name, kit.Scene.Root);
        node.Position = new Vector3(0f, 0.5f, 20f);
        node.AddComponent<BoxCollider>().Size = new Vector2(4f, 1f);
        var receiver = (IEntity)node.AddComponent(station);
        receiver.SetISystem(kit.Scene.System);

        // The refusal is tried while the station is still empty, so it can only come from the
        // object's kind and not from the place being taken.
        Assert.False(receiver.OnHandleInteractee(Kind(kit, "Refused", refused)));
        IOSimple accepted = Kind(kit, "Taken", taken);
        Assert.True(receiver.OnHandleInteractee(accepted));
        Assert.Same(receiver, accepted.parent);
    }

    [Fact]
    public void Stations_set_their_kinds_and_a_shower_handle_keeps_its_whole_width_and_its_own_depth()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IEShowerHandle_Brackwell handle = kit.Station<IEShowerHandle_Brackwell>("Handle", new Vector3(0f, 2f, 20f), configure: h => h.localZ = -0.3f);

        Assert.Equal(ID.SHOWERHANDLE, handle.id);
        // The depth of -0.3 given in configure must survive the station's own setup, and a range
        // of 1 leaves the full width usable, where the table above stops at four fifths.
        Assert.Equal((1f, -0.3f), (handle.placementRange, handle.localZ));
        Assert.Equal(ID.CHOPPING_PAD, kit.Station<IECuttingBoard_Brackwell>("Board", new Vector3(0f, -2f, 20f)).id);
        Assert.Equal(ID.PLATE_CONTAINER, kit.Station<IEPlate_Brackwell>("Plate", new Vector3(6f, -2f, 20f)).id);
        Assert.Equal(ID.TABLE_SHELF, kit.Station<IEDrawerShelf_Brackwell>("Drawer", new Vector3(-6f, -2f, 20f)).id);
    }

    [Fact]
    public void A_drawer_draws_a_castle_object_in_front_and_picking_it_puts_it_back_while_a_brush_holder_draws_its_brush_behind()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IEDrawerShelf_Brackwell drawer = kit.Station<IEDrawerShelf_Brackwell>("Drawer", new Vector3(-6f, 0.5f, 20f));
        IEBrushHolder_Brackwell holder = kit.Station<IEBrushHolder_Brackwell>("Holder", new Vector3(6f, 0.5f, 20f));
        IOSObject_Brackwell jar = Castle(kit, "Jar", new Vector3(-6f, 3f, 10f));
        IOSObject_Brackwell brush = Castle(kit, "Brush", new Vector3(6f, 3f, 10f));
        // The holder takes objects by id, so without this the brush would be refused like any
        // other castle object.
        brush.id = ID.BRACKWELL_BRUSH;

        Assert.True(drawer.OnHandleInteractee(jar));
        Assert.True(holder.OnHandleInteractee(brush));
        // The order is set by the station that takes the object: 1 draws the jar in front of the
        // drawer, -1 draws the brush behind the holder's front.
        Assert.Equal((1, -1), (Expect.NotNull(jar.spriteRenderer).SortingOrder, Expect.NotNull(brush.spriteRenderer).SortingOrder));
        jar.OnPointerDown(new Vector2(-6f, 3f), 0);
        // The order is back at 0 as soon as the pointer goes down, before the jar is let go
        // anywhere.
        Assert.Equal(0, jar.spriteRenderer.SortingOrder);
        jar.OnPointerUp(new Vector2(-6f, 3f), 0);
    }

    [Fact]
    public void A_plate_station_holding_food_takes_more_food_only_when_set_to_and_a_plate_only_while_it_holds_nothing()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        // Only this plate may hold several foods; the other two keep the default and are full
        // after one.
        IEPlate_Brackwell many = kit.Station<IEPlate_Brackwell>("Many", new Vector3(-6f, 0.5f, 20f), configure: p => p.oneOrMoreFood = true);
        IEPlate_Brackwell one = kit.Station<IEPlate_Brackwell>("One", new Vector3(6f, 0.5f, 20f));
        IEPlate_Brackwell empty = kit.Station<IEPlate_Brackwell>("Empty", new Vector3(0f, -2f, 20f));

        IOSimple first = Kind(kit, "First", ID.FOOD);
        Assert.True(many.OnHandleInteractee(first));
        Assert.Same(first, many.child);
        Assert.True(many.OnHandleInteractee(Kind(kit, "Second", ID.FOOD)));
        // The setting widens the plate to more food and nothing else, so a glass and a plate are
        // still turned away.
        Assert.False(many.OnHandleInteractee(Kind(kit, "Glass", ID.GLASS)));
        Assert.False(many.OnHandleInteractee(Kind(kit, "Plate", ID.PLATE)));

        IOSimple food = Kind(kit, "Food", ID.FOOD);
        Assert.True(one.OnHandleInteractee(food));
        Assert.False(one.OnHandleInteractee(Kind(kit, "Another", ID.FOOD)));
        // Detaching the food has to clear the plate's child; a stale reference would keep the
        // plate full for good.
        food.SetParent(null, null);
        Assert.Null(one.child);
        Assert.True(one.OnHandleInteractee(Kind(kit, "Later", ID.FOOD)));

        IOSimple plate = Kind(kit, "Dish", ID.PLATE, new Vector3(0f, 0f, 10f));
        Assert.True(empty.OnHandleInteractee(plate));
        // A plate is taken without being recorded as the child. That is why food can still follow
        // it, although a second plate is refused.
        Assert.Null(empty.child);
        Assert.False(empty.OnHandleInteractee(Kind(kit, "Stacked", ID.PLATE, new Vector3(0f, 0f, 10f))));
        Assert.True(empty.OnHandleInteractee(Kind(kit, "OnIt", ID.FOOD)));
    }

    /// <summary>
    /// Covers the three ways of holding: a vessel on a burner, food recorded as a plate's child,
    /// and a plate that is held without being recorded there.
    /// </summary>
    [Theory]
    [InlineData(typeof(IEBurnerShelf_Brackwell), ID.COOKING_VESSEL)]
    [InlineData(typeof(IEPlate_Brackwell), ID.FOOD)]
    [InlineData(typeof(IEPlate_Brackwell), ID.PLATE)]
    public void What_a_station_holds_let_go_again_where_it_stands_is_taken_again_and_another_is_still_refused(Type station, int kind)
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        SceneNode node = world.Node(station.Name, kit.Scene.Root);
        node.Position = new Vector3(0f, 0.5f, 20f);
        node.AddComponent<BoxCollider>().Size = new Vector2(4f, 1f);
        var receiver = (IEShelf_Brackwell)node.AddComponent(station);
        receiver.SetISystem(kit.Scene.System);
        IOSimple held = Kind(kit, "Held", kind, new Vector3(0f, 1.5f, 10f));
        // OnReleased looks for a target itself, so the object's filter must name this station; the
        // direct calls pass the station and need no such entry.
        held.onReleaseFilter.AddInteractors(receiver.id);
        Assert.True(receiver.OnHandleInteractee(held));
        kit.Scene.Settle(held);
        Vector3 stood = held.LocalPosition;

        held.OnReleased();
        kit.Scene.Settle(held);

        Assert.Same(receiver, held.parent);
        // The tolerance is a hundredth of the 0.01 stacking step, so an object that counted itself
        // as a neighbour and moved one step nearer would fail here.
        Assert.True(Vector3.Distance(stood, held.LocalPosition) < 1e-4f, $"it stood at {stood}, it is at {held.LocalPosition}");
        Assert.Equal(kind == ID.PLATE ? null : held, receiver is IEPlate_Brackwell plate ? plate.child : receiver.objectPresent());
        // Taking the same object back must not free the place for a second one of its kind.
        Assert.False(receiver.OnHandleInteractee(Kind(kit, "Another", kind, new Vector3(1f, 1.5f, 10f))));
    }

    [Fact]
    public void A_cup_set_into_a_cup_stand_empties_and_turns_upright_in_ten_short_steps_unless_it_is_lifted_out_meanwhile()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IECupStand_Brackwell stand = kit.Station<IECupStand_Brackwell>("Stand", new Vector3(0f, 0.5f, 20f));
        // With child set the turn is applied to childTransform, while the other cup turns its own
        // node, so the two cups cover both ways of turning.
        IORotatingObj_Brackwell cup = kit.Vessel<IORotatingObj_Brackwell>("Cup", new Vector3(0f, 3f, 10f), v => v.child = true);
        IORotatingObj_Brackwell other = kit.Vessel<IORotatingObj_Brackwell>("Other", new Vector3(1f, 3f, 10f));
        cup.id = other.id = ID.CUP;
        Expect.NotNull(cup.filler).Color = CastleKit.Tea;
        cup.SetObjectRotation();
        // Lays the collider on its side by swapping height and width, as for a carried vessel; the
        // stand has to bring back 1 by 1.5.
        cup.SetInteracteeCollider(cup.sizeY, cup.sizeX);

        Assert.True(stand.OnHandleInteractee(cup));
        // The first step happens within the drop itself: a fifth of the 30 degree tilt is gone,
        // leaving 24, before any frame has run.
        Assert.Equal(30f * 0.8f, Quat.Angle(Quaternion.Identity, Expect.NotNull(cup.childTransform).Rotation), 0.05f);
        Assert.Equal(new Vector2(1f, 1.5f), ((BoxCollider)cup.InteracteeCollider).Size);
        // The cup is emptied within two frames, well before it has finished turning.
        kit.Step(2);
        Assert.False(cup.isFilled());
        kit.Step(10);
        // The comparison is exact, so the turn has to end on the upright rotation itself and not
        // merely close to it.
        Assert.Equal(Quaternion.Identity, cup.childTransform.Rotation);

        other.SetObjectRotation();
        Assert.True(stand.OnHandleInteractee(other));
        // Lifted after its first step, the cup must stay at 24 degrees through twelve more frames;
        // a turn that ran on would twist a cup that is no longer in the stand.
        other.SetParent(null, null);
        kit.Step(12);
        Assert.Equal(30f * 0.8f, Quat.Angle(Quaternion.Identity, other.Node.Rotation), 0.05f);
    }

    [Fact]
    public void Cutlery_hangs_in_its_stand_with_its_origin_one_collider_height_below_the_stands()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IECutleryStand_Brackwell stand = kit.Station<IECutleryStand_Brackwell>("Rack", new Vector3(0f, 2f, 20f));
        IORotatingObj_Brackwell spoon = kit.Vessel<IORotatingObj_Brackwell>("Spoon", new Vector3(0.5f, 3f, 10f));
        spoon.id = ID.CUTLERY;

        Assert.True(stand.OnHandleInteractee(spoon));
        kit.Scene.Settle(spoon);

        // X keeps the half unit between the drop and the stand's centre, Y is the stand's localY,
        // and Z is the depth of the first object in a stack.
        Assert.Equal(new Vector3(0.5f, -1.5f, -0.01f), spoon.LocalPosition);
        Assert.Equal(-1.5f, stand.localY);
    }

    [Fact]
    public void A_cutting_board_writes_only_its_food_and_a_restored_plate_or_board_remembers_what_it_got_back_and_registers_the_stations_inside_it()
    {
        // Declared before the world, so it is disposed after it, since using declarations are
        // disposed in reverse order.
        using var bundle = new TemplateBundle();
        using World world = GameTestWorld.Create();
        bundle.Add(world, "Carrot", static n =>
        {
            n.AddComponent<BoxCollider>().Size = new Vector2(0.6f, 0.4f);
            n.AddComponent<IOEatable>();
        });
        // The dish has a plate station on a child node, so restoring it brings a second station
        // into the scene that must be set up too.
        bundle.Add(world, "Dish", static n =>
        {
            n.AddComponent<BoxCollider>().Size = new Vector2(2f, 0.4f);
            n.AddComponent<IOEatable>();
            SceneNode top = n.World.CreateNode("Top", n);
            top.AddComponent<BoxCollider>().Size = new Vector2(1.8f, 0.2f);
            top.AddComponent<IEPlate_Brackwell>();
        });
        bundle.Open(world);
        CastleKit kit = CastleKit.Create(world);
        IECuttingBoard_Brackwell board = kit.Station<IECuttingBoard_Brackwell>("Board", new Vector3(0f, 0.5f, 20f));
        IEPlate_Brackwell plate = kit.Station<IEPlate_Brackwell>("Plate", new Vector3(6f, 0.5f, 20f));
        // The carrot is made from its template because the record must name a guid from which it
        // can be built again.
        IObject carrot = Made(kit, "Carrot", new Vector3(0f, 2f, 10f));
        Assert.True(board.OnHandleInteractee(carrot));
        Assert.True(board.OnHandleInteractee(Kind(kit, "Knife", ID.KNIFE)));
        kit.Scene.Settle(carrot);
        Vector3 carrotAt = carrot.Position;

        JsonObject record = Assert.IsType<JsonObject>(board.ToJSON(null));
        Assert.Equal("Board", Expect.NotNull(record["name"]).GetValue<string>());
        // The knife lies on the board as well, but only the carrot may be written.
        JsonNode saved = Expect.NotNull(Assert.Single(Expect.NotNull(record["children"]).AsArray()));
        // The first carrot has to be gone, a frame later, before the restore, so that the one
        // found afterwards can only come from the record.
        world.Destroy(carrot.Node);
        kit.Step();
        board.FromJSON(record);
        // A JSON node can have only one parent and the saved child still belongs to the board's
        // record, so a copy is put in the new array.
        plate.FromJSON(new JsonObject { ["children"] = new JsonArray(saved.DeepClone(), new JsonObject { ["guid"] = TemplateBundle.GuidOf("Dish") }) });

        IObject back = Assert.Single(board.GetComponentsInChildren<IOEatable>());
        Assert.Same(back, board.objectPresent());
        Assert.Equal(carrotAt, back.Position);
        Assert.NotNull(plate.child);
        // The restored food must fill the plate just as a dropped one does.
        Assert.False(plate.OnHandleInteractee(Kind(kit, "More", ID.FOOD)));
        // The search also returns the outer plate itself, hence the condition.
        IEPlate_Brackwell inner = Assert.Single(plate.GetComponentsInChildren<IEPlate_Brackwell>(), p => p != plate);
        Assert.Same(kit.Scene.System, inner.iSystem);
        Assert.Equal(ID.PLATE_CONTAINER, inner.id);
    }

    /// <summary>A plain object of a given kind, one unit square.</summary>
    internal static IOSimple Kind(CastleKit kit, string name, int kind, Vector3? at = null)
    {
        // The default height of 3 is above the stations tested with it, which matters because a
        // shelf refuses what comes from below. X need not match in a direct call: food at x 0 is
        // taken by the plate at -6.
        IOSimple made = kit.Scene.Cup(name, at ?? new Vector3(0f, 3f, 10f), new Vector2(0.5f, 0.5f));
        made.id = kind;
        return made;
    }

    /// <summary>
    /// The picture child supplies the sprite renderer whose sorting order the drawer and the brush
    /// holder change.
    /// </summary>
    private static IOSObject_Brackwell Castle(CastleKit kit, string name, Vector3 at) =>
        kit.Scene.Add<IOSObject_Brackwell>(name, at, new Vector2(0.5f, 0.5f), configure: o => o.Node.Child("Picture").With<SpriteRenderer>());

    private static IObject Made(CastleKit kit, string name, Vector3 at)
    {
        // The record carries only a guid, so the place is set afterwards. The guid must belong to
        // a template in an open bundle, or the null check fails the test.
        IObject made = Expect.NotNull(kit.Scene.System.RestoreIObject(new JsonObject { ["guid"] = TemplateBundle.GuidOf(name) }));
        made.Position = at;
        return made;
    }
}
