using Core;
using Core.Entities;

namespace BrackwellCastle.Entity
{
    /// <summary>A basket's inside: it takes anything but another basket, from its bottom up.</summary>
    public class IEBasketContainer_Brackwell : IETableShelf_Brackwell
    {
        public override void Init()
        {
            base.Init();
            id = ID.BASKET_CONTAINER;
        }

        public override bool OnHandleInteractee(IObject interactee) =>
            interactee != null && interactee.id != ID.BASKET && interactee.Bottom >= Bottom && base.OnHandleInteractee(interactee);
    }
}
