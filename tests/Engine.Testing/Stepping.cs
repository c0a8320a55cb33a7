using PlayIsles.Engine.Platform;

namespace PlayIsles.Engine.Testing;

/// <summary>Steps a test world frame by frame until something holds, within a budget of frames.</summary>
public static class Stepping
{
    /// <summary>
    /// How long one frame may wait for a reply that is on its way. It bounds a hang, it is not a pace: a
    /// frame waits only while a request is out and nothing has been handed over yet.
    /// </summary>
    private static readonly TimeSpan ReplyCap = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames. Before a frame,
    /// while a web request is in flight and its reply has not reached the main-thread queue, it waits for
    /// that reply, so a frame budget stays a frame budget however slow the machine; a frame with nothing
    /// in flight never waits. Throws naming <paramref name="what"/> when the budget runs out.
    /// </summary>
    public static void StepUntil(this World world, Func<bool> done, string what, int maxFrames = 200)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(done);
        for (int frame = 0; frame < maxFrames && !done(); frame++)
        {
            WaitForReplyInFlight(world);
            world.Step();
        }

        if (!done())
        {
            throw new TimeoutException($"{what} did not happen within {maxFrames} frames.");
        }
    }

    /// <summary>Waits (up to a cap against hangs) while a request is out and nothing has been handed to the main thread yet.</summary>
    public static void WaitForReplyInFlight(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Web.PendingCount > 0)
        {
            SpinWait.SpinUntil(() => world.MainThread.Count > 0 || world.Web.PendingCount == 0, ReplyCap);
        }
    }
}
