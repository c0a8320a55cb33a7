using Core;

namespace BrackwellCastle.Object
{
    /// <summary>A brush: the castle's brush holders take it.</summary>
    public class IOBrush_Brackwell : IOSObject_Brackwell
    {
        public float localY;
        public float localZ;

        public override void Init()
        {
            base.Init();
            id = ID.BRACKWELL_BRUSH;
            onReleaseFilter.AddInteractors(ID.BRACKWELL_BRUSHHOLDER);
        }
    }
}
