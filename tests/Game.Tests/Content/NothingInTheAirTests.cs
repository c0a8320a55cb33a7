using System.Numerics;
using BrackwellCastle.Entity;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Lorvik.Cadrith;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// Things a child lets go over furniture, aimed at its picture (on its top edge or a unit above it), come
/// down to it, into it or to its foot, and never hang in the air above it.
/// </summary>
[LongRunning]
public sealed class NothingInTheAirTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_log_let_go_over_the_bonfire_burns_in_it(float above)
    {
        using ContentWorld content = Open("CadrithCave");
        IOLogWood log = content.Find<IOLogWood>("Log");

        LetGoOver(content, log, content.Find<IEBonFireCook>("Bonfire").Node, above, waitForReturn: false);

        Assert.True(log.IsBurning, $"The log rests at {log.Position} above the bonfire instead of burning in it.");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_dino_let_go_over_its_chair_sits_on_it_not_on_its_back(float above)
    {
        using ContentWorld content = Open("CadrithRiver");
        IODino dino = content.Find<IODino>("Green Dino");
        IOChairDino chair = content.Find<IOChairDino>("Dino Chair");

        LetGoOver(content, dino, chair.Node, above);

        Assert.Same(chair, dino.parent);
        Assert.True(dino.Bottom < chair.Top, $"The dino stands at {dino.Bottom}, on the chair's back (top {chair.Top}).");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_dino_let_go_over_the_boat_comes_down_in_front_of_it(float above)
    {
        using ContentWorld content = Open("CadrithRiver");
        IODino dino = content.Find<IODino>("Green Dino");
        IOBoat boat = content.Find<IOBoat>("Boat");

        LetGoOver(content, dino, boat.Node, above);

        Assert.Equal(boat.Bottom, dino.Bottom, 2);
        Assert.True(dino.Position.Z < boat.Position.Z, $"The dino came down behind the boat (z {dino.Position.Z}).");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_goblet_let_go_over_the_cupboard_stands_on_its_top(float above)
    {
        using ContentWorld content = Open("CastleChambers");
        IObject goblet = content.World.FindAll<IObject>().First(static o => o.Name == "Goblet" && o.parent == null);
        IEntity top = content.Find<IEGroundSurface>("Cupboard Top");

        LetGoOver(content, goblet, content.Find<IObject>("Cupboard").Node, above);

        Assert.Same(top, goblet.parent);
        Assert.Equal(top.Top, goblet.Bottom, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_tissue_let_go_over_the_bin_goes_into_it(float above)
    {
        using ContentWorld content = Open("CastleChambers");
        IObject tissue = content.World.FindAll<IObject>().First(static o => o.Name == "Tissue");

        LetGoOver(content, tissue, content.Find<IODustbin>("Bin").Node, above, waitForReturn: false);

        Assert.True(tissue.IsDestroyed || AirDrop.Away(tissue), $"The tissue rests at {tissue.Position} above the bin.");
    }

    /// <summary>Wear declines the bin: let go high over it, the hat comes down to its foot, in front of it.</summary>
    [Fact]
    public void A_hat_let_go_high_over_the_bin_comes_down_in_front_of_it()
    {
        using ContentWorld content = Open("Playroom");
        IObject hat = content.Find<IObject>("Hat");
        IODustbin bin = content.Find<IODustbin>("Bin");

        LetGoOver(content, hat, bin.Node, 3f);

        Assert.Equal(bin.Bottom, hat.Bottom, 2);
        Assert.True(hat.Position.Z < bin.Position.Z, $"The hat came down behind the bin (z {hat.Position.Z}).");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_towel_let_go_over_another_lies_on_it(float above)
    {
        using ContentWorld content = Open("TessaryAirport");
        List<Lorvik.Tessary2.IOTowel> towels = content.World.FindAll<Lorvik.Tessary2.IOTowel>();
        Lorvik.Tessary2.IOTowel lower = towels[1];

        LetGoOver(content, towels[0], lower.Node, above);

        Assert.Equal(lower.Top, towels[0].Bottom, 2);
        Assert.True(towels[0].Position.Z < lower.Position.Z);
    }

    /// <summary>
    /// The rack's rail has room for as many clothes as hang on it: a thing let go among them, or past the
    /// rail's end, comes down to what is below rather than hang past the end of the rail, in the air.
    /// </summary>
    [Theory]
    [InlineData("Goblet", 0.5f, 1.5f)]
    [InlineData("Goblet", 0.96f, 1.1f)]
    [InlineData("Goblet", 1.01f, 1.05f)]
    [InlineData("Broom", 0.75f, 1.9f)]
    [InlineData("Broom", 0.96f, 1f)]
    public void A_thing_let_go_over_the_full_clothes_rack_comes_down(string name, float across, float overRow)
    {
        using ContentWorld content = Open("CastleChambers");
        IEWardrobe_Brackwell rack = content.Find<IEWardrobe_Brackwell>("Wardrobe Rack");
        Assert.Equal(rack.Capacity, rack.list.Count);
        IObject item = content.World.FindAll<IObject>().First(o => o.Name == name && o.parent is not IETableShelf_Brackwell);
        var air = new AirDrop(content);

        Assert.True(air.LetGo(item, new Vector2(rack.Left + (across * rack.Width), rack.verticalAlignment + overRow)));

        Assert.DoesNotContain(item, rack.list);
        Assert.Null(air.OffTheLine(item));
        Assert.All(rack.list, piece => Assert.True(piece.Left >= rack.Left && piece.Right <= rack.Right, $"The {piece.Name} hangs past the rail's end."));
    }

    /// <summary>
    /// Carried off the belt's far end, a thing comes down to the floor in one fall: it does not stop and
    /// bounce in the air under the belt's end before it drops on to the floor.
    /// </summary>
    [Theory]
    [InlineData("Cheese")]
    [InlineData("Biscuits")]
    [InlineData("Tin")]
    public void A_thing_carried_off_the_belts_end_comes_down_to_the_floor_in_one_fall(string name)
    {
        using ContentWorld content = Open("Factory");
        IOConveyorBelt belt = content.Find<IOConveyorBelt>("Conveyor Belt");
        IObject item = content.Find<IObject>(name);
        float floor = Expect.NotNull(Expect.NotNull(item.iSystem).mainGround).Top;
        var air = new AirDrop(content);
        Assert.True(air.LetGo(item, new Vector2(belt.Right - 1f, belt.Top + 0.5f), waitForReturn: false));
        content.StepWhile(() => ReferenceEquals(item.parent, belt), maxFrames: 300);
        Assert.Null(item.parent);

        float last = item.Bottom;
        for (int frame = 0; frame < 90; frame++)
        {
            content.World.Step();
            Assert.False(item.Bottom > last + 1e-4f && last > floor + AirDrop.LineTolerance, $"The {name} bounced up from {last} in the air above the floor's back line ({floor}).");
            last = item.Bottom;
        }

        Assert.Null(item.moveCoroutine);
        Assert.Null(air.OffTheLine(item));
    }

    /// <summary>
    /// Thrown into the bin and away when the room is left, a thing comes back to where it started, on its
    /// shelf or counter, when the room is entered again: held there, not standing unheld on the shelf's line.
    /// </summary>
    [Theory]
    [InlineData("Playroom", "Book", "Wall Shelf")]
    [InlineData("Kitchen", "Apple", "Counter Top")]
    public void A_thing_away_in_the_bin_when_the_room_is_left_is_back_on_its_holder_when_it_is_entered_again(string scene, string name, string holder)
    {
        using ContentWorld content = Open(scene);
        IOSimple item = content.Find<IOSimple>(name);
        Assert.Equal(holder, Expect.NotNull(item.parent).Name);
        IODustbin bin = content.Find<IODustbin>("Bin");
        var air = new AirDrop(content);

        Assert.True(air.LetGo(item, new Vector2(bin.Node.Position.X, bin.Top - 0.2f), waitForReturn: false));
        Assert.True(item.IsParked, $"The {name} was not thrown away: it lies at {item.Position}.");
        PlayroomRunTests.LeavePlayroom(content);
        content.OpenFromItsTile(scene);
        content.World.Step(60);

        IOSimple back = content.Find<IOSimple>(name);
        Assert.Equal(holder, back.parent != null ? back.parent.Name : "nothing");
        Assert.Null(air.OffTheLine(back, justLetGo: false));
    }

    /// <summary>
    /// One finger carries the chair up in the air while another lets a toy go over it: the carried chair
    /// neither stops the toy nor sends it to its foot, where the toy would hang once the chair moves on.
    /// </summary>
    [Theory]
    [InlineData("Ball", 0.1f)]
    [InlineData("Ball", 0.3f)]
    [InlineData("Toy Crate", 0.1f)]
    [InlineData("Hat", 0.1f)]
    public void A_toy_let_go_over_a_chair_another_finger_carries_comes_down_to_the_floor(string name, float up)
    {
        using ContentWorld content = Open("Playroom");
        IOChair chair = content.Find<IOChair>("Chair");
        IObject toy = content.Find<IObject>(name);
        var air = new AirDrop(content);
        if (toy.GetComponentInChildren<IOSimple>(includeInactive: false) is { } held && !ReferenceEquals(held, toy))
        {
            Assert.True(air.LetGo(held, new Vector2(-3f, -3.6f)));
        }

        // The other finger, as the air drop's own: taken up where it stands and held three units up.
        const int Other = 1;
        Vector2 grip = new(chair.Position.X, (chair.Bottom + chair.Top) / 2f);
        Assert.Same(chair, chair.OnPointerDown(grip, Other));
        chair.Position += new Vector3(0f, 3f, 0f);
        content.World.Step(2);
        Assert.True(chair.IsSelected);

        Assert.True(air.LetGo(toy, new Vector2(chair.Position.X, chair.Bottom + (up * chair.Height)), waitForReturn: false));
        content.World.Step(2);
        chair.Position += new Vector3(5f, 0f, 0f);
        Vector3 at = chair.Position;
        chair.OnPointerUp(new Vector2(at.X, at.Y) - chair.offset, Other);
        air.Settle(chair);
        air.Settle(toy);

        Assert.Null(air.OffTheLine(toy, justLetGo: false));
    }

    /// <summary>
    /// A let-go that brings the soap to the finger in one step (a quick flick far from where it was taken):
    /// the bath shelf it hovered before is no longer under it and does not keep it there in the air.
    /// </summary>
    [Fact]
    public void A_soap_flicked_off_the_bath_shelf_is_not_kept_by_the_shelf_where_it_is_let_go()
    {
        using ContentWorld content = Open("GrindlewickHouse");
        IObject soap = content.Find<IObject>("Soap");
        IEntity shelf = content.Find<IETableTop>("Bath Shelf");
        Assert.Same(shelf, soap.parent);

        Assert.True(new AirDrop(content).LetGo(soap, new Vector2(-10f, 4.2f)));

        Assert.NotSame(shelf, soap.parent);
        Assert.Null(new AirDrop(content).OffTheLine(soap));
    }

    /// <summary>The attic's floor is narrower than its room: what is let go past a floor's end comes to rest over the floor.</summary>
    [Theory]
    [InlineData("Attic", "Blocks", 11.6f)]
    [InlineData("Attic", "Blocks", -11.6f)]
    public void A_thing_let_go_past_the_end_of_a_floor_narrower_than_the_room_comes_to_rest_over_the_floor(string scene, string name, float x)
    {
        using var content = new ContentWorld();
        NothingInTheAirSweepTests.Enter(content, scene);
        var air = new AirDrop(content);
        IObject item = air.Movables().First(o => o.Name == name);
        IEMainGround floor = Expect.NotNull(Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).mainGround);

        Assert.True(air.LetGo(item, new Vector2(x, floor.Top - 0.5f)));

        Assert.Null(air.OffTheLine(item));
        Assert.InRange(item.Position.X, floor.Left, floor.Right);
    }

    /// <summary>What is let go in front of the wall comes down onto a character, which pushes it to just below its feet; at the floor's front edge there is no floor there.</summary>
    [Fact]
    public void A_ball_let_go_over_a_character_at_the_front_edge_of_the_floor_stops_on_that_edge_in_front_of_it()
    {
        using ContentWorld content = Open(ContentWorld.PlayroomScene);
        IEMainGround floor = Expect.NotNull(Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).mainGround);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(PlayroomCharacterTests.KidGuid, new Vector3(-2f, -3f, 10f));
        kid.Position = kid.PositionAfterSettingBottom(floor.Bottom + 0.02f) with { Z = floor.GetZOrder(floor.Bottom + 0.02f) };
        content.World.Step(10);
        IObject ball = content.Find<IOSimple>("Ball");

        Assert.True(new AirDrop(content).LetGo(ball, new Vector2(kid.Position.X, floor.Top + 0.5f)));

        Assert.InRange(ball.Bottom, floor.Bottom - 0.001f, floor.Top);
        Assert.Null(new AirDrop(content).OffTheLine(ball));
        Assert.True(ball.Position.Z < kid.Position.Z, $"The ball (z {ball.Position.Z}) is drawn behind the kid (z {kid.Position.Z}).");
    }

    private static ContentWorld Open(string scene)
    {
        var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(scene);
        content.World.Step(60);
        return content;
    }

    /// <summary>As a child aims: the thing's drawn middle over the middle of the target's picture, its drawn bottom <paramref name="above"/> over the picture's top.</summary>
    private static void LetGoOver(ContentWorld content, IObject item, SceneNode target, float above, bool waitForReturn = true)
    {
        Bounds picture = AirDrop.Drawn(target);
        Bounds drawn = AirDrop.Drawn(item.Node);
        float colliderMiddle = (item.Left + item.Right) / 2f;
        var bottom = new Vector2(
            (picture.Min.X + picture.Max.X) / 2f + (colliderMiddle - ((drawn.Min.X + drawn.Max.X) / 2f)),
            picture.Max.Y + above + (item.Bottom - drawn.Min.Y));
        Assert.True(new AirDrop(content).LetGo(item, bottom, waitForReturn), $"The {item.Name} was not to be picked up.");
        if (waitForReturn)
        {
            Assert.Null(new AirDrop(content).OffTheLine(item));
        }
    }
}
