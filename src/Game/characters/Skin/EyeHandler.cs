using Character.Creator;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The eyeballs and eyelids.</summary>
    [Serializable]
    public class EyeHandler : SkinHandler
    {
        public SpriteRenderer? eyeBall;
        public SpriteRenderer? eyeLid;

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            ShowRecorded(node, "eyeBall", eyeBall);
            ShowRecorded(node, "eyeLid", eyeLid);
        }

        public void Apply(EyeAsset eyes)
        {
            ArgumentNullException.ThrowIfNull(eyes);
            ApplyRecorded("eyeBall", eyes.eyeBallGuid, eyeBall);
            ApplyRecorded("eyeLid", eyes.eyeLidGuid, eyeLid);
        }
    }
}
