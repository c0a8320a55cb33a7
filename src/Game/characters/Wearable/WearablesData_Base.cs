namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The wear slots of a character, initialised once its system knows it.</summary>
    [Serializable]
    public class WearablesData_Base
    {
        [NonSerialized]
        public bool initialized;

        public virtual void UpdateHandlers(CharacterBehaviour character) => initialized = true;
    }
}
