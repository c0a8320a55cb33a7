namespace PlayIsles.Engine.Assets;

/// <summary>
/// The file-name conventions of content: "Name.template.json" (a template), "Name.scene.json" (a
/// scene), "Name.asset.json" (a data asset), images (.png, .jpg, .jpeg, .bmp, .tga, .gif, .psd, and
/// vector pictures in .svg, see <see cref="SvgPicture"/>),
/// audio clips (.wav, .ogg, and .mp3, .flac, .aif, .aiff, .m4a without a known length), videos
/// (.mp4, .m4v, .mov, .webm, and .ogv without a known length; "Name.video.json" for one played from an
/// address) and any other file as text. An asset's key is its path without that suffix ("Food/Apple" for
/// "Food/Apple.template.json"); paths use '/' and compare without regard to case.
/// </summary>
public static class AssetFileNames
{
    public const string TemplateSuffix = ".template.json";

    public const string SceneSuffix = ".scene.json";

    public const string DataAssetSuffix = ".asset.json";

    public const string VideoAddressSuffix = ".video.json";

    public static readonly IReadOnlyList<string> ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif", ".psd", SvgExtension];

    public const string SvgExtension = ".svg";

    public static readonly IReadOnlyList<string> AudioExtensions = [".wav", ".ogg", ".mp3", ".flac", ".aif", ".aiff", ".m4a"];

    public static readonly IReadOnlyList<string> VideoExtensions = [".mp4", ".m4v", ".mov", ".webm", ".ogv"];

    public static AssetKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.EndsWith(TemplateSuffix, StringComparison.OrdinalIgnoreCase))
        {
            return AssetKind.Template;
        }

        if (path.EndsWith(SceneSuffix, StringComparison.OrdinalIgnoreCase))
        {
            return AssetKind.Scene;
        }

        if (path.EndsWith(DataAssetSuffix, StringComparison.OrdinalIgnoreCase))
        {
            return AssetKind.DataAsset;
        }

        if (path.EndsWith(VideoAddressSuffix, StringComparison.OrdinalIgnoreCase))
        {
            return AssetKind.Video;
        }

        string extension = Path.GetExtension(path);
        if (Contains(ImageExtensions, extension))
        {
            return AssetKind.Image;
        }

        if (Contains(VideoExtensions, extension))
        {
            return AssetKind.Video;
        }

        return Contains(AudioExtensions, extension) ? AssetKind.Audio : AssetKind.Text;
    }

    /// <summary>The path without its kind's suffix (or its last extension).</summary>
    public static string KeyOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string suffix = KindOf(path) switch
        {
            AssetKind.Template => TemplateSuffix,
            AssetKind.Scene => SceneSuffix,
            AssetKind.DataAsset => DataAssetSuffix,
            AssetKind.Video when path.EndsWith(VideoAddressSuffix, StringComparison.OrdinalIgnoreCase) => VideoAddressSuffix,
            _ => Path.GetExtension(path),
        };

        int slash = path.LastIndexOf('/');
        // A file named only by an extension (".gitkeep") keeps its name as its key.
        return path.Length - suffix.Length > slash + 1 ? path[..^suffix.Length] : path;
    }

    /// <summary>The asset's name: the last step of its key.</summary>
    public static string NameOf(string path)
    {
        string key = KeyOf(path);
        return key[(key.LastIndexOf('/') + 1)..];
    }

    /// <summary>A path with '/' separators, no leading "./" or '/', and no empty steps.</summary>
    public static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string[] steps = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        return string.Join('/', steps.Where(static s => s != "."));
    }

    private static bool Contains(IReadOnlyList<string> extensions, string extension)
    {
        foreach (string candidate in extensions)
        {
            if (string.Equals(candidate, extension, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
