using BrackwellCastle.Entity;
using Core;

namespace BrackwellCastle.Object
{
    /// <summary>The castle teapot: it pours into the castle's cups and glasses, but not into one put away in a stand.</summary>
    public class IOTeaPot_Brackwell : IORotatingFiller_Derived
    {
        public override void Init()
        {
            base.Init();
            id = ID.TEAPOT;
            onReleaseFilter.AddInteractors(ID.PLATE_CONTAINER, ID.CUP, ID.TABLE_SHELF);
        }

        protected override bool PoursInto(IORotatingObj_Brackwell vessel) =>
            vessel.parent is not (IECupStand_Brackwell or IECutleryStand_Brackwell);
    }
}
