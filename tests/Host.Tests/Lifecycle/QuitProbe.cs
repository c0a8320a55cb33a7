using PlayIsles.Engine;

namespace PlayIsles.Host.Tests.Lifecycle;

/// <summary>Writes down the lifecycle calls the host's shutdown makes, in order.</summary>
public sealed class QuitProbe : Component
{
    public List<string> Heard { get; } = [];

    protected override void OnApplicationPause(bool paused) => Heard.Add(paused ? "paused" : "resumed");

    protected override void OnDisable() => Heard.Add("disabled");

    protected override void OnDestroy() => Heard.Add("destroyed");
}
