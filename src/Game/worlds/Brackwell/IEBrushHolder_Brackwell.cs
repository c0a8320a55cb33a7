/*
 * Turns away null and anything but a brush, and gives a brush its sorting order before the base
 * shelf decides on placing it.
 */
using BrackwellCastle.Object;
using Core;
using Core.Entities;
using PlayIsles.Engine.Rendering;

namespace BrackwellCastle.Entity
{
    /// <summary>A holder for brushes, which it draws behind itself.</summary>
    public class IEBrushHolder_Brackwell : IETableShelf_Brackwell
    {
        public const int BrushSortingOrder = -1;

        public override void Init()
        {
            base.Init();
            // Assigned after base.Init, so this id is the one that stands when Init ends.
            id = ID.BRACKWELL_BRUSHHOLDER;
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            if (interactee == null || interactee.id != ID.BRACKWELL_BRUSH)
            {
                return false;
            }

            // A castle object takes the order through its own method; for another brush, one
            // sprite renderer is changed, even an inactive one.
            if (interactee is IOSObject_Brackwell castle)
            {
                castle.SetSortingOrder(BrushSortingOrder);
            }
            else if (interactee.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } picture)
            {
                picture.SortingOrder = BrushSortingOrder;
            }

            return base.OnHandleInteractee(interactee);
        }
    }
}
