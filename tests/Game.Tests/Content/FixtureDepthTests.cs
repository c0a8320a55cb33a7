/*
 * Drags a toy to a spot over a fixture's picture, then checks that it lies at a smaller z than the
 * picture, which draws it in front, and that a finger on it selects it. Each row names the room,
 * the toy, the picture's node and the height of the drop. A separate test covers scene creation,
 * where a wall picture must keep its place instead of coming down.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// What a child lets go on the floor just behind a fixture, or in the air over it, is drawn before the
/// fixture's picture and taken again by a finger, not lost behind it.
/// </summary>
[LongRunning]
public sealed class FixtureDepthTests
{
    /// <summary>Let go in the air over the fixture, where the wall would drop it to the floor's back line, behind the fixture.</summary>
    private const float AboveIt = 3.2f;

    /// <summary>
    /// The last value is how far above the picture's lower edge the toy's bottom is let go: with
    /// that edge at -3, a value of 0.4 drops it at -2.6.
    /// </summary>
    [Theory]
    [InlineData(FactoryRunTests.Scene, "Tin", "InteractiveSystem/Bottle Machine/Body", 0.4f)]
    [InlineData(FactoryRunTests.Scene, "Tin", "InteractiveSystem/Bottle Machine/Body", AboveIt)]
    [InlineData(FactoryRunTests.Scene, "Tin", "InteractiveSystem/Teleporter", 0.4f)]
    [InlineData(WendleRoomRunTests.Scene, "Glass", "InteractiveSystem/Teleporter", 0.4f)]
    [InlineData(DelvenReefRunTests.Scene, "Red Cup", "InteractiveSystem/Teleporter", 0.4f)]
    [InlineData(DelvenReefRunTests.Scene, "Red Cup", "InteractiveSystem/Clam", AboveIt)]
    [InlineData(TessaryAirportRunTests.Scene, "Towel", "InteractiveSystem/Teleporter", AboveIt)]
    [InlineData(TessaryAirportRunTests.Scene, "Towel", "InteractiveSystem/Seats", 0.5f)]
    [InlineData(TessaryAirportRunTests.Scene, "Towel", "InteractiveSystem/Cafe Counter/Counter Picture", 0.5f)]
    [InlineData(TessaryAirportRunTests.Scene, "Sandwich", "InteractiveSystem/Till Belt", 0.5f)]
    [InlineData(TessaryAirportRunTests.Scene, "Towel", "InteractiveSystem/Bagging Table/Table Picture", 0.6f)]
    [InlineData(TessaryAirportRunTests.Scene, "Towel", "InteractiveSystem/Terminal Stand", 0.5f)]
    [InlineData(TessaryAirportRunTests.Scene, "Towel", "InteractiveSystem/Card Terminal", 0.3f)]
    public void A_toy_let_go_behind_or_above_a_fixture_lies_before_it_and_is_taken_again(string scene, string toy, string picture, float overFoot)
    {
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(scene);
        SpriteRenderer behind = Expect.NotNull(content.Node(picture).GetComponent<SpriteRenderer>());
        Bounds drawn = behind.Bounds;
        float x = (drawn.Min.X + drawn.Max.X) / 2f;
        // Several things can share the name; one without a parent sorts first, and one held by
        // something is taken only when none is loose.
        IOSimple item = content.World.FindAll<IOSimple>().Where(o => o.Name == toy).OrderBy(static o => o.parent == null ? 0 : 1).First();
        PlayroomRunTests.InView(content, new Vector3(x, 0f, 0f));
        PlayroomRunTests.DragBottomTo(content, item, new Vector2(x, drawn.Min.Y + overFoot));

        // The z compared is that of the node bearing the picture, which may be a child of the
        // fixture.
        Assert.True(item.Position.Z < behind.Node.Position.Z, $"{toy} at {item.Position} is drawn behind {picture} at z {behind.Node.Position.Z}.");
        // Only an open towel can fail this; other toys pass it untested.
        Assert.False(item is Lorvik.Tessary2.IOTowel { IsOpen: true }, "A towel sent to the fixture's foot lies folded.");
        // Aimed at half the toy's height where it came to rest, so anything else taking the touch
        // there leaves the toy unselected.
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(new Vector2(item.Position.X, (item.Bottom + item.Top) / 2f)).Hold(5);
        Assert.True(item.IsSelected, $"A finger on the {toy} at {item.Position} under {item.parent} takes it.");
        finger.Release();
    }

    [Fact]
    public void In_scene_creation_a_picture_moved_along_the_reef_wall_over_the_clam_stays_on_the_wall()
    {
        using var content = new ContentWorld();
        content.Start();
        // Loaded directly with createMode set, not through the tile, so the test itself waits for
        // loading and gives the room 60 frames to settle.
        GameManager_2.LoadScene(DelvenReefRunTests.Scene, new JsonObject { ["createMode"] = true, ["sceneId"] = "delvenreef" });
        content.StepUntilLoaded();
        content.World.Step(60);
        IOPictureFrame boat = content.Find<IOPictureFrame>("Boat Picture");
        // The bottom's height is kept and only x changes, by 0.4, so any drop comes from the
        // letting go and not from the drag.
        PlayroomRunTests.DragBottomTo(content, boat, new Vector2(boat.Position.X + 0.4f, boat.Bottom));

        // A fallen picture would have its bottom at or under the ground's top edge; the room must
        // also have exactly one main ground.
        Assert.True(boat.Bottom > Assert.Single(content.World.FindAll<IEMainGround>()).Top, $"The picture fell from the wall to {boat.Position}.");
    }
}
