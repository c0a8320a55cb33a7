namespace PlayIsles.Engine.Assets;

/// <summary>
/// Base of data tables (registries, catalogues, controllers): an asset whose serialized fields are
/// read from a document. One shared instance per asset per world: every load of the same path, and
/// every document that references it, gets the same object.
/// </summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset()
    {
    }

    protected DataAsset(World world, string name = "")
        : base(world, name)
    {
    }

    /// <summary>The path it was loaded from (a resource or bundle path), or none for an asset made in code.</summary>
    public string? AssetPath { get; internal set; }

    /// <summary>The identifier its document declares, if any.</summary>
    public string? AssetGuid { get; internal set; }

    /// <summary>Runs once after the fields were read from the document: build lookups from the data here.</summary>
    protected internal virtual void OnLoaded()
    {
    }
}
