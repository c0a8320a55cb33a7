using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.UI;

namespace Character.Creator
{
    /// <summary>A shirt: its body piece, its folded picture and the pieces of both arms and shoulder blades.</summary>
    [Serializable]
    public class ShirtAsset : WearableAsset
    {
        public string shirtGuid = None;
        public string foldedGuid = None;
        public string rightLowerHandGuid = None;
        public string rightUpperHandGuid = None;
        public string leftLowerHandGuid = None;
        public string leftUpperHandGuid = None;
        public string rightShoulderBladeGuid = None;
        public string leftShoulderBladeGuid = None;

        /// <summary>A shirt always has a button: images 1 to 7 show the left upper arm, right upper arm, shirt, left lower arm, right lower arm and the shoulder blades.</summary>
        public override SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons)
        {
            SceneNode button = MakeButton(template, buttons, empty: false);
            List<Image> images = Images(button);
            string[] shown = [leftUpperHandGuid, rightUpperHandGuid, shirtGuid, leftLowerHandGuid, rightLowerHandGuid, rightShoulderBladeGuid, leftShoulderBladeGuid];
            for (int i = 0; i < shown.Length; i++)
            {
                SetImage(images, i + 1, LoadSprites(shown[i]));
            }

            return button;
        }

        /// <summary>Every piece but the folded picture, which only the wardrobe shows.</summary>
        public override JsonNode? ToJSON() => new JsonObject
        {
            ["shirtGuid"] = shirtGuid,
            ["rightLowerHandGuid"] = rightLowerHandGuid,
            ["rightUpperHandGuid"] = rightUpperHandGuid,
            ["leftLowerHandGuid"] = leftLowerHandGuid,
            ["leftUpperHandGuid"] = leftUpperHandGuid,
            ["rightShoulderBladeGuid"] = rightShoulderBladeGuid,
            ["leftShoulderBladeGuid"] = leftShoulderBladeGuid,
        };

        public override void FromJSON(JsonNode? node)
        {
            shirtGuid = Read(node, "shirtGuid", shirtGuid);
            rightLowerHandGuid = Read(node, "rightLowerHandGuid", rightLowerHandGuid);
            rightUpperHandGuid = Read(node, "rightUpperHandGuid", rightUpperHandGuid);
            leftLowerHandGuid = Read(node, "leftLowerHandGuid", leftLowerHandGuid);
            leftUpperHandGuid = Read(node, "leftUpperHandGuid", leftUpperHandGuid);
            rightShoulderBladeGuid = Read(node, "rightShoulderBladeGuid", rightShoulderBladeGuid);
            leftShoulderBladeGuid = Read(node, "leftShoulderBladeGuid", leftShoulderBladeGuid);
        }
    }
}
