using System.Collections;
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

/// <summary>
/// Stores user-customised objects (creator characters and their body wear) as one JSON file each,
/// named by the object's customised GUID, and rebuilds them from their template when asked for that GUID.
/// </summary>
public class CustomAssetManager : Component
{
    private static readonly WorldStatic<CustomAssetManager?> Instance = new(() => null);

    // The user-made GUIDs whose templates are being resolved: a file that names itself (or a ring of
    // files naming each other) as its template would otherwise recurse until the stack overflows.
    [NonSerialized]
    private readonly HashSet<string> resolving = new(StringComparer.Ordinal);

    public static CustomAssetManager? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    public void Init()
    {
    }

    public void SaveCustomizable(ICustomizable? customizable)
    {
        if (customizable is null || (customizable is EngineObject obj && obj == null))
        {
            return;
        }

        (string template, string customized, JsonObject data) = customizable.GetCustomizableData();
        data["PrefabGuid"] = template;
        StorageManager.Write(customized, JsonHelper.ToCompactString(data));
    }

    public T? LoadCustomAsset<T>(string guid)
        where T : class
    {
        string? text = StorageManager.ReadNow(guid, null);
        JsonObject? data = Parse(guid, text);
        if (data is null)
        {
            return null;
        }

        T? copy = InstantiateTemplate<T>(guid, data);
        if (copy is null)
        {
            return null;
        }

        if (copy is not ICustomizable customizable)
        {
            // A copy that cannot take the saved data is not what was asked for; leaving it would strand it in the scene.
            if (copy is EngineObject stray)
            {
                DestroyCopy(stray);
            }

            return null;
        }

        customizable.SetCustomizableData(guid, data);
        return copy;
    }

    /// <summary>The same as <see cref="LoadCustomAsset{T}"/>, reading the file over frames; the callback gets the copy or none.</summary>
    public Routine? LoadCustomAssetAsync<T>(string guid, Action<T?> onAssetLoaded)
        where T : class => StartRoutine(LoadAsync(guid, onAssetLoaded));

    public void DestroyCustomizable(string customizedGuid) => StorageManager.Delete(customizedGuid);

    protected override void OnCreate()
    {
        CustomAssetManager? current = instance;
        if (current == null)
        {
            instance = this;
        }
        else if (current != this)
        {
            Destroy(Node);
        }
    }

    private IEnumerator LoadAsync<T>(string guid, Action<T?> onAssetLoaded)
        where T : class
    {
        ReadOperation read = StorageManager.Read(guid, null);
        yield return read.Read();
        T? copy = null;
        JsonObject? data = Parse(guid, read.data);
        if (data is not null)
        {
            copy = InstantiateTemplate<T>(guid, data);
            if (copy is ICustomizable customizable)
            {
                customizable.SetCustomizableData(guid, data);
            }
        }

        onAssetLoaded?.Invoke(copy);
    }

    private static JsonObject? Parse(string guid, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            if (JsonHelper.Parse(text, guid) is JsonObject data)
            {
                return data;
            }

            StorageManager.SetAsideUnreadable(guid, "is no JSON object, so no user-made asset");
        }
        catch (DocumentFormatException ex)
        {
            StorageManager.SetAsideUnreadable(guid, "is not valid JSON, so no user-made asset (" + ex.Message + ")");
        }

        return null;
    }

    private T? InstantiateTemplate<T>(string guid, JsonObject data)
        where T : class
    {
        string? templateGuid = (data["PrefabGuid"] as JsonValue)?.TryGetValue(out string? value) == true ? value : null;
        if (string.IsNullOrEmpty(templateGuid))
        {
            return null;
        }

        if (!resolving.Add(guid))
        {
            Log.Error($"User-made asset '{guid}' is its own template (directly or through other user-made assets); it is not loaded.");
            return null;
        }

        T? template = null;
        try
        {
            AssetLoader? loader = AssetLoader.instance;
            if (loader != null && (loader.GetPathFromGUID(templateGuid) is not null || StorageManager.IsStorageName(templateGuid)))
            {
                template = loader.LoadAssetByGUID<T>(templateGuid);
            }
        }
        finally
        {
            resolving.Remove(guid);
        }

        if (template is null || (template is EngineObject gone && gone == null))
        {
            // A damaged "PrefabGuid" may name no template and no stored file at all (a drive letter, a path out of the root).
            Log.Warning($"User-made asset '{guid}' names '{templateGuid}' as its template, which does not load; the asset is not loaded.");
            return null;
        }

        return template switch
        {
            EngineObject original => original != null ? Instantiate(original) as T : null,
            _ => template,
        };
    }

    private static void DestroyCopy(EngineObject copy)
    {
        if (copy is Component component)
        {
            DestroyImmediate(component.Node);
        }
        else
        {
            DestroyImmediate(copy);
        }
    }
}
