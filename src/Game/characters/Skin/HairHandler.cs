using Character.Creator;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The front and back hair.</summary>
    [Serializable]
    public class HairHandler : SkinHandler
    {
        public SpriteRenderer? hairWear;
        public SpriteRenderer? hairWearBack;

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            ShowRecorded(node, "backHair", hairWearBack);
            ShowRecorded(node, "foreHair", hairWear);
        }

        /// <summary>Both hair renderers show the style's sprites; a renderer left without one is hidden.</summary>
        public void Apply(HairAsset hair)
        {
            ArgumentNullException.ThrowIfNull(hair);
            ApplyRecorded("backHair", hair.backHairGuid, hairWearBack);
            ApplyRecorded("foreHair", hair.foreHairGuid, hairWear);
            ShowWhenDrawn(hairWearBack);
            ShowWhenDrawn(hairWear);
        }
    }
}
