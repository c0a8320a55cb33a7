using System.Numerics;
using Core;
using Core.Entities;

namespace Lorvik.Cadrith
{
    /// <summary>A rack that takes every object let go on it and lays it along its line at <see cref="IEGroundSurface.localY"/>.</summary>
    public class IESpearShelf : IEGroundSurface
    {
        public override void Init() => id = ID.SPEARSHELF;

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            interactee.SetParent(this, null);
            Vector3 target = LocalTargetOnTop(interactee);
            interactee.MoveTo(new Vector3(target.X, localY, localZ), PlacementEasing(interactee), isLocal: true);
            return true;
        }
    }
}
