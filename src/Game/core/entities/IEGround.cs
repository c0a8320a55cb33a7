using System.Numerics;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;

namespace Core.Entities
{
    /// <summary>
    /// A ground: it gives a dropped object its depth from the height of its bottom edge. An object
    /// on the ground's bottom line is nearest the camera (z − <see cref="depth"/>); one
    /// <see cref="height"/> above it is at the ground's own z.
    /// </summary>
    public class IEGround : IEGroundSurface
    {
        public float width = 50f;
        public float height = 50f;
        public float depth = 50f;

        public float startZ;

        public override void Init()
        {
            id = ID.GROUND;
            if (depth <= 0f)
            {
                depth = Top - Bottom;
            }

            startZ = Node.Position.Z - depth;
            BoxCollider? collider = MainCollider();
            if (collider != null)
            {
                collider.Size = new Vector2(width, height);
                collider.Offset = Vector2.Zero;
            }
        }

        /// <summary>The depth of an object whose collider bottom is at <paramref name="bottom"/>.</summary>
        public float GetZOrder(float bottom) => startZ + (depth * ((bottom - Bottom) / height));

        /// <summary>Takes an object above the bottom line where it was let go, giving it only its depth.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.Bottom < Bottom)
            {
                return false;
            }

            Vector3 position = interactee.Position;
            interactee.Position = new Vector3(position.X, position.Y, GetZOrder(interactee.Bottom));
            return true;
        }

        /// <summary>Moves the object onto the point where it meets the ground, over about a second.</summary>
        public override bool OnHandleInteracteeFromTop(IObject interactee, Vector3 raycastPoint)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            Vector3 target = interactee.PositionAfterSettingBottom(raycastPoint.Y);
            target.Z = GetZOrder(target.Y);
            EasingFunction easing = interactee.Bottom < Bottom ? Easing.Linear : Easing.EaseOutBounce;
            interactee.MoveTo(target, LerpFunction.GetLerpFunction(easing, FrameTime.Delta, null), isLocal: false);
            return true;
        }
    }
}
