using System.Text.Json.Nodes;
using PlayIsles.Engine.Json;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// Reads a build list file (<c>{"scenes": [{"index": 0, "name": "Home", "path": "scenes/Home.scene.json"}]}</c>,
/// paths relative to the file) and registers its scenes with the scene manager in index order.
/// Each scene document is read when its scene loads, so an edit shows on the next load.
/// </summary>
public static class BuildList
{
    /// <summary>Registers the listed scenes; returns how many. A missing or malformed file gives 0 and a log line (it throws in strict mode).</summary>
    public static int Load(World world, string path)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(path);
        JsonObject json;
        try
        {
            json = JsonHelper.ParseFile(path);
        }
        catch (Exception ex) when (!world.Options.StrictDocuments && ex is DocumentFormatException or IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Build list '{path}' could not be read: {ex.Message}");
            return 0;
        }

        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var entries = new List<(int Index, string Name, string Document)>();
        JsonArray scenes = json.GetArray("scenes") ?? [];
        for (int i = 0; i < scenes.Count; i++)
        {
            var entry = scenes[i] as JsonObject;
            string? name = entry.GetString("name");
            string? document = entry.GetString("path");
            if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(document))
            {
                Report(world, path, $"$.scenes[{i}]", "a scene needs a \"name\" and a \"path\"; it is left out.");
                continue;
            }

            string? full = DocumentPath(folder, document);
            if (full is null)
            {
                Report(world, path, $"$.scenes[{i}].path", "the path cannot name a file; the scene is left out.");
                continue;
            }

            entries.Add((entry.GetInt("index", i), name, full));
        }

        // Stable: scenes without an index keep their order in the file.
        var ordered = entries.Select((entry, order) => (entry, order)).OrderBy(e => e.entry.Index).ThenBy(e => e.order).Select(e => e.entry).ToList();
        int added = 0;
        foreach ((int index, string name, string document) in ordered)
        {
            if (world.Scenes.IsInBuild(name))
            {
                Report(world, path, "$.scenes", $"scene '{name}' is listed twice; the first is kept.");
                continue;
            }

            if (!File.Exists(document))
            {
                world.Log.Warning($"Build list '{path}': the document of scene '{name}' ({document}) does not exist; loading it will fail.");
            }

            int actual = world.Scenes.AddToBuild(name, (scene, w) => new DocumentSerializer(w).ReadScene(NodeDocument.Load(document), scene));
            if (actual != index)
            {
                world.Log.Warning($"Build list '{path}': scene '{name}' is listed at index {index} but takes index {actual}.");
            }

            added++;
        }

        return added;
    }

    private static string? DocumentPath(string folder, string document)
    {
        if (document.Contains('\0', StringComparison.Ordinal))
        {
            return null;
        }

        try
        {
            return Path.GetFullPath(Path.Combine(folder, document));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    private static void Report(World world, string source, string jsonPath, string message)
    {
        if (world.Options.StrictDocuments)
        {
            throw new DocumentFormatException(source, jsonPath, message);
        }

        world.Log.Warning($"Build list '{source}': {jsonPath}: {message}");
    }
}
