using PlayIsles.Engine;
using PlayIsles.Engine.Platform;

namespace PlayIsles.Host.Tests.Lifecycle;

/// <summary>Sets a preference as its scene closes, after the app was paused.</summary>
public sealed class FarewellSetting : Component
{
    protected override void OnDestroy() => World.Preferences.SetString("farewell", "set while closing");
}
