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

        /// <summary>
        /// A pet blocks nothing: it cannot push what is let go over it aside, and holding on to it would
        /// leave that hanging in the air (its holder too, when the pet sits in the hand of the one let go).
        /// </summary>
        public override bool OnObstructInteractee(IObject interactee) => false;
    }
}
