/*
 * Accepts only cutlery, then leaves the rest to the base stand; the placing step here parents the
 * piece, works out its hanging height and starts its turn and its move together.
 */
using System.Numerics;
using BrackwellCastle.Object;
using Core;
using Core.Entities;
using PlayIsles.Engine.Physics;

namespace BrackwellCastle.Entity
{
    /// <summary>A stand that hangs cutlery with its origin one collider height below the stand's own, never beyond its ends.</summary>
    public class IECutleryStand_Brackwell : IEStand_Brackwell
    {
        public override bool OnHandleInteractee(IObject interactee) =>
            interactee != null && interactee.id == ID.CUTLERY && base.OnHandleInteractee(interactee);

        public override void HandleInteractee(IObject interactee, float y)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            interactee.SetParent(this, null);
            BoxCollider? box = interactee.MainCollider();
            // A collider 0.4 high gives a localY of -0.4; without a collider the piece hangs at 0.
            // Each placement overwrites the field.
            localY = box != null ? -box.Size.Y : 0f;
            Vector3 target = Node.InverseTransformPoint(interactee.Position);
            var easing = PlacementEasing(interactee);
            StartRoutine(Rotate(interactee as IORotatingObj_Brackwell));
            // Only x comes from where the piece was dropped, limited by SetPlacementRange.
            interactee.MoveTo(new Vector3(SetPlacementRange(target.X), localY, localZ), easing, isLocal: true);
        }
    }
}
