namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>Runs an action in every frame's update, the way the scene's own objects act during a frame.</summary>
public sealed class FrameAction : PlayIsles.Engine.Component
{
    [NonSerialized]
    public Action? run;

    protected override void OnUpdate() => run?.Invoke();
}
