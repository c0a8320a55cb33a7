using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Lifecycle;

public sealed class RestPacingTests
{
    private const int AtRest = 4;
    private const int RestAfter = 30;

    [Fact]
    public void The_loop_wakes_every_frame_until_nothing_has_changed_for_the_rest_time()
    {
        using World world = TestWorld.Create();
        var rest = new RestPacing(AtRest, RestAfter, static _ => 7);

        rest.Observe(world, 1, ranPostedWork: false);
        for (int frame = 0; frame < RestAfter; frame++)
        {
            Assert.Equal(1, rest.FramesPerWake);
            rest.Observe(world, 1, ranPostedWork: false);
        }

        Assert.Equal(AtRest, rest.FramesPerWake);
        rest.Observe(world, AtRest, ranPostedWork: false);
        Assert.Equal(AtRest, rest.FramesPerWake);
    }

    [Theory]
    [InlineData("change")]
    [InlineData("posted")]
    [InlineData("finger")]
    public void Anything_that_happens_ends_the_rest_at_once(string what)
    {
        using World world = TestWorld.Create();
        long changes = 0;
        var rest = new RestPacing(AtRest, RestAfter, _ => changes);
        for (int wake = 0; wake <= RestAfter; wake++)
        {
            rest.Observe(world, 1, ranPostedWork: false);
        }

        Assert.True(rest.AtRest);
        switch (what)
        {
            case "change":
                changes++;
                break;
            case "finger":
                world.Input.Press(0, new Vector2(10f, 10f));
                world.Step();
                break;
        }

        rest.Observe(world, AtRest, ranPostedWork: what == "posted");

        Assert.False(rest.AtRest);
        Assert.Equal(1, rest.FramesPerWake);
    }

    [Fact]
    public void One_frame_per_wake_at_rest_never_rests()
    {
        using World world = TestWorld.Create();
        var rest = new RestPacing(1, 0, static _ => 0);
        rest.Observe(world, 100, ranPostedWork: false);
        rest.Observe(world, 100, ranPostedWork: false);

        Assert.False(rest.AtRest);
        Assert.Equal(1, rest.FramesPerWake);
    }
}
