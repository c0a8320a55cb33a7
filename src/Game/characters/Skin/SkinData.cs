using System.Text.Json.Nodes;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The seven skin slots of a character, and the "skin" object of a user-made character's file.</summary>
    [Serializable]
    public class SkinData
    {
        public HairHandler hairHandler = new();
        public BodyColorHandler bodyColorHandler = new();
        public MouthHandler mouthHandler = new();
        public EyeHandler eyeHandler = new();
        public NoseHandler noseHandler = new();
        public EyebrowHandler eyebrowHandler = new();
        public BeardHandler beardHandler = new();

        public void Init(CharacterBehaviour character)
        {
            hairHandler.Init(character);
            bodyColorHandler.Init(character);
            mouthHandler.Init(character);
            eyeHandler.Init(character);
            noseHandler.Init(character);
            eyebrowHandler.Init(character);
            beardHandler.Init(character);
        }

        /// <summary>Every slot's record by slot name, in slot order; JSON null for a slot without one.</summary>
        public JsonObject ToJSON() => new()
        {
            ["hairHandler"] = hairHandler.ToJSON(),
            ["bodyColorHandler"] = bodyColorHandler.ToJSON(),
            ["mouthHandler"] = mouthHandler.ToJSON(),
            ["eyeHandler"] = eyeHandler.ToJSON(),
            ["noseHandler"] = noseHandler.ToJSON(),
            ["eyebrowHandler"] = eyebrowHandler.ToJSON(),
            ["beardHandler"] = beardHandler.ToJSON(),
        };

        public void FromJSON(JsonNode? node)
        {
            JsonObject? record = node as JsonObject;
            hairHandler.FromJSON(record?["hairHandler"]);
            bodyColorHandler.FromJSON(record?["bodyColorHandler"]);
            mouthHandler.FromJSON(record?["mouthHandler"]);
            eyeHandler.FromJSON(record?["eyeHandler"]);
            noseHandler.FromJSON(record?["noseHandler"]);
            eyebrowHandler.FromJSON(record?["eyebrowHandler"]);
            beardHandler.FromJSON(record?["beardHandler"]);
        }
    }
}
