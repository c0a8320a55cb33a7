using PlayIsles.Engine;
using PlayIsles.Engine.Input;

namespace PlayIsles.Host;

/// <summary>
/// How often the frame loop wakes. Each wake-up costs the host about as much as the frames it runs (a
/// core that slept starts the first frame with cold caches; the frames after it are cheap), so once the
/// game is at rest (for <see cref="RestAfterFrames"/> frames nothing the page would be sent changed: with a
/// page open, its picture and its events; with none, nothing drawn but particles the page runs itself; no
/// work was posted and no finger was down) the loop wakes only once every
/// <see cref="FramesPerWake"/> frames and runs the frames owed back to back. Every frame is still one fixed
/// step of the game's clock, and a second of play is still 60 frames. Posted work (a touch from the page)
/// wakes the loop at once, runs the frames owed and ends the rest, so a touch is answered as quickly as
/// ever; only what the game starts on its own at rest reaches the page up to
/// <see cref="FramesPerWake"/> − 1 frames later.
/// </summary>
public sealed class RestPacing
{
    private readonly Func<World, long> changes;
    private long lastChanges = -1;
    private int quietFrames;

    /// <param name="changes">A count that moves whenever something the page would be sent changes.</param>
    public RestPacing(int framesPerWake, int restAfterFrames, Func<World, long> changes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerWake);
        ArgumentOutOfRangeException.ThrowIfNegative(restAfterFrames);
        ArgumentNullException.ThrowIfNull(changes);
        FramesPerWakeAtRest = framesPerWake;
        RestAfterFrames = restAfterFrames;
        this.changes = changes;
    }

    public int FramesPerWakeAtRest { get; }

    public int RestAfterFrames { get; }

    /// <summary>Whether nothing has changed for <see cref="RestAfterFrames"/> frames.</summary>
    public bool AtRest => FramesPerWakeAtRest > 1 && quietFrames >= RestAfterFrames;

    /// <summary>Frames the loop lets fall due before it wakes again.</summary>
    public int FramesPerWake => AtRest ? FramesPerWakeAtRest : 1;

    /// <summary>After a wake-up that ran <paramref name="frames"/> frames (and <paramref name="ranPostedWork"/> or not).</summary>
    public void Observe(World world, int frames, bool ranPostedWork)
    {
        ArgumentNullException.ThrowIfNull(world);
        long now = changes(world);
        bool quiet = !ranPostedWork && world.Input.PointerCount == 0 && now == lastChanges;
        lastChanges = now;
        quietFrames = quiet ? (int)Math.Min((long)quietFrames + frames, int.MaxValue) : 0;
    }
}
