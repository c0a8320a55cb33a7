/*
 * Keeps one cape as the guid of its skinned mesh, builds its picture button from that guid, and
 * carries it to and from JSON.
 */
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Character.Creator
{
    /// <summary>A cape, drawn by a skinned sprite mesh; none is "no cape".</summary>
    [Serializable]
    public class CapeAsset : WearableAsset
    {
        public string capeMeshGuid = None;

        /// <summary>
        /// The picture is the loaded mesh's own sprite; a guid that loads no mesh gives a null
        /// picture.
        /// </summary>
        public override SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons) =>
            PictureButton(template, buttons, capeMeshGuid, "CapeMesh", static guid => { SkinnedSprite? mesh = LoadByGuid<SkinnedSprite>(guid); return mesh != null ? mesh.Sprite : null; }, white: true);

        /// <summary>
        /// The key must stay the one FromJSON reads.
        /// </summary>
        public override JsonNode? ToJSON() => new JsonObject { ["capeMeshGuid"] = capeMeshGuid };

        public override void FromJSON(JsonNode? node) => capeMeshGuid = Read(node, "capeMeshGuid", capeMeshGuid);
    }
}
