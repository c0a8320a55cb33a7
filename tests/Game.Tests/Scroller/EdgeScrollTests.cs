/*
 * Checks scrolling caused by holding an object near the edge of the screen: sideways along a
 * track, and up to another track. Each scene gets a toy that a finger picks up at the world
 * origin, and holding the finger in place then drives the scroller frame by frame. The lockY
 * setting decides whether a track change also moves the camera vertically.
 */
using Core.Entities;
using System.Numerics;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Scroller;

public sealed class EdgeScrollTests
{
    [Theory]
    [InlineData(1216f, 0.15f)]
    [InlineData(64f, -0.15f)]
    public void An_object_held_near_a_side_scrolls_the_camera_a_fixed_step_a_frame_and_travels_with_it(float screenX, float step)
    {
        using World world = GameTestWorld.Create();
        IOSimple? toy = null;
        ScrollerScene scene = ScrollerScene.Build(world, content: (systemNode, _) => toy = ScrollerScene.AddObject(systemNode, Vector2.Zero));
        // The toy is created inside the content callback, so it exists only after Build has
        // returned.
        Expect.NotNull(toy).SetISystem(scene.System);
        IOScrollingObject scroller = scene.Scroller;

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(Vector2.Zero).MoveTo(screenX, 360f, 5).Hold();
        // Confirms that the toy holds the finger; otherwise the movement below could come from a
        // background drag.
        Assert.Same(toy, Expect.NotNull(scene.System.iInputSystem).GetPointerEventListener(0));
        for (int frame = 0; frame < 30; frame++)
        {
            float target = scroller.targetPosition.X;
            finger.Hold();
            Assert.Equal(target + step, scroller.targetPosition.X, 1e-4f);
            Assert.Equal(scroller.targetPosition.X, scroller.camPosition.X);
        }

        float fingerWorldX = scene.Camera.ScreenToWorld(new Vector2(screenX, 360f)).X;
        // After 30 frames the camera has moved about 4.5 units, so a toy left behind would be well
        // outside the 2 unit allowance.
        Assert.True(MathF.Abs(toy.Node.Position.X - fingerWorldX) < 2f, $"the toy at {toy.Node.Position.X} kept up with the finger at {fingerWorldX}");

        finger.Release();
        float afterRelease = scroller.targetPosition.X;
        world.Step(5);
        // The scrolling stops with the release and leaves no fling.
        Assert.Equal(afterRelease, scroller.targetPosition.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Holding_an_object_at_the_top_for_a_second_changes_track_and_lockY_keeps_the_camera_level(bool lockY)
    {
        using World world = GameTestWorld.Create();
        IOSimple? toy = null;
        ScrollerScene scene = ScrollerScene.Build(world, tracks: [0f, 10f], content: (systemNode, _) => toy = ScrollerScene.AddObject(systemNode, Vector2.Zero));
        Expect.NotNull(toy).SetISystem(scene.System);
        IOScrollingObject scroller = scene.Scroller;
        scroller.lockY = lockY;

        // The finger rests at 98 percent of the screen height. Thirty frames are half a second,
        // too short for a track change; forty more bring the hold past one second.
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(Vector2.Zero).MoveTo(640f, 705.6f, 5);
        finger.Hold(30);
        Assert.Equal(0, scroller.MultiTrackIndex);
        finger.Hold(40);
        Assert.Equal(1, scroller.MultiTrackIndex);
        Assert.Equal(10f, scroller.targetPosition.Y);

        finger.Release();
        world.Step(30);
        if (lockY)
        {
            // With lockY the target still moves up to 10, but the camera itself stays at 0.
            Assert.Equal(0f, scene.CameraY);
        }
        else
        {
            Assert.InRange(scene.CameraY, 9.9f, 10f);
        }
    }

    [Fact]
    public void With_lockY_a_vertical_background_drag_leaves_the_camera_level()
    {
        using World world = GameTestWorld.Create();
        ScrollerScene scene = ScrollerScene.Build(world, tracks: [0f, 10f]);

        // The finger travels 504 pixels, or 7 units, which is most of the distance between the two
        // tracks, yet neither the camera height nor the track index changes.
        world.Touch(0).At(640f, 144f).MoveTo(640f, 648f, 3).Release();
        world.Step(30);

        Assert.True(scene.Scroller.multiLevelScroll);
        Assert.Equal(0f, scene.CameraY);
        Assert.Equal(0, scene.Scroller.MultiTrackIndex);
    }
}
