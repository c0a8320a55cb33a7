/*
 * Keeps one head wear as a guid, builds its creator button from it, and writes and reads it under
 * a single JSON key.
 */
using System.Text.Json.Nodes;
using Core.Entities.Character_2.Wearable;
using PlayIsles.Engine;

namespace Character.Creator
{
    /// <summary>A hat or another head wear; none is "no head wear".</summary>
    [Serializable]
    public class HeadWearAsset : WearableAsset
    {
        public string headWearGuid = None;

        /// <summary>
        /// The guid leads to a HeadWear, so the picture is what its GetSprite returns, or null when
        /// nothing loads.
        /// </summary>
        public override SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons) =>
            PictureButton(template, buttons, headWearGuid, "HeadWear", static guid => { HeadWear? worn = LoadByGuid<HeadWear>(guid); return worn != null ? worn.GetSprite() : null; });

        public override JsonNode? ToJSON() => new JsonObject { ["headWearGuid"] = headWearGuid };

        public override void FromJSON(JsonNode? node) => headWearGuid = Read(node, "headWearGuid", headWearGuid);
    }
}
