/*
 * Keeps a pair of trousers as five piece guids, draws them on one creator button by matching image
 * names to pieces, and carries all five through JSON. The lower body guid also decides whether the
 * record counts as "no trousers".
 */
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.UI;

namespace Character.Creator
{
    /// <summary>Trousers: both legs in two pieces each and the lower body; without a lower body they are "no trousers".</summary>
    [Serializable]
    public class PantAsset : WearableAsset
    {
        public string rightUpperLegGuid = None;
        public string rightLowerLegGuid = None;
        public string leftUpperLegGuid = None;
        public string leftLowerLegGuid = None;
        public string lowerBodyGuid = None;

        /// <summary>Each image named after a piece shows that piece.</summary>
        public override SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons)
        {
            // Only the lower body is tested: with leg guids set but lowerBodyGuid None, the empty
            // button is returned and no leg is drawn.
            bool empty = lowerBodyGuid == None;
            SceneNode button = MakeButton(template, buttons, empty);
            if (empty)
            {
                return button;
            }

            foreach (Image image in Images(button))
            {
                // Matching by node name makes the template's image order irrelevant, but renaming
                // one of these nodes there leaves its piece undrawn.
                string? guid = image.Node.Name switch
                {
                    "LeftLowerLeg" => leftLowerLegGuid,
                    "RightLowerLeg" => rightLowerLegGuid,
                    "LeftUpperLeg" => leftUpperLegGuid,
                    "RightUpperLeg" => rightUpperLegGuid,
                    "LowerBody" => lowerBodyGuid,
                    _ => null,
                };
                // Null marks an image that is no piece, such as a background, and its sprite stays
                // as it is. A piece whose guid is None is not null, so it still goes through
                // LoadSprites.
                if (guid is not null)
                {
                    image.Sprite = LoadSprites(guid);
                }
            }

            return button;
        }

        public override JsonNode? ToJSON() => new JsonObject
        {
            ["rightUpperLegGuid"] = rightUpperLegGuid,
            ["rightLowerLegGuid"] = rightLowerLegGuid,
            ["leftUpperLegGuid"] = leftUpperLegGuid,
            ["leftLowerLegGuid"] = leftLowerLegGuid,
            ["lowerBodyGuid"] = lowerBodyGuid,
        };

        public override void FromJSON(JsonNode? node)
        {
            // Each key must equal the one ToJSON writes; the field's present value is passed along
            // to Read.
            rightUpperLegGuid = Read(node, "rightUpperLegGuid", rightUpperLegGuid);
            rightLowerLegGuid = Read(node, "rightLowerLegGuid", rightLowerLegGuid);
            leftUpperLegGuid = Read(node, "leftUpperLegGuid", leftUpperLegGuid);
            leftLowerLegGuid = Read(node, "leftLowerLegGuid", leftLowerLegGuid);
            lowerBodyGuid = Read(node, "lowerBodyGuid", lowerBodyGuid);
        }
    }
}
