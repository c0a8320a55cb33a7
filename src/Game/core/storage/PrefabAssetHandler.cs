/// <summary>The catalogue group of object templates.</summary>
[Serializable]
public class PrefabAssetHandler : AssetHandler
{
}
