using PlayIsles.Engine.Assets;

/// <summary>The game-wide merge table, loaded with the asset catalogues.</summary>
public class MergerScriptable : DataAsset
{
    public List<MergeItems> mergerItems = [];
}
