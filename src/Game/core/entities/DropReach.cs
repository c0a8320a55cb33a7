using System.Numerics;

namespace Core.Entities
{
    /// <summary>
    /// Lets a receiver take what a child lets go a little above it: the collider drops are found with
    /// grows upward by a reach, while a touchable receiver's touch box, made first from the collider as
    /// authored, keeps the receiver's own shape.
    /// </summary>
    public static class DropReach
    {
        /// <summary>Grows <paramref name="receiver"/>'s collider <paramref name="reach"/> upward; call it once.</summary>
        public static void Grow(IEntity receiver, float reach)
        {
            ArgumentNullException.ThrowIfNull(receiver);
            if (reach <= 0f || receiver.MainCollider() is not { } box)
            {
                return;
            }

            if (receiver is IObject touchable)
            {
                _ = touchable.TouchCollider;
            }

            box.Size += new Vector2(0f, reach);
            box.Offset += new Vector2(0f, reach / 2f);
        }
    }
}
