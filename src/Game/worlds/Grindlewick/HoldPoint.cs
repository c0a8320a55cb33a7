using System.Numerics;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>The point of a tool, as an offset from its origin, that hangs on a stand's slot.</summary>
    public class HoldPoint : Component
    {
        public Vector2 holdPoint;
    }
}
