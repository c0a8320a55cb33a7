using Character.Creator;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems.Palette;

namespace Common.Scripts.CharacterCreator
{
    /// <summary>
    /// Where a character is dropped to be dressed: in creator mode it goes into the creator's chamber;
    /// one the creator refuses goes back to the palette. In scene mode nothing is taken.
    /// </summary>
    public class CharacterDropArea : IEntity
    {
        [NonSerialized]
        public CharacterCreatorInteractiveSystem? creatorInteractiveSystem;

        public override void Init()
        {
            id = ID.CHARACTER_SPAWNER;
            creatorInteractiveSystem = iSystem as CharacterCreatorInteractiveSystem;
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            CharacterCreatorInteractiveSystem? creator = creatorInteractiveSystem;
            if (interactee is not CharacterBehaviour character || character == null || creator == null || !creator.IsCreatorMode)
            {
                return false;
            }

            if (creator.SetCharacter(character, true))
            {
                return true;
            }

            CharacterPalette? palette = creator.palette;
            return palette != null && palette.OnHandleInteractee(character);
        }
    }
}
