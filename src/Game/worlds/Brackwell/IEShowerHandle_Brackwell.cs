using Core;

namespace BrackwellCastle.Entity
{
    /// <summary>The shower's handle: it keeps the whole width and the depth set on it.</summary>
    public class IEShowerHandle_Brackwell : IETableShelf_Brackwell
    {
        public override void Init() => id = ID.SHOWERHANDLE;
    }
}
