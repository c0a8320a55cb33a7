/// <summary>One catalogue entry: a template's name, GUID and asset path.</summary>
[Serializable]
public class AssetContainer
{
    public string name = string.Empty;
    public string guid = string.Empty;
    public string path = string.Empty;
}
