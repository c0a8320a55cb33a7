namespace PlayIsles.Engine;

/// <summary>
/// What a routine yields to wait. <c>yield return null</c> waits one frame; every wait resumes at
/// the earliest in the next frame's routine pass, except <see cref="EndOfFrame"/>, which resumes at
/// the end of the current frame.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    /// <summary>Resumes in the end-of-frame pass, after late updates and before deferred destroys.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Resumes in the first frame whose time is at least the yield frame's time plus <paramref name="seconds"/>.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resumes <paramref name="frames"/> frames later (at least one).</summary>
    public static Wait Frames(int frames) => new FramesWait(Math.Max(1, frames));

    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new UntilWait(condition, true);
    }

    public static Wait While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new UntilWait(condition, false);
    }

    internal sealed class EndOfFrameWait : Wait
    {
    }

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class FramesWait(int frames) : Wait
    {
        public int Count { get; } = frames;
    }

    internal sealed class UntilWait(Func<bool> condition, bool expected) : Wait
    {
        public bool IsSatisfied() => condition() == expected;
    }
}
