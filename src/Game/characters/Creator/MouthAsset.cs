/*
 * Keeps one mouth as a guid, shows it on a one-image button and stores it under one JSON key.
 */
using System.Text.Json.Nodes;
using PlayIsles.Engine;

namespace Character.Creator
{
    /// <summary>A mouth.</summary>
    [Serializable]
    public class MouthAsset : WearableAsset
    {
        public string mouthGuid = None;

        /// <summary>
        /// A mouth has no "none" button: empty is false whatever the guid holds.
        /// </summary>
        public override SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons) =>
            OneImageButton(template, buttons, mouthGuid, empty: false);

        public override JsonNode? ToJSON() => new JsonObject { ["mouthGuid"] = mouthGuid };

        public override void FromJSON(JsonNode? node) => mouthGuid = Read(node, "mouthGuid", mouthGuid);
    }
}
