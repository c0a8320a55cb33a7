using System.Text.Json.Nodes;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>
    /// One skin slot of a character (hair, beard, eyes, eyebrows, mouth, nose, body colour): the
    /// rig's renderers it points at, and the record of the sprites the creator put there.
    /// </summary>
    [Serializable]
    public class SkinHandler
    {
        [NonSerialized]
        public CharacterBehaviour? character;

        [NonSerialized]
        public JsonNode? customizedData;

        public virtual void Init(CharacterBehaviour owner) => character = owner;

        /// <summary>A copy of the slot's record, none when it has none.</summary>
        public virtual JsonNode? ToJSON() => customizedData?.DeepClone();

        public virtual void FromJSON(JsonNode? node) => customizedData = node?.DeepClone();

        /// <summary>The renderer shows the sprite the record names under <paramref name="key"/>; it keeps its sprite when none is found.</summary>
        protected static bool ShowRecorded(JsonNode? record, string key, SpriteRenderer? renderer)
        {
            string? guid = JsonHelper.ReadString((record as JsonObject)?[key]);
            if (renderer == null || string.IsNullOrEmpty(guid))
            {
                return false;
            }

            AssetLoader? loader = AssetLoader.instance;
            Sprite? sprite = loader != null ? loader.LoadAssetByGUID<Sprite>(guid) : null;
            if (sprite == null)
            {
                return false;
            }

            renderer.Sprite = sprite;
            return true;
        }
    }
}
