using System.Numerics;

namespace Core.Entities
{
    /// <summary>A television whose pictures are stepped by its remote only; what falls on it drops in front of it.</summary>
    public class IOTV : IOSimpleTap
    {
        public bool handleObstruct = true;

        /// <summary>Only the kind: the state count is the configured one and no picture is shown at start.</summary>
        public override void Init() => id = ID.TV;

        /// <summary>A tap on the set itself changes nothing.</summary>
        public override bool OnTap(Vector2 worldPos, int pointerId) => false;

        public override bool OnObstructInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            return handleObstruct && Seating.DropToFoot(this, interactee);
        }
    }
}
