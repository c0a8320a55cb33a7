/// <summary>A group of catalogue entries of one kind of asset.</summary>
[Serializable]
public class AssetHandler
{
    public string type = string.Empty;
    public List<AssetContainer> assetContainers = [];
}
