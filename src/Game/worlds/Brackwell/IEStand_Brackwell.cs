using System.Collections;
using System.Numerics;
using BrackwellCastle.Object;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;

namespace BrackwellCastle.Entity
{
    /// <summary>
    /// A stand: an object set into it stands at the stand's own place (no stacking), never beyond its ends,
    /// and a tilting vessel is emptied and turned back upright in ten short steps.
    /// </summary>
    public class IEStand_Brackwell : IETableShelf_Brackwell
    {
        public const int RightingSteps = 10;
        public const float RightingStepSeconds = 0.01f;
        public const float RightingFactor = 0.2f;

        public override void HandleInteractee(IObject interactee, float y)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            interactee.SetParent(this, null);
            StartRoutine(Rotate(interactee as IORotatingObj_Brackwell));
            // Set in beyond an end, it would stand in the air beside the stand.
            Vector3 target = LocalTargetOnLine(interactee, y);
            interactee.MoveTo(new Vector3(SetPlacementRange(target.X), localY, localZ), PlacementEasing(interactee), isLocal: true);
        }

        /// <summary>
        /// Empties the vessel and turns it from its carried tilt back to its resting tilt; a vessel taken
        /// out of the stand meanwhile is left to whoever holds it now.
        /// </summary>
        public IEnumerator Rotate(IORotatingObj_Brackwell? vessel)
        {
            if (vessel == null)
            {
                yield break;
            }

            vessel.FillLiquid(Color.Clear, 0f);
            SceneNode turning = vessel.TurningNode;
            if (vessel.child)
            {
                vessel.SetInteracteeCollider(vessel.sizeX, vessel.sizeY);
            }

            for (int step = 0; step < RightingSteps; step++)
            {
                if (vessel == null || !ReferenceEquals(vessel.parent, this))
                {
                    yield break;
                }

                turning.Rotation = Quaternion.Lerp(turning.Rotation, vessel.startRotEuler, RightingFactor);
                yield return Wait.Seconds(RightingStepSeconds);
            }

            if (vessel != null && ReferenceEquals(vessel.parent, this))
            {
                turning.Rotation = vessel.startRotEuler;
            }
        }
    }
}
