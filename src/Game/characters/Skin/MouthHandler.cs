using Character.Creator;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The mouth; a sprite the creator applied is put back after every animation step.</summary>
    [Serializable]
    public class MouthHandler : SkinHandler
    {
        public SpriteRenderer? mouth;

        [NonSerialized]
        public Sprite? appliedSprite;

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            ShowRecorded(node, "mouth", mouth);
        }

        public void UpdateMouth()
        {
            if (appliedSprite != null && mouth != null)
            {
                mouth.Sprite = appliedSprite;
            }
        }

        /// <summary>The mouth shows the record's sprite and keeps it over what the rig's animations set.</summary>
        public void Apply(MouthAsset mouthAsset)
        {
            ArgumentNullException.ThrowIfNull(mouthAsset);
            appliedSprite = ApplyRecorded("mouth", mouthAsset.mouthGuid, mouth);
        }
    }
}
