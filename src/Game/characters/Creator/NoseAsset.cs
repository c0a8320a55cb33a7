/*
 * Keeps one nose as a guid, shows it on a one-image button and stores it under one JSON key.
 */
using System.Text.Json.Nodes;
using PlayIsles.Engine;

namespace Character.Creator
{
    /// <summary>A nose.</summary>
    [Serializable]
    public class NoseAsset : WearableAsset
    {
        public string noseGuid = None;

        /// <summary>
        /// A nose has no "none" button: empty is false whatever the guid holds.
        /// </summary>
        public override SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons) =>
            OneImageButton(template, buttons, noseGuid, empty: false);

        public override JsonNode? ToJSON() => new JsonObject { ["noseGuid"] = noseGuid };

        public override void FromJSON(JsonNode? node) => noseGuid = Read(node, "noseGuid", noseGuid);
    }
}
