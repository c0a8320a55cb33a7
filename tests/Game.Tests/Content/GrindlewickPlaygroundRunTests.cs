using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped playground played headless as a child would, then left and entered again twice.</summary>
public sealed class GrindlewickPlaygroundRunTests
{
    internal const string Scene = "GrindlewickPlayground";
    private const string TicketGuid = "f6172839405162738495a6b7c8d9e0f6";
    private const string BouncyBallGuid = "2dbfe4d1908542e58fafd95dc2ed6d73";
    private const string SlideClip = "slide";

    [Fact]
    public void The_bench_table_ticket_machine_trampoline_tree_and_ball_box_keep_what_was_left_over_two_visits()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);

        IOBench bench = content.Find<IOBench>("Bench");
        IOSimple teddy = content.Find<IOSimple>("Teddy Bear");
        Assert.False(teddy.parent is IOBench, "The teddy, laid on the grass beside the bench, climbed onto it by itself.");
        DragBottomTo(content, teddy, new Vector2(bench.Node.Position.X, bench.Top - 0.2f), settleFrames: 60);
        Assert.Same(bench, teddy.parent);

        IETableTop top = content.Find<IETableTop>("Top");
        IOSimple cup = content.Find<IOSimple>("Cup");
        InView(content, top.Node.Position);
        DragBottomTo(content, cup, new Vector2(top.Node.Position.X + 0.5f, top.Top - 0.1f), settleFrames: 60);
        Assert.Same(top, cup.parent);

        TicketMachine machine = content.Find<TicketMachine>("Ticket Machine");
        InView(content, machine.Node.Position);
        int heard = content.World.Audio.Recording.StartedClips().Count;
        TapWorld(content, machine.Node.Position + new Vector3(0f, 1.4f, 0f));
        content.World.Step(70);
        Assert.Contains("remote click", content.World.Audio.Recording.StartedClips().Skip(heard));
        IObject ticket = Assert.Single(Tickets(content));
        Assert.Equal("ticket", ticket.Name);
        Assert.Same(machine, ticket.parent);
        DragBottomTo(content, ticket, new Vector2(machine.Node.Position.X - 1.5f, -4f), settleFrames: 60);
        Assert.Null(ticket.parent);

        IETrampoline trampoline = content.Find<IETrampoline>("Trampoline");
        InView(content, trampoline.Node.Position);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(PlayroomCharacterTests.KidGuid, new Vector3(trampoline.Node.Position.X + 2f, -4f, 10f));
        DragBottomTo(content, kid, new Vector2(trampoline.Node.Position.X, trampoline.Top - 0.2f), settleFrames: 60);
        Assert.Same(trampoline, kid.parent);
        Assert.Equal(CharacterState.TRAMPOLINE, kid.CurrentStateName);

        IOObjectSpawner box = content.Find<IOObjectSpawner>("Ball Box");
        InView(content, box.Node.Position);
        TapWorld(content, box.Node.Position + BoxLid);
        content.World.Step(5);
        TapWorld(content, box.Node.Position + BoxLid);
        content.World.Step(5);
        List<IOSimple> balls = BouncyBalls(content);
        Assert.Equal(2, balls.Count);
        Assert.All(balls, b => Assert.Equal(box.Node.Position, b.Position));
        Assert.All(balls, b => Assert.Same(box, b.parent));
        DragBottomTo(content, balls[0], new Vector2(box.Node.Position.X + 1.6f, -4.1f), settleFrames: 60);
        Vector3 carriedTo = Assert.Single(balls, static b => b.parent == null).Position;
        Assert.Equal(-4.1f, carriedTo.Y, 0.01f);

        // Shaken, played to the end and tappable again; then shaken once more and left mid-shake.
        IOTreeTap tree = content.Find<IOTreeTap>("Apple Tree");
        InView(content, tree.Node.Position);
        ShakeTree(content, tree);
        Assert.True(tree.TouchCollider.Enabled);
        Assert.All(tree.gameObjects, static g => Assert.False(g.ActiveSelf));
        TapWorld(content, tree.Node.Position + TreeCrown);
        content.World.Step(10);
        Assert.False(tree.TouchCollider.Enabled);

        for (int visit = 0; visit < 2; visit++)
        {
            LeavePlayroom(content);
            Open(content);

            box = content.Find<IOObjectSpawner>("Ball Box");
            balls = BouncyBalls(content);
            Assert.Equal(2, balls.Count);
            Assert.Equal(box.Node.Position, Assert.Single(balls, b => b.parent == box).Position);
            Assert.Equal(carriedTo, Assert.Single(balls, static b => b.parent == null).Position);
            Assert.All(balls, static b => Assert.NotNull(b.iSystem));

            // Left mid-shake, the tree is back armed and still, and its shake still re-arms it.
            tree = Assert.Single(content.World.FindAll<IOTreeTap>(), static t => t.Node.ActiveInHierarchy);
            Assert.True(tree.TouchCollider.Enabled);
            Assert.Equal(0, tree.currentState);
            Assert.All(tree.gameObjects, static g => Assert.False(g.ActiveSelf));
            InView(content, tree.Node.Position);
            ShakeTree(content, tree);
            TapWorld(content, tree.Node.Position + TreeCrown);
            content.World.Step(10);

            bench = content.Find<IOBench>("Bench");
            Assert.Same(bench, Assert.Single(content.World.FindAll<IOSimple>(), static o => o.Name == "Teddy Bear").parent);
            Assert.IsType<IETableTop>(Assert.Single(content.World.FindAll<IOSimple>(), static o => o.Name == "Cup").parent);
            Assert.Null(Assert.Single(Tickets(content)).parent);
            trampoline = content.Find<IETrampoline>("Trampoline");
            CharacterBehaviour back = Assert.Single(content.World.FindAll<CharacterBehaviour>(), static c => c.prefabGuid == PlayroomCharacterTests.KidGuid && c.Node.ActiveInHierarchy && c.parent != null && c.parent.id == ID.TRAMPOLINE);
            Assert.Same(trampoline, back.parent);
            foreach (string name in new[] { "Bench", "Trampoline", "Picnic Table", "Boat Ride", "Ticket Machine", "Space Toilet", "Pineapple", "Ball", "Apple Tree", "Ball Box" })
            {
                Assert.Single(content.World.FindAll<IObject>(), o => o.Name == name && o.Node.ActiveInHierarchy);
            }
        }
    }

    /// <summary>
    /// A kid taken off the trampoline at every frame of a hop and let go over it again as a child does, at each
    /// place and height, bounces on it again: down on the mat and up. Let go just where she was taken, high in
    /// a hop above the trampoline's box, she goes back to it rather than stand on the grass drawn over it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChildHand.Cases), MemberType = typeof(ChildHand))]
    public void A_kid_taken_off_the_trampoline_mid_hop_and_let_go_over_it_again_as_a_child_does_bounces_on_it(float across, float above)
    {
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(Scene);
        IETrampoline trampoline = content.Find<IETrampoline>("Trampoline");
        InView(content, trampoline.Node.Position);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(PlayroomCharacterTests.KidGuid, new Vector3(trampoline.Node.Position.X + 2f, -4f, 10f));
        ChildHand.DropOver(content, kid, trampoline.Node, 0.5f, 0f, settleFrames: 50);
        float mat = OneHop(content, kid).Lowest;
        var misses = new List<string>();
        for (int phase = 0; phase < HopFrames; phase++)
        {
            content.World.Step(phase);
            ChildHand.DropOver(content, kid, trampoline.Node, across, above, settleFrames: 50);
            (float lowest, float highest) = OneHop(content, kid);
            if (!ReferenceEquals(trampoline, kid.parent) || kid.CurrentStateName != CharacterState.TRAMPOLINE || MathF.Abs(lowest - mat) > 0.05f || highest - lowest < IETrampoline.HopHeight / 2f)
            {
                misses.Add($"taken {phase} frames further into her hopping: {(kid.parent == null ? "loose" : "on " + kid.parent.Name)} at {kid.Position}, {kid.CurrentStateName}, her bottom {lowest}..{highest} (the mat at {mat})");
            }
        }

        Assert.True(misses.Count == 0, $"The kid let go over the trampoline {across} across, {above} above:\n" + string.Join("\n", misses));
    }

    private const int HopFrames = (int)(IETrampoline.HopSeconds * 60f) + 1;

    /// <summary>Her bottom's lowest and highest over a hop.</summary>
    private static (float Lowest, float Highest) OneHop(ContentWorld content, CharacterBehaviour kid)
    {
        float lowest = float.MaxValue;
        float highest = float.MinValue;
        for (int frame = 0; frame < HopFrames + 4; frame++)
        {
            content.World.Step();
            lowest = MathF.Min(lowest, kid.Bottom);
            highest = MathF.Max(highest, kid.Bottom);
        }

        return (lowest, highest);
    }

    /// <summary>
    /// A kid let go over the boat ride as a child does, on its top or a unit above, sits in it: the
    /// teleporter's arch beside it does not take one let go above the hull.
    /// </summary>
    [Fact]
    public void A_kid_let_go_over_the_boat_ride_as_a_child_does_sits_in_it()
    {
        const string seatName = "Boat Ride";
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(Scene);
        IObject seat = content.Find<IObject>(seatName);
        InView(content, seat.Node.Position);
        var floor = new Vector3(seat.Node.Position.X + 2f, -4f, 10f);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(PlayroomCharacterTests.KidGuid, floor);
        var misses = new List<string>();
        foreach ((float across, float above) in ChildHand.Drops)
        {
            ChildHand.DropOver(content, kid, seat.Node, across, above);
            if (!ReferenceEquals(seat, kid.parent) || kid.CurrentStateName != CharacterState.SIT)
            {
                misses.Add($"{across} across, {above} above: {(kid.parent == null ? "loose" : "on " + kid.parent.Name)}, {kid.CurrentStateName}, in {content.ActiveScene}");
                break;
            }
        }

        Assert.True(misses.Count == 0, $"The kid let go over the {seatName}:\n" + string.Join("\n", misses));
    }

    /// <summary>
    /// A kid let go on the slide as a child does and left there comes back held by the slide, standing
    /// at its foot where the ride ends: left at the foot, at rest on the slide's top, or halfway down.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(5)]
    [InlineData(25)]
    public void A_kid_left_on_the_slide_comes_back_at_its_foot_held_by_it(int rideFrames)
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IESlide slide = content.Find<IESlide>("Slide");
        InView(content, slide.Node.Position);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(PlayroomCharacterTests.KidGuid, new Vector3(slide.Node.Position.X + 3f, -4f, 10f));
        int heard = content.World.Audio.Recording.StartedClips().Count;
        ChildHand.DropOver(content, kid, slide.Node, 0.5f, 0f, settleFrames: rideFrames);
        Assert.Same(slide, kid.parent);
        Assert.Equal(rideFrames > 20, content.World.Audio.Recording.StartedClips().Skip(heard).Contains(SlideClip));
        Vector3 foot = Expect.NotNull(slide.moveTo).Position;
        var rideEnds = new Vector3(foot.X, kid.PositionAfterSettingBottom(foot.Y).Y, foot.Z);

        for (int visit = 0; visit < 2; visit++)
        {
            LeavePlayroom(content);
            Open(content);
            heard = content.World.Audio.Recording.StartedClips().Count;
            content.World.Step(60);

            slide = content.Find<IESlide>("Slide");
            CharacterBehaviour back = Assert.Single(content.World.FindAll<CharacterBehaviour>(), static c => c.prefabGuid == PlayroomCharacterTests.KidGuid && c.Node.ActiveInHierarchy);
            Assert.True(ReferenceEquals(slide, back.parent), $"Visit {visit + 1}: the kid left on the slide came back {(back.parent == null ? "held by nothing" : "on " + back.parent.Name)} at {back.Position}.");
            Assert.Equal(CharacterState.SIT, back.CurrentStateName);
            Assert.Equal(rideEnds.X, back.Position.X, 0.01f);
            Assert.Equal(rideEnds.Y, back.Position.Y, 0.01f);
            Assert.Equal(rideEnds.Z, back.Position.Z, 0.01f);
            Assert.DoesNotContain(SlideClip, content.World.Audio.Recording.StartedClips().Skip(heard));
        }
    }

    /// <summary>
    /// A ball let go over a kid who rests on the slide's top, her hands full, comes down to the floor: her
    /// feet are up on the slide, and just below them it would hang in the air once she has slid away.
    /// </summary>
    [Fact]
    public void A_ball_let_go_over_a_kid_on_the_slide_comes_down_to_the_floor()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IESlide slide = content.Find<IESlide>("Slide");
        InView(content, slide.Node.Position);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(PlayroomCharacterTests.KidGuid, new Vector3(slide.Node.Position.X + 3f, -4f, 10f));
        CharacterHand[] hands = [.. kid.parts.OfType<CharacterHand>()];
        Assert.True(hands[0].OnHandleInteractee(content.Find<IOSimple>("Teddy Bear")));
        Assert.True(hands[1].OnHandleInteractee(content.Find<IObject>("Pineapple")));

        // The ball is carried up first, so that it is let go over her while she still rests up there.
        IOSimple ball = content.Find<IOSimple>("Ball");
        var grip = new Vector2(ball.Position.X, (ball.Bottom + ball.Top) / 2f);
        TouchExtensions.Finger carrying = content.World.Touch(1).AtWorld(grip).Hold(2);
        var overTheSlide = new Vector2(slide.Node.Position.X + 2f, 4f);
        for (int frame = 1; frame <= 20; frame++)
        {
            carrying.MoveToWorld(Vector2.Lerp(grip, overTheSlide, frame / 20f));
        }

        ChildHand.DropOver(content, kid, slide.Node, 0.5f, 0f, settleFrames: 2);
        Assert.Same(slide, kid.parent);
        var overHer = new Vector2(kid.Position.X, (kid.Bottom + kid.Top) / 2f);
        for (int frame = 1; frame <= 5; frame++)
        {
            carrying.MoveToWorld(Vector2.Lerp(overTheSlide, overHer, frame / 5f));
        }

        carrying.Release();
        content.World.Step(120);

        Assert.Null(new AirDrop(content).OffTheLine(ball, justLetGo: false));
    }

    /// <summary>
    /// A kid holding a ball in either hand, carried past either side of the room and let go there, stands
    /// where the ball in her hand is still inside the room, where a finger reaches it.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    [InlineData(false, -1f)]
    public void A_kid_let_go_at_the_side_of_the_room_keeps_what_she_holds_inside_it(bool leftHand, float side)
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        Bounds room = Expect.NotNull(system.GetComponent<BoxCollider>()).Bounds;
        float edge = side > 0f ? room.Max.X : room.Min.X;
        InView(content, new Vector3(edge, 0f, 0f));
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(PlayroomCharacterTests.KidGuid, new Vector3(edge - (side * 4f), -4f, 10f));
        IOSimple ball = content.Find<IOSimple>("Ball");
        Assert.True(kid.parts.OfType<CharacterHand>().First(h => h.isLeftHand == leftHand).OnHandleInteractee(ball));
        content.World.Step(30);

        DragBottomTo(content, kid, new Vector2(edge + side, -4f), settleFrames: 90);

        Assert.True(kid.parts.OfType<CharacterHand>().Any(h => ReferenceEquals(h.child, ball)), "The kid let go of the ball.");
        Assert.True(ball.Left >= room.Min.X - 0.001f && ball.Right <= room.Max.X + 0.001f, $"The ball in the kid's hand lies at {ball.Left}..{ball.Right}, past the room's side ({room.Min.X}..{room.Max.X}).");
    }

    /// <summary>Let go over the tree, the fountain, the teleporter or the ticket machine, a ball comes down in front of it, not behind it out of sight.</summary>
    [Fact]
    public void What_falls_by_the_tree_fountain_teleporter_or_ticket_machine_lands_in_front_of_it()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IOSimple ball = content.Find<IOSimple>("Ball");

        foreach ((string thing, float x, float bottom) in new[] { ("Apple Tree", -3.7f, 1.5f), ("Fountain", 0.6f, -0.6f), ("Teleporter", 5.6f, 0.5f), ("Ticket Machine", 9.5f, 0.2f) })
        {
            InView(content, new Vector3(x, 0f, 0f));
            DragBottomTo(content, ball, new Vector2(x, bottom), settleFrames: 120);
            Assert.True(ball.Position.Z < content.Node("InteractiveSystem/" + thing).Position.Z, $"The ball let go over the {thing} lies behind it (z {ball.Position.Z}).");
        }
    }

    internal static void Open(ContentWorld content) => content.OpenFromItsTile(Scene);

    private static readonly Vector3 BoxLid = new(0.45f, 0.75f, 0f);
    private static readonly Vector3 TreeCrown = new(0f, 3f, 0f);

    /// <summary>A tap shakes the tree, which takes no tap until its animation ends and re-arms it.</summary>
    private static void ShakeTree(ContentWorld content, IOTreeTap tree)
    {
        Assert.Equal(0, tree.currentState);
        TapWorld(content, tree.Node.Position + TreeCrown);
        content.World.Step(10);
        Assert.Equal(1, tree.currentState);
        Assert.False(tree.TouchCollider.Enabled);
        Assert.True(tree.gameObjects[0].ActiveSelf);
        TapWorld(content, tree.Node.Position + TreeCrown);
        content.World.Step(50);
        AssertApplesLieInFrontOfTheTree(tree);
        content.World.Step(50);
        Assert.Equal(0, tree.currentState);
        Assert.True(tree.TouchCollider.Enabled);
    }

    /// <summary>
    /// Shaken down, each apple lies on the grass in front of the trunk's foot, drawn at the depth the
    /// ground gives that spot: at the tree's own depth it would sit on the far grass line and look afloat.
    /// </summary>
    private static void AssertApplesLieInFrontOfTheTree(IOTreeTap tree)
    {
        IEMainGround ground = Expect.NotNull(Expect.NotNull(tree.iSystem).mainGround);
        List<SceneNode> apples = [.. tree.gameObjects.Where(static g => g.Name.StartsWith("Falling Apple", StringComparison.Ordinal))];
        Assert.NotEmpty(apples);
        Assert.All(apples, apple =>
        {
            Vector3 at = apple.Position;
            Assert.True(apple.ActiveInHierarchy, $"{apple.Name} is not shown.");
            Assert.InRange(at.Y, ground.Bottom + 1f, tree.Node.Position.Y - 0.3f);
            Assert.Equal(ground.GetZOrder(at.Y), at.Z, 0.5f);
        });
    }

    private static List<IOSimple> BouncyBalls(ContentWorld content) =>
        [.. content.World.FindAll<IOSimple>().Where(static o => o.prefabGuid == BouncyBallGuid && o.Node.ActiveInHierarchy)];

    private static List<IObject> Tickets(ContentWorld content) =>
        [.. content.World.FindAll<IObject>().Where(static o => o.prefabGuid == TicketGuid && o.Node.ActiveInHierarchy)];
}
