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

        /// <summary>The sprite with that GUID, none for an empty GUID, "none" or one nothing holds.</summary>
        protected static Sprite? FindSprite(string? guid)
        {
            AssetLoader? loader = AssetLoader.instance;
            return loader != null && !string.IsNullOrEmpty(guid) ? loader.LoadAssetByGUID<Sprite>(guid) : null;
        }

        /// <summary>
        /// The renderer shows the sprite with <paramref name="guid"/> (none when not found) and the slot's
        /// record, made when missing, keeps the GUID under <paramref name="key"/>. Returns the sprite.
        /// </summary>
        protected Sprite? ApplyRecorded(string key, string? guid, SpriteRenderer? renderer)
        {
            Sprite? sprite = FindSprite(guid);
            if (renderer != null)
            {
                renderer.Sprite = sprite;
            }

            if (customizedData is not JsonObject record)
            {
                record = [];
                customizedData = record;
            }

            record[key] = guid ?? string.Empty;
            return sprite;
        }

        /// <summary>Shows the renderer's object exactly when the renderer has a sprite.</summary>
        protected static void ShowWhenDrawn(SpriteRenderer? renderer)
        {
            if (renderer != null)
            {
                renderer.Node.SetActive(renderer.Sprite != null);
            }
        }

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
