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
    }
}
