namespace PlayIsles.Engine;

/// <summary>
/// A world's fixed-step clock. Time is the frame count times the frame duration, computed in
/// double and then cast, so the same frame always reads the same single-precision time.
/// </summary>
public sealed class FrameClock
{
    private readonly double frameSeconds;

    internal FrameClock(double frameSeconds)
    {
        if (!(frameSeconds > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), "The frame time must be positive.");
        }

        this.frameSeconds = frameSeconds;
        Delta = (float)frameSeconds;
    }

    public float Delta { get; }

    public long FrameCount { get; private set; }

    public float Time { get; private set; }

    public double TimeAsDouble => FrameCount * frameSeconds;

    internal void Advance()
    {
        FrameCount++;
        Time = (float)(FrameCount * frameSeconds);
    }
}
