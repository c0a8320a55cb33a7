using Core;

namespace BrackwellCastle.Object
{
    /// <summary>The pot's lid: it closes the castle pot.</summary>
    public class IOCookingVesselLid_Brackwell : IOSObject_Brackwell
    {
        public override void Init()
        {
            base.Init();
            id = ID.COOKING_VESSEL_LID;
            onReleaseFilter.AddInteractors(ID.COOKING_POT);
        }
    }
}
