namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The wear slot of a baby.</summary>
    [Serializable]
    public class BabyWearablesData : WearablesData_Base
    {
        public BabyWearHandler babyWearHandler = new();

        public override void UpdateHandlers(CharacterBehaviour character)
        {
            if (character is BabyCharacterBehaviour baby)
            {
                babyWearHandler.Init(baby);
            }

            base.UpdateHandlers(character);
        }
    }
}
