using System.Numerics;
using PlayIsles.Engine.Physics;

namespace Core.Entities
{
    /// <summary>
    /// A receiver's reach above its picture: a child lets go of a thing over a receiver, a little above it,
    /// not inside it, so the collider drops are found with is raised by the reach. The touch box keeps the
    /// receiver's own shape: it is made first, from the collider as authored.
    /// </summary>
    public static class DropReach
    {
        /// <summary>Raises the top of <paramref name="receiver"/>'s collider by <paramref name="reach"/>; false when there is nothing to raise.</summary>
        public static bool Raise(IObject receiver, float reach)
        {
            ArgumentNullException.ThrowIfNull(receiver);
            if (reach <= 0f || receiver.MainCollider() is not BoxCollider box)
            {
                return false;
            }

            _ = receiver.TouchCollider;
            box.Size += new Vector2(0f, reach);
            box.Offset += new Vector2(0f, reach / 2f);
            return true;
        }
    }
}
