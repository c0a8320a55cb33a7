/// <summary>One game scene in the order the next and previous arrows walk.</summary>
[Serializable]
public class GameSceneData
{
    public IslandNames islandName = IslandNames.None;
    public string sceneID = string.Empty;
    public string sceneName = string.Empty;

    public override string ToString() => "sceneID: " + sceneID + " ; sceneName " + sceneName;
}
