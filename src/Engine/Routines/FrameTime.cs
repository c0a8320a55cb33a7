namespace PlayIsles.Engine;

/// <summary>The current world's clock: constant within a frame.</summary>
public static class FrameTime
{
    public static float Delta => World.Current.Clock.Delta;

    public static float Time => World.Current.Clock.Time;

    public static long FrameCount => World.Current.Clock.FrameCount;
}
