using System.Numerics;
using PlayIsles.Engine;

namespace Core
{
    /// <summary>The offset of the lying position a bed gives a character.</summary>
    public class SleepPoint : Component
    {
        public Vector2 sleepPoint;
    }
}
