using PlayIsles.Engine;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// Checks a condition of the world on every frame and notes the first frame it holds. A test probes the
/// world between batches of frames, and on a loaded machine a batch can be longer than a state lasts (a
/// rider on a belt, an eating picture): the watch still sees it, and tells in how many frames it came.
/// </summary>
internal sealed class FrameWatch : Component
{
    private Func<World, bool> condition = static _ => false;

    /// <summary>The frame the watch was set on.</summary>
    public long SetAt { get; private set; }

    /// <summary>The first frame the condition held at its end, if it has.</summary>
    public long? SeenAt { get; private set; }

    /// <summary>Sets a watch on <paramref name="condition"/> in the running scene, from the next frame until the scene ends.</summary>
    public static Task<FrameWatch> SetAsync(RunningHost host, Func<World, bool> condition) =>
        host.Frames.InvokeAsync(world =>
        {
            FrameWatch watch = world.CreateNode("Frame watch").AddComponent<FrameWatch>();
            watch.condition = condition;
            watch.SetAt = world.Clock.FrameCount;
            return watch;
        });

    /// <summary>Waits until the condition has held on some frame and returns that frame.</summary>
    public async Task<long> SeenAsync(RunningHost host, string what) =>
        await Eventually.Until(() => host.Frames.InvokeAsync(_ => SeenAt ?? -1L), static frame => frame >= 0, what);

    /// <summary>
    /// Waits until the condition has held, and fails unless it held within <paramref name="seconds"/> of
    /// game time from frame <paramref name="from"/> (the watch's setting unless given): counted in
    /// frames, which a loaded machine stretches on the wall clock but never shortens.
    /// </summary>
    public async Task SeenWithinAsync(RunningHost host, float seconds, string what, long? from = null)
    {
        long start = from ?? SetAt;
        (long? seen, long last) = await Eventually.Until(
            () => host.Frames.InvokeAsync(world =>
            {
                long by = start + (long)Math.Ceiling(seconds / world.Options.FrameSeconds);
                return (SeenAt ?? (world.Clock.FrameCount > by ? long.MaxValue : null), by);
            }),
            static probe => probe.Item1.HasValue,
            what);
        Assert.True(seen <= last, $"Expected {what} within {seconds} s of game time; it had not come by then.");
    }

    protected override void OnLateUpdate()
    {
        if (SeenAt == null && condition(World))
        {
            SeenAt = World.Clock.FrameCount;
        }
    }
}
