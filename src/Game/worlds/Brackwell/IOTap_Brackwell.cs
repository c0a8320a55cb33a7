using Core;

namespace BrackwellCastle.Object
{
    /// <summary>A tap of states that may stand on a castle table or shelf; picking it up is silent.</summary>
    public class IOTap_Brackwell : IOSimpleTap
    {
        public override void Init()
        {
            base.Init();
            onReleaseFilter.AddInteractors(ID.TABLE_SHELF);
        }

        public override void PlayPickSound()
        {
        }
    }
}
