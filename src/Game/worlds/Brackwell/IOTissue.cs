using System.Numerics;
using Core;
using Core.Entities;

namespace BrackwellCastle
{
    /// <summary>A castle tissue: a toilet flushes it away, a bin destroys it; it never comes back.</summary>
    public class IOTissue : IOSimple
    {
        public Vector3 changePosition1 = new(0f, 100f, 0f);

        public override void Init()
        {
            base.Init();
            id = ID.TISSUE;
            onReleaseFilter.AddInteractors(ID.TOILET);
        }

        public override bool OnDump()
        {
            World.Destroy(Node);
            return true;
        }
    }
}
