/*
 * Refuses null and anything whose id is not KNIFE, then leaves the decision to the base stand.
 */
using Core;
using Core.Entities;

namespace BrackwellCastle.Entity
{
    /// <summary>A stand for knives only.</summary>
    public class IEKnifeBox_Brackwell : IEStand_Brackwell
    {
        public override bool OnHandleInteractee(IObject interactee) =>
            interactee != null && interactee.id == ID.KNIFE && base.OnHandleInteractee(interactee);
    }
}
