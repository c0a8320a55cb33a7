using System.Text.Json.Nodes;
using PlayIsles.Engine;

namespace Character.Creator
{
    /// <summary>A body colour: chosen from the creator's colour strip, never from an item button or a record list.</summary>
    [Serializable]
    public class BodyColorAsset : WearableAsset
    {
        public override SceneNode? InstantiateGameObject(SceneNode? template, List<SceneNode> buttons) => null;

        public override JsonNode? ToJSON() => null;

        public override void FromJSON(JsonNode? node)
        {
        }
    }
}
