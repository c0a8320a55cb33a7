/*
 * Keeps one drape as a mesh guid, builds its creator button from that guid, and writes and reads
 * it under a single JSON key.
 */
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Character.Creator
{
    /// <summary>A drape, drawn by a skinned sprite mesh; none is "no drape".</summary>
    [Serializable]
    public class DrapeAsset : WearableAsset
    {
        public string drapeMeshGuid = None;

        /// <summary>
        /// The guid names a skinned mesh, not a sprite, so the lambda loads the mesh and hands over
        /// its Sprite, or null when no mesh loads.
        /// </summary>
        public override SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons) =>
            PictureButton(template, buttons, drapeMeshGuid, "DrapeMesh", static guid => { SkinnedSprite? mesh = LoadByGuid<SkinnedSprite>(guid); return mesh != null ? mesh.Sprite : null; }, white: true);

        public override JsonNode? ToJSON() => new JsonObject { ["drapeMeshGuid"] = drapeMeshGuid };

        public override void FromJSON(JsonNode? node) => drapeMeshGuid = Read(node, "drapeMeshGuid", drapeMeshGuid);
    }
}
