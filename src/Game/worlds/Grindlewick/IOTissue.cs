using Core;
using Core.Entities;

namespace Lorvik.Grindlewick
{
    /// <summary>A tissue: thrown into a bin it is gone for good.</summary>
    public class IOTissue : IOSimple
    {
        public override void Init()
        {
            base.Init();
            id = ID.TISSUE_PAPER;
            onReleaseFilter.AddInteractors(ID.DUSTBIN);
        }

        public override bool OnDump()
        {
            World.Destroy(Node);
            return true;
        }
    }
}
