namespace PlayIsles.Engine.Testing;

/// <summary>
/// Proves a per-frame path allocates nothing, inside an ordinary test: the bytes the calling thread
/// allocates around a number of frames. The path is warmed up first (first calls fill caches, grow
/// buffers and may run class constructors), and a round is retried a few times so that a one-time
/// allocation late in the warm-up does not fail the test, while an allocation every frame still does.
/// </summary>
public static class Allocations
{
    private const int Rounds = 3;

    /// <summary>Runs <paramref name="frame"/> <paramref name="warmUp"/> times, then throws when every one of a few rounds of <paramref name="frames"/> calls allocates.</summary>
    public static void AssertNone(Action frame, int frames = 100, int warmUp = 100)
    {
        long allocated = Measure(frame, frames, warmUp);
        if (allocated != 0)
        {
            throw new UnexpectedAllocationException(
                $"{frames} frames allocated {allocated} B on this thread (about {allocated / frames} B a frame) in each of {Rounds} rounds.");
        }
    }

    /// <summary>The fewest bytes the calling thread allocated over <paramref name="frames"/> calls of <paramref name="frame"/>, in a few rounds after the warm-up.</summary>
    public static long Measure(Action frame, int frames = 100, int warmUp = 100)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        ArgumentOutOfRangeException.ThrowIfNegative(warmUp);
        for (int i = 0; i < warmUp; i++)
        {
            frame();
        }

        long fewest = long.MaxValue;
        for (int round = 0; round < Rounds && fewest > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                frame();
            }

            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }
}
