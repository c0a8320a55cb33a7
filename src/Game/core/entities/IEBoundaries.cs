using System.Numerics;

namespace Core.Entities
{
    /// <summary>A forbidden area: an object let go on it is pushed out to the nearer side and let go again there.</summary>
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
                target = position.X < (Left + Right) / 2f
                    ? interactee.PositionAfterSettingLeft(Left - (interactee.Width + m))
                    : interactee.PositionAfterSettingRight(Right + interactee.Width + m);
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
    }
}
