using System.Text.Json.Nodes;
using PlayIsles.Engine.Json;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// Turns documents into nodes, components and data assets, and back. Components and data assets
/// are created only from the world's <see cref="TypeRegistry"/>; fields follow
/// <see cref="SerializedMembers"/>. References to assets (<c>{"asset": "path"}</c>) resolve in the
/// bundle the document came from, then in the world's resources. An unknown type or field, or a
/// value of the wrong shape, throws in strict mode and logs one line otherwise, and the rest of the
/// document still loads.
/// </summary>
public sealed class DocumentSerializer
{
    public DocumentSerializer(World world, Bundle? bundle = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Bundle = bundle;
        Strict = world.Options.StrictDocuments;
    }

    public World World { get; }

    /// <summary>Where asset references resolve first; none for the world's resources alone.</summary>
    public Bundle? Bundle { get; }

    /// <summary>Whether problems throw (the world's <see cref="WorldOptions.StrictDocuments"/> by default).</summary>
    public bool Strict { get; init; }

    /// <summary>
    /// Builds a node document's tree outside every scene: its nodes are not live and get no
    /// callbacks (a template's prototype). Instantiate it, or make it a template, to use it.
    /// </summary>
    public SceneNode ReadNodeTree(NodeDocument document) => ReadNodeTree(document, null);

    /// <param name="built">Called with the root once the tree's nodes and components exist, before fields are read.</param>
    internal SceneNode ReadNodeTree(NodeDocument document, Action<SceneNode>? built)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (document.IsScene)
        {
            throw new DocumentFormatException(document.SourceName, "$", "this is a scene document (it has \"roots\"); load it as a scene.");
        }

        using World.Scope scope = World.Enter();
        return new DocumentReader(this, document.SourceName).ReadTree(document.Json, built);
    }

    /// <summary>
    /// Builds a scene document's roots into <paramref name="scene"/>. Fields are set before the
    /// nodes join the scene, so on a live scene the creation callbacks see the document's values.
    /// </summary>
    public IReadOnlyList<SceneNode> ReadScene(NodeDocument document, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(scene);
        using World.Scope scope = World.Enter();
        List<SceneNode> roots = document.IsScene
            ? new DocumentReader(this, document.SourceName).ReadRoots(document.Json)
            : [new DocumentReader(this, document.SourceName).ReadTree(document.Json)];
        foreach (SceneNode root in roots)
        {
            root.MoveToScene(scene);
        }

        return roots;
    }

    /// <summary>Creates and fills the data asset a document describes (its type must be a registered data-asset type).</summary>
    public DataAsset ReadDataAsset(DataAssetDocument document) => ReadDataAsset(document, null);

    /// <summary>Sets an object's serialized fields from a JSON object of field values; fields not named keep their values.</summary>
    public void ReadFields(object target, JsonObject fields, string sourceName = "")
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(fields);
        using World.Scope scope = World.Enter();
        new DocumentReader(this, sourceName).ReadFieldsInto(target, fields);
    }

    /// <summary>Reads one value of a serialized type (references to nodes are not available outside a node document).</summary>
    public object? ReadValue(JsonNode? json, Type type, string sourceName = "")
    {
        ArgumentNullException.ThrowIfNull(type);
        using World.Scope scope = World.Enter();
        return new DocumentReader(this, sourceName).ReadValue(json, type);
    }

    public T? ReadValue<T>(JsonNode? json, string sourceName = "") => (T?)ReadValue(json, typeof(T), sourceName);

    /// <summary>The document of a node tree; references inside the tree are written as node paths.</summary>
    public NodeDocument WriteNodeTree(SceneNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return new NodeDocument(new DocumentWriter(this).WriteTree(root), root.Name);
    }

    public NodeDocument WriteScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return WriteScene(scene.Name, scene.RootNodes);
    }

    public NodeDocument WriteScene(string name, IReadOnlyList<SceneNode> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        return new NodeDocument(new DocumentWriter(this).WriteScene(name ?? string.Empty, roots), name ?? string.Empty);
    }

    public DataAssetDocument WriteDataAsset(DataAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return new DataAssetDocument(new DocumentWriter(this).WriteDataAsset(asset), asset.Name);
    }

    /// <summary>An object's serialized fields as a JSON object.</summary>
    public JsonObject WriteFields(object source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new DocumentWriter(this).WriteFieldsOf(source);
    }

    public JsonNode? WriteValue(object? value, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return new DocumentWriter(this).WriteValueOf(value, type);
    }

    /// <param name="created">Called with the new asset before its fields are read, so a load in progress can already share it.</param>
    internal DataAsset ReadDataAsset(DataAssetDocument document, Action<DataAsset>? created)
    {
        ArgumentNullException.ThrowIfNull(document);
        using World.Scope scope = World.Enter();
        string? typeName = document.TypeName;
        if (string.IsNullOrEmpty(typeName))
        {
            throw new DocumentFormatException(document.SourceName, "$.type", "a data asset document needs a \"type\".");
        }

        if (!World.Types.TryResolve(typeName, out Type? type, out string? error) || !typeof(DataAsset).IsAssignableFrom(type))
        {
            // Without its type nothing of the asset can load, so this fails in every mode.
            throw new DocumentFormatException(document.SourceName, "$.type", error ?? $"'{typeName}' is not a registered data-asset type.");
        }

        var asset = (DataAsset)Activator.CreateInstance(type!, nonPublic: true)!;
        asset.Name = document.Name ?? asset.Name;
        asset.AssetGuid = document.AssetGuid;
        created?.Invoke(asset);
        new DocumentReader(this, document.SourceName).ReadDataAssetFields(asset, document.Json);
        asset.OnLoaded();
        return asset;
    }

    internal EngineObject? ResolveAsset(string path, Type type)
    {
        if (Bundle is not null && Bundle.IsOpen && Bundle.Catalog.Contains(path))
        {
            return Bundle.Catalog.Load(path, type, logMissing: false);
        }

        EngineObject? found = World.Resources.Catalog.Load(path, type, logMissing: false);
        if (found is null && Bundle is null)
        {
            foreach (Bundle open in Bundle.OpenIn(World))
            {
                if (open.Catalog.Contains(path) && open.Catalog.Load(path, type, logMissing: false) is { } inOpen)
                {
                    return inOpen;
                }
            }
        }

        return found;
    }

    internal EngineObject? ResolveGuid(string assetGuid, Type type)
    {
        if (Bundle is not null && Bundle.IsOpen && Bundle.Catalog.PathOfGuid(assetGuid) is { } inBundle)
        {
            return Bundle.Catalog.Load(inBundle, type, logMissing: false);
        }

        if (World.Resources.Catalog.PathOfGuid(assetGuid) is { } inResources)
        {
            return World.Resources.Catalog.Load(inResources, type, logMissing: false);
        }

        if (Bundle is null)
        {
            foreach (Bundle open in Bundle.OpenIn(World))
            {
                if (open.Catalog.PathOfGuid(assetGuid) is { } inOpen)
                {
                    return open.Catalog.Load(inOpen, type, logMissing: false);
                }
            }
        }

        return null;
    }

    internal void Report(string source, string path, string message)
    {
        if (Strict)
        {
            throw new DocumentFormatException(source, path, message);
        }

        World.Log.Warning($"{source}: {path}: {message}");
    }

    internal void ReportWrite(string message)
    {
        if (Strict)
        {
            throw new InvalidOperationException(message);
        }

        World.Log.Warning(message);
    }
}
