namespace PlayIsles.Engine.Assets;

/// <summary>
/// Where each loaded asset came from, per world, so that documents written later can refer to it
/// by path. A template's prototype root is recorded too: a field holding it writes as the template.
/// </summary>
internal sealed class AssetOrigins
{
    private readonly Dictionary<EngineObject, (AssetCatalog Catalog, string Path)> origins = new(ReferenceEqualityComparer.Instance);

    public static AssetOrigins Of(World world) => world.GetService(static _ => new AssetOrigins());

    public void Record(EngineObject asset, AssetCatalog catalog, string path) => origins[asset] = (catalog, path);

    public void Forget(EngineObject asset) => origins.Remove(asset);

    /// <summary>The path a document uses for the asset in a field of <paramref name="declared"/> type: its key when that finds it, else its full path.</summary>
    public string? ReferenceTo(EngineObject asset, Type declared) =>
        origins.TryGetValue(asset, out (AssetCatalog Catalog, string Path) origin) ? origin.Catalog.ShortestPath(origin.Path, declared) : null;
}
