/*
 * Refuses null and anything whose id is not CUP, then leaves the decision to the base stand.
 */
using Core;
using Core.Entities;

namespace BrackwellCastle.Entity
{
    /// <summary>A stand for cups only.</summary>
    public class IECupStand_Brackwell : IEStand_Brackwell
    {
        public override bool OnHandleInteractee(IObject interactee) =>
            interactee != null && interactee.id == ID.CUP && base.OnHandleInteractee(interactee);
    }
}
