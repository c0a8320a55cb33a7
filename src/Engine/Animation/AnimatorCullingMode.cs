namespace PlayIsles.Engine.Animation;

/// <summary>Whether an animator writes its pose, and goes on at all, while nothing it animates can be seen.</summary>
public enum AnimatorCullingMode
{
    /// <summary>The pose is written every frame, seen or not.</summary>
    AlwaysAnimate = 0,

    /// <summary>
    /// While no renderer under the animator's node is in the main camera's view, states, times,
    /// transitions, events and behaviours go on but no pose is written; the pose of the moment is
    /// written as soon as one is in view again. Without a main camera the pose is always written.
    /// </summary>
    CullWhenOffscreen = 1,

    /// <summary>
    /// While no renderer under the animator's node is in the main camera's view, the animator stands
    /// still: no state, time, transition, event or behaviour moves and no pose is written. It goes on
    /// from where it stood as soon as one is in view again. Without a main camera it always runs.
    /// </summary>
    CullCompletely = 2,
}
