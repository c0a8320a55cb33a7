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

    [Theory]
    [InlineData(false, true, false, 3, 12)] // a finger down under plain pacing: at most these (run ahead stops them at those due)
    [InlineData(true, false, false, 3, 12)] // no finger: run ahead as ever
    [InlineData(true, true, false, 3, 0)] // a finger holds the frames: none unasked
    [InlineData(true, true, true, 3, 1)] // ... but the one that applies the page's input
    public void A_finger_down_holds_the_frames_for_the_test_but_the_one_that_applies_input(bool onRequest, bool fingerDown, bool inputQueued, int due, int frames)
    {
        using World world = TestWorld.Create();
        if (fingerDown)
        {
            world.Input.Press(0, new Vector2(10f, 10f));
            world.Step();
        }

        if (inputQueued)
        {
            world.Input.Move(0, new Vector2(30f, 10f));
        }

        var pacing = new FramePacing(4, onRequest);
        Assert.Equal(fingerDown && onRequest, pacing.HoldsFrames(world));
        Assert.Equal(frames, pacing.FramesToRun(world, due));
    }
}
