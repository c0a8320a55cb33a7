using PlayIsles.Engine;

namespace Core
{
    /// <summary>An empty marker component.</summary>
    public class DebugBehaviour : Component
    {
    }
}
