/*
 * Plays the shipped living room by touch and checks that what was changed there survives leaving.
 * The long test runs as one story: it changes the television, book, gift, door and board, and
 * AssertAsLeft later expects exactly those changes after returns from the attic and through the
 * tile. PlayInTheAttic works the same way on a smaller scale, its first call setting up what its
 * second one reads. Two shorter tests cover a seated book and the chosen marker, and Stroke and
 * PixelAt do the painting and the reading of the board.
 */
using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped living room played headless as a child would, then left and entered again.</summary>
[LongRunning]
public sealed class LivingRoomRunTests
{
    private const string Scene = "LivingRoom";
    /// <summary>The markers stand on the shelf under the board, none floating on the wall; the chosen one is lifted half a unit.</summary>
    private static void AssertMarkersOnTheirShelf(ContentWorld content, string chosen)
    {
        Bounds shelf = Expect.NotNull(content.Node("InteractiveSystem/Marker Shelf").GetComponent<SpriteRenderer>()).Bounds;
        foreach (DrawingSettings marker in content.World.FindAll<DrawingSettings>())
        {
            Bounds drawn = Expect.NotNull(marker.GetComponent<SpriteRenderer>()).Bounds;
            float lift = marker.Name == chosen ? 0.5f : 0f;
            Assert.InRange(marker.Position.X, shelf.Min.X, shelf.Max.X);
            // Taking the lift off lets one range serve for all markers. On a shelf from 0 to 0.4 a
            // marker's lower edge may lie from 0 to 0.3, so the chosen one drawn at 0.6 counts as
            // 0.1 and passes.
            Assert.InRange(drawn.Min.Y - lift, shelf.Min.Y, shelf.Center.Y + 0.1f);
        }
    }

    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255);

    [Fact]
    public void The_remote_toilet_gift_car_drone_board_and_hidden_attic_play_and_what_was_left_is_there_again_after_three_visits()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);

        // The remote steps the television.
        IOTV tv = content.Find<IOTV>("TV");
        TapWorld(content, content.Find<IOTVRemote>("Remote").Position + new Vector3(0f, 0.45f, 0f));
        content.World.Step(5);
        Assert.Equal(1, tv.currentState);
        Assert.True(tv.States[1].ActiveSelf);

        // Sat on the toilet and taken off again, the book flushes.
        IOToilet toilet = content.Find<IOToilet>("Toilet");
        IOSimple book = content.Find<IOSimple>("Book");
        // Let go slightly below the toilet's top, so that the book is over it and is taken as its
        // child.
        DragBottomTo(content, book, new Vector2(toilet.Node.Position.X, toilet.Top - 0.1f));
        Assert.Same(toilet, book.parent);
        DragBottomTo(content, book, new Vector2(-8f, -3.5f));
        Assert.Null(toilet.child);
        // The animator is read right after the drag has settled, while the flush is still running.
        Assert.True(Expect.NotNull(toilet.animator1).IsInState(IOToilet.FlushState));
        Assert.True(content.World.Audio.Recording.PlayedInFull("toilet flush", Expect.NotNull(toilet.flushClip).Length), "The flush is not cut by the book's pick-up sound.");

        // The gift unwraps.
        GiftBox box = content.Find<GiftBox>("Gift Box");
        TapWorld(content, box.Position + new Vector3(0f, 0.45f, 0f));
        content.World.Step(60);
        // The box must be gone, not just hidden, since AssertAsLeft later expects no gift box at
        // all but still one duck.
        Assert.True(box.IsDestroyed);
        IOSimple duck = Assert.Single(content.World.FindAll<IOSimple>(), static o => o.Name == "Duck");
        Assert.True(duck.Node.ActiveInHierarchy);

        // The car driven right then left turns and puffs at most once in a fifth of a second.
        IOToyCar car = content.Find<IOToyCar>("Toy Car");
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(new Vector2(car.Position.X, car.Position.Y + 0.3f)).Hold(20);
        // Smoke already in the room is marked as seen, so only puffs born during the drive are
        // counted.
        var seen = new HashSet<SceneNode>(Puffs(content));
        var puffFrames = new List<int>();

        Vector2 from = new(car.Position.X, car.Position.Y + 0.3f);
        for (int frame = 0; frame < 120; frame++)
        {
            // The finger goes out and back at 0.05 a frame: 2.95 at frame 59, 3.0 at frame 60,
            // then down to 0.05 at frame 119.
            float dx = frame < 60 ? frame * 0.05f : (120 - frame) * 0.05f;
            finger.MoveToWorld(from + new Vector2(dx, 0f));
            // Add is true only for a puff not seen before. Any stops at the first new one, so two
            // born together would be recorded in neighbouring frames and fail the spacing check
            // below.
            if (Puffs(content).Any(seen.Add))
            {
                puffFrames.Add(frame);
            }

            // Frame 59 is the last one before the turning point, so the car must still face right.
            if (frame == 59)
            {
                Assert.True(car.isPointingRight);
            }
        }

        finger.Release();
        content.World.Step(30);
        Assert.False(car.isPointingRight);
        // Without a minimum number of puffs the spacing loop could pass with nothing to compare.
        Assert.True(puffFrames.Count >= 5);
        for (int i = 1; i < puffFrames.Count; i++)
        {
            // Twelve frames at 60 a second are the fifth of a second.
            Assert.True(puffFrames[i] - puffFrames[i - 1] >= 12, string.Join(",", puffFrames));
        }

        // The drone, tapped and held right for a second, flies 7 units a second, then stops and drops.
        IODrone drone = content.Find<IODrone>("Drone");
        TapWorld(content, drone.Position + new Vector3(0f, 0.25f, 0f));
        content.World.Step(2);
        Assert.Equal(1, drone.state);
        SceneNode arrows = content.Node("Flight Arrows");
        Assert.True(arrows.ActiveSelf);
        Vector3 before = drone.Position;
        // The arrows are found only after the tap, which puts the drone in state 1 and shows them.
        JoystickButtonEvent right = Expect.NotNull(ContentWorld.Below(arrows, "Right").GetComponent<JoystickButtonEvent>());
        // A second finger index is used, and the touch is placed in screen space because the arrow
        // belongs to the interface, not the room.
        TouchExtensions.Finger thumb = content.World.Touch(1).At(Expect.NotNull(ContentWorld.Below(arrows, "Right").GetComponent<UiRect>()).ScreenRect.Center).Hold();
        Assert.True(right.Ispressed);
        thumb.Hold(59);
        IOFly fly = content.Find<IOFly>("Flight Controls");
        // The flight is cut off at the right limit: from 2 it should reach 9, or 8 if the limit is
        // 8. The drone may fall 0.2 short but overshoot by only 0.05.
        float expected = MathF.Min(before.X + 7f, fly.rightLimit);
        Assert.InRange(drone.Position.X, expected - 0.2f, expected + 0.05f);
        thumb.Release();
        Assert.False(right.Ispressed);
        float flownTo = drone.Position.X;
        content.TapUi(ContentWorld.Below(arrows, "Stop"));
        Assert.False(arrows.ActiveSelf);
        content.World.Step(90);
        Assert.True(drone.isStatic);
        // Dropping must not carry the drone sideways, so X is compared to two decimals with where
        // the arrow was released.
        Assert.Equal(flownTo, drone.Position.X, 2);

        // Red along a stroke, blue with the blue marker, rubbed out with the white one.
        Drawable board = content.Find<Drawable>("Board");
        // No marker has been tapped yet, so this stroke also shows that the board starts out with
        // red.
        Stroke(content, board, -1.5f, 1.5f, 0.3f);
        // Samples lie 0.3 apart and stay clear of the stroke's ends at -1.5 and 1.5, so a gap
        // along the line shows up while its rounded ends do not matter.
        for (float x = -1.2f; x <= 1.2f; x += 0.3f)
        {
            Assert.Equal(Red, PixelAt(board, x, 0.3f));
        }

        TapWorld(content, content.Find<DrawingSettings>("Blue Marker").Position);
        content.World.Step(20);
        AssertMarkersOnTheirShelf(content, chosen: "Blue Marker");
        // Drawn at another height than the red stroke, so that rubbing out the red one can be
        // checked without touching the blue.
        Stroke(content, board, -1.5f, 1.5f, -0.5f);
        Assert.Equal(Blue, PixelAt(board, 0f, -0.5f));
        TapWorld(content, content.Find<DrawingSettings>("White Marker").Position);
        content.World.Step(20);
        Stroke(content, board, -1.5f, 1.5f, 0.3f);
        Assert.Equal(White, PixelAt(board, 0f, 0.3f));
        // The rubbing must change only the upper line. These two pixels are also what AssertAsLeft
        // reads after every return.
        Assert.Equal(Blue, PixelAt(board, 0f, -0.5f));

        // The door is left open; the mouse hole opens the attic, whose hatch leads back.
        IODoor cupboard = content.Find<IODoor>("Cupboard");
        TapWorld(content, cupboard.Node.Position);
        content.World.Step(2);
        Assert.Equal(1, cupboard.currentState);
        TapWorld(content, content.Find<hiddenScene>("Mouse Hole").Node.Position);
        content.StepUntilLoaded();
        Assert.Equal("Attic", content.ActiveScene);
        content.World.Step(30);
        // Must come before the call with firstVisit false, which expects the chest open and the
        // ball moved by this one.
        PlayInTheAttic(content, firstVisit: true);
        TapWorld(content, content.Find<hiddenScene>("Hatch").Node.Position);
        content.StepUntilLoaded();
        Assert.Equal(Scene, content.ActiveScene);
        content.World.Step(30);
        AssertAsLeft(content);

        // The star dropped on its silhouette fills it and leads to the attic too.
        HiddenSilhouette silhouette = content.Find<HiddenSilhouette>("Star Silhouette");
        Assert.Equal(2.6f, silhouette.Node.Position.Y, 3);
        // Both lie at the room's left end: the view goes there first, as a finger reaches only what is shown.
        InView(content, silhouette.Node.Position);
        // The short settle lets the filled silhouette be seen while the living room is still
        // loaded; the move to the attic comes later, within the 70 steps and the loading that
        // follow.
        DragBottomTo(content, content.Find<IOSimple>("Star"), new Vector2(silhouette.Node.Position.X, silhouette.Node.Position.Y - 0.3f), settleFrames: 5);
        Assert.True(Expect.NotNull(silhouette.filledSilhouette).ActiveSelf);
        content.World.Step(70);
        content.StepUntilLoaded();
        Assert.Equal("Attic", content.ActiveScene);
        content.World.Step(30);
        PlayInTheAttic(content, firstVisit: false);
        TapWorld(content, content.Find<hiddenScene>("Hatch").Node.Position);
        content.StepUntilLoaded();
        Assert.Equal(Scene, content.ActiveScene);
        content.World.Step(30);
        AssertAsLeft(content);

        // The returns so far came from the attic. These go out and back in through the tile,
        // twice, so a restored object that doubles on each visit would be caught.
        for (int visit = 0; visit < 2; visit++)
        {
            LeavePlayroom(content);
            Open(content);
            AssertAsLeft(content);
        }

        // Checked last so that it covers the log of the whole story, including saving and loading.
        Assert.DoesNotContain(content.World.Log.Lines, static l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_book_left_seated_on_the_toilet_is_seated_there_again_after_leaving_and_returning()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IOToilet toilet = content.Find<IOToilet>("Toilet");
        // Unlike the long test, the book is left on the toilet here, so the link between the two
        // has to be restored and not just the book's presence.
        DragBottomTo(content, content.Find<IOSimple>("Book"), new Vector2(toilet.Node.Position.X, toilet.Top - 0.1f));
        Assert.Same(toilet, content.Find<IOSimple>("Book").parent);

        LeavePlayroom(content);
        Open(content);

        IOSimple book = Assert.Single(content.World.FindAll<IOSimple>(), static o => o.Name == "Book");
        // Both objects are looked up afresh, and the link is checked from both ends, since parent
        // and child are separate references.
        Assert.Same(content.Find<IOToilet>("Toilet"), book.parent);
        Assert.Same(book, content.Find<IOToilet>("Toilet").child);
    }

    private static void AssertAsLeft(ContentWorld content)
    {
        // Fits only after the long test has unwrapped the gift, opened the cupboard, stepped the
        // television and painted the board. Single fails on a lost object as well as on a doubled
        // one.
        Assert.Single(content.World.FindAll<IOSimple>(), static o => o.Name == "Duck");
        Assert.Empty(content.World.FindAll<GiftBox>());
        Assert.Equal(1, content.Find<IODoor>("Cupboard").currentState);
        Assert.Equal(1, content.Find<IOTV>("TV").currentState);
        Assert.Single(content.World.FindAll<IOSimple>(), static o => o.Name == "Book");
        Assert.Single(content.World.FindAll<IODrone>());
        Assert.Single(content.World.FindAll<IOToyCar>());

        // The board keeps its painting: blue below, rubbed white above.
        Drawable board = content.Find<Drawable>("Board");
        Assert.Equal(Blue, PixelAt(board, 0f, -0.5f));
        Assert.Equal(White, PixelAt(board, 0f, 0.3f));
    }

    /// <summary>
    /// The attic's chest opens to a tap, with its sound, and its ball can be carried; on the next visit
    /// the chest is still open and the ball lies where it was left, once.
    /// </summary>
    private static void PlayInTheAttic(ContentWorld content, bool firstVisit)
    {
        IOSimpleTap chest = content.Find<IOSimpleTap>("Chest");
        IOSimple ball = Assert.Single(content.World.FindAll<IOSimple>(), static o => o.Name == "Ball");
        if (firstVisit)
        {
            Assert.Equal(0, chest.currentState);
            TapWorld(content, chest.Node.Position + new Vector3(0f, 0.6f, 0f));
            content.World.Step(5);
            Assert.Equal(1, chest.currentState);
            Assert.True(chest.States[1].ActiveSelf);
            Assert.Contains("chest", content.World.Audio.Recording.StartedClips());
            DragBottomTo(content, ball, new Vector2(-7f, -3.6f));
            // The ball may come to rest up to 0.3 to either side, and the later visit uses the
            // same tolerance.
            Assert.Equal(-7f, ball.Position.X, 0.3f);
            // The first visit ends here with the chest in state 1 and the ball near -7, which is
            // what the lines below expect on the next visit.
            return;
        }

        Assert.Equal(1, chest.currentState);
        Assert.True(chest.States[1].ActiveSelf);
        Assert.Equal(-7f, ball.Position.X, 0.3f);
    }

    /// <summary>
    /// Looks only at direct children of the interactive system and leaves out puffs already waiting
    /// to be destroyed. The list is a snapshot, so it has to be taken again for each frame.
    /// </summary>
    private static List<SceneNode> Puffs(ContentWorld content) =>
        Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).Node.Children.Where(static n => n.Name.StartsWith("Smoke", StringComparison.Ordinal) && !n.IsDestroyPending).ToList();

    private static void Stroke(ContentWorld content, Drawable board, float fromX, float toX, float y)
    {
        // Coordinates are offsets from the board's centre, the same frame PixelAt uses, so a
        // stroke and its samples can share numbers.
        Vector3 centre = board.Node.Position;
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(new Vector2(centre.X + fromX, centre.Y + y)).Hold();
        finger.MoveToWorld(new Vector2(centre.X + toX, centre.Y + y), 12).Release();
        // One more step after the release lets the board finish the stroke before its pixels are
        // read.
        content.World.Step();
    }

    private static Color32 PixelAt(Drawable board, float x, float y)
    {
        Vector3 centre = board.Node.Position;
        Vector2 pixel = board.WorldToPixelCoordinates(new Vector2(centre.X + x, centre.Y + y));
        // Pixels are stored row by row: on a board 100 wide, pixel (30.7, 4.2) is cut to (30, 4)
        // and read at 4 * 100 + 30 = 430. The point must lie on the board, as nothing here limits
        // the index.
        return Expect.NotNull(board.drawable_texture).Pixels32[((int)pixel.Y * board.PixelWidth) + (int)pixel.X];
    }

    [Theory]
    [InlineData("Green Marker", colors.GREEN)]
    [InlineData("White Marker", colors.WHITE)]
    public void The_marker_chosen_for_the_board_is_still_chosen_after_leaving_and_coming_back(string marker, colors pen)
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        DrawingSettings chosen = content.Find<DrawingSettings>(marker);
        // A finger reaches only what is shown, so the view moves to the marker before the tap.
        InView(content, chosen.Position);
        TapWorld(content, chosen.TouchCollider.Bounds.Center);
        content.World.Step(20);
        Assert.Equal(pen, content.Find<Drawable>("Board").penColor);

        LeavePlayroom(content);
        // Looking for the colour's enum name, such as GREEN, in the stored file tells a choice
        // that was not saved from one that was saved but not restored.
        Assert.Contains(pen.ToString(), File.ReadAllText(Path.Combine(content.World.PersistentDataPath, "Storage", "livingroom.json")), StringComparison.Ordinal);
        Open(content);
        // The marker gets time to rise again, as the shelf check expects the chosen one to be
        // lifted.
        content.World.Step(20);

        Assert.Equal(pen, content.Find<Drawable>("Board").penColor);
        AssertMarkersOnTheirShelf(content, chosen: marker);
    }

    /// <summary>
    /// Needs a started ContentWorld and serves for first visits and returns alike, going in through
    /// the room's tile as a player would.
    /// </summary>
    internal static void Open(ContentWorld content) => content.OpenFromItsTile(Scene);
}
