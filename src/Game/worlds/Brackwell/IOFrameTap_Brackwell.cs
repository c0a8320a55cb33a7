using Core;

namespace BrackwellCastle.Object
{
    /// <summary>A wall frame of tap states that may also stand on a castle table or shelf.</summary>
    public class IOFrameTap_Brackwell : IOSimpleTap
    {
        public override void Init()
        {
            base.Init();
            onReleaseFilter.AddInteractors(ID.TABLE_SHELF);
        }
    }
}
