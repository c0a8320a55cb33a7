using Core;

namespace BrackwellCastle.Object
{
    /// <summary>A castle ladle: a piece of cutlery that tilts when carried.</summary>
    public class IOLadle_Brackwell : IORotatingObj_Brackwell
    {
        public override void Init()
        {
            base.Init();
            id = ID.CUTLERY;
        }
    }
}
