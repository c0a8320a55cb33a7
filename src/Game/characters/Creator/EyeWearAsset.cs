using System.Text.Json.Nodes;
using Core.Entities.Character_2.Wearable;
using PlayIsles.Engine;

namespace Character.Creator
{
    /// <summary>A pair of glasses or a mask worn over the eyes; none is "no eye wear".</summary>
    [Serializable]
    public class EyeWearAsset : WearableAsset
    {
        public string eyeWearGuid = None;

        public override SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons) =>
            PictureButton(template, buttons, eyeWearGuid, "EyeWear", static guid => { EyeWear? worn = LoadByGuid<EyeWear>(guid); return worn != null ? worn.GetSprite() : null; });

        public override JsonNode? ToJSON() => new JsonObject { ["eyeWearGuid"] = eyeWearGuid };

        public override void FromJSON(JsonNode? node) => eyeWearGuid = Read(node, "eyeWearGuid", eyeWearGuid);
    }
}
