/*
 * Checks how dragging the background moves the camera, and when and how it coasts after release.
 * Most tests play fingers through the world, while one calls the scroller's pointer methods
 * directly to fit two drags into one frame. The scenes are built without being loaded, so the
 * camera starts at x 0. Here 72 pixels make one world unit, and a frame lasts a sixtieth of a
 * second.
 */
using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Scroller;

public sealed class BackgroundDragTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void Dragging_the_background_moves_the_camera_against_the_finger()
    {
        using World world = GameTestWorld.Create();
        ScrollerScene scene = ScrollerScene.Build(world);

        // Moving 216 pixels left shifts the camera 3 units right. Holding for ten frames before
        // release prevents a fling, so the distance is exact.
        world.Touch(0).At(640f, 360f).MoveTo(424f, 360f, 6).Hold(10).Release();
        world.Step(5);

        Assert.Equal(3f, scene.CameraX, Tolerance);
    }

    [Fact]
    public void A_quick_release_keeps_the_mean_of_the_last_five_speeds_and_loses_five_percent_a_frame()
    {
        using World world = GameTestWorld.Create();
        ScrollerScene scene = ScrollerScene.Build(world);

        // Three slow moves (0.1 a frame), then five fast ones (0.5 a frame = 30 units a second): only the fast ones count.
        world.Touch(0).At(640f, 360f).MoveTo(618.4f, 360f, 3).MoveTo(438.4f, 360f, 5).Release();

        // The release frame already applied one frame of the fling.
        Assert.Equal(30f * 0.95f, scene.Scroller.dragVelocity, 0.01f);
        for (int frame = 0; frame < 20; frame++)
        {
            float velocity = scene.Scroller.dragVelocity;
            float target = scene.Scroller.targetPosition.X;
            world.Step();
            Assert.Equal(velocity * 0.95f, scene.Scroller.dragVelocity, Tolerance);
            // Position advances by the speed from before the decay: at 28.5 units a second the
            // target moves 0.475, and then the speed drops to 27.075.
            Assert.Equal(target + (velocity / 60f), scene.Scroller.targetPosition.X, Tolerance);
        }

        // The drag itself covers 21.6 plus 180 pixels, which is 2.8 units; anything beyond that
        // comes from the fling.
        Assert.True(scene.CameraX > 2.8f + 5f, $"the camera coasted on, to {scene.CameraX}");
    }

    /// <summary>
    /// Four still frames last about 0.067 seconds and still fling; nine last 0.15 seconds and do
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(4, true)]
    [InlineData(9, false)]
    [InlineData(30, false)]
    public void Only_a_release_within_a_tenth_of_a_second_of_the_last_move_flings(int stillFrames, bool flings)
    {
        using World world = GameTestWorld.Create();
        ScrollerScene scene = ScrollerScene.Build(world);
        TouchExtensions.Finger finger = world.Touch(0).At(640f, 360f).MoveTo(460f, 360f, 5);
        if (stillFrames > 0)
        {
            finger.Hold(stillFrames);
        }

        finger.Release();
        float atRelease = scene.CameraX;
        world.Step(10);

        if (flings)
        {
            Assert.True(scene.CameraX > atRelease + 1f, $"expected a fling from {atRelease}, camera at {scene.CameraX}");
        }
        else
        {
            Assert.Equal(0f, scene.Scroller.dragVelocity);
            Assert.Equal(atRelease, scene.CameraX);
        }
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(0f)]
    public void Two_drags_in_one_frame_give_one_speed_sample_and_a_finite_fling(float secondDragX)
    {
        using World world = GameTestWorld.Create();
        ScrollerScene scene = ScrollerScene.Build(world);
        var scroller = scene.Scroller;

        scroller.OnPointerDown(Vector2.Zero, 3);
        world.Step();
        scroller.OnPointerDrag(new Vector2(-0.5f, 0f), 3);
        // No time has passed since the first drag, so a speed worked out for this one alone would
        // have no duration to divide by. The single sample stays at 0.5 units in one frame, which
        // is 30 a second, even when the finger returns to 0.
        scroller.OnPointerDrag(new Vector2(secondDragX, 0f), 3);
        Assert.Single(scroller.dragVelocities);

        world.Step();
        scroller.OnPointerUp(new Vector2(secondDragX, 0f), 3);
        Assert.Equal(30f, scroller.dragVelocity, 0.01f);

        world.Step(10);
        Assert.True(float.IsFinite(scene.CameraX));
        // Staying a full unit short of the right limit shows that the fling was not merely stopped
        // by the clamp.
        Assert.InRange(scene.CameraX, scroller.LeftLimit, scroller.RightLimit - 1f);
    }

    [Fact]
    public void A_second_finger_on_the_background_is_ignored_until_the_first_lifts()
    {
        using World world = GameTestWorld.Create();
        ScrollerScene scene = ScrollerScene.Build(world);
        TouchExtensions.Finger first = world.Touch(0).At(640f, 360f);

        // The second finger travels 6 units, yet the camera must not move while the first finger
        // is still down.
        world.Touch(1).At(784f, 360f).MoveTo(352f, 360f, 5).Hold(10).Release();
        Assert.Equal(0f, scene.CameraX);

        first.MoveTo(496f, 360f, 5).Hold(10).Release();
        world.Step();
        Assert.Equal(2f, scene.CameraX, Tolerance);
    }
}
