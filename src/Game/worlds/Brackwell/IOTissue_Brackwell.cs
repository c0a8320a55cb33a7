using System.Numerics;
using Core;

namespace BrackwellCastle.Object
{
    /// <summary>A castle tissue: the tissue box and the castle's toilet take it, and a bin destroys it for good.</summary>
    public class IOTissue_Brackwell : IOSObject_Brackwell
    {
        public Vector3 changePosition1 = new(0f, 100f, 0f);

        public override void Init()
        {
            base.Init();
            id = ID.TISSUE;
            onReleaseFilter.AddInteractors(ID.BRACKWELL_TOILET);
        }

        public override bool OnDump()
        {
            World.Destroy(Node);
            return true;
        }
    }
}
