/*
 * Plays the airport through simulated touches and checks that its state survives leaving and
 * coming back. The long test works in order: the sandwich rides the till belt, the terminal is
 * tapped, a bag is stowed and the juice is wrapped, then two visits check those same results and
 * the gift is opened last. The scanner test is separate and drops a kid at positions supplied by
 * ChildHand. Each step turns the view to its place before touching anything there.
 */
using System.Numerics;
using Core.Entities;
using Core.Entities.Character_2;
using Lorvik.Tessary2;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;
using Tessary2;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped Tessary airport played as a child would, left and entered again twice.</summary>
public sealed class TessaryAirportRunTests
{
    internal const string Scene = "TessaryAirport";

    [Fact]
    public void The_till_carries_and_drops_the_food_once_a_bag_is_stowed_a_gift_is_wrapped_and_all_is_there_once_after_two_visits()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);

        IOConveyorBelt belt = content.Find<IOConveyorBelt>("Till Belt");
        IOFood sandwich = content.Find<IOFood>("Sandwich");
        PlayroomRunTests.InView(content, new Vector3(9f, 0f, 0f));
        PlayroomRunTests.DragBottomTo(content, sandwich, new Vector2(belt.Left + 0.8f, belt.Top - 0.1f), settleFrames: 5);
        Assert.True(ReferenceEquals(belt, sandwich.parent), $"sandwich at {sandwich.Position} under {sandwich.parent}; belt {belt.Left}..{belt.Right} top {belt.Top} z {belt.Position.Z}");
        int rode = 0;
        // Stops when the belt lets go of the sandwich or after 300 frames; a sandwich that never
        // leaves fails at the bagging table check below.
        while (ReferenceEquals(sandwich.parent, belt) && rode < 300)
        {
            content.World.Step();
            rode++;
        }

        // The sandwich has left the belt but may still be on its way down, so the table is checked
        // only after 60 more frames.
        content.World.Step(60);
        IETableTop bagging = content.Find<IETableTop>("Bagging Table");
        Assert.Same(bagging, sandwich.parent);
        Assert.Empty(belt.list);
        Assert.True(sandwich.TouchCollider.Enabled);
        // Kept to be compared exactly with the sandwich's place after each visit.
        Vector3 bagged = sandwich.Position;

        IOPayment terminal = content.Find<IOPayment>("Card Terminal");
        PlayroomRunTests.TapWorld(content, new Vector3(terminal.Position.X, (terminal.Bottom + terminal.Top) / 2f, 0f));
        content.World.Step(2);
        // Accepts whole amounts from $1.00 to $1000.00; $0.00, $05.00 and $1001.00 all fail.
        Assert.Matches(@"^\$([1-9][0-9]{0,2}|1000)\.00$", Expect.NotNull(terminal.numberText).Text);

        PlayroomRunTests.InView(content, new Vector3(-4f, 0f, 0f));
        IEAirplaneShelf shelf = content.Find<IEAirplaneShelf>("Overhead Shelf");
        ZR2_IOBag bag = content.World.FindAll<ZR2_IOBag>()[0];
        PlayroomRunTests.DragBottomTo(content, bag, new Vector2(shelf.Position.X, shelf.Bottom + 0.2f));
        Assert.Same(shelf, bag.parent);
        Assert.Equal(1, bag.currentState);

        PlayroomRunTests.InView(content, new Vector3(4f, 0f, 0f));
        IOGiftPaper paper = content.Find<IOGiftPaper>("GiftPaper");
        IOFood juice = content.Find<IOFood>("JuiceBox");
        // The settling time must cover the wrapping too, since the box is looked up right after
        // it.
        PlayroomRunTests.DragBottomTo(content, juice, new Vector2(paper.Position.X, paper.Top - 0.05f), settleFrames: 120);
        GiftBox box = Assert.Single(content.World.FindAll<GiftBox>());
        Assert.Same(paper, box.parent);
        // Before leaving, the box must hold the very same juice object; after a visit only its
        // name can be compared, because the scene has been loaded again.
        Assert.Same(juice, box.giftObj);

        // The second round starts from what the first one restored, so something lost or doubled
        // by restoring shows up even if the first return looked right.
        for (int visit = 0; visit < 2; visit++)
        {
            PlayroomRunTests.LeavePlayroom(content);
            Open(content);

            Assert.Equal(2, content.World.FindAll<ZR2_IOBag>().Count);
            Assert.Single(content.World.FindAll<ZR2_IOBag>(), b => b.parent is IEAirplaneShelf && b.currentState == 1);
            IOFood food = Assert.Single(content.World.FindAll<IOFood>(), o => o.Name == "Sandwich");
            Assert.IsType<IETableTop>(food.parent);
            Assert.Equal(bagged, food.Position);
            Assert.Empty(content.Find<IOConveyorBelt>("Till Belt").list);
            GiftBox wrapped = Assert.Single(content.World.FindAll<GiftBox>());
            Assert.IsType<IOGiftPaper>(wrapped.parent);
            Assert.Equal("JuiceBox", Expect.NotNull(wrapped.giftObj).Name);
            Assert.False(wrapped.giftObj.Node.ActiveSelf);
            // The wrapped juice is inactive, so the search includes inactive objects; a loose copy
            // beside the hidden one would make two.
            Assert.Single(content.World.FindAll<IOFood>(includeInactive: true), o => o.Name == "JuiceBox");
            Assert.Single(content.World.FindAll<IOGiftPaper>());
            Assert.Single(content.World.FindAll<IOTrolley>(), t => t.GetComponentsInChildren<ZR2_IOSimple>().Count == 1);
            Assert.Equal(2, content.World.FindAll<Lorvik.Tessary2.IOTowel>().Count);
            Assert.Single(content.World.FindAll<IOCar>());
            Assert.Single(content.World.FindAll<_Pennock.Scripts.IOMagnifyingGlass>());
        }

        // The box found before the visits belonged to a scene since left, so the current one has
        // to be fetched.
        GiftBox again = Assert.Single(content.World.FindAll<GiftBox>());
        PlayroomRunTests.InView(content, new Vector3(4f, 0f, 0f));
        PlayroomRunTests.TapWorld(content, again.Position);
        content.World.Step(60);
        Assert.True(again.IsDestroyed);
        // This search skips inactive objects, so finding the juice already shows that it was
        // brought out of hiding.
        IOFood gift = Assert.Single(content.World.FindAll<IOFood>(), o => o.Name == "JuiceBox");
        Assert.True(gift.Node.ActiveInHierarchy);
        // The juice must be out of the box's tree, not merely visible.
        Assert.Null(gift.GetComponentInParent<GiftBox>());
    }

    /// <summary>
    /// A kid let go over the body scanner as a child does is scanned: at each place and height over its
    /// picture, and as far over the top of its box, which reaches higher than its picture (the arch a kid
    /// stands in), as a finger lets go in front of the wall.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChildHand.Cases), MemberType = typeof(ChildHand))]
    public void A_kid_let_go_over_the_body_scanner_as_a_child_does_is_scanned(float across, float above)
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IECharacterScan scanner = content.Find<IECharacterScan>("Body Scanner");
        PlayroomRunTests.InView(content, scanner.Node.Position);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(PlayroomCharacterTests.KidGuid, new Vector3(scanner.Node.Position.X + 3.5f, -2.6f, 20f));
        Bounds picture = ChildHand.Drawn(scanner.Node);
        // Width comes from the picture, height from the scanner's own edges: a bottom of -3 and a
        // top of 2 give a centre at -0.5 and a height of 5.
        var box = new Bounds(new Vector3(picture.Center.X, (scanner.Bottom + scanner.Top) / 2f, 0f), new Vector3(picture.Size.X, scanner.Top - scanner.Bottom, 0f));
        var misses = new List<string>();
        // Misses are collected instead of asserted at once, so a failure reports both the picture
        // and the box.
        foreach ((string over, Action drop) in new (string, Action)[]
        {
            ("picture", () => ChildHand.DropOver(content, kid, scanner.Node, across, above)),
            ("box", () => ChildHand.DropOver(content, kid, box, across, above)),
        })
        {
            drop();
            if (!ReferenceEquals(scanner, kid.parent))
            {
                misses.Add($"over its {over}: came to {kid.Position} on {(kid.parent == null ? "nothing" : kid.parent.Name)}");
            }

            // Takes the kid back to its starting side, so that the second drop cannot pass merely
            // because the first left it in the scanner.
            PlayroomRunTests.DragBottomTo(content, kid, new Vector2(scanner.Node.Position.X + 3.5f, -2.6f), settleFrames: 60);
        }

        Assert.True(misses.Count == 0, $"The kid let go {across} across and {above} above the scanner (its picture's top at {picture.Max.Y}, its box's at {scanner.Top}):\n" + string.Join("\n", misses));
    }

    internal static void Open(ContentWorld content) => content.OpenFromItsTile(Scene);
}
