using System.Text.Json.Nodes;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>
    /// The head, eye and body slots of a character, and the "wearables" object of its records. A
    /// naked character has no body slot: it is neither put on, written nor read.
    /// </summary>
    [Serializable]
    public class WearablesData : WearablesData_Base
    {
        public HeadWearHandler headWearHandler = new();
        public EyeWearHandler eyeWearHandler = new();
        public BodyWearHandler bodyWearHandler = new();

        /// <summary>Puts on what the slots hold.</summary>
        public override void UpdateHandlers(CharacterBehaviour character)
        {
            ArgumentNullException.ThrowIfNull(character);
            headWearHandler.Init(character);
            eyeWearHandler.Init(character);
            if (character is not NakedCharacterBehaviour)
            {
                bodyWearHandler.Init(character);
            }

            base.UpdateHandlers(character);
        }

        /// <summary>{"headWear", "eyeWear", "bodyWear"}; "bodyWear" is left out when the body slot is empty.</summary>
        public JsonObject ToJSON(CharacterBehaviour character)
        {
            var record = new JsonObject
            {
                ["headWear"] = headWearHandler.ToJSON(),
                ["eyeWear"] = eyeWearHandler.ToJSON(),
            };
            if (character is not NakedCharacterBehaviour && bodyWearHandler.ToJSON() is { } body)
            {
                record["bodyWear"] = body;
            }

            return record;
        }

        public void FromJSON(JsonNode? node, CharacterBehaviour character)
        {
            ArgumentNullException.ThrowIfNull(character);
            JsonObject? record = node as JsonObject;
            headWearHandler.FromJSON<HeadWear>(record?["headWear"], character);
            eyeWearHandler.FromJSON<EyeWear>(record?["eyeWear"], character);
            if (character is not NakedCharacterBehaviour)
            {
                bodyWearHandler.FromJSON<BodyWear>(record?["bodyWear"], character);
            }
        }
    }
}
