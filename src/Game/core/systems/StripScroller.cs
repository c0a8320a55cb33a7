using System.Numerics;
using Core.Entities;
using PlayIsles.Engine.Maths;

namespace Core.Systems
{
    /// <summary>
    /// A row of things that one finger scrolls sideways: the strip keeps the grip the finger took on it,
    /// a release flings it on by five times the finger's last step, and with no finger on it the strip
    /// eases toward its target, which springs back inside the soft limits; the strip never leaves its
    /// hard limits. A strip not yet laid out keeps to 0; an infinite limit does not bound. The owner says what a finger x is (world or its own
    /// frame) and where its strip stands in that frame; <typeparamref name="T"/> is what the finger
    /// pressed on, which the owner may take out of the strip with the finger.
    /// </summary>
    public sealed class StripScroller<T>
        where T : class
    {
        /// <summary>How far a release flings the strip past the finger: the finger's last step times this.</summary>
        public const float FlingFactor = 5f;

        private float grip;
        private float lastX;
        private float currentX;

        /// <summary>The finger scrolling the strip; <see cref="IEntity.EMPTY"/> when none.</summary>
        public int PointerId { get; private set; } = IEntity.EMPTY;

        /// <summary>What the finger went down on, while it is still on the strip; none between things.</summary>
        public T? Pressed { get; private set; }

        /// <summary>Where the finger went down, in world units.</summary>
        public Vector2 PressedAt { get; private set; }

        /// <summary>The strip's x it heads for.</summary>
        public float Target { get; set; }

        public float LeftLimit { get; set; }

        public float RightLimit { get; set; }

        public float LeftLimitSoft { get; set; }

        public float RightLimitSoft { get; set; }

        public bool IsHeld => PointerId != IEntity.EMPTY;

        /// <summary>Whether <paramref name="pointerId"/> is the finger scrolling the strip.</summary>
        public bool IsHeldBy(int pointerId) => IsHeld && pointerId == PointerId;

        /// <summary>A finger goes down at <paramref name="fingerX"/> on a strip standing at <paramref name="stripX"/>; false while another finger holds it.</summary>
        public bool Press(int pointerId, Vector2 worldPoint, T? pressed, float fingerX, float stripX)
        {
            if (IsHeld)
            {
                return false;
            }

            PointerId = pointerId;
            Pressed = pressed;
            PressedAt = worldPoint;
            grip = fingerX - stripX;
            lastX = currentX = fingerX;
            return true;
        }

        /// <summary>How far the finger has risen since it went down.</summary>
        public float RiseSincePress(Vector2 worldPoint) => worldPoint.Y - PressedAt.Y;

        /// <summary>The finger moves to <paramref name="fingerX"/>: where the strip stands under it, in the finger's frame.</summary>
        public float Follow(float fingerX)
        {
            lastX = currentX;
            currentX = fingerX;
            return fingerX - grip;
        }

        /// <summary>The finger takes what it pressed out of the strip: the scroll ends there, without a fling.</summary>
        public T? TakePressed()
        {
            T? taken = Pressed;
            Pressed = null;
            PointerId = IEntity.EMPTY;
            return taken;
        }

        /// <summary>The finger lets go: the strip is flung on. False for any other finger.</summary>
        public bool Release(int pointerId)
        {
            if (!IsHeldBy(pointerId))
            {
                return false;
            }

            Pressed = null;
            PointerId = IEntity.EMPTY;
            Target += (currentX - lastX) * FlingFactor;
            return true;
        }

        /// <summary>
        /// The strip's next x from <paramref name="x"/>: at its target at once while held, otherwise
        /// <paramref name="ease"/> of the way to a target kept inside the soft limits; within the hard limits.
        /// </summary>
        public float Step(float x, float ease)
        {
            if (!IsHeld)
            {
                Target = Mathx.Clamp(Target, LeftLimitSoft, MathF.Max(LeftLimitSoft, RightLimitSoft));
            }

            float next = Mathx.Lerp(x, Target, IsHeld ? 1f : ease);
            return Mathx.Clamp(next, LeftLimit, MathF.Max(LeftLimit, RightLimit));
        }
    }
}
