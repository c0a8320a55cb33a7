/*
 * Keeps a hair style as a back and a front guid, draws only the front on its creator button, and
 * carries both through JSON.
 */
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.UI;

namespace Character.Creator
{
    /// <summary>A hair style: the hair behind the head and in front of it; without the front it is "bald".</summary>
    [Serializable]
    public class HairAsset : WearableAsset
    {
        public string backHairGuid = None;
        public string foreHairGuid = None;

        public override SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons)
        {
            // The front alone decides: with backHairGuid set and foreHairGuid None the button is
            // the empty one, yet ToJSON still writes the back hair.
            bool empty = foreHairGuid == None;
            SceneNode button = MakeButton(template, buttons, empty);
            if (!empty)
            {
                // The image is found by name; without a "ForeHair" image the button is still
                // returned, only with no sprite set here.
                Image? image = NamedImage(button, "ForeHair");
                if (image != null)
                {
                    image.Sprite = LoadSprites(foreHairGuid);
                }
            }

            return button;
        }

        public override JsonNode? ToJSON() => new JsonObject
        {
            ["backHairGuid"] = backHairGuid,
            ["foreHairGuid"] = foreHairGuid,
        };

        public override void FromJSON(JsonNode? node)
        {
            backHairGuid = Read(node, "backHairGuid", backHairGuid);
            foreHairGuid = Read(node, "foreHairGuid", foreHairGuid);
        }
    }
}
