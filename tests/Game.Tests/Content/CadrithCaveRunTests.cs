/*
 * Plays through the cave with scripted drags and taps, and checks object states, colours and
 * started sound clips. The tests enter by Open, and those about a return visit leave with
 * LeavePlayroom, call Open again and look the objects up anew before judging them. The sound tests
 * compare the list of started clips before and after a tap, through TapAndHear or by their own
 * count. Waiting is counted in frames, so the step counts between actions are part of what is
 * tested.
 */
using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Lorvik.Cadrith;
using Lorvik.Grindlewick;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped Cadrith cave played as a child would, left and entered again.</summary>
public sealed class CadrithCaveRunTests
{
    internal const string Scene = "CadrithCave";

    [Fact]
    public void Food_goes_on_the_plate_a_log_burns_and_comes_back_the_waterfall_fills_the_cup_and_all_is_there_after_a_visit()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IOPlateDerived plate = content.Find<IOPlateDerived>("Plate");
        IOEatableItem berries = content.Find<IOEatableItem>("Berries");
        // Aims the bottom 0.1 below the plate's top, so that the berries overlap the plate when
        // they are let go.
        PlayroomRunTests.DragBottomTo(content, berries, new Vector2(plate.Position.X, plate.Top - 0.1f));
        Assert.Same(plate, berries.parent);
        Vector3 onPlate = berries.Position;

        IOLogWood log = content.Find<IOLogWood>("Log");
        Vector3 logStart = log.Position;
        IEBonFireCook fire = content.Find<IEBonFireCook>("Bonfire");
        // Only five frames to settle, because the next check must still find the log burning. The
        // 200 frames after it, a little over three seconds at 60 a second, let it burn out and
        // return.
        PlayroomRunTests.DragBottomTo(content, log, new Vector2(fire.Position.X, fire.Position.Y + 0.3f), settleFrames: 5);
        Assert.True(log.IsBurning);
        content.World.Step(200);
        Assert.False(log.IsBurning);
        Assert.Equal(logStart.X, log.Position.X, 0.01f);

        IEWaterFall fall = content.Find<IEWaterFall>("Waterfall");
        PlayroomRunTests.TapWorld(content, fall.Position + new Vector3(0f, 2.5f, 0f));
        content.World.Step();
        Assert.True(fall.onTap);
        IOGlassCadrith cup = content.Find<IOGlassCadrith>("Cup");
        // The finger takes the cup 0.4 above the cup's position and stops 0.4 above the
        // waterfall's, so it travels exactly the distance between the two. The 90 frames held
        // there give the cup time to fill before it is let go.
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(new Vector2(cup.Position.X, cup.Position.Y + 0.4f)).Hold(30);
        finger.MoveToWorld(new Vector2(fall.Position.X, fall.Position.Y + 0.4f), 30).Hold(90);
        finger.Release();
        content.World.Step(30);
        // Compared without a tolerance: the filler must have reached the liquid's colour, not be
        // on its way to it.
        Assert.Equal(cup.liquidColor, Expect.NotNull(cup.fillerGlass).Color);

        PlayroomRunTests.LeavePlayroom(content);
        Open(content);

        // Single fails on none and on two, so these checks catch an object lost on the way out as
        // well as one that is both restored and laid out afresh.
        IOEatableItem back = Assert.Single(content.World.FindAll<IOEatableItem>());
        Assert.Same(content.Find<IOPlateDerived>("Plate"), back.parent);
        Assert.Equal(onPlate, back.Position);
        Assert.Single(content.World.FindAll<IOLogWood>());
        Assert.Single(content.World.FindAll<IOPlateDerived>());
        Assert.Single(content.World.FindAll<IOGlassCadrith>());
        IEWaterFall again = content.Find<IEWaterFall>("Waterfall");
        // The waterfall was tapped on before leaving and must come back on, with its main collider
        // enabled.
        Assert.Equal(1, again.currentState);
        Assert.True(Expect.NotNull(again.MainCollider()).Enabled);
    }

    /// <summary>Each tap on the fire and on the bats is heard: the fire goes out with a hiss and is lit with a crackle, the bats flutter off.</summary>
    [Fact]
    public void Tapping_the_fire_and_the_bats_is_heard()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        RecordingAudioOutput heard = content.World.Audio.Recording;
        IEBonFireCook fire = content.Find<IEBonFireCook>("Bonfire");
        IOBatsFlying bats = content.Find<IOBatsFlying>("Bats");

        // The fire begins lit, in state 0. The first tap puts it out and moves it to state 1, the
        // second lights it and brings it back to 0, so the order of these checks matters.
        Assert.Equal("fire out", TapAndHear(content, heard, fire.TouchCollider.Bounds.Center));
        Assert.Equal(1, fire.currentState);
        Assert.Equal("fire", TapAndHear(content, heard, fire.TouchCollider.Bounds.Center));
        Assert.Equal(0, fire.currentState);
        Assert.Equal("bats", TapAndHear(content, heard, bats.TouchCollider.Bounds.Center));
        Assert.Equal(1, bats.currentState);
    }

    /// <summary>Bats left while they fly are found hanging again, as they would be four seconds after the tap.</summary>
    [Fact]
    public void Bats_left_flying_hang_again_on_the_next_visit()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IOBatsFlying bats = content.Find<IOBatsFlying>("Bats");
        PlayroomRunTests.TapWorld(content, bats.TouchCollider.Bounds.Center);
        content.World.Step(10);
        Assert.Equal(1, bats.currentState);

        PlayroomRunTests.LeavePlayroom(content);
        Open(content);
        // Waits one second longer than the bats' return time, counted from the new entry, at 60
        // frames a second. A return time of 4 seconds gives (4 + 1) * 60 = 300 frames.
        content.World.Step((int)((IOBatsFlying.ReturnSeconds + 1f) * 60f));

        bats = content.Find<IOBatsFlying>("Bats");
        Assert.Equal(0, bats.currentState);
        Assert.True(Expect.NotNull(bats.States[0]).ActiveSelf);
    }

    /// <summary>
    /// Each time the waterfall is turned on over the cup it is heard pouring in, however soon after the last:
    /// a child turns it off, lets the cup go under it again at each of a child's drops and turns it on again
    /// straight away, before the cup has finished filling from the time before.
    /// </summary>
    [Fact]
    public void The_waterfall_turned_on_over_the_cup_is_heard_pouring_in_each_time_however_soon()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        RecordingAudioOutput heard = content.World.Audio.Recording;
        IEWaterFall fall = content.Find<IEWaterFall>("Waterfall");
        IOGlassCadrith cup = content.Find<IOGlassCadrith>("Cup");
        PlayroomRunTests.InView(content, new Vector3(-4f, 0f, 0f));
        // Silent drops are gathered instead of failing at once, so one run reports every drop
        // position that went unheard, with what was heard in its place.
        var unheard = new List<string>();
        foreach ((float across, float above) in ChildHand.Drops)
        {
            // A tap switches the waterfall over, so it is tapped here only when the round before
            // left it on. Each round then begins with it off, and the later tap turns it on.
            if (fall.onTap)
            {
                TapWaterfall(content, fall);
            }

            ChildHand.CarryOver(content, cup, fall.Node, across, above).Release();
            content.World.StepUntil(() => cup.moveCoroutine is null, "the cup to come to rest", 60);
            // Counted once the cup is at rest and the water is off, so sounds of the carrying and
            // of turning off are not taken for the pouring. The tap follows with no further wait,
            // which keeps the gap between fillings short.
            int before = heard.StartedClips().Count;
            TapWaterfall(content, fall);
            Assert.True(fall.onTap);
            if (!heard.StartedClips().Skip(before).Contains(IOGlassCadrith.FillSound))
            {
                unheard.Add($"{across} across, {above} above: heard {string.Join(", ", heard.StartedClips().Skip(before))}");
            }
        }

        Assert.True(unheard.Count == 0, "The waterfall came on over the cup unheard:\n" + string.Join("\n", unheard));
        // No filling is waited for inside the loop; only after the last drop do 90 frames let the
        // colour arrive.
        content.World.Step(90);
        Assert.Equal(cup.liquidColor, Expect.NotNull(cup.fillerGlass).Color);
    }

    /// <summary>
    /// Switches the waterfall over by a tap 2.5 above its position. The two frames let the change
    /// and its sound arrive before the caller looks, yet are too few to hide a quick repeat.
    /// </summary>
    private static void TapWaterfall(ContentWorld content, IEWaterFall fall)
    {
        PlayroomRunTests.TapWorld(content, fall.Position + new Vector3(0f, 2.5f, 0f));
        content.World.Step(2);
    }

    /// <summary>
    /// Returns the one clip started within ten frames of the tap. No clip or a second one fails the
    /// test here, so callers check for extra sounds too.
    /// </summary>
    private static string TapAndHear(ContentWorld content, RecordingAudioOutput heard, Vector3 at)
    {
        int before = heard.StartedClips().Count;
        PlayroomRunTests.TapWorld(content, at);
        content.World.Step(10);
        return Assert.Single(heard.StartedClips().Skip(before));
    }

    /// <summary>
    /// Enters by the cave's tile, so it is called after the start or after a room has been left,
    /// when the tiles can be reached.
    /// </summary>
    internal static void Open(ContentWorld content) => content.OpenFromItsTile(Scene);
}
