using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Lifecycle;

public sealed class FramePacingTests
{
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(4, 0, true)]
    [InlineData(4, 1, false)]
    [InlineData(4, 2, false)]
    public void Frames_run_ahead_of_the_wall_clock_only_under_test_and_never_with_a_finger_down(int framesPerDueFrame, int fingers, bool ahead)
    {
        using World world = TestWorld.Create();
        for (int finger = 0; finger < fingers; finger++)
        {
            world.Input.Press(finger, new Vector2(10f + (20f * finger), 10f));
        }

        world.Step();

        Assert.Equal(ahead, new FramePacing(framesPerDueFrame).MayRunAhead(world));
    }
}
