namespace PlayIsles.Engine.Assets;

/// <summary>
/// The world's built-in resources: the files of <see cref="WorldOptions.ResourcesPath"/> (by
/// default "Resources" in the read-only data folder), served by path without extension
/// ("Food/Apple" for "Food/Apple.template.json") or with it. The folder is listed on first use;
/// each path loads once per world and is shared.
/// </summary>
public sealed class ResourceStore
{
    private readonly World world;
    private AssetCatalog? catalog;

    internal ResourceStore(World world)
    {
        this.world = world;
        RootPath = Path.GetFullPath(world.Options.ResourcesPath ?? Path.Combine(world.ReadOnlyDataPath, "Resources"));
    }

    public string RootPath { get; }

    /// <summary>Every file's path (with its extension), in ordinal order.</summary>
    public IReadOnlyList<string> AllAssetPaths => Catalog.Paths;

    internal AssetCatalog Catalog => catalog ??= new AssetCatalog(world, new FolderFiles(RootPath), () => new DocumentSerializer(world), "Resources");

    public bool Contains(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Catalog.Contains(path);
    }

    /// <summary>The resource at <paramref name="path"/> as a <typeparamref name="T"/>; none (with a log line) when there is none.</summary>
    public T? Load<T>(string path)
        where T : EngineObject => Load(path, typeof(T)) as T;

    public EngineObject? Load(string path, Type type) => Catalog.Load(path, type, logMissing: true);

    /// <summary>The resource whose document declares this guid.</summary>
    public T? LoadByGuid<T>(string assetGuid)
        where T : EngineObject
    {
        string? path = Catalog.PathOfGuid(assetGuid);
        if (path is null)
        {
            world.Log.Warning($"Resources: no document declares guid '{assetGuid}'.");
            return null;
        }

        return Catalog.Load(path, typeof(T), logMissing: true) as T;
    }

    /// <summary>The path of the document that declares this guid, or none.</summary>
    public string? PathOfGuid(string assetGuid) => Catalog.PathOfGuid(assetGuid);

    /// <summary>
    /// Releases the loaded assets of the resources and of every open bundle that no live object
    /// reaches: nodes of the loaded, persistent and loading scenes (inactive ones too) through every
    /// field of their components, the per-world statics, running routines and pending delayed calls,
    /// and through the assets those reach. Each released asset is dropped from its cache and
    /// destroyed; loading its path again reads the file again. Returns how many were released.
    /// </summary>
    public int UnloadUnused()
    {
        AssetUsage usage = AssetUsage.Of(world);
        Func<EngineObject, bool> reached = usage.Reaches;
        int released = catalog?.DropUnused(reached) ?? 0;
        foreach (Bundle bundle in Bundle.OpenIn(world))
        {
            released += bundle.Catalog.DropUnused(reached);
        }

        return released;
    }

    /// <summary>
    /// Hands the memory of what <see cref="UnloadUnused"/> released back with a full garbage collection, run
    /// in the background beside the frames that follow (a blocking one, where the runtime has no background
    /// collection); nothing when <see cref="WorldOptions.CollectReleasedMemory"/> is off. It is meant for a
    /// scene change, once it has been released: the frames under a loading panel have the time for it.
    /// </summary>
    public void CollectReleased()
    {
        if (world.Options.CollectReleasedMemory)
        {
            // A blocking full collection of a large scene's heap held its frame for tens of milliseconds.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        }
    }

    /// <summary>Every resource under <paramref name="folder"/> ("" for all) that loads as a <typeparamref name="T"/>, in path order.</summary>
    public IReadOnlyList<T> LoadAll<T>(string folder = "")
        where T : EngineObject => Catalog.LoadAll<T>(folder);
}
