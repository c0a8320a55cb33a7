using System.Numerics;
using PlayIsles.Engine.Animation;

namespace Core.Entities
{
    /// <summary>How seats take what sits on them, and how fixtures send what they do not take to their foot.</summary>
    public static class Seating
    {
        /// <summary>The object goes under the seat and moves to its rest point (less the object's own rest point); the seat's animator hears it.</summary>
        public static void Seat(IEntity seat, IObject interactee, Vector3 restPoint, Animator? animator, string occupiedTrigger)
        {
            ArgumentNullException.ThrowIfNull(seat);
            ArgumentNullException.ThrowIfNull(interactee);
            interactee.SetParent(seat, null);
            Vector3 target = restPoint;
            RestPoint? rest = interactee.GetComponent<RestPoint>();
            if (rest != null)
            {
                target -= new Vector3(rest.restPoint, 0f);
            }

            interactee.MoveTo(target, null, isLocal: true);
            if (animator != null)
            {
                animator.SetTrigger(occupiedTrigger);
            }
        }

        /// <summary>An object let go at or above the fixture's bottom falls to that bottom, one unit in front of it; one let go below is not the fixture's.</summary>
        public static bool DropToFoot(IEntity fixture, IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(fixture);
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.Bottom < fixture.Bottom)
            {
                return false;
            }

            interactee.DropTo(fixture.Bottom, fixture.Node.Position.Z - 1f);
            return true;
        }
    }
}
