using System.Numerics;
using Core.Entities.Character_2;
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
            interactee.MoveTo(restPoint - RestOffset(interactee), null, isLocal: true);
            if (animator != null)
            {
                animator.SetTrigger(occupiedTrigger);
            }
        }

        /// <summary>
        /// As <see cref="Seat"/>, for furniture one sits on with one's feet on the floor (a chair, a bench): a
        /// character larger than its rig's own size sits higher by its <see cref="CharacterBehaviour.SeatLift"/>,
        /// so that its longer seated legs keep above the furniture's foot line as a kid's do.
        /// </summary>
        public static void SitOn(IEntity seat, IObject interactee, Vector3 restPoint, Animator? animator, string occupiedTrigger)
        {
            float lift = interactee is CharacterBehaviour sitter ? sitter.SeatLift() : 0f;
            Seat(seat, interactee, restPoint + new Vector3(0f, lift, 0f), animator, occupiedTrigger);
        }

        /// <summary>
        /// The object goes under the fixture and moves so that its bottom stands on the rest point (less
        /// the object's own rest point): a figure's pivot is its middle, so a rest point for the pivot would
        /// sink a tall figure into the fixture and float a small one above it.
        /// </summary>
        public static void StandOn(IEntity fixture, IObject interactee, Vector3 restPoint)
        {
            ArgumentNullException.ThrowIfNull(fixture);
            ArgumentNullException.ThrowIfNull(interactee);
            interactee.SetParent(fixture, null);
            Vector3 feet = fixture.Node.TransformPoint(restPoint - RestOffset(interactee));
            Vector3 target = feet with { Y = interactee.PositionAfterSettingBottom(feet.Y).Y };
            interactee.MoveTo(fixture.Node.InverseTransformPoint(target), null, isLocal: true);
        }

        private static Vector3 RestOffset(IObject interactee)
        {
            RestPoint? rest = interactee.GetComponent<RestPoint>();
            return rest != null ? new Vector3(rest.restPoint, 0f) : Vector3.Zero;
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

            interactee.ComeDownToFoot(fixture, fixture.Bottom, fixture.Node.Position.Z - 1f);
            return true;
        }
    }
}
