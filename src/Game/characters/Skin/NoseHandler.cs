using Character.Creator;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The nose.</summary>
    [Serializable]
    public class NoseHandler : SkinHandler
    {
        public SpriteRenderer? nose;

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            ShowRecorded(node, "nose", nose);
        }

        public void Apply(NoseAsset noseAsset)
        {
            ArgumentNullException.ThrowIfNull(noseAsset);
            ApplyRecorded("nose", noseAsset.noseGuid, nose);
        }
    }
}
