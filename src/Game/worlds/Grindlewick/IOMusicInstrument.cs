using Core;
using Core.Entities;

namespace Lorvik.Grindlewick
{
    /// <summary>A small instrument from a gift box, set on the gift trays.</summary>
    public class IOMusicInstrument : IOSimple
    {
        public override void Init()
        {
            base.Init();
            id = ID.MUSIC_INSTRUMENT;
            onReleaseFilter.AddInteractors(ID.GIFT);
        }
    }
}
