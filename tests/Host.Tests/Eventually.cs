namespace PlayIsles.Host.Tests;

/// <summary>Waits for a condition of a live system (a browser, a server thread) with a deadline, never a fixed sleep.</summary>
public static class Eventually
{
    /// <summary>
    /// How long anything a test waits for may take: generous, because the whole suite shares a machine
    /// that may be loaded far beyond its cores, and a wait ends as soon as its condition holds.
    /// </summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);

    public static async Task<T> Until<T>(Func<Task<T>> probe, Func<T, bool> done, string what, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(probe);
        ArgumentNullException.ThrowIfNull(done);
        DateTime deadline = DateTime.UtcNow + (timeout ?? DefaultTimeout);
        T last = await probe();
        while (!done(last))
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"Timed out waiting for {what}; last seen: {last}");
            }

            await Task.Delay(10);
            last = await probe();
        }

        return last;
    }

    public static Task<bool> Until(Func<Task<bool>> probe, string what, TimeSpan? timeout = null) => Until(probe, static ok => ok, what, timeout);
}
