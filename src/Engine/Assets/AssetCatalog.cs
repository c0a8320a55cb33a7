using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// The assets of a folder or an archive, by path: each file loads once into the object its kind
/// and the requested type call for, and every later load gets the same object. A path names a
/// file with its extension, or an asset by its key (the path without the kind's suffix); when a
/// key has several files (an image and a template of one name), the requested type picks one.
/// </summary>
internal sealed class AssetCatalog : IDisposable
{
    private readonly World world;
    private readonly IAssetFiles files;
    private readonly Func<DocumentSerializer> serializer;
    private readonly string label;
    private readonly Dictionary<string, string> byPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, List<string>> byKey = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<(string Path, Product Product), EngineObject?> loaded = [];
    private Dictionary<string, string>? guids;

    public AssetCatalog(World world, IAssetFiles files, Func<DocumentSerializer> serializer, string label)
    {
        this.world = world;
        this.files = files;
        this.serializer = serializer;
        this.label = label;
        foreach (string path in files.Paths)
        {
            byPath.TryAdd(path, path);
            string key = AssetFileNames.KeyOf(path);
            if (!byKey.TryGetValue(key, out List<string>? list))
            {
                list = [];
                byKey[key] = list;
            }

            list.Add(path);
        }
    }

    private enum Product
    {
        Text,
        Template,
        DataAsset,
        Texture,
        Sprite,
        Clip,
        Video,
    }

    public IReadOnlyList<string> Paths => files.Paths;

    public bool Contains(string path) => Candidates(path).Count > 0;

    public IEnumerable<string> PathsOf(AssetKind kind) => files.Paths.Where(p => AssetFileNames.KindOf(p) == kind);

    public byte[] Read(string path) => files.Read(path);

    public string Locate(string path) => files.Locate(path);

    /// <summary>The asset at a path as the requested type; none (with a log line if asked) when there is none.</summary>
    public EngineObject? Load(string path, Type type, bool logMissing)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        if (!Choose(path, type, out string entry, out Product product))
        {
            if (logMissing)
            {
                world.Log.Warning($"{label}: no {type.Name} at '{path}'.");
            }

            return null;
        }

        return Produce(entry, product, type);
    }

    /// <summary>Every asset under a folder (or everywhere, for "") that loads as the requested type, in path order.</summary>
    public List<T> LoadAll<T>(string folder)
        where T : EngineObject
    {
        string prefix = AssetFileNames.Normalize(folder ?? string.Empty);
        var result = new List<T>();
        foreach (string path in files.Paths)
        {
            if (prefix.Length > 0 && !path.StartsWith(prefix + "/", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (Fits(AssetFileNames.KindOf(path), typeof(T), out Product product) && Produce(path, product, typeof(T)) is T asset && !result.Contains(asset))
            {
                result.Add(asset);
            }
        }

        return result;
    }

    /// <summary>The path of the document (template, data asset or scene) that declares this guid.</summary>
    public string? PathOfGuid(string assetGuid)
    {
        if (string.IsNullOrEmpty(assetGuid))
        {
            return null;
        }

        guids ??= IndexGuids();
        return guids.TryGetValue(assetGuid, out string? path) ? path : null;
    }

    /// <summary>The asset's key when loading the key as <paramref name="type"/> finds this file, else the file's full path.</summary>
    public string ShortestPath(string entry, Type type)
    {
        string key = AssetFileNames.KeyOf(entry);
        return Choose(key, type, out string chosen, out _) && string.Equals(chosen, entry, StringComparison.Ordinal) ? key : entry;
    }

    /// <summary>Everything loaded so far, in load order.</summary>
    public List<EngineObject> LoadedAssets()
    {
        var assets = new List<EngineObject>();
        foreach (EngineObject? asset in loaded.Values)
        {
            if (asset != null && !assets.Contains(asset))
            {
                assets.Add(asset);
            }
        }

        return assets;
    }

    /// <summary>
    /// Drops from the cache, and destroys, every loaded asset <paramref name="isUsed"/> rejects, in
    /// load order; a later load reads the file again. Returns how many were dropped.
    /// </summary>
    public int DropUnused(Func<EngineObject, bool> isUsed)
    {
        var unused = new List<(string Path, Product Product)>();
        foreach (((string Path, Product Product) key, EngineObject? asset) in loaded)
        {
            // An asset destroyed by other means is dropped too: a later load must not hand it out.
            if (asset is not null && (asset.IsDestroyed || !isUsed(asset)))
            {
                unused.Add(key);
            }
        }

        AssetOrigins origins = AssetOrigins.Of(world);
        foreach ((string Path, Product Product) key in unused)
        {
            EngineObject asset = loaded[key]!;
            loaded.Remove(key);
            origins.Forget(asset);
            if (asset is Template { IsReady: true, IsDestroyed: false } template)
            {
                origins.Forget(template.Root);
            }

            world.DestroyImmediate(asset);
        }

        return unused.Count;
    }

    public void Dispose() => files.Dispose();

    private List<string> Candidates(string path)
    {
        string normal = AssetFileNames.Normalize(path);
        if (byPath.TryGetValue(normal, out string? exact))
        {
            return [exact];
        }

        return byKey.TryGetValue(normal, out List<string>? list) ? list : [];
    }

    private bool Choose(string path, Type type, out string entry, out Product product)
    {
        List<string> candidates = Candidates(path);
        bool wantsText = type == typeof(TextAsset);
        foreach (string candidate in candidates)
        {
            AssetKind kind = AssetFileNames.KindOf(candidate);
            if ((!wantsText || kind == AssetKind.Text) && Fits(kind, type, out product))
            {
                entry = candidate;
                return true;
            }
        }

        // Any file can be read as text.
        if (wantsText && candidates.Count > 0)
        {
            entry = candidates[0];
            product = Product.Text;
            return true;
        }

        entry = string.Empty;
        product = default;
        return false;
    }

    private static bool Fits(AssetKind kind, Type type, out Product product)
    {
        product = kind switch
        {
            AssetKind.Template => Product.Template,
            AssetKind.DataAsset => Product.DataAsset,
            AssetKind.Image => type == typeof(Texture) ? Product.Texture : Product.Sprite,
            AssetKind.Audio => Product.Clip,
            AssetKind.Video => Product.Video,
            _ => Product.Text,
        };

        return kind switch
        {
            AssetKind.Template => type.IsAssignableFrom(typeof(Template)) || type == typeof(SceneNode) || typeof(Component).IsAssignableFrom(type),
            AssetKind.DataAsset => typeof(DataAsset).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(DataAsset)),
            AssetKind.Image => type == typeof(Texture) || type.IsAssignableFrom(typeof(Sprite)),
            AssetKind.Audio => type.IsAssignableFrom(typeof(AudioClip)),
            AssetKind.Video => type.IsAssignableFrom(typeof(VideoClip)),
            AssetKind.Scene => type == typeof(TextAsset),
            _ => type.IsAssignableFrom(typeof(TextAsset)),
        };
    }

    private EngineObject? Produce(string entry, Product product, Type type)
    {
        EngineObject? asset = Get(entry, product);
        switch (asset)
        {
            case null:
                return null;
            case Template template when type == typeof(SceneNode) || typeof(Component).IsAssignableFrom(type):
                if (!template.IsReady)
                {
                    world.Log.Error($"{label}: template '{entry}' is referred to while its nodes are being built; the reference is left empty.");
                    return null;
                }

                return type == typeof(SceneNode) ? template.Root : template.Root.GetComponent(type);
            default:
                if (!type.IsInstanceOfType(asset))
                {
                    world.Log.Warning($"{label}: '{entry}' holds a {asset.GetType().Name}, not a {type.Name}.");
                    return null;
                }

                return asset;
        }
    }

    private EngineObject? Get(string entry, Product product)
    {
        if (loaded.TryGetValue((entry, product), out EngineObject? cached))
        {
            return cached;
        }

        try
        {
            EngineObject? asset = Create(entry, product);
            loaded[(entry, product)] = asset;
            if (asset != null)
            {
                AssetOrigins.Of(world).Record(asset, this, entry);
            }

            return asset;
        }
#pragma warning disable CA1031 // a broken file gives a log line and no asset, never a crash
        catch (Exception ex)
#pragma warning restore CA1031
        {
            if (loaded.TryGetValue((entry, product), out EngineObject? partial) && partial != null)
            {
                world.DestroyImmediate(partial);
            }

            if (world.Options.StrictDocuments)
            {
                loaded.Remove((entry, product));
                throw;
            }

            loaded[(entry, product)] = null;
            world.Log.Error($"{label}: '{entry}' could not be loaded: {ex.Message}");
            return null;
        }
    }

    private EngineObject? Create(string entry, Product product)
    {
        string name = AssetFileNames.NameOf(entry);
        using World.Scope scope = world.Enter();
        switch (product)
        {
            case Product.Text:
                return new TextAsset(world, name, files.Read(entry)) { AssetPath = entry };
            case Product.Template:
                return CreateTemplate(entry, name);
            case Product.DataAsset:
                return CreateDataAsset(entry, name);
            case Product.Texture when IsSvg(entry):
                SvgPicture picture = ReadSvg(entry);

                // The host draws the file itself; the texture only carries its pixel size and where it is.
                return new Texture(picture.PixelWidth, picture.PixelHeight, name) { SourcePath = files.Locate(entry), IsWritable = false };
            case Product.Sprite when IsSvg(entry):
                if (Get(entry, Product.Texture) is not Texture picturePixels)
                {
                    return null;
                }

                SvgPicture shape = ReadSvg(entry);
                return new Sprite(picturePixels, new Rect(0f, 0f, picturePixels.Width, picturePixels.Height), shape.Pivot, shape.PixelsPerUnit, name);
            case Product.Texture:
                DecodedImage image = ImageDecoder.Decode(files.Read(entry), out string? error)
                    ?? throw new InvalidDataException(error ?? "the image could not be decoded");
                return new Texture(image.Width, image.Height, image.Rgba, name) { SourcePath = files.Locate(entry) };
            case Product.Sprite:
                if (Get(entry, Product.Texture) is not Texture texture)
                {
                    return null;
                }

                return new Sprite(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name);
            case Product.Clip:
                string extension = Path.GetExtension(entry);
                float? length = AudioLength.Read(files.Read(entry), extension);
                if (length is null)
                {
                    world.Log.Info($"{label}: the length of clip '{entry}' cannot be read from a {extension} file; it reads as 0 s.");
                }

                return new AudioClip(world, name, length ?? 0f) { SourcePath = files.Locate(entry) };
            case Product.Video:
                return CreateVideo(entry, name);
            default:
                return null;
        }
    }

    private VideoClip CreateVideo(string entry, string name)
    {
        if (entry.EndsWith(AssetFileNames.VideoAddressSuffix, StringComparison.OrdinalIgnoreCase))
        {
            JsonObject json = JsonHelper.ParseObject(files.Read(entry), files.Locate(entry));
            string address = json.GetString("url") ?? string.Empty;
            if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https"))
            {
                throw new InvalidDataException($"\"url\" must be an http or https address, not '{address}'");
            }

            return new VideoClip(world, name, json.GetFloat("length")) { Url = uri.AbsoluteUri };
        }

        string extension = Path.GetExtension(entry);
        float? length = VideoLength.Read(files.Read(entry), extension);
        if (length is null)
        {
            world.Log.Info($"{label}: the length of video '{entry}' cannot be read from a {extension} file; it reads as 0 s.");
        }

        return new VideoClip(world, name, length ?? 0f) { SourcePath = files.Locate(entry) };
    }

    private static bool IsSvg(string entry) => entry.EndsWith(AssetFileNames.SvgExtension, StringComparison.OrdinalIgnoreCase);

    private SvgPicture ReadSvg(string entry)
    {
        // The browser decodes the whole file before it draws: a huge one would stall the page for seconds.
        long size = files.Length(entry);
        if (size > SvgPicture.MaxFileBytes)
        {
            throw new InvalidDataException($"the picture is {size} bytes, over the cap of {SvgPicture.MaxFileBytes} for a drawn picture");
        }

        return SvgPicture.TryRead(files.Read(entry), out SvgPicture picture, out string? error)
            ? picture
            : throw new InvalidDataException(error ?? "the picture could not be read");
    }

    private Template CreateTemplate(string entry, string name)
    {
        NodeDocument document = NodeDocument.Parse(files.Read(entry), files.Locate(entry));
        var template = new Template(world, name) { AssetPath = entry, AssetGuid = document.AssetGuid };

        // Shared before its fields are read, so documents that refer back to it (or to its root) get this one.
        loaded[(entry, Product.Template)] = template;
        AssetOrigins.Of(world).Record(template, this, entry);
        serializer().ReadNodeTree(document, root =>
        {
            if (document.Name is null)
            {
                root.Name = name;
            }

            template.SetPrototype(root);
            AssetOrigins.Of(world).Record(root, this, entry);
        });
        return template;
    }

    private DataAsset CreateDataAsset(string entry, string name)
    {
        DataAssetDocument document = DataAssetDocument.Parse(files.Read(entry), files.Locate(entry));
        return serializer().ReadDataAsset(document, asset =>
        {
            if (string.IsNullOrEmpty(asset.Name))
            {
                asset.Name = name;
            }

            asset.AssetPath = entry;
            loaded[(entry, Product.DataAsset)] = asset;
            AssetOrigins.Of(world).Record(asset, this, entry);
        });
    }

    private Dictionary<string, string> IndexGuids()
    {
        var index = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string path in files.Paths)
        {
            AssetKind kind = AssetFileNames.KindOf(path);
            if (kind is not (AssetKind.Template or AssetKind.DataAsset or AssetKind.Scene))
            {
                continue;
            }

            string? guid = ReadGuid(path);
            if (guid is null)
            {
                continue;
            }

            if (!index.TryAdd(guid, path))
            {
                world.Log.Error($"{label}: '{path}' declares guid {guid}, already declared by '{index[guid]}'; the first is kept.");
            }
        }

        return index;
    }

    /// <summary>The top-level "guid" of a document, read without building the document.</summary>
    private string? ReadGuid(string path)
    {
        try
        {
            ReadOnlySpan<byte> data = files.Read(path);
            if (data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                data = data[3..];
            }

            var reader = new Utf8JsonReader(data, JsonHelper.ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isGuid = reader.ValueTextEquals("guid"u8);
                reader.Read();
                if (isGuid)
                {
                    return reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                }

                reader.Skip();
            }
        }
        catch (JsonException)
        {
            // A malformed document reports itself when it is loaded.
        }
        catch (InvalidOperationException)
        {
            // A GUID that is not valid text: the same.
        }
        catch (IOException)
        {
        }
        catch (InvalidDataException)
        {
        }

        return null;
    }
}
