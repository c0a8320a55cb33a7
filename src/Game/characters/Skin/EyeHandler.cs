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
    }
}
