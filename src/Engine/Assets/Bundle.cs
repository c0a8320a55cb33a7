using System.IO.Compression;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// A folder or a zip file of assets by path (templates, scenes, data assets, images, clips, text;
/// see <see cref="AssetFileNames"/>). Its scenes load by name through the scene manager while it
/// is open, and documents inside it resolve asset references here first, then in the resources.
/// Zip entries whose path would leave the bundle are refused with a log line.
/// </summary>
public sealed class Bundle : ISceneSource, IDisposable
{
    private readonly Dictionary<string, string> scenes = new(StringComparer.OrdinalIgnoreCase);
    private AssetCatalog? catalog;

    private Bundle(World world, string path, IAssetFiles files)
    {
        World = world;
        FilePath = path;
        Name = Directory.Exists(path) ? Path.GetFileName(Path.TrimEndingDirectorySeparator(path)) : Path.GetFileNameWithoutExtension(path);
        catalog = new AssetCatalog(world, files, () => new DocumentSerializer(world, this), $"Bundle '{Name}'");
        foreach (string scenePath in catalog.PathsOf(AssetKind.Scene))
        {
            string sceneName = AssetFileNames.NameOf(scenePath);
            if (!scenes.TryAdd(sceneName, scenePath))
            {
                world.Log.Warning($"Bundle '{Name}': scene '{scenePath}' has the name of '{scenes[sceneName]}' and loads only by its path.");
            }

            scenes.TryAdd(AssetFileNames.KeyOf(scenePath), scenePath);
        }

        SceneNames = [.. catalog.PathsOf(AssetKind.Scene).Select(AssetFileNames.NameOf).Distinct(StringComparer.OrdinalIgnoreCase)];
    }

    public World World { get; }

    /// <summary>The folder's name, or the zip file's name without its extension.</summary>
    public string Name { get; }

    /// <summary>The full path of the folder or zip file.</summary>
    public string FilePath { get; }

    public bool IsOpen => catalog is not null;

    /// <summary>Every asset's path (with its extension), in ordinal order.</summary>
    public IReadOnlyList<string> AllAssetPaths => Catalog.Paths;

    /// <summary>The names of the scenes it holds (file names without ".scene.json").</summary>
    public IReadOnlyList<string> SceneNames { get; }

    public bool HoldsScenes => SceneNames.Count > 0;

    internal AssetCatalog Catalog => catalog ?? throw new ObjectDisposedException($"Bundle '{Name}'");

    /// <summary>Opens a bundle in the current world. See <see cref="Open(World, string)"/>.</summary>
    public static Bundle? Open(string path) => Open(World.Current, path);

    /// <summary>
    /// Opens a folder or zip file as a bundle and makes its scenes loadable. Opening one that is
    /// already open gives the same bundle. A missing or unreadable file gives none and a log line.
    /// </summary>
    public static Bundle? Open(World world, string path)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = Path.GetFullPath(path);
        OpenBundles open = OpenBundles.Of(world);
        if (open.Find(fullPath) is { } existing)
        {
            return existing;
        }

        IAssetFiles files;
        try
        {
            if (Directory.Exists(fullPath))
            {
                files = new FolderFiles(fullPath);
            }
            else if (File.Exists(fullPath))
            {
                files = new ZipFiles(fullPath, world.Log);
            }
            else
            {
                world.Log.Error($"Bundle '{path}' does not exist.");
                return null;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Bundle '{path}' could not be opened: {ex.Message}");
            return null;
        }

        var bundle = new Bundle(world, fullPath, files);
        open.Add(bundle);
        world.Scenes.AddSource(bundle);
        return bundle;
    }

    /// <summary>Whether it holds an asset at that path (with or without the extension).</summary>
    public bool Contains(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return IsOpen && Catalog.Contains(path);
    }

    /// <summary>The asset at <paramref name="path"/> as a <typeparamref name="T"/>; none (with a log line) when there is none.</summary>
    public T? Load<T>(string path)
        where T : EngineObject => Load(path, typeof(T)) as T;

    public EngineObject? Load(string path, Type type)
    {
        if (!IsOpen)
        {
            World.Log.Error($"Bundle '{Name}' is unloaded; '{path}' cannot be loaded from it.");
            return null;
        }

        return Catalog.Load(path, type, logMissing: true);
    }

    public T? LoadByGuid<T>(string assetGuid)
        where T : EngineObject
    {
        string? path = IsOpen ? Catalog.PathOfGuid(assetGuid) : null;
        if (path is null)
        {
            World.Log.Warning($"Bundle '{Name}': no document declares guid '{assetGuid}'.");
            return null;
        }

        return Catalog.Load(path, typeof(T), logMissing: true) as T;
    }

    /// <summary>Every asset that loads as a <typeparamref name="T"/>, in path order.</summary>
    public IReadOnlyList<T> LoadAll<T>()
        where T : EngineObject => IsOpen ? Catalog.LoadAll<T>(string.Empty) : [];

    public bool HasScene(string name) => IsOpen && name is not null && scenes.ContainsKey(AssetFileNames.Normalize(name));

    public void BuildScene(string name, Scene scene, World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!scenes.TryGetValue(AssetFileNames.Normalize(name ?? string.Empty), out string? path))
        {
            throw new ArgumentException($"Bundle '{Name}' holds no scene '{name}'.", nameof(name));
        }

        NodeDocument document = NodeDocument.Parse(Catalog.Read(path), Catalog.Locate(path));
        new DocumentSerializer(world, this).ReadScene(document, scene);
    }

    /// <summary>
    /// Closes the bundle: its scenes are no longer loadable and no more assets load from it.
    /// Assets already loaded stay alive unless <paramref name="destroyLoadedAssets"/> is set.
    /// </summary>
    public void Unload(bool destroyLoadedAssets = false)
    {
        if (catalog is null)
        {
            return;
        }

        World.Scenes.RemoveSource(this);
        OpenBundles.Of(World).Remove(this);
        if (destroyLoadedAssets)
        {
            foreach (EngineObject asset in catalog.LoadedAssets())
            {
                World.DestroyImmediate(asset);
            }
        }

        catalog.Dispose();
        catalog = null;
    }

    public void Dispose() => Unload();

    public override string ToString() => Name;

    /// <summary>The bundles open in a world, in the order they were opened.</summary>
    public static IReadOnlyList<Bundle> OpenIn(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return OpenBundles.Of(world).All;
    }

    /// <summary>The bundles open in a world, by full path.</summary>
    private sealed class OpenBundles
    {
        private readonly Dictionary<string, Bundle> byPath = new(StringComparer.Ordinal);

        public static OpenBundles Of(World world) => world.GetService(static _ => new OpenBundles());

        private readonly List<Bundle> inOrder = [];

        public IReadOnlyList<Bundle> All => inOrder;

        public Bundle? Find(string fullPath) => byPath.TryGetValue(fullPath, out Bundle? bundle) ? bundle : null;

        public void Add(Bundle bundle)
        {
            if (byPath.TryGetValue(bundle.FilePath, out Bundle? previous))
            {
                inOrder.Remove(previous);
            }

            byPath[bundle.FilePath] = bundle;
            inOrder.Add(bundle);
        }

        public void Remove(Bundle bundle)
        {
            byPath.Remove(bundle.FilePath);
            inOrder.Remove(bundle);
        }
    }
}
