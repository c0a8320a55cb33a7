/*
 * Plays scripted touches in the game's rooms and checks the names of the sound clips that the
 * recording audio output lists as started. A test owns its ContentWorld, opens a room through that
 * room's run-test helper or its tile, acts, and steps frames so that the sounds can start. The
 * usual check notes how many clips were heard so far, acts, and judges only the clips after that
 * number, so the place where the count is taken decides which sounds matter. The tests that enter
 * rooms use the same count to show that state being set back stays silent.
 */
using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>What a child does in the shipped rooms is heard: the clip each action plays, and none cut by the pick-up of the same touch.</summary>
[LongRunning]
public sealed class ActionSoundTests
{
    /// <summary>
    /// A new row needs a case of the same name in the switch below. Without one nothing is touched,
    /// and the clip is looked for among whatever the three closing frames happen to start.
    /// </summary>
    [Theory]
    [InlineData("oven", "oven door")]
    [InlineData("water tap", "water or juice pouring sound")]
    [InlineData("apple", "pick up")]
    [InlineData("teddy", "pick up")]
    [InlineData("fire", "fire")]
    [InlineData("drone", "drone")]
    [InlineData("stop button", "button")]
    [InlineData("scene tile", "button")]
    [InlineData("home button", "button")]
    public void Each_action_plays_its_clip(string action, string clip)
    {
        using var content = new ContentWorld();
        // The agreement is stored before the home screen starts, so it is already there when the
        // start runs; setting it afterwards would be too late for anything read at the start.
        if (action == "home button")
        {
            content.World.Preferences.SetString(QuabPlugin.UI.ConsentDemo.ConsentDialog.CONSENT_AGREEMENT, "agreed");
            content.StartAtHome();
        }
        else if (action != "fire")
        {
            // The meadow is entered from the islands' map instead.
            content.Start();
        }

        // Counted before the room is opened, so the list checked at the end also holds the clips
        // of the way in. The check against "book impact" therefore covers the room's opening as
        // well as the touch.
        int before = Heard(content).Count;
        switch (action)
        {
            case "oven":
                KitchenRunTests.OpenKitchen(content);
                Tap(content, content.Find<IOOven>("Oven"));
                break;
            case "water tap":
                KitchenRunTests.OpenKitchen(content);
                Tap(content, content.Find<IOWaterTap>("Water Tap"));
                break;
            case "apple":
                KitchenRunTests.OpenKitchen(content);
                Lift(content, content.Find<IOSimple>("Apple"));
                break;
            case "teddy":
                OpenPlayroom(content);
                Lift(content, content.Find<IOSimple>("Teddy Bear"));
                break;
            case "fire":
                MeadowRunTests.Enter(content);
                Tap(content, content.Find<IOFire>("Campfire"));
                break;
            case "drone":
                LivingRoomRunTests.Open(content);
                Tap(content, content.Find<IODrone>("Drone"));
                break;
            case "stop button":
                LivingRoomRunTests.Open(content);
                Tap(content, content.Find<IODrone>("Drone"));
                // Counted again once the drone has been tapped. A press on a scene tile also plays
                // "button", so with the earlier count a clip from getting into the room could pass
                // for the stop button's.
                before = Heard(content).Count;
                content.TapUi(content.Node("Flight Arrows/Stop"));
                break;
            case "scene tile":
                TapWorld(content, content.Find<SceneSelectionItem>(ContentWorld.PlayroomScene).Node.Position);
                break;
            case "home button":
                content.TapUi(content.Node("Home/Main/Settings Button"));
                break;
        }

        content.World.Step(3);
        List<string> heard = Heard(content).Skip(before).ToList();
        Assert.Contains(clip, heard);
        Assert.DoesNotContain("book impact", heard);
    }

    [Fact]
    public void A_drone_taken_into_flight_hums_over_the_pick_up_of_the_same_touch()
    {
        using var content = new ContentWorld();
        content.Start();
        LivingRoomRunTests.Open(content);
        IODrone drone = content.Find<IODrone>("Drone");
        Vector2 at = Middle(drone);

        // The finger stays down after its three frames, so the check below runs in the middle of
        // the touch that both picks the drone up and starts its flight.
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(at).Hold(3);

        // Asks what is sounding now, not what was started: a hum cut short by the pick-up would
        // still stand in the list of started clips.
        Assert.True(content.World.Audio.Recording.IsSounding("drone"));
        finger.Release();
    }

    [Fact]
    public void Cooked_food_rings_the_ovens_bell_after_its_door_opens()
    {
        using var content = new ContentWorld();
        content.Start();
        KitchenRunTests.OpenKitchen(content);
        IOOven oven = content.Find<IOOven>("Oven");
        Tap(content, oven);
        IOEatableAdvanced apple = content.Find<IOEatableAdvanced>("Apple");
        InView(content, apple.Position);
        // Counted after the tap on the oven and after the apple is brought into view, so that what
        // follows is the baking alone.
        int before = Heard(content).Count;

        // The apple's bottom is let go 0.1 above the oven's hold point, which is local to the oven
        // and has to be turned into a world position first. The 600 frames, ten seconds at 60 a
        // second, leave time for the baking to end.
        DragBottomTo(content, apple, new Vector2(oven.Node.Position.X, oven.Node.TransformPoint(oven.holdPoint).Y + 0.1f), settleFrames: 600);

        List<string> heard = Heard(content).Skip(before).ToList();
        // Only clips starting with "oven" are compared, so pick-up and landing sounds do not
        // disturb the order. Together with the count of two below, this means that both door clips
        // come before the bell.
        Assert.Equal("oven ding", heard.Last(static c => c.StartsWith("oven", StringComparison.Ordinal)));
        Assert.Equal(2, heard.Count(static c => c == "oven door"));
    }

    [Fact]
    public void A_room_entered_again_sets_back_its_privy_seat_and_cupboards_in_silence_and_the_seat_switch_keeps_its_turn()
    {
        using var content = new ContentWorld();
        content.Start();
        int before = Heard(content).Count;
        CastleChambersRunTests.Open(content);
        content.World.Step(30);
        Assert.DoesNotContain(Heard(content).Skip(before), static clip => clip.StartsWith("cupboard", StringComparison.Ordinal));
        IOSimpleTap privy = content.World.FindAll<IOSimpleTap>().Single(static t => t.Name == "Privy");
        Tap(content, privy);
        content.World.Step(10);
        Assert.Equal("wooddooropen", Heard(content).Last());
        LeavePlayroom(content);

        // Counted after leaving, so the "wooddooropen" of the first visit's tap is not taken for a
        // sound of the second entry.
        before = Heard(content).Count;
        CastleChambersRunTests.Open(content);
        content.World.Step(30);

        Assert.DoesNotContain(Heard(content).Skip(before), static clip => clip.StartsWith("wooddoor", StringComparison.Ordinal) || clip.StartsWith("cupboard", StringComparison.Ordinal));
        // Silence alone would not show that the room was set back, so the seat must also be
        // active.
        Assert.True(Expect.NotNull(content.World.FindAll<BrackwellCastle.Entity.IEToiletHelper>().Single().seat).ActiveSelf);
        // Looked up again, so that the taps go to the privy of the room as it is now open and not
        // to the object held from the first visit.
        privy = content.World.FindAll<IOSimpleTap>().Single(static t => t.Name == "Privy");
        Tap(content, privy);
        content.World.Step(10);
        Tap(content, privy);
        content.World.Step(10);
        // One tap before leaving ended on the opening clip; two taps after the return must end on
        // the closing one. Only the last clip is compared, so the sound of the first of the two is
        // left open.
        Assert.Equal("wooddoorclose", Heard(content).Last());
    }

    [Fact]
    public void A_music_box_left_playing_plays_its_tune_again_when_the_playroom_is_entered_again_and_the_lamp_left_on_stays_silent()
    {
        using var content = new ContentWorld();
        content.Start();
        OpenPlayroom(content);
        Tap(content, content.Find<IOSimpleTap>("Music Box"));
        Tap(content, content.Find<IOSimpleTap>("Wall Lamp"));
        content.World.Step(10);
        Assert.Contains("music box tune", Heard(content));
        LeavePlayroom(content);

        // The tune and the lamp's switch were both tapped before this count, so a tune found after
        // it must have been started by the second entry.
        int before = Heard(content).Count;
        OpenPlayroom(content);
        content.World.Step(30);

        List<string> heard = Heard(content).Skip(before).ToList();
        Assert.Equal(1, content.Find<IOSimpleTap>("Music Box").currentState);
        Assert.Contains("music box tune", heard);
        Assert.DoesNotContain("switch", heard);
    }

    /// <summary>
    /// Each room is checked for its own clip only: other sounds may play on entry without failing
    /// the test.
    /// </summary>
    [Theory]
    [InlineData(ContentWorld.PlayroomScene, "release")]
    [InlineData(TessaryAirportRunTests.Scene, "switch")]
    public void A_room_entered_settles_its_objects_and_sets_back_its_switches_without_a_sound(string scene, string clip)
    {
        using var content = new ContentWorld();
        content.Start();
        int before = Heard(content).Count;

        content.OpenFromItsTile(scene);
        content.World.Step(30);

        Assert.DoesNotContain(clip, Heard(content).Skip(before));
    }

    /// <summary>
    /// Callers rely on the list keeping its order and only growing. With 4 clips before an action
    /// and 6 after it, Skip(4) leaves the two that the action started.
    /// </summary>
    private static List<string> Heard(ContentWorld content) => content.World.Audio.Recording.StartedClips();

    private static Vector2 Middle(IObject item) => new(item.TouchCollider.Bounds.Center.X, item.TouchCollider.Bounds.Center.Y);

    private static void Tap(ContentWorld content, IObject item)
    {
        // Brought into view before the middle is read, so the press lands where the item stands at
        // that moment.
        InView(content, item.Position);
        Vector2 at = Middle(item);
        TapWorld(content, new Vector3(at, 0f));
    }

    /// <summary>
    /// Presses without moving: the item is held for three frames where it lies and then let go,
    /// long enough for its pick-up to be heard.
    /// </summary>
    private static void Lift(ContentWorld content, IObject item)
    {
        InView(content, item.Position);
        content.World.Touch(0).AtWorld(Middle(item)).Hold(3).Release();
    }
}
