/*
 * Checks how far the scrolling camera may travel. Each test builds a ScrollerScene in a fresh
 * world, reads the limits the scroller took, then drives it with simulated touches and frame steps
 * to see where the camera stops. The limits lie half the difference between box width and view
 * width either side of the box centre, and both meet at the centre when the view is as wide as the
 * box or wider. The second test resizes the screen mid-scroll, so its limits must be taken again
 * from the new view width.
 */
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Scroller;

public sealed class ScrollLimitTests
{
    /// <summary>
    /// The view is 1280 / 72, about 17.78 units, so a 40 unit box gives limits of about -11.11 and
    /// 11.11. A 12 unit box is narrower than the view, and its limits are 0 rather than crossed
    /// over.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, -(40f - ScrollerScene.ViewWidth) / 2f, (40f - ScrollerScene.ViewWidth) / 2f)]
    [InlineData(ScrollerScene.ViewWidth, 0f, 0f, 0f)]
    [InlineData(ScrollerScene.ViewWidth, 5f, 5f, 5f)]
    [InlineData(12f, 0f, 0f, 0f)]
    public void The_camera_stays_between_limits_taken_from_the_scene_box(float width, float offsetX, float left, float right)
    {
        using World world = GameTestWorld.Create();
        ScrollerScene scene = ScrollerScene.Build(world, width: width, offsetX: offsetX);
        Assert.Equal(left, scene.Scroller.LeftLimit, 1e-4f);
        Assert.Equal(right, scene.Scroller.RightLimit, 1e-4f);

        // A long fling to the right, then one to the left: the camera is stopped by each limit in turn.
        float maxX = float.MinValue;
        // Both extremes are tracked over all frames, not read at the end, so a single frame past a
        // limit fails the test just as a camera that never gets there does.
        float minX = float.MaxValue;
        world.Touch(0).At(1000f, 360f).MoveTo(280f, 360f, 6).Release();
        for (int frame = 0; frame < 120; frame++)
        {
            world.Step();
            maxX = MathF.Max(maxX, scene.CameraX);
        }

        world.Touch(0).At(280f, 360f).MoveTo(1000f, 360f, 6).Release();
        for (int frame = 0; frame < 120; frame++)
        {
            world.Step();
            minX = MathF.Min(minX, scene.CameraX);
        }

        Assert.Equal(right, maxX, 1e-4f);
        Assert.Equal(left, minX, 1e-4f);
    }

    /// <summary>
    /// The box is 60 units wide. A 720 pixel screen shows 10 of them, leaving (60 - 10) / 2 = 25
    /// each way; 2880 pixels show 40, leaving 10; 5760 show 80, more than the box, leaving none.
    /// </summary>
    [Theory]
    [InlineData(720, -25f, 25f)]
    [InlineData(2880, -10f, 10f)]
    [InlineData(5760, 0f, 0f)]
    public void A_screen_of_another_shape_takes_the_limits_again_so_the_room_stays_in_reach_and_nothing_shows_beyond_its_walls(int screenWidth, float left, float right)
    {
        using World world = GameTestWorld.Create();
        ScrollerScene scene = ScrollerScene.Build(world, width: 60f);
        world.Touch(0).At(1000f, 360f).MoveTo(280f, 360f, 6).Release();
        world.Step(120);
        Assert.Equal(ScrollerScene.Reach, scene.CameraX, 1e-4f);

        Screen.Resize(world, screenWidth, 720);
        world.Step();

        float view = screenWidth / ScrollerScene.PixelsPerUnit;
        Assert.Equal(view, scene.System.cameraSize.X, 3);
        Assert.Equal((left, right), (scene.Scroller.LeftLimit, scene.Scroller.RightLimit));
        // The camera stood at about 21.11 before the resize. It stays there when the new limit is
        // 25, and is pulled in to 10 or 0 when the limit is tighter.
        Assert.Equal(MathF.Min(ScrollerScene.Reach, right), scene.CameraX, 0.05f);

        // Flung both ways, the camera now reaches exactly the new limits.
        Fling(world, screenWidth * 0.75f, screenWidth * 0.25f);
        Assert.Equal(right, scene.CameraX);
        Fling(world, screenWidth * 0.25f, screenWidth * 0.75f);
        Assert.Equal(left, scene.CameraX);
    }

    /// <summary>Five quick drags of the background from one screen x to another, each left to coast out.</summary>
    private static void Fling(World world, float fromX, float toX)
    {
        // On the 720 pixel screen a drag moves the finger 360 pixels, 5 units, while the limits
        // lie 50 units apart, so the drag is repeated.
        for (int i = 0; i < 5; i++)
        {
            world.Touch(0).At(fromX, 360f).MoveTo(toX, 360f, 6).Release();
            world.Step(120);
        }
    }
}
