using System.Numerics;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;

namespace Core.Systems
{
    /// <summary>
    /// The limits a scene file's places are read within: the room (the system's box) grown by its own
    /// size on every side, at depths within <see cref="DepthLimit"/>. Whatever play leaves lies inside
    /// them (a drawer under the floor, a thrown-away object parked below the room); a place outside them
    /// comes from a damaged or hand-made file, and the arithmetic of depths and drops on such a number
    /// overflows. Such a place is brought inside the room, and the object settles from there.
    /// </summary>
    internal readonly struct SceneLimits
    {
        public const float DepthLimit = 1000f;

        /// <summary>The room of a system without a box of its own.</summary>
        private const float NoBoxReach = 1000f;

        private readonly Vector2 roomMin;
        private readonly Vector2 roomMax;
        private readonly Vector2 size;

        private SceneLimits(Vector2 roomMin, Vector2 roomMax)
        {
            this.roomMin = roomMin;
            this.roomMax = roomMax;
            size = roomMax - roomMin;
        }

        public static SceneLimits Of(InteractiveSystem system)
        {
            BoxCollider? box = system.GetComponent<BoxCollider>();
            if (box == null)
            {
                return new SceneLimits(new Vector2(-NoBoxReach), new Vector2(NoBoxReach));
            }

            Bounds room = box.Bounds;
            return new SceneLimits(new Vector2(room.Min.X, room.Min.Y), new Vector2(room.Max.X, room.Max.Y));
        }

        /// <summary>Brings a place outside the limits inside the room (a depth outside them to 0); true when it was outside.</summary>
        public bool BringInside(ref Vector3 position)
        {
            bool outside = position.X < roomMin.X - size.X || position.X > roomMax.X + size.X
                || position.Y < roomMin.Y - size.Y || position.Y > roomMax.Y + size.Y
                || position.Z < -DepthLimit || position.Z > DepthLimit;
            if (outside)
            {
                position = new Vector3(
                    Math.Clamp(position.X, roomMin.X, roomMax.X),
                    Math.Clamp(position.Y, roomMin.Y, roomMax.Y),
                    position.Z < -DepthLimit || position.Z > DepthLimit ? 0f : position.Z);
            }

            return outside;
        }
    }
}
