/*
 * Keeps one guid for a pair of eyebrows, shows it on a one-image button and stores it under one
 * JSON key.
 */
using System.Text.Json.Nodes;
using PlayIsles.Engine;

namespace Character.Creator
{
    /// <summary>A pair of eyebrows.</summary>
    [Serializable]
    public class EyebrowsAsset : WearableAsset
    {
        public string eyebrowGuid = None;

        /// <summary>
        /// The button is never built as an empty one, even when the guid is None.
        /// </summary>
        public override SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons) =>
            OneImageButton(template, buttons, eyebrowGuid, empty: false);

        public override JsonNode? ToJSON() => new JsonObject { ["eyebrowGuid"] = eyebrowGuid };

        public override void FromJSON(JsonNode? node) => eyebrowGuid = Read(node, "eyebrowGuid", eyebrowGuid);
    }
}
