using System.Text.RegularExpressions;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The map from each room to its files (docs/rooms.md) names only what is there, and every room.</summary>
public sealed class RoomMapTests
{
    private static readonly string Map = File.ReadAllText(Path.Combine(Repository.Root, "docs", "rooms.md"));

    /// <summary>The table's rows: the lines that start a cell and name a scene document.</summary>
    private static readonly List<string> Rows = [.. Map.Split('\n').Where(static l => l.StartsWith('|') && l.Contains("content/scenes/", StringComparison.Ordinal))];

    [Fact]
    public void Every_path_the_room_map_names_exists()
    {
        List<string> paths = [.. Rows.SelectMany(static row => Regex.Matches(row, "`([^`]*/[^`]*)`").Select(static m => m.Groups[1].Value))];

        Assert.NotEmpty(paths);
        Assert.All(paths, path => Assert.True(File.Exists(Path.Combine(Repository.Root, path)) || Directory.Exists(Path.Combine(Repository.Root, path)), $"docs/rooms.md names '{path}', which is not there."));
    }

    [Fact]
    public void Every_default_scene_file_has_its_row_and_each_row_its_room_s_scene_document()
    {
        foreach (string shipped in Directory.GetFiles(Path.Combine(Repository.Root, "content", "Storage"), "*.json"))
        {
            string file = "content/Storage/" + Path.GetFileName(shipped);
            Assert.Single(Rows, row => row.Contains('`' + file + '`', StringComparison.Ordinal));
        }

        Assert.All(Rows, static row => Assert.Matches(@"\| `(\w+)` \| `content/scenes/\1\.scene\.json` \|", row));
    }
}
