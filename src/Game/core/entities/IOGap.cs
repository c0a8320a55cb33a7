using System.Numerics;
using Library;
using PlayIsles.Engine;

namespace Core.Entities
{
    /// <summary>A hole in the floor: an object let go over it is moved to the nearest safe point.</summary>
    public class IOGap : IObject
    {
        /// <summary>Safe points farther than this are never chosen by distance.</summary>
        public const float FarthestSafeDistance = 9999f;

        [NonSerialized]
        public LerpFunction? lerpFrom;

        public SceneNode[] SafePoints = [];

        public override void Init()
        {
            id = ID.GAP;
            onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.BOUNDARIES);
            lerpFrom = LerpFunction.GetLerpFunction(Easing.Linear, 0.1f, null);
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            interactee.MoveTo(MoveToNearestSafePoint(interactee), lerpFrom, isLocal: false);
            return true;
        }

        /// <summary>
        /// The place on the first strictly nearest safe point where the object's bottom rests on it,
        /// at the object's current depth. A gap without safe points leaves the object where it is.
        /// </summary>
        public Vector3 MoveToNearestSafePoint(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            Vector3 current = interactee.Position;
            if (SafePoints is null || SafePoints.Length == 0)
            {
                return current;
            }

            Vector3 reference = interactee.PositionAfterSettingBottom(current.Y);
            SceneNode? nearest = null;
            float best = FarthestSafeDistance;
            foreach (SceneNode point in SafePoints)
            {
                if (point == null)
                {
                    continue;
                }

                float distance = Vector3.Distance(point.Position, reference);
                if (distance < best)
                {
                    best = distance;
                    nearest = point;
                }
            }

            if (nearest == null)
            {
                SceneNode? first = SafePoints[0];
                return first != null ? first.Position : current;
            }

            Vector3 safe = nearest.Position;
            return new Vector3(safe.X, interactee.PositionAfterSettingBottom(safe.Y).Y, current.Z);
        }
    }
}
