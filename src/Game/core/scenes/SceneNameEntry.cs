/// <summary>One scene of an island.</summary>
[Serializable]
public class SceneNameEntry
{
    public string sceneName = string.Empty;

    public override string ToString() => "sceneName " + sceneName;
}
