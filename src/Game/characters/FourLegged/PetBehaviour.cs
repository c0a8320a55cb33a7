using Core.Systems.Palette;

namespace Core.Entities.FourLegged
{
    /// <summary>A small animal of the character palette that goes only into a character's hand.</summary>
    public class PetBehaviour : PaletteObject
    {
        public override void Init()
        {
            base.Init();
            id = ID.PET;
            onReleaseFilter.AddInteractors(ID.CHARACTER_HAND);
        }
    }
}
