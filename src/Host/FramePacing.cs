using PlayIsles.Engine;
using PlayIsles.Engine.Input;

namespace PlayIsles.Host;

/// <summary>
/// How many frames the loop runs for each frame the schedule makes due. The shipped host runs one: the
/// game keeps to the wall clock. A host under test runs several while no finger is on the screen, so
/// the game's own waits (a fade, a walk, a minimum time on screen) pass in a fraction of their time,
/// while a press still lasts as many frames as the page holds it. Every frame is still one fixed step
/// of the game's clock; only how fast frames follow each other on the wall clock changes. A host under
/// test may also hand the frames of a press to the test (<see cref="FramesOnRequestWithFinger"/>): while a
/// finger is down, a frame runs only when the page's input for it has come or the test asks for frames,
/// so a drag or a hold lasts the frames the test gives it, whatever the wall clock does meanwhile.
/// </summary>
public sealed class FramePacing
{
    public FramePacing(int framesPerDueFrame, bool framesOnRequestWithFinger = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerDueFrame);
        FramesPerDueFrame = framesPerDueFrame;
        FramesOnRequestWithFinger = framesOnRequestWithFinger;
    }

    /// <summary>Keeps to the wall clock: one frame for each frame due.</summary>
    public static FramePacing RealTime { get; } = new(1);

    public int FramesPerDueFrame { get; }

    /// <summary>Whether, while a finger is down, frames run only for the page's input and the test's requests.</summary>
    public bool FramesOnRequestWithFinger { get; }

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

    /// <summary>Whether a finger holds the frames for the test now: while it is down, no frame runs unasked.</summary>
    public bool HoldsFrames(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return FramesOnRequestWithFinger && world.Input.PointerCount > 0;
    }

    /// <summary>
    /// How many of <paramref name="due"/> frames to run now, at most: while a finger holds the frames,
    /// only the one that applies input the page has sent.
    /// </summary>
    public int FramesToRun(World world, int due)
    {
        if (HoldsFrames(world))
        {
            return world.Input.HasQueuedInput ? 1 : 0;
        }

        return FramesFor(due);
    }
}
