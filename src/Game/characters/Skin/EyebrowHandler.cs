using Character.Creator;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The eyebrows; a sprite the creator applied is put back after every animation step.</summary>
    [Serializable]
    public class EyebrowHandler : SkinHandler
    {
        public SpriteRenderer? eyebrow;

        [NonSerialized]
        public Sprite? appliedSprite;

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            ShowRecorded(node, "eyebrow", eyebrow);
        }

        public void UpdateEyebrows()
        {
            if (appliedSprite != null && eyebrow != null)
            {
                eyebrow.Sprite = appliedSprite;
            }
        }

        /// <summary>The eyebrows show the record's sprite and keep it over what the rig's animations set.</summary>
        public void Apply(EyebrowsAsset eyebrows)
        {
            ArgumentNullException.ThrowIfNull(eyebrows);
            appliedSprite = ApplyRecorded("eyebrow", eyebrows.eyebrowGuid, eyebrow);
        }
    }
}
