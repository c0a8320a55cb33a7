/*
 * Keeps a pair of shoes as two guids, shows both on one creator button, and saves and restores
 * them under matching JSON keys.
 */
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.UI;

namespace Character.Creator
{
    /// <summary>A pair of shoes; without a right shoe it is "barefoot".</summary>
    [Serializable]
    public class ShoesAsset : WearableAsset
    {
        public string rightShoeGuid = None;
        public string leftShoeGuid = None;

        public override SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons)
        {
            // The right shoe stands for the pair: with only leftShoeGuid set, the button is still
            // the empty one.
            bool empty = rightShoeGuid == None;
            SceneNode button = MakeButton(template, buttons, empty);
            if (!empty)
            {
                List<Image> images = Images(button);
                // Left goes to image 1 and right to image 2, the reverse of the field order, so
                // keep the indexes when editing.
                SetImage(images, 1, LoadSprites(leftShoeGuid));
                SetImage(images, 2, LoadSprites(rightShoeGuid));
            }

            return button;
        }

        public override JsonNode? ToJSON() => new JsonObject
        {
            ["rightShoeGuid"] = rightShoeGuid,
            ["leftShoeGuid"] = leftShoeGuid,
        };

        public override void FromJSON(JsonNode? node)
        {
            rightShoeGuid = Read(node, "rightShoeGuid", rightShoeGuid);
            leftShoeGuid = Read(node, "leftShoeGuid", leftShoeGuid);
        }
    }
}
