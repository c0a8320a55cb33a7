using PlayIsles.Engine;

namespace PlayIsles.Game.Tests.Core;

/// <summary>Runs an action once, inside the next frame's update, as game code would call it.</summary>
public class FrameAction : Component
{
    [NonSerialized]
    public Action? action;

    /// <summary>Steps one frame in which <paramref name="action"/> runs.</summary>
    public static void RunInNextFrame(World world, Action action)
    {
        ArgumentNullException.ThrowIfNull(world);
        FrameAction runner = world.CreateNode("frame action").AddComponent<FrameAction>();
        runner.action = action;
        world.Step();
        world.Destroy(runner.Node);
    }

    protected override void OnUpdate()
    {
        Action? pending = action;
        action = null;
        pending?.Invoke();
    }
}
