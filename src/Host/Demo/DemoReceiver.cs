using PlayIsles.Engine;

namespace PlayIsles.Host.Demo;

/// <summary>Marks a node of the demo scene that takes the objects dropped on it as its children.</summary>
public sealed class DemoReceiver : Component
{
}
