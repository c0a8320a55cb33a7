namespace PlayIsles.Host.Tests.Lifecycle;

public sealed class FixedStepScheduleTests
{
    private const double Step = 1.0 / 60.0;

    [Theory]
    [InlineData(new[] { 0.0 }, new[] { 0 })]
    [InlineData(new[] { Step * 0.5, Step * 0.5 }, new[] { 0, 1 })]
    [InlineData(new[] { Step * 2.5, Step * 0.5 }, new[] { 2, 1 })]
    [InlineData(new[] { Step * 5 }, new[] { 5 })]
    [InlineData(new[] { -1.0, Step }, new[] { 0, 1 })]
    public void Elapsed_time_becomes_whole_frames_and_the_remainder_carries_over(double[] elapsed, int[] expected)
    {
        var schedule = new FixedStepSchedule(Step, maxCatchUpSteps: 5);

        int[] steps = [.. elapsed.Select(schedule.Advance)];

        Assert.Equal(expected, steps);
        Assert.Equal(0.0, schedule.DroppedSeconds);
    }

    [Fact]
    public void After_a_stall_only_the_capped_frames_run_and_the_rest_of_the_missed_time_is_dropped()
    {
        var schedule = new FixedStepSchedule(Step, maxCatchUpSteps: 5);

        int afterStall = schedule.Advance(Step * 100.5);
        int next = schedule.Advance(Step * 0.5);

        Assert.Equal(5, afterStall);
        Assert.Equal(95 * Step, schedule.DroppedSeconds, 9);
        Assert.Equal(1, next);
    }
}
