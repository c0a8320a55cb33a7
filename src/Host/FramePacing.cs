using PlayIsles.Engine;
using PlayIsles.Engine.Input;

namespace PlayIsles.Host;

/// <summary>
/// How many frames the loop runs for each frame the schedule makes due. The shipped host runs one: the
/// game keeps to the wall clock. A host under test runs several while no finger is on the screen, so
/// the game's own waits (a fade, a walk, a minimum time on screen) pass in a fraction of their time,
/// while a press still lasts as many frames as the page holds it. Every frame is still one fixed step
/// of the game's clock; only how fast frames follow each other on the wall clock changes.
/// </summary>
public sealed class FramePacing
{
    public FramePacing(int framesPerDueFrame)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerDueFrame);
        FramesPerDueFrame = framesPerDueFrame;
    }

    /// <summary>Keeps to the wall clock: one frame for each frame due.</summary>
    public static FramePacing RealTime { get; } = new(1);

    public int FramesPerDueFrame { get; }

    /// <summary>How many frames to run for <paramref name="due"/> frames due, at most.</summary>
    public int FramesFor(int due) => due * FramesPerDueFrame;

    /// <summary>
    /// Whether a frame beyond those due may run now: only under test, and never with a finger down, so
    /// taps, holds and drags last the frames they would on a phone.
    /// </summary>
    public bool MayRunAhead(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return FramesPerDueFrame > 1 && world.Input.PointerCount == 0;
    }
}
