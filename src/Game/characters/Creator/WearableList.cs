using PlayIsles.Engine;

namespace Character.Creator
{
    /// <summary>One category's records and the item buttons built from them: button j was built from record j.</summary>
    public class WearableList
    {
        public List<WearableAsset?> wearableAssets;
        public List<SceneNode> wearables;
        public SceneNode? prefab;

        public WearableList(List<WearableAsset?> wearableAssets, List<SceneNode> wearables, SceneNode? prefab)
        {
            ArgumentNullException.ThrowIfNull(wearableAssets);
            ArgumentNullException.ThrowIfNull(wearables);
            this.wearableAssets = wearableAssets;
            this.wearables = wearables;
            this.prefab = prefab;
        }
    }
}
