using System.Text.Json;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Json;

namespace PlayIsles.Engine.Platform;

/// <summary>
/// Small named settings (int, float, string) kept in "preferences.json" in the world's persistent
/// data folder. The file is read on first use and written by <see cref="Save"/>, atomically: a
/// crash leaves the previous file whole. Each value keeps its type: reading it as another type
/// gives the default. A file that cannot be read reads as empty, with one log line, and is first
/// set aside (see <see cref="AtomicFile.SetAside"/>) so that the next save does not replace it.
/// Changes not yet saved are saved when the application pauses (as a phone may end a paused app
/// without warning).
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly World world;
    private Dictionary<string, Value>? values;

    internal Preferences(World world)
    {
        this.world = world;
        FilePath = Path.Combine(world.PersistentDataPath, FileName);
        world.ApplicationPauseChanged += paused =>
        {
            if (paused)
            {
                SaveChanges();
            }
        };
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    public string FilePath { get; }

    /// <summary>Whether a value was set or deleted since the file was last read or written.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Runs between writing the temporary file and renaming it over the old one (tests simulate a crash there).</summary>
    internal Action? BeforeCommit { get; set; }

    private Dictionary<string, Value> Values => values ??= ReadFile();

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(Checked(key), out Value value) && value.Kind == Kind.Int ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(Checked(key), out Value value) && value.Kind == Kind.Float ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(Checked(key), out Value value) && value.Kind == Kind.String ? value.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Put(key, new Value(Kind.String, 0, 0f, value ?? string.Empty));

    public bool HasKey(string key) => Values.ContainsKey(Checked(key));

    public void DeleteKey(string key)
    {
        if (Values.Remove(Checked(key)))
        {
            HasUnsavedChanges = true;
        }
    }

    public void DeleteAll()
    {
        if (Values.Count > 0)
        {
            HasUnsavedChanges = true;
        }

        Values.Clear();
    }

    /// <summary>Saves when something changed since the last read or write; does nothing otherwise.</summary>
    public void SaveChanges()
    {
        if (HasUnsavedChanges)
        {
            Save();
        }
    }

    /// <summary>Writes every value to the file, atomically. A failure is logged; the previous file stays as it was.</summary>
    public void Save()
    {
        var entries = new JsonObject();
        foreach (KeyValuePair<string, Value> entry in Values.OrderBy(static e => e.Key, StringComparer.Ordinal))
        {
            entries[entry.Key] = entry.Value.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = entry.Value.Int },
                Kind.Float => new JsonObject { ["float"] = entry.Value.Float },
                _ => new JsonObject { ["string"] = entry.Value.Text },
            };
        }

        byte[] bytes = JsonHelper.ToUtf8Bytes(new JsonObject { ["values"] = entries }, indented: true);
        try
        {
            AtomicFile.Write(FilePath, bytes, BeforeCommit);
            HasUnsavedChanges = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Preferences could not be saved to '{FilePath}': {ex.Message}");
        }
    }

    private void Put(string key, Value value)
    {
        Values[Checked(key)] = value;
        HasUnsavedChanges = true;
    }

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private Dictionary<string, Value> ReadFile()
    {
        var result = new Dictionary<string, Value>(StringComparer.Ordinal);
        string folder = Path.GetDirectoryName(FilePath) ?? ".";
        AtomicFile.RemoveLeftovers(folder, recursive: false, FileName);
        if (!File.Exists(FilePath))
        {
            return result;
        }

        if (AtomicFile.IsTooLarge(FilePath))
        {
            SetAside($"is larger than {AtomicFile.MaxSavedFileBytes} bytes and is not read");
            return result;
        }

        JsonElement values;
        try
        {
            values = JsonHelper.FirstProperty(JsonHelper.ParseElement(File.ReadAllBytes(FilePath), FilePath), "values"u8);
        }
        catch (Exception ex) when (ex is DocumentFormatException or IOException or UnauthorizedAccessException)
        {
            SetAside("is unreadable: " + ex.Message);
            return result;
        }

        if (values.ValueKind != JsonValueKind.Object)
        {
            SetAside("holds no object of values");
            return result;
        }

        // Each value on its own: one the reading rule refuses costs only itself.
        var problems = new JsonEntryProblems();
        JsonObject entries = JsonHelper.ReadMembers(values, FilePath, problems, out int count);
        int skipped = 0;
        foreach (KeyValuePair<string, JsonNode?> entry in entries)
        {
            if (TryReadValue(entry.Value as JsonObject, out Value value))
            {
                result[entry.Key] = value;
            }
            else
            {
                skipped++;
            }
        }

        if (problems.Count > 0 || skipped > 0)
        {
            // What is left out is lost at the next save: the file as it was is kept beside it.
            string? copy = AtomicFile.CopyAside(FilePath, DateTime.UtcNow);
            string kept = copy is null ? "no copy could be kept" : $"a copy is kept as '{Path.GetFileName(copy)}'";
            string unusable = skipped > 0 ? $"{skipped} unreadable value(s) left out" : string.Empty;
            if (problems.Count > 0)
            {
                world.Log.Error($"Preferences file '{FilePath}': {problems.Describe(count)}{(skipped > 0 ? "; " + unusable : string.Empty)}; the other values are read ({kept}).");
            }
            else
            {
                world.Log.Warning($"Preferences file '{FilePath}': {unusable} ({kept}).");
            }
        }

        return result;
    }

    /// <summary>Moves the whole file aside with one log line; the values read as empty.</summary>
    private void SetAside(string reason)
    {
        string? aside = AtomicFile.SetAside(FilePath, DateTime.UtcNow);
        string kept = aside is null ? "it could not be moved aside and will be replaced at the next save" : $"it is kept as '{Path.GetFileName(aside)}'";
        world.Log.Error($"Preferences file '{FilePath}' {reason}; it is treated as empty ({kept}).");
    }

    private static bool TryReadValue(JsonObject? entry, out Value value)
    {
        value = default;
        if (entry is null || entry.Count != 1)
        {
            return false;
        }

        if (entry["int"] is JsonValue number && number.GetValueKind() == JsonValueKind.Number)
        {
            value = new Value(Kind.Int, JsonHelper.ReadInt(number), 0f, null);
            return true;
        }

        if (entry["float"] is JsonValue real && (real.GetValueKind() == JsonValueKind.Number || JsonHelper.TryReadDouble(real, out _)))
        {
            value = new Value(Kind.Float, 0, JsonHelper.ReadFloat(real), null);
            return true;
        }

        if (entry["string"] is JsonValue text && text.GetValueKind() == JsonValueKind.String)
        {
            value = new Value(Kind.String, 0, 0f, JsonHelper.ReadString(text));
            return true;
        }

        return false;
    }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? Text);
}
