namespace PlayIsles.Host;

/// <summary>
/// Turns elapsed real time into a number of fixed-length frames. After a stall (a breakpoint, a busy
/// machine) at most <see cref="MaxCatchUpSteps"/> frames run at once and the rest of the missed time is
/// dropped: the game slows down for a moment instead of racing through a backlog.
/// </summary>
public sealed class FixedStepSchedule
{
    private double owed;

    public FixedStepSchedule(double stepSeconds, int maxCatchUpSteps)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepSeconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxCatchUpSteps);
        StepSeconds = stepSeconds;
        MaxCatchUpSteps = maxCatchUpSteps;
    }

    public double StepSeconds { get; }

    public int MaxCatchUpSteps { get; }

    /// <summary>Seconds of real time that were dropped so far because they exceeded the catch-up cap.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>Seconds until the next frame is due.</summary>
    public double SecondsUntilNextStep => Math.Max(0.0, StepSeconds - owed);

    /// <summary>Adds elapsed real time and returns how many frames to run now.</summary>
    public int Advance(double elapsedSeconds)
    {
        if (elapsedSeconds > 0.0)
        {
            owed += elapsedSeconds;
        }

        // A hair of tolerance: time added in pieces (half a frame, then half a frame) must make a whole frame.
        int due = (int)Math.Min((owed / StepSeconds) + 1e-6, int.MaxValue);
        if (due > MaxCatchUpSteps)
        {
            DroppedSeconds += (due - MaxCatchUpSteps) * StepSeconds;
        }

        owed = Math.Max(0.0, owed - (due * StepSeconds));
        return Math.Min(due, MaxCatchUpSteps);
    }
}
