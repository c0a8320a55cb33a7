/*
 * Keeps a beard choice as one GUID string, which is handed to the button builder and saved and
 * read back under the same JSON key.
 */
using System.Text.Json.Nodes;
using PlayIsles.Engine;

namespace Character.Creator
{
    /// <summary>A beard; "none" is "no beard".</summary>
    [Serializable]
    public class BeardAsset : WearableAsset
    {
        public string beardGuid = None;

        /// <summary>
        /// Only the exact None value flags the button as empty; a blank GUID does not.
        /// </summary>
        public override SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons) =>
            OneImageButton(template, buttons, beardGuid, empty: beardGuid == None);

        public override JsonNode? ToJSON() => new JsonObject { ["beardGuid"] = beardGuid };

        public override void FromJSON(JsonNode? node) => beardGuid = Read(node, "beardGuid", beardGuid);
    }
}
