/// <summary>One island: its bundle, its level-selection scene and its scenes.</summary>
[Serializable]
public class SceneNamesWithIsland
{
    public IslandNames islandName = IslandNames.None;
    public string bundleName = string.Empty;
    public string levelSelectScene = string.Empty;
    public List<SceneNameEntry> sceneName = [];

    public override string ToString() => "sceneName " + string.Join(", ", sceneName);
}
