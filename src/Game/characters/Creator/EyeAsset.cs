/*
 * Keeps a pair of eyes as two guids, shows both on one creator button, and saves and restores them
 * under matching JSON keys.
 */
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.UI;

namespace Character.Creator
{
    /// <summary>A pair of eyes: the eye balls and the lids over them.</summary>
    [Serializable]
    public class EyeAsset : WearableAsset
    {
        public string eyeBallGuid = None;
        public string eyeLidGuid = None;

        public override SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons)
        {
            // Eyes have no "none" choice: empty is false even when both guids are None.
            SceneNode button = MakeButton(template, buttons, empty: false);
            List<Image> images = Images(button);
            // Images are filled by index, balls at 1 and lids at 2, so the template's image order
            // matters.
            SetImage(images, 1, LoadSprites(eyeBallGuid));
            SetImage(images, 2, LoadSprites(eyeLidGuid));
            return button;
        }

        public override JsonNode? ToJSON() => new JsonObject
        {
            ["eyeBallGuid"] = eyeBallGuid,
            ["eyeLidGuid"] = eyeLidGuid,
        };

        public override void FromJSON(JsonNode? node)
        {
            eyeBallGuid = Read(node, "eyeBallGuid", eyeBallGuid);
            eyeLidGuid = Read(node, "eyeLidGuid", eyeLidGuid);
        }
    }
}
