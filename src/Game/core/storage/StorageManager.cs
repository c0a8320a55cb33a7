using System.Text;
using PlayIsles.Engine.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Platform;

/// <summary>
/// The one place saved state goes through: a writable root in the persistent data folder, the
/// shipped copy in the read-only data folder and the built-in "Storage/" text resources. Writes
/// go to the writable root; reads fall back to the shipped copies and then to the caller's default.
/// Every name is confined to its root: names taken from saved files can never reach other files.
/// </summary>
public static class StorageManager
{
    public const string ResourcesLocation = "Storage/";

    private static readonly WorldStatic<Roots?> RootsSlot = new(() => null);

    /// <summary>The writable storage root, ending in "/Storage/" unless <see cref="Init"/> moved it.</summary>
    public static string ExternalLocation => CurrentRoots.External;

    /// <summary>The shipped, read-only copy.</summary>
    public static string InternalLocation => CurrentRoots.Internal;

    private static Roots CurrentRoots
    {
        get
        {
            Roots? roots = RootsSlot.Value;
            if (roots is null)
            {
                World world = World.Current;
                roots = new Roots(
                    WithSlash(world.PersistentDataPath.Replace('\\', '/')) + "Storage/",
                    WithSlash(world.ReadOnlyDataPath.Replace('\\', '/')) + "Storage/");
                RootsSlot.Value = roots;
                RemoveLeftovers(roots.External);
            }

            return roots;
        }
    }

    /// <summary>Moves the writable root (with a "/" appended when missing) and creates it.</summary>
    public static void Init(string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        string external = WithSlash(location);
        RootsSlot.Value = new Roots(external, CurrentRoots.Internal);
        Directory.CreateDirectory(external);
        RemoveLeftovers(external);
    }

    public static void Write(string file, string text)
    {
        string? path = Resolve(ExternalLocation, file);
        if (path is null)
        {
            return;
        }

        AtomicFile.WriteAllText(path, text ?? string.Empty);
    }

    public static void Write(string file, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string? path = Resolve(ExternalLocation, file);
        if (path is null)
        {
            return;
        }

        AtomicFile.WriteAllBytes(path, bytes);
    }

    /// <summary>The writable root's file, else the built-in resource (extension stripped), else the default.</summary>
    public static string? ReadNow(string file, string? defaultValue = null)
    {
        string? path = Resolve(ExternalLocation, file);
        if (path is null)
        {
            return defaultValue;
        }

        if (File.Exists(path))
        {
            if (AtomicFile.IsTooLarge(path))
            {
                SetAsideUnreadable(file, $"is larger than {AtomicFile.MaxSavedFileBytes} bytes and is not read");
                return defaultValue;
            }

            try
            {
                return ReadText(path);
            }
            catch (IOException ex)
            {
                Log.Exception(ex, $"reading {path}");
                return defaultValue;
            }
            catch (UnauthorizedAccessException ex)
            {
                Log.Exception(ex, $"reading {path}");
                return defaultValue;
            }
        }

        string? resource = ReadResource(file);
        return resource ?? defaultValue;
    }

    /// <summary>
    /// A file's text as <see cref="File.ReadAllText(string, Encoding)"/> reads it with UTF-8 (a byte-order
    /// mark names the encoding; bytes that do not decode read as the replacement character), decoded
    /// at once from its bytes: a scene file can be a megabyte, and a reader building it piece by piece
    /// would copy it twice more.
    /// </summary>
    private static string ReadText(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> utf8Mark = [0xEF, 0xBB, 0xBF];
        if (bytes.AsSpan().StartsWith(utf8Mark))
        {
            return Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        }

        // The marks of UTF-16 and UTF-32 start with these bytes: the reader that knows them all decodes those files.
        if (bytes.Length >= 2 && (bytes[0] is 0xFE or 0xFF || (bytes[0] == 0 && bytes[1] == 0)))
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }

        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// <see cref="ReadNow"/> parsed as JSON. A file that exists but cannot be read as JSON gives the
    /// parsed default with one log line naming it, and is set aside so that no later write replaces it.
    /// </summary>
    public static JsonNode? ReadJsonNow(string file, string defaultJson)
    {
        string? text = ReadNow(file, defaultJson);
        return ParseOrDefault(file, text, defaultJson);
    }

    internal static JsonNode? ParseOrDefault(string file, string? text, string defaultJson)
    {
        // An existing file that is empty or holds only "null" is as unusable as a malformed one.
        if (text is not null && !string.Equals(text, defaultJson, StringComparison.Ordinal))
        {
            try
            {
                JsonNode? parsed = JsonHelper.Parse(text, file);
                if (parsed is not null)
                {
                    return parsed;
                }

                SetAsideUnreadable(file, "holds no JSON value");
            }
            catch (DocumentFormatException ex)
            {
                SetAsideUnreadable(file, "is not valid JSON (" + ex.Message + ")");
            }
        }

        return JsonHelper.Parse(defaultJson, "the default of " + file);
    }

    /// <summary>
    /// One log line for a storage file that cannot be used, which the writable root's copy (if
    /// any) is renamed aside first: what is kept aside is never read as saved data nor overwritten.
    /// </summary>
    internal static void SetAsideUnreadable(string file, string reason)
    {
        string? path = Resolve(ExternalLocation, file, quiet: true);
        string? aside = path is not null && File.Exists(path) ? AtomicFile.SetAside(path, DateTime.UtcNow) : null;
        string kept = aside is null ? string.Empty : $" It is kept as '{Path.GetFileName(aside)}'.";
        Log.Error($"Storage file '{file}' {reason}; reading the default instead.{kept}");
    }

    /// <summary>
    /// One log line for a storage file that was read in part only; a copy of the writable root's
    /// file is kept aside, so that the parts left out are not lost when the file is written again.
    /// </summary>
    internal static void KeepCopyOfPartlyUnreadable(string file, string reason)
    {
        string? path = Resolve(ExternalLocation, file, quiet: true);
        string? kept = path is not null && File.Exists(path) ? AtomicFile.CopyAside(path, DateTime.UtcNow) : null;
        Log.Error($"Storage file '{file}': {reason}; the rest of it is read.{(kept is null ? string.Empty : $" A copy is kept as '{Path.GetFileName(kept)}'.")}");
    }

    /// <summary>
    /// The top level of a saved file for a reader that takes it entry by entry (with
    /// <see cref="JsonHelper.ReadMembers"/> or <see cref="JsonHelper.ReadItems"/>), when it is of the
    /// <paramref name="kind"/> expected. A file that is empty, not JSON or of another kind is set
    /// aside with one log line and gives false; so does no text (no file), silently.
    /// </summary>
    internal static bool TryParseEntries(string file, string? text, JsonValueKind kind, out JsonElement root)
    {
        root = default;
        if (text is null)
        {
            return false;
        }

        try
        {
            root = JsonHelper.ParseElement(text, file);
        }
        catch (DocumentFormatException ex)
        {
            SetAsideUnreadable(file, text.Length == 0 ? "is empty" : "is not valid JSON (" + ex.Message + ")");
            return false;
        }

        if (root.ValueKind != kind)
        {
            SetAsideUnreadable(file, kind == JsonValueKind.Array ? "does not hold a JSON array" : "does not hold a JSON object");
            return false;
        }

        return true;
    }

    /// <summary>One log line, and a copy of the file kept aside, when a reader left entries of it out.</summary>
    internal static void ReportLeftOut(string file, JsonEntryProblems problems, int entries)
    {
        if (problems.Count > 0)
        {
            KeepCopyOfPartlyUnreadable(file, problems.Describe(entries));
        }
    }

    public static ReadOperation Read(string file, string? defaultValue = null) => new(file, defaultValue);

    public static byte[] ReadBytesNow(string file)
    {
        string? path = Resolve(ExternalLocation, file);
        if (path is null || !File.Exists(path))
        {
            return [];
        }

        if (AtomicFile.IsTooLarge(path))
        {
            SetAsideUnreadable(file, $"is larger than {AtomicFile.MaxSavedFileBytes} bytes and is not read");
            return [];
        }

        return File.ReadAllBytes(path);
    }

    /// <summary>Whether the name exists in the shipped copy or in the writable root.</summary>
    public static bool IsFileExist(string path)
    {
        string? shipped = Resolve(InternalLocation, path, quiet: true);
        string? writable = Resolve(ExternalLocation, path, quiet: true);
        return (shipped is not null && File.Exists(shipped)) || (writable is not null && File.Exists(writable));
    }

    /// <summary>
    /// <see cref="IsFileExist"/> for many names at once: the two roots are listed once, and each name
    /// is looked up in the listing (a name spelled another way, "a//b" or "./a", is asked of the disk).
    /// </summary>
    public static Func<string, bool> FileExistenceTest()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (string root in new[] { InternalLocation, ExternalLocation })
        {
            try
            {
                if (Directory.Exists(root))
                {
                    foreach (string path in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
                    {
                        names.Add(Path.GetRelativePath(root, path).Replace('\\', '/'));
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A root that cannot be listed is asked name by name.
                return IsFileExist;
            }
        }

        return name => IsPlainName(name) ? names.Contains(name) : IsFileExist(name);
    }

    /// <summary>A name the listing of a root spells the same way: safe, with no empty, "." or backslash segment.</summary>
    private static bool IsPlainName(string name) =>
        IsStorageName(name)
        && !name.Contains('\\', StringComparison.Ordinal)
        && !name.Contains("//", StringComparison.Ordinal)
        && !name.Contains("/./", StringComparison.Ordinal)
        && !name.StartsWith("./", StringComparison.Ordinal)
        && !name.EndsWith('/')
        && !name.EndsWith("/.", StringComparison.Ordinal)
        && name != ".";

    public static string? GetFullPath(string file)
    {
        string? writable = Resolve(ExternalLocation, file);
        if (writable is not null && File.Exists(writable))
        {
            return writable;
        }

        string? shipped = Resolve(InternalLocation, file);
        if (shipped is not null && File.Exists(shipped))
        {
            return shipped;
        }

        Log.Debug(ExternalLocation + file + " Doesn't exist");
        return null;
    }

    /// <summary>Deletes the writable root's file of that name; false when there is none.</summary>
    public static bool Delete(string path)
    {
        string? writable = Resolve(ExternalLocation, path);
        if (writable is null || !File.Exists(writable))
        {
            return false;
        }

        File.Delete(writable);
        return true;
    }

    /// <summary>Deletes the writable root with everything in it (the home screen's reset).</summary>
    public static void EraseEverything()
    {
        string root = ExternalLocation;
        if (string.IsNullOrEmpty(root) || !Path.IsPathFullyQualified(root) || !root.EndsWith("/Storage/", StringComparison.Ordinal))
        {
            Log.Error($"Refusing to erase '{root}': the storage root must be an absolute path ending in /Storage/.");
            return;
        }

        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>prefix + n + suffix for the first n after the "lastGeneratedIndex" preference that names no file.</summary>
    public static string GetNewFileName(string prefix, string suffix)
    {
        Preferences preferences = World.Current.Preferences;
        while (true)
        {
            int index = preferences.GetInt("lastGeneratedIndex", 0) + 1;
            preferences.SetInt("lastGeneratedIndex", index);
            preferences.Save();
            string name = prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
            if (!IsFileExist(name))
            {
                return name;
            }
        }
    }

    /// <summary>The text of the built-in resource "Storage/" + file less its extension, or none.</summary>
    internal static string? ReadResource(string file)
    {
        if (!IsStorageName(file))
        {
            return null;
        }

        int dot = file.LastIndexOf('.');
        string name = dot >= 0 ? file[..dot] : file;
        ResourceStore resources = World.Current.Resources;
        string path = ResourcesLocation + name;
        TextAsset? text = resources.Contains(path) ? resources.Load<TextAsset>(path) : null;
        return text != null ? text.Text : null;
    }

    /// <summary>The full path of a name under a root, or none (with a log line) when the name would leave the root.</summary>
    internal static string? Resolve(string root, string file, bool quiet = false)
    {
        if (!IsStorageName(file))
        {
            if (!quiet)
            {
                Log.Error($"Refused storage name '{file}': it must be a relative path inside the storage root.");
            }

            return null;
        }

        string rootFull = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(rootFull, file));
        string rootWithSeparator = rootFull.EndsWith(Path.DirectorySeparatorChar) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            if (!quiet)
            {
                Log.Error($"Refused storage name '{file}': it resolves outside the storage root.");
            }

            return null;
        }

        return full;
    }

    /// <summary>Whether a name can be a file of the storage roots: relative, inside them, with no drive, stream or NUL.</summary>
    public static bool IsStorageName(string? file) =>
        !string.IsNullOrEmpty(file)
        && !Path.IsPathRooted(file)
        && !file.StartsWith('/')
        && !file.StartsWith('\\')
        && !file.Contains("..", StringComparison.Ordinal)
        && !file.Contains(':', StringComparison.Ordinal)
        && !file.Contains('\0', StringComparison.Ordinal);

    /// <summary>Removes the temporary files of writes a crash cut short, anywhere below the writable root.</summary>
    private static void RemoveLeftovers(string root)
    {
        int removed = AtomicFile.RemoveLeftovers(root, recursive: true);
        if (removed > 0)
        {
            Log.Debug($"Removed {removed} unfinished temporary file(s) from '{root}'.");
        }
    }

    private static string WithSlash(string location) => location.EndsWith('/') ? location : location + "/";

    private sealed record Roots(string External, string Internal);
}
