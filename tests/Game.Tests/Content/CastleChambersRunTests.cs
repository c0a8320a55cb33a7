/*
 * Plays the castle chambers headless with simulated fingers and checks both how things react and
 * how they are restored. The long test changes one thing after another, records the results, then
 * leaves and opens the scene twice and compares. The shorter tests each start a fresh ContentWorld
 * and press on a single rule: fast taps on the cupboard, the broom pushed past the bin, a goblet
 * let go below the clothes. Small private helpers read the rack's order, the broom's state and the
 * hose's end.
 */
using System.Numerics;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped castle chambers played headless as a child would, then left and entered again twice.</summary>
public sealed class CastleChambersRunTests
{
    internal const string Scene = "CastleChambers";
    internal const string SceneId = "castlechambers";

    /// <summary>
    /// Names that must each belong to exactly one active entity after a visit. The goblets cannot
    /// be listed, since two share a name; they are checked on their own, as are the clothes and the
    /// broom.
    /// </summary>
    private static readonly string[] Authored = ["Wardrobe Rack", "Shower", "Curtain", "Portrait", "Tap", "Cupboard", "Trolley", "Privy", "Bin", "Brush Stand", "Tissue Box"];

    [Fact]
    public void The_rack_shelf_trolley_bin_and_shower_stay_as_played_over_two_visits()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);

        IEWardrobe_Brackwell rack = content.Find<IEWardrobe_Brackwell>("Wardrobe Rack");
        Assert.Equal(["Red Gown", "Blue Tunic", "Green Cloak", "Gold Dress", "Purple Robe", "Striped Shirt"], Row(rack));

        // Scrolled by the rail above the clothes, the row follows the finger and settles back when flung.
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(new Vector2(2f, 3.3f)).Hold(2).MoveToWorld(new Vector2(3.6f, 3.3f), frames: 8);
        // The finger went from x 2.0 to 3.6, so the row must have moved by the same 1.6 from its
        // rest at 0.
        Assert.Equal(1.6f, Expect.NotNull(rack.contents).LocalPosition.X, 1);
        finger.MoveToWorld(new Vector2(4.2f, 3.3f)).Release();
        content.World.Step(120);
        Assert.Equal(0f, rack.contents.LocalPosition.X, 2);

        IOSObject_Brackwell tunic = Piece(rack, "Blue Tunic");
        DragBottomTo(content, tunic, new Vector2(tunic.Position.X, -3.6f), settleFrames: 60);
        // Off the rack, the tunic must belong to the scene's interactive system; Single also
        // requires that there is just one.
        Assert.Same(content.World.FindAll<global::Core.Systems.InteractiveSystem>().Single(), tunic.iSystem);
        IOSObject_Brackwell shirt = Piece(rack, "Striped Shirt");
        // Both places are read after the tunic has gone, when gown and cloak are neighbours, so
        // their midpoint is the gap the shirt is dropped into.
        Vector3 gown = Piece(rack, "Red Gown").Position;
        Vector3 cloak = Piece(rack, "Green Cloak").Position;
        DragBottomTo(content, shirt, new Vector2((gown.X + cloak.X) / 2f, 1.6f), settleFrames: 60);
        // The starting row without the tunic, and with the shirt moved from last place to second.
        string[] hung = ["Red Gown", "Striped Shirt", "Green Cloak", "Gold Dress", "Purple Robe"];
        Assert.Equal(hung, Row(rack));

        IOCupboard_Brackwell cupboard = content.Find<IOCupboard_Brackwell>("Cupboard");
        TapWorld(content, cupboard.Node.Position + new Vector3(0.6f, 2.4f, 0f));
        // The doors get 40 frames to open before the shelves are checked and the shelf under them
        // is used as a drop target.
        content.World.Step(40);
        Assert.True(Expect.NotNull(cupboard.shelvesGO).ActiveSelf);
        IEntity shelf = Expect.NotNull(cupboard.shelvesGO.GetComponentInChildren<IEntity>());
        // Single needs exactly one goblet that is not on a table shelf. The other is left alone,
        // and after each visit one is expected on the cupboard's shelf and one on the trolley's
        // top.
        IOSObject_Brackwell goblet = content.World.FindAll<IOSObject_Brackwell>().Single(static g => g.Name == "Goblet" && g.parent is not IETableShelf_Brackwell);
        DragBottomTo(content, goblet, new Vector2(shelf.Node.Position.X, shelf.Top - 0.05f), settleFrames: 60);
        Assert.Same(shelf, goblet.parent);

        IOTrolly_Brackwell trolley = content.Find<IOTrolly_Brackwell>("Trolley");
        // The drag lifts the trolley by 1 as well as moving it 1.5 to the right, so the check on Y
        // below shows that the lift is not kept after release.
        DragBottomTo(content, trolley, new Vector2(trolley.Position.X + 1.5f, trolley.Bottom + 1f), settleFrames: 60, gripX: -0.5f);
        Vector3 rolled = trolley.Position;
        Assert.True(rolled.X > 3f, $"the trolley stayed at {rolled}");
        Assert.Equal(-3.4f, rolled.Y, 3);

        IODustbin bin = content.Find<IODustbin>("Bin");
        IOTissue_Brackwell tissue = content.World.FindAll<IOTissue_Brackwell>().First();
        DragBottomTo(content, tissue, new Vector2(bin.Node.Position.X, bin.Top - 0.2f), settleFrames: 30);
        Assert.Single(content.World.FindAll<IOTissue_Brackwell>());

        IOShower_Brackwell shower = content.Find<IOShower_Brackwell>("Shower");
        DragBottomTo(content, shower, new Vector2(-5.6f, -3.9f), settleFrames: 60);
        AssertHoseEndsAt(shower);

        // The broom sweeps only while a finger holds it.
        IOBroom_Brackwell broom = content.World.FindAll<IOBroom_Brackwell>().Single();
        AssertSweeping(broom, false);
        Vector2 grip = new(broom.Position.X, broom.Position.Y + 1f);
        TouchExtensions.Finger sweeper = content.World.Touch(0).AtWorld(grip).Hold(2).MoveToWorld(grip - new Vector2(1.5f, 0f), frames: 8);
        // This has to be checked before the release, because the sweeping state ends with the
        // touch.
        AssertSweeping(broom, true);
        sweeper.Release();
        content.World.Step(60);
        AssertSweeping(broom, false);
        Vector3 swept = broom.Position;
        Assert.True(swept.X < 3.5f && swept.Y < -1f, $"the broom was left at {swept}, on the floor where the finger let it go");

        // Nothing is touched between the two visits, so the values recorded above must hold both
        // times, and a change that builds up with each save would fail the second pass.
        for (int visit = 0; visit < 2; visit++)
        {
            LeavePlayroom(content);
            Open(content);

            rack = content.Find<IEWardrobe_Brackwell>("Wardrobe Rack");
            Assert.Equal(hung, Row(rack));
            cupboard = content.Find<IOCupboard_Brackwell>("Cupboard");
            Assert.True(cupboard.isDoorOpen && Expect.NotNull(cupboard.shelvesGO).ActiveSelf);
            trolley = content.Find<IOTrolly_Brackwell>("Trolley");
            // Position is compared exactly, with no tolerance, as it is for the broom below.
            Assert.Equal(rolled, trolley.Position);
            List<IOSObject_Brackwell> goblets = [.. content.World.FindAll<IOSObject_Brackwell>().Where(static g => g.Name == "Goblet")];
            Assert.Equal(2, goblets.Count);
            Assert.Contains(goblets, static g => g.parent != null && g.parent.Name == "Cupboard Shelf");
            Assert.Contains(goblets, static g => g.parent != null && g.parent.Name == "Trolley Top");
            IOSObject_Brackwell backTunic = Assert.Single(content.World.FindAll<IOSObject_Brackwell>(), static o => o.Name == "Blue Tunic");
            // The tunic began on the rack, so a restore that put it back in its first place would
            // be caught here.
            Assert.DoesNotContain(backTunic, rack.list);
            Assert.True(backTunic.Bottom < -1f, "the tunic is back on the floor");
            Assert.Single(content.World.FindAll<IOTissue_Brackwell>());
            Assert.Single(content.World.FindAll<IOBrush_Brackwell>());
            IOBroom_Brackwell backBroom = Assert.Single(content.World.FindAll<IOBroom_Brackwell>());
            Assert.Equal(swept, backBroom.Position);
            AssertSweeping(backBroom, false);
            foreach (string name in Authored)
            {
                Assert.Single(content.World.FindAll<IEntity>(), o => o.Name == name && o.Node.ActiveInHierarchy);
            }

            AssertHoseEndsAt(content.Find<IOShower_Brackwell>("Shower"));
        }
    }

    /// <summary>However fast a child taps the cupboard, once it settles its shelf shows exactly when its doors stand open.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Tapped_fast_the_cupboard_shows_its_shelf_exactly_while_open(int taps)
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IOCupboard_Brackwell cupboard = content.Find<IOCupboard_Brackwell>("Cupboard");
        for (int tap = 0; tap < taps; tap++)
        {
            TapWorld(content, cupboard.Node.Position + new Vector3(0.6f, 2.4f, 0f));
            // Only 3 frames pass between taps, against the 40 the long test allows for opening, so
            // a later tap can land before the earlier one has settled.
            content.World.Step(3);
        }

        content.World.Step(90);
        bool open = Expect.NotNull(cupboard.Node.FindChild("Open")).ActiveSelf;
        // The cupboard starts closed and each tap must count: 1 or 3 taps leave it open, 2 or 4
        // leave it closed.
        Assert.Equal(taps % 2 == 1, open);
        Assert.Equal(open, Expect.NotNull(cupboard.shelvesGO).ActiveSelf);
    }

    /// <summary>
    /// The broom pushed by its handle along the floor, past the bin: it sweeps on the floor the whole way
    /// rather than floating above it, and let go over the bin it stands there, not thrown away.
    /// </summary>
    [Fact]
    public void The_broom_pushed_along_the_floor_past_the_bin_sweeps_on_the_floor_and_stands_where_it_is_let_go()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IOBroom_Brackwell broom = content.World.FindAll<IOBroom_Brackwell>().Single();
        IODustbin bin = content.Find<IODustbin>("Bin");
        // Measured before the broom is touched, this is the height that both the rise and the
        // final rest are compared with.
        float floor = broom.Bottom;
        Vector2 grip = new(broom.Position.X, broom.Position.Y + 1.2f);
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(grip).Hold(30);
        // Read after the 30-frame hold, so a lift that came from picking the broom up counts as
        // well as one during the push.
        float highest = broom.Bottom;
        for (int frame = 1; frame <= 60; frame++)
        {
            // Only X changes along the way, the height staying at the grip's: frame 30 is halfway
            // to the bin and frame 60 is over it.
            finger.MoveToWorld(Vector2.Lerp(grip, new Vector2(bin.Node.Position.X, grip.Y), frame / 60f));
            highest = MathF.Max(highest, broom.Bottom);
            AssertSweeping(broom, true);
        }

        finger.Hold(20);
        Assert.True(highest - floor < 0.1f, $"the broom was pushed along the floor but rose {highest - floor} above it");
        finger.Release();
        content.World.Step(60);

        AssertSweeping(broom, false);
        // A broom the bin had taken would not still be active at this spot, so this and the two
        // position checks belong together.
        Assert.True(broom.Node.ActiveInHierarchy);
        Assert.Equal(bin.Node.Position.X, broom.Position.X, 0.2f);
        Assert.Equal(floor, broom.Bottom, 0.1f);
    }

    /// <summary>The rack takes what is let go among its clothes, not a goblet let go over the cupboard, well below them.</summary>
    [Fact]
    public void A_goblet_let_go_over_the_cupboard_below_the_clothes_is_not_hung_on_the_rack()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IEWardrobe_Brackwell rack = content.Find<IEWardrobe_Brackwell>("Wardrobe Rack");
        IOSObject_Brackwell goblet = content.World.FindAll<IOSObject_Brackwell>().First(static g => g.Name == "Goblet" && g.parent == null);
        // Measured from the lowest hem: if that were at 1.0, this would be 0.4, and the goblet's
        // bottom would be let go at -0.1, which is 1.1 under the clothes.
        float below = rack.list.Min(static piece => piece.Bottom) - 0.6f;
        DragBottomTo(content, goblet, new Vector2(content.Find<IOCupboard_Brackwell>("Cupboard").Position.X - 0.5f, below - 0.5f), settleFrames: 60);

        // The rack's list and the goblet's parent are checked separately, so being half attached
        // through either one fails.
        Assert.DoesNotContain(goblet, rack.list);
        Assert.NotSame(rack, goblet.parent);
    }

    internal static void Open(ContentWorld content) => content.OpenFromItsTile(Scene);

    /// <summary>
    /// Names come in the order of the rack's list, so comparing rows checks the order as well as
    /// the contents.
    /// </summary>
    private static string[] Row(IEWardrobe_Brackwell rack) => [.. rack.list.Select(static o => o.Name)];

    /// <summary>
    /// Throws if the name is missing from the rack or hangs there twice, so a piece must be fetched
    /// before it is dragged off.
    /// </summary>
    private static IOSObject_Brackwell Piece(IEWardrobe_Brackwell rack, string name) => (IOSObject_Brackwell)rack.list.Single(o => o.Name == name);

    private static void AssertSweeping(IOBroom_Brackwell broom, bool sweeping)
    {
        // The first state shows at rest and the second while sweeping; checking both rules out the
        // two showing together or neither showing.
        Assert.Equal(!sweeping, broom.States[0].ActiveSelf);
        Assert.Equal(sweeping, broom.States[1].ActiveSelf);
    }

    /// <summary>The hose's last point is at the shower's foot, a little to the side of it.</summary>
    private static void AssertHoseEndsAt(IOShower_Brackwell shower)
    {
        Assert.NotNull(shower.lineObject);
        // The last point has index PositionCount - 1, so the line needs at least one point.
        Vector3 end = shower.lineObject.GetPosition(shower.lineObject.PositionCount - 1);
        Vector3 foot = shower.Position;
        // Depth is left out of the distance. An end 0.3 to the side and 0.2 up is about 0.36 away
        // and passes.
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Y), new Vector2(foot.X, foot.Y)) < 0.4f, $"the hose ends at {end}, the shower stands at {foot}");
    }
}
