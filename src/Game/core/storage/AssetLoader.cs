using PlayIsles.Engine;
using PlayIsles.Engine.Assets;

/// <summary>
/// Opens the game's asset bundles once, reads their catalogues and resolves GUID → path → asset.
/// GUIDs no catalogue knows go to the store of user-made assets.
/// </summary>
public class AssetLoader : Component
{
    public const string PrefabSuffix = ".prefab";

    private static readonly WorldStatic<AssetLoader?> Instance = new(() => null);

    public List<WorldAssetManager> managers = [];
    public string[] requiredAssetBundles = [];
    public MergerScriptable? mergerScriptableObject;

    [NonSerialized]
    public Dictionary<string, Bundle> loadedAssetBundles = new(StringComparer.Ordinal);

    // Path lookups search the bundles in the order they were entered: the first one holding a path wins.
    private readonly List<Bundle> bundlesInOrder = [];

    // A GUID names an asset of the bundle whose catalogue lists it, whatever other bundles hold at that path.
    private readonly Dictionary<WorldAssetManager, Bundle> bundleOfCatalogue = new(ReferenceEqualityComparer.Instance);

    public static AssetLoader? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    public void Init()
    {
        ClaimInstance();
        managers = [];
        loadedAssetBundles = new Dictionary<string, Bundle>(StringComparer.Ordinal);
        bundlesInOrder.Clear();
        bundleOfCatalogue.Clear();
        foreach (Bundle bundle in Bundle.OpenIn(World))
        {
            Enter(bundle.Name, bundle);
        }

        LoadAssetBundles(requiredAssetBundles);
        foreach (WorldAssetManager manager in managers)
        {
            manager.Init();
        }
    }

    public void LoadAssetBundles(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (string name in names)
        {
            if (string.IsNullOrEmpty(name) || loadedAssetBundles.ContainsKey(name))
            {
                continue;
            }

            string path = Path.Combine(World.ReadOnlyDataPath, name);
            try
            {
                Bundle? bundle = Bundle.Open(World, path);
                if (bundle == null)
                {
                    Log.Error("Failed to load assetbundle : " + path);
                    continue;
                }

                if (bundle.HoldsScenes)
                {
                    continue;
                }

                WorldAssetManager? manager = bundle.Contains(name) ? bundle.Load<WorldAssetManager>(name) : null;
                if (manager != null)
                {
                    managers.Add(manager);
                    bundleOfCatalogue[manager] = bundle;
                }

                Enter(name, bundle);
            }
#pragma warning disable CA1031 // a broken bundle is logged and the next one is opened
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Exception(ex, "opening bundle " + name);
            }
        }
    }

    public string? GetPathFromGUID(string guid)
    {
        foreach (WorldAssetManager manager in managers)
        {
            string? path = manager.GetPath(guid);
            if (path is not null)
            {
                return path;
            }
        }

        return null;
    }

    public T? LoadAssetByGUID<T>(string guid)
        where T : class
    {
        if (string.IsNullOrEmpty(guid))
        {
            return null;
        }

        foreach (WorldAssetManager manager in managers)
        {
            string? path = manager.GetPath(guid);
            if (path is not null)
            {
                return LoadAssetByPath<T>(path, bundleOfCatalogue.GetValueOrDefault(manager));
            }
        }

        CustomAssetManager? store = CustomAssetManager.instance;
        return store != null ? store.LoadCustomAsset<T>(guid) : null;
    }

    /// <summary>The default for an empty GUID or "none", and when nothing loads.</summary>
    public T? LoadAssetByGUID<T>(string guid, T? defaultValue)
        where T : class
    {
        if (string.IsNullOrEmpty(guid) || guid == "none")
        {
            return defaultValue;
        }

        // Not "??": a destroyed asset must read as none and give the default.
        T? loaded = LoadAssetByGUID<T>(guid);
        return loaded is null || (loaded is EngineObject asset && asset == null) ? defaultValue : loaded;
    }

    /// <summary>For a component type, the component on the template at the path; for other assets the asset itself.</summary>
    public T? LoadAssetByPath<T>(string path)
        where T : class => LoadAssetByPath<T>(path, null);

    /// <summary>As <see cref="LoadAssetByPath{T}(string)"/>, looking in <paramref name="first"/> before the others.</summary>
    private T? LoadAssetByPath<T>(string path, Bundle? first)
        where T : class
    {
        if (typeof(Component).IsAssignableFrom(typeof(T)))
        {
            Template? template = LoadAssetFromPath<Template>(path, first);
            return template != null ? template.GetPrototype().GetComponent<T>() : null;
        }

        return LoadAssetFromPath<T>(path, first);
    }

    /// <summary>
    /// The asset at the path in the first bundle holding it. Templates are named in code by their
    /// authoring name, "Name.prefab": such a path also finds the template "Name" at the same place.
    /// </summary>
    public T? LoadAssetFromPath<T>(string path)
        where T : class => LoadAssetFromPath<T>(path, null);

    private T? LoadAssetFromPath<T>(string path, Bundle? first)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        T? found = LoadFromBundles<T>(path, first);
        if (found is null && path.EndsWith(PrefabSuffix, StringComparison.OrdinalIgnoreCase))
        {
            found = LoadFromBundles<T>(path[..^PrefabSuffix.Length], first);
        }

        return found;
    }

    private T? LoadFromBundles<T>(string path, Bundle? first)
        where T : class
    {
        if (first is not null && first.Contains(path))
        {
            Log.Debug("Loading " + first.Name + " >> " + path);
            return first.Load(path, typeof(T)) as T;
        }

        foreach (Bundle bundle in bundlesInOrder)
        {
            if (bundle.Contains(path))
            {
                Log.Debug("Loading " + bundle.Name + " >> " + path);
                return bundle.Load(path, typeof(T)) as T;
            }
        }

        return null;
    }

    protected override void OnCreate() => ClaimInstance();

    private void Enter(string name, Bundle bundle)
    {
        if (loadedAssetBundles.TryAdd(name, bundle))
        {
            bundlesInOrder.Add(bundle);
        }
    }

    private void ClaimInstance()
    {
        AssetLoader? current = instance;
        if (current == null)
        {
            instance = this;
        }
        else if (current != this)
        {
            Destroy(Node);
        }
    }
}
