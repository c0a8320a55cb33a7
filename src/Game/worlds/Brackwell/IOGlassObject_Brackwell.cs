using Core;

namespace BrackwellCastle.Object
{
    /// <summary>A castle glass: it keeps its rotation when picked up (only its drop collider turns).</summary>
    public class IOGlassObject_Brackwell : IORotatingObj_Brackwell
    {
        public override void Init()
        {
            base.Init();
            id = ID.GLASS;
            onReleaseFilter.AddInteractors(ID.PLATE_CONTAINER, ID.WATER_TAP);
        }

        public override void SetObjectRotation()
        {
        }
    }
}
