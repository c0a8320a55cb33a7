using System.Numerics;
using PlayIsles.Engine;

namespace Core
{
    /// <summary>Where an object rests, and how it is turned, when a holder takes it.</summary>
    public class RestPoint : Component
    {
        public Vector2 restPoint;
        public float rotationInDegrees;
    }
}
