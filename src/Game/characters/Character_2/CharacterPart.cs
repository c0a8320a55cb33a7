using PlayIsles.Engine;

namespace Core.Entities.Character_2
{
    /// <summary>A part of a character that receives drops of its own (a hand, the mouth); parts themselves are never dropped.</summary>
    public abstract class CharacterPart : IEntity
    {
        [NonSerialized]
        public CharacterBehaviour? character;

        /// <summary>Belongs to <paramref name="owner"/> and works in its interactive system.</summary>
        public virtual void ReInitialize(CharacterBehaviour owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            character = owner;
            SetISystem(owner.iSystem.OrNone());
        }

        /// <summary>The owning character, found above the part when it was registered before its character.</summary>
        protected CharacterBehaviour? Owner()
        {
            if (character == null)
            {
                CharacterBehaviour? above = GetComponentInParent<CharacterBehaviour>(includeInactive: true);
                character = above.OrNone();
            }

            return character;
        }
    }
}
