using System.Numerics;
using Core;
using Core.Entities;

namespace BrackwellCastle.Entity
{
    /// <summary>
    /// A castle table top: it takes everything, at any height, and stands it with its origin on the
    /// station's own line (<see cref="IEGroundSurface.localY"/> in the station's frame); an object a
    /// wall hands down is never taken.
    /// </summary>
    public class IETableShelf_Brackwell : IEShelf_Brackwell
    {
        public override void Init()
        {
            base.Init();
            id = ID.TABLE_SHELF;
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            HandleInteractee(interactee, localY);
            return true;
        }

        public override bool OnHandleInteracteeFromTop(IObject interactee, Vector3 raycastPoint) => false;

        public override void HandleInteractee(IObject interactee, float y)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            interactee.SetParent(this, null);
            Vector3 target = LocalTargetOnLine(interactee, y);
            float z = SetZ(interactee.Node);
            interactee.MoveTo(new Vector3(SetPlacementRange(target.X), SetPosY(y), z), PlacementEasing(interactee), isLocal: true);
        }

        public virtual float SetPosY(float y) => y;
    }
}
