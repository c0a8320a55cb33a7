using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Scroller;

public sealed class ScrollLimitTests
{
    [Theory]
    [InlineData(40f, 0f, -10f, 10f)]
    [InlineData(ScrollerScene.ViewWidth, 0f, 0f, 0f)]
    [InlineData(ScrollerScene.ViewWidth, 5f, 5f, 5f)]
    [InlineData(12f, 0f, 0f, 0f)]
    public void The_camera_stays_between_limits_taken_from_the_scene_box(float width, float offsetX, float left, float right)
    {
        using World world = TestWorld.Create(ScrollerScene.Options);
        ScrollerScene scene = ScrollerScene.Build(world, width: width, offsetX: offsetX);
        Assert.Equal(left, scene.Scroller.LeftLimit);
        Assert.Equal(right, scene.Scroller.RightLimit);

        // A long fling to the right, then one to the left: the camera is stopped by each limit in turn.
        float maxX = float.MinValue;
        float minX = float.MaxValue;
        world.Touch(0).At(1500f, 500f).MoveTo(500f, 500f, 6).Release();
        for (int frame = 0; frame < 120; frame++)
        {
            world.Step();
            maxX = MathF.Max(maxX, scene.CameraX);
        }

        world.Touch(0).At(500f, 500f).MoveTo(1500f, 500f, 6).Release();
        for (int frame = 0; frame < 120; frame++)
        {
            world.Step();
            minX = MathF.Min(minX, scene.CameraX);
        }

        Assert.Equal(right, maxX);
        Assert.Equal(left, minX);
    }
}
