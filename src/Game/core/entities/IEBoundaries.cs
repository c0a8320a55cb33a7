using System.Numerics;

namespace Core.Entities
{
    /// <summary>A forbidden area: an object let go on it is pushed out to the nearer side (the other one when the scene ends there) and let go again there.</summary>
    public class IEBoundaries : IEntity
    {
        public enum Direction
        {
            HORIZONTAL = 0,
            VERTICAL = 1,
        }

        public Direction direction;
        public float multiplier = 0.1f;

        public override void Init() => id = ID.BOUNDARIES;

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            Vector3 position = interactee.Position;
            float m = multiplier;
            Vector3 target;
            if (direction == Direction.HORIZONTAL)
            {
                Vector3 left = interactee.PositionAfterSettingLeft(Left - (interactee.Width + m));
                Vector3 right = interactee.PositionAfterSettingRight(Right + interactee.Width + m);
                bool toLeft = position.X < (Left + Right) / 2f;

                // Beside a boundary at the scene's side there is no room on that side: pushed past the
                // side, the thing would be out of a finger's reach, so it goes out the other side.
                if (toLeft ? !FitsInside(interactee, left.X) : !FitsInside(interactee, right.X))
                {
                    toLeft = !toLeft;
                }

                target = toLeft ? left : right;
            }
            else
            {
                target = position.Y < (Bottom + Top) / 2f
                    ? interactee.PositionAfterSettingTop(Bottom - m)
                    : interactee.PositionAfterSettingBottom(Top + m);
            }

            interactee.Position = target;
            interactee.OnReleased();
            return true;
        }

        /// <summary>Whether the object, its middle moved to <paramref name="x"/>, stays within the scene's sides.</summary>
        private bool FitsInside(IObject interactee, float x)
        {
            IEMainGround? ground = iSystem != null ? iSystem.mainGround : null;
            if (ground == null)
            {
                return true;
            }

            float shift = x - interactee.Position.X;
            (float left, float right) = interactee.ReachSides();
            return left + shift >= ground.leftLimit - 0.001f && right + shift <= ground.rightLimit + 0.001f;
        }
    }
}
