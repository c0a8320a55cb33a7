using PlayIsles.Engine;

namespace PlayIsles.Game.Tests.SimpleObjects;

/// <summary>Counts the notices it is sent by name.</summary>
public sealed class BellListener : Component
{
    [NonSerialized]
    public int rung;

    public void OnBellShownOrHidden() => rung++;
}
