using BrackwellCastle.Object;
using Core.Entities;

namespace BrackwellCastle.Entity
{
    /// <summary>A drawer's floor: castle objects in it draw in front of the drawer's own picture.</summary>
    public class IEDrawerShelf_Brackwell : IETableShelf_Brackwell
    {
        public const int InsideSortingOrder = 1;

        public override bool OnHandleInteractee(IObject interactee)
        {
            if (interactee is IOSObject_Brackwell castle)
            {
                castle.SetSortingOrder(InsideSortingOrder);
            }

            return base.OnHandleInteractee(interactee);
        }
    }
}
