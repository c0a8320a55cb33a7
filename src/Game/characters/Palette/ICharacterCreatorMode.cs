using Core.Entities.Character_2;

namespace Core.Systems.Palette
{
    /// <summary>
    /// What the palette asks of the character-creator scene's interactive system: whether the dressing
    /// mode is on, and to take a tapped character into the dressing chamber.
    /// </summary>
    public interface ICharacterCreatorMode
    {
        bool IsCreatorMode { get; }

        /// <summary>True when the creator took the character.</summary>
        bool SetCharacter(CharacterBehaviour character, bool saveData);
    }
}
