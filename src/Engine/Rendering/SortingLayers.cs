namespace PlayIsles.Engine.Rendering;

/// <summary>Names shared by the drawn components' sorting layers.</summary>
public static class SortingLayers
{
    /// <summary>The layer of a renderer that names none.</summary>
    public const string Default = "Default";
}
