using PlayIsles.Engine;

namespace PlayIsles.Game.Tests.Storage;

/// <summary>A plain toy with nothing to customise.</summary>
public sealed class TestToy : Component
{
    public string colour = string.Empty;
}
