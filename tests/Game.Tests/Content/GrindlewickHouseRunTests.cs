using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped Grindlewick house played headless as a child would, then left and entered again.</summary>
[LongRunning]
public sealed class GrindlewickHouseRunTests
{
    private const string Scene = "GrindlewickHouse";

    private static readonly (string Name, int Count)[] Movables =
        [("Towel", 2), ("Record", 1), ("Red Record", 1), ("Key", 1), ("Drum", 1), ("Flute", 1), ("Soap", 1), ("Spray", 1), ("Tissue", 1), ("Basket", 1)];

    [Fact]
    public void The_door_record_key_tray_washing_rod_and_bin_play_and_what_was_left_is_there_again_after_a_visit()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);

        // The wardrobe opens.
        IOAnimatedDoor wardrobe = content.Find<IOAnimatedDoor>("Wardrobe");
        InView(content, wardrobe.Node.Position);
        TapWorld(content, wardrobe.Node.Position);
        content.World.Step(30);
        Assert.Equal(1, wardrobe.currentState);

        // A record on the gramophone plays.
        IOGramophone gramophone = content.Find<IOGramophone>("Gramophone");
        InView(content, new Vector3(0f, 0f, 0f));
        IOGramophoneCD record = content.Find<IOGramophoneCD>("Record");
        DragBottomTo(content, record, new Vector2(gramophone.Node.Position.X, gramophone.Bottom + 0.6f));
        Assert.Same(gramophone, record.parent);
        Assert.True(Expect.NotNull(gramophone.particles).ActiveSelf);

        // A second record is refused: it lies on the cabinet in front of the gramophone, not behind it.
        IOGramophoneCD second = content.Find<IOGramophoneCD>("Red Record");
        DragBottomTo(content, second, new Vector2(gramophone.Node.Position.X, gramophone.Bottom + 0.6f));
        Assert.IsType<IETableTop>(second.parent);
        Assert.True(second.Position.Z < gramophone.Node.Position.Z);

        // The key carried over the gift box opens it; the drum goes on the tray.
        IOGiftBox box = content.Find<IOGiftBox>("Gift Box");
        DragBottomTo(content, content.Find<IOKey>("Key"), new Vector2(box.Node.Position.X, box.Bottom + 0.3f));
        Assert.True(box.IsOpen);
        IOGifts tray = content.Find<IOGifts>("Gift Tray");
        IOMusicInstrument drum = content.Find<IOMusicInstrument>("Drum");
        DragBottomTo(content, drum, new Vector2(tray.Node.Position.X, tray.Node.Position.Y + 0.2f));
        Assert.Same(tray, drum.parent);

        // A towel washed: open, in, shut; it washes and opens again.
        IOWashingMachine machine = content.Find<IOWashingMachine>("Washing Machine");
        InView(content, new Vector3(-8f, 0f, 0f));
        TapWorld(content, machine.Node.Position + new Vector3(0.8f, 0.9f, 0f));
        content.World.Step(5);
        Assert.Equal(1, machine.currentState);
        IOTowel washed = Towels(content).Single(t => t.parent == null || t.parent is IEMainGround);
        DragBottomTo(content, washed, new Vector2(Expect.NotNull(machine.holder).Node.Position.X, machine.holder.Node.Position.Y - 0.4f));
        Assert.Same(machine.holder, washed.parent);
        TapWorld(content, machine.Node.Position + new Vector3(0.8f, 0.9f, 0f));
        content.World.Step(5);
        Assert.True(machine.IsWashing);
        content.World.Step(200);
        Assert.Equal(1, machine.currentState);
        Assert.True(washed.Node.ActiveSelf);

        // The other towel, from the open wardrobe, hangs on the rod, unfolded.
        IOHoldingRod rod = content.Find<IOHoldingRod>("Towel Rod");
        IOTowel hung = Towels(content).Single(t => t != washed);
        InView(content, new Vector3(3f, 0f, 0f));
        DragBottomTo(content, hung, new Vector2(1.5f, -4.4f));
        InView(content, new Vector3(-8f, 0f, 0f));
        DragBottomTo(content, hung, new Vector2(rod.Node.Position.X, rod.Node.Position.Y - 1.6f));
        Assert.Same(rod, hung.parent);
        AssertHanging(hung, rod);

        // A tissue thrown in the bin is gone.
        IODustbinMonster bin = content.Find<IODustbinMonster>("Monster Bin");
        IOTissue tissue = content.World.FindAll<IOTissue>().Single(t => t.parent is not IOMonsterBasket);
        DragBottomTo(content, tissue, new Vector2(bin.Node.Position.X, bin.Top - 0.2f));
        Assert.True(tissue.IsDestroyed);

        LeavePlayroom(content);
        Open(content);

        Assert.Equal(1, content.Find<IOAnimatedDoor>("Wardrobe").currentState);
        Assert.Single(content.Find<IOMysteryBox>("Mystery Box").Slots[0].GetComponentsInChildren<IOMusicInstrument>(includeInactive: true));
        IOGramophone gramophoneAgain = content.Find<IOGramophone>("Gramophone");
        Assert.Same(gramophoneAgain, content.Find<IOGramophoneCD>("Record").parent);
        Assert.True(Expect.NotNull(gramophoneAgain.particles).ActiveSelf);
        Assert.Same(content.Find<IOGifts>("Gift Tray"), content.Find<IOMusicInstrument>("Drum").parent);
        IOWashingMachine machineAgain = content.Find<IOWashingMachine>("Washing Machine");
        IOHoldingRod rodAgain = content.Find<IOHoldingRod>("Towel Rod");
        Assert.Single(Towels(content), t => t.parent == machineAgain.holder);
        AssertHanging(Assert.Single(Towels(content), t => t.parent == rodAgain), rodAgain);
        foreach ((string name, int count) in Movables)
        {
            Assert.True(count == content.World.FindAll<IObject>(includeInactive: true).Count(o => o.Name == name && !o.IsDestroyed), name);
        }

        Assert.DoesNotContain(content.World.Log.Lines, static l => l.Level == LogLevel.Error);
    }

    /// <summary>Let go in front of the furniture, above or below its tops, or over the bin or the gift box, a thing comes down in front of it, never behind it out of sight.</summary>
    [Fact]
    public void What_is_let_go_in_front_of_the_furniture_comes_down_in_front_of_it()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IOAnimatedDoor wardrobe = content.Find<IOAnimatedDoor>("Wardrobe");
        InView(content, wardrobe.Node.Position);
        TapWorld(content, wardrobe.Node.Position);
        IOKey key = content.Find<IOKey>("Key");

        // The drum on the gift box's stand crowds what lies under a falling thing there.
        IOMusicInstrument drum = content.Find<IOMusicInstrument>("Drum");
        InView(content, drum.Node.Position);
        DragBottomTo(content, drum, new Vector2(7.2f, -2.5f), settleFrames: 60);
        Assert.IsType<IOGiftsHolder>(drum.parent);

        foreach ((string furniture, float x, float bottom) in new[] { ("Washing Machine", -10f, -0.9f), ("Monster Bin", -3.1f, -0.9f), ("Bath Shelf", -3.8f, -0.8f), ("Music Cabinet", 2.2f, -1.4f), ("Stool", 5.6f, -1.1f), ("Gift Box", 7.2f, 0.3f), ("Gift Box", 7.4f, -0.8f), ("Wardrobe", 9.25f, 0.6f) })
        {
            InView(content, new Vector3(x, 0f, 0f));
            DragBottomTo(content, key, new Vector2(x, bottom), settleFrames: 90);
            Assert.True(key.Position.Z < content.Node("InteractiveSystem/" + furniture).Position.Z, $"The key let go in front of the {furniture} lies behind it (z {key.Position.Z}).");
        }
    }

    /// <summary>A towel let go over the open washing machine's picture, or a unit above it, goes into its drum, not onto the rod over it.</summary>
    [Fact]
    public void A_towel_let_go_over_the_open_washing_machine_as_a_child_does_goes_into_its_drum()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IOWashingMachine machine = content.Find<IOWashingMachine>("Washing Machine");
        InView(content, new Vector3(-8f, 0f, 0f));
        TapWorld(content, machine.Node.Position + new Vector3(0.8f, 0.9f, 0f));
        content.World.Step(5);
        IOTowel towel = Towels(content).Single(static t => t.parent == null || t.parent is IEMainGround);
        var misses = new List<string>();
        foreach ((float across, float above) in ChildHand.Drops)
        {
            ChildHand.DropOver(content, towel, machine.Node, across, above);
            if (!ReferenceEquals(towel.parent, machine.holder))
            {
                misses.Add($"{across} across, {above} above: on {(towel.parent == null ? "nothing" : towel.parent.Name)} at {towel.Position}");
            }

            DragBottomTo(content, towel, new Vector2(-7f, -4f), settleFrames: 90);
        }

        Assert.True(misses.Count == 0, "The towel let go over the open machine is not in its drum:\n" + string.Join("\n", misses));
    }

    private static List<IOTowel> Towels(ContentWorld content) => content.World.FindAll<IOTowel>().Where(static t => !t.IsDestroyed).ToList();

    private static void AssertHanging(IOTowel towel, IOHoldingRod rod)
    {
        Assert.True(towel.IsOpen);
        Assert.Equal(rod.Node.Position.Y - IOHoldingRod.HangDepth, towel.Bottom, 2);
    }

    /// <summary>
    /// However fast a child taps the cupboard, once it settles its doors show the state it is in, and it
    /// knows it stands open, so the next tap's closing is held back as every closing is.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Tapped_fast_the_cupboard_shows_the_doors_of_its_state(int taps)
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IOCupboardDoor cupboard = content.Find<IOCupboardDoor>("Cupboard");
        InView(content, cupboard.Node.Position);

        // On the left door's edge, which both the closed and the open touch shapes cover.
        Vector3 edge = cupboard.Node.Position + new Vector3(-0.67f, 0f, 0f);
        for (int tap = 0; tap < taps; tap++)
        {
            TapWorld(content, edge);
            content.World.Step(3);
        }

        content.World.Step(60);
        bool open = taps % 2 == 1;
        Assert.Equal(open ? 1 : 0, cupboard.currentState);
        Assert.Equal(open, cupboard.isDoorOpen);
        Assert.Equal(open, Expect.NotNull(cupboard.openDoor).ActiveSelf);
        Assert.Equal(!open, Expect.NotNull(cupboard.closeDoor).ActiveSelf);
    }

    private static void Open(ContentWorld content) => content.OpenFromItsTile(Scene);
}
