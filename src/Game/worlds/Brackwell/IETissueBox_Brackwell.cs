/*
 * Turns away null and anything whose id is not TISSUE; the inherited table shelf handling places
 * the rest.
 */
using Core;
using Core.Entities;

namespace BrackwellCastle.Entity
{
    /// <summary>A box for tissues only.</summary>
    public class IETissueBox_Brackwell : IETableShelf_Brackwell
    {
        public override bool OnHandleInteractee(IObject interactee) =>
            interactee != null && interactee.id == ID.TISSUE && base.OnHandleInteractee(interactee);
    }
}
