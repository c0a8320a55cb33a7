using Character.Creator;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The beard, shown only when a record gives it.</summary>
    [Serializable]
    public class BeardHandler : SkinHandler
    {
        public SpriteRenderer? beard;

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            ShowRecorded(node, "beard", beard);
            if (node is not null && beard != null)
            {
                beard.Node.SetActive(true);
            }
        }

        /// <summary>The beard shows the record's sprite; without one the beard is hidden.</summary>
        public void Apply(BeardAsset beardAsset)
        {
            ArgumentNullException.ThrowIfNull(beardAsset);
            ApplyRecorded("beard", beardAsset.beardGuid, beard);
            ShowWhenDrawn(beard);
        }
    }
}
