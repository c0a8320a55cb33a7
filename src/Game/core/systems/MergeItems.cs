using PlayIsles.Engine.Assets;

/// <summary>One merge rule: kinds A and B, in either order, make the template at <see cref="output"/>.</summary>
[Serializable]
public class MergeItems
{
    public Template? A_;
    public int A_ID;
    public Template? B_;
    public int B_ID;
    public Template? Output_;
    public string output = string.Empty;
}
