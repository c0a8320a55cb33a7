/*
 * Checks the shipped JSON documents against each other by reading them from disk, without starting
 * a world. The scene registry is the common measure: its nested list, gamesss, groups scenes under
 * islands, and its flat list, gameScenesData, gives the walking order. Tiles and TilePictures
 * collect tiles from a scene document's node tree, and Text and Fields read the values out of
 * them. The tests then hold the map, the selection scenes, the character palettes, the tile
 * pictures and the README to that registry.
 */
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// The world map, the islands' scene selections and the scene registry as shipped: the teleporter and
/// the next and previous arrows follow the registry, so it must hold exactly what the map reaches.
/// </summary>
public sealed class IslandMapContentTests
{
    /// <summary>
    /// Parsed once when the class is initialised and only read by the tests, so a missing or
    /// malformed registry fails them all before their own checks run.
    /// </summary>
    private static readonly JsonObject Registry = Fields(Path.Combine(ContentWorld.Folder, "Resources", "GameSceneData.asset.json"));

    [Fact]
    public void Every_island_of_the_registry_is_its_own_tile_on_the_map_opening_its_own_scene_selection_which_shows_exactly_its_scenes()
    {
        // The map also carries a CharacterCreator tile, which is kept out of the island
        // comparison.
        List<JsonObject> islandTiles = Tiles("WorldSelection", "WorldSelectionItem").Where(static t => Text(t, "_islandName") != "CharacterCreator").ToList();
        JsonArray islands = Expect.NotNull(Registry["gamesss"]).AsArray();

        Assert.Equal(islandTiles.Count, islandTiles.Select(static t => Text(t, "_islandName")).Distinct().Count());
        // The first argument is the larger set: every registry island needs a map tile with the
        // same name and selection scene, while a map tile without a registry entry does not fail
        // here.
        Assert.Subset(
            islandTiles.Select(static t => (Text(t, "_islandName"), Text(t, "sceneName"))).ToHashSet(),
            islands.Select(static i => (Text(Expect.NotNull(i), "islandName"), Text(Expect.NotNull(i), "levelSelectScene"))).ToHashSet());
        Assert.Equal(islands.Count, islands.Select(static i => Text(Expect.NotNull(i), "levelSelectScene")).Distinct().Count());

        // Scenes can also be opened straight from the world map, so those tiles count towards
        // their island along with the ones in its selection scene.
        List<JsonObject> onTheMap = Tiles("WorldSelection", "SceneSelectionItem").ToList();
        foreach (JsonNode? island in islands)
        {
            string name = Text(Expect.NotNull(island), "islandName");
            List<JsonObject> reached = Tiles(Text(Expect.NotNull(island), "levelSelectScene"), "SceneSelectionItem").Concat(onTheMap.Where(t => Text(t, "_islandName") == name)).ToList();
            // The map's tiles were already filtered by name, so this catches a tile in the
            // selection scene that names another island.
            Assert.All(reached, t => Assert.Equal(name, Text(t, "_islandName")));
            // Only the tile side is made distinct: two tiles may open one scene, but a scene
            // listed twice under an island in the registry fails.
            Assert.Equal(
                Expect.NotNull(Expect.NotNull(island)["sceneName"]).AsArray().Select(static s => Text(Expect.NotNull(s), "sceneName")).Order(),
                reached.Select(static t => Text(t, "sceneName")).Distinct().Order());
        }
    }

    [Fact]
    public void The_arrows_walk_the_islands_scenes_island_by_island_with_the_ids_the_tiles_open_them_with_and_each_scene_has_a_teleporter_to_arrive_at()
    {
        // Identical tiles collapse into one entry, but a scene opened with two different ids stays
        // as two entries and breaks the comparison below.
        var tileIds = Tiles("WorldSelection", "SceneSelectionItem")
            .Concat(Expect.NotNull(Registry["gamesss"]).AsArray().SelectMany(static i => Tiles(Text(Expect.NotNull(i), "levelSelectScene"), "SceneSelectionItem")))
            .Select(static t => (Text(t, "_islandName"), Text(t, "sceneID"), Text(t, "sceneName")))
            .Distinct()
            .ToList();
        var walked = Expect.NotNull(Registry["gameScenesData"]).AsArray().Select(static e => (Text(Expect.NotNull(e), "islandName"), Text(Expect.NotNull(e), "sceneID"), Text(Expect.NotNull(e), "sceneName"))).ToList();

        Assert.Equal(tileIds.Order(), walked.Order());
        var islandOrder = Expect.NotNull(Registry["gamesss"]).AsArray().Select(static i => Text(Expect.NotNull(i), "islandName")).ToList();
        // The sort is stable, so this holds only if the flat list already keeps each island's
        // scenes together in the order of gamesss. Island positions 0, 0, 1 pass; 0, 1, 0 would
        // sort to 0, 0, 1 and fail. The order inside an island is free.
        Assert.Equal(walked.OrderBy(e => islandOrder.IndexOf(e.Item1)), walked);

        string build = File.ReadAllText(Path.Combine(ContentWorld.Folder, "build.json"));
        foreach ((_, _, string scene) in walked)
        {
            // The surrounding quotes make the match a whole JSON string, so a scene whose name
            // merely begins another's is not taken as listed.
            Assert.Contains("\"" + scene + "\"", build, StringComparison.Ordinal);
            Assert.True(
                Document(scene).ToJsonString().Contains("Core.Systems.TelePort.TelePorter", StringComparison.Ordinal),
                $"'{scene}' has no teleporter: a character sent there would wait in the portal for good.");
        }
    }

    [Fact]
    public void Each_island_with_scenes_has_palette_data_with_at_least_three_adults_and_two_kids_that_the_catalogue_holds()
    {
        string folder = Path.Combine(ContentWorld.Folder, "Common", "Characters", "Palette");
        List<JsonObject> palettes = Directory.GetFiles(folder, "*.asset.json").Select(Fields).ToList();
        string catalogue = File.ReadAllText(Path.Combine(ContentWorld.Folder, "Common", "Common.asset.json"));

        foreach (JsonNode? island in Expect.NotNull(Registry["gamesss"]).AsArray())
        {
            // Exactly one palette must name the island; none or two fail. Palettes for islands
            // outside the registry are ignored.
            JsonObject palette = Assert.Single(palettes, p => Text(p, "island") == Text(Expect.NotNull(island), "islandName"));
            string[] adults = Expect.NotNull(palette["adultGUIDs"]).AsArray().Select(static g => Expect.NotNull(g).GetValue<string>()).ToArray();
            string[] kids = Expect.NotNull(palette["kidGUIDs"]).AsArray().Select(static g => Expect.NotNull(g).GetValue<string>()).ToArray();
            Assert.True(adults.Length >= 3 && kids.Length >= 2, Text(Expect.NotNull(island), "islandName"));
            Assert.All(adults.Concat(kids), g => Assert.Contains("\"" + g + "\"", catalogue, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Every_scene_tile_of_an_island_shows_its_name_and_the_play_guide_calls_each_tile_by_it()
    {
        // Labels are gathered over all islands first, because the guide's names are not tied to an
        // island.
        var labels = new List<string>();
        foreach (JsonNode? island in Expect.NotNull(Registry["gamesss"]).AsArray())
        {
            foreach ((string scene, string picture) in TilePictures(Text(Expect.NotNull(island), "levelSelectScene")))
            {
                // Takes the first text element that directly contains plain characters; one that
                // opens with a nested element does not match.
                Match label = Regex.Match(File.ReadAllText(Path.Combine(ContentWorld.Folder, "Resources", picture)), "<text[^>]*>([^<]+)</text>");
                Assert.True(label.Success, $"The tile of '{scene}' ({picture}) shows no name.");
                // The picture holds escaped text, so an escaped ampersand must be decoded before
                // it can equal the README's plain one.
                labels.Add(WebUtility.HtmlDecode(label.Groups[1].Value));
            }
        }

        string readme = File.ReadAllText(Path.Combine(Repository.Root, "README.md"));
        // Picks out bold names directly followed by the word tile; other bold text in the README
        // is ignored.
        List<string> guided = Regex.Matches(readme, @"\*\*([^*]+)\*\* tile").Select(static m => m.Groups[1].Value).ToList();
        // Assert.All passes on an empty list, so without this a reworded guide would check
        // nothing. A tile that the guide leaves out still passes.
        Assert.NotEmpty(guided);
        Assert.All(guided, name => Assert.Contains(name, labels));
    }

    private static JsonObject Document(string scene) =>
        JsonHelper.ParseFile(Path.Combine(ContentWorld.Folder, "scenes", scene + ".scene.json"));

    /// <summary>The fields of every component of that type in the scene document, in document order.</summary>
    private static List<JsonObject> Tiles(string scene, string type)
    {
        var found = new List<JsonObject>();
        Walk(Expect.NotNull(Document(scene)["roots"]).AsArray());
        return found;

        void Walk(JsonArray nodes)
        {
            foreach (JsonNode? node in nodes)
            {
                // A node without components, or below without children, counts as having none. Its
                // own components are taken before its children are walked, which gives document
                // order.
                foreach (JsonNode? component in Expect.NotNull(node)["components"]?.AsArray() ?? [])
                {
                    if (Text(Expect.NotNull(component), "type") == type)
                    {
                        found.Add(Expect.NotNull(Expect.NotNull(component)["fields"]).AsObject());
                    }
                }

                Walk(node["children"]?.AsArray() ?? []);
            }
        }
    }

    /// <summary>Each scene tile of a selection scene with the picture it is drawn with.</summary>
    private static List<(string Scene, string Picture)> TilePictures(string selection)
    {
        var found = new List<(string Scene, string Picture)>();
        Walk(Expect.NotNull(Document(selection)["roots"]).AsArray());
        return found;

        void Walk(JsonArray nodes)
        {
            foreach (JsonNode? node in nodes)
            {
                JsonArray components = Expect.NotNull(node)["components"]?.AsArray() ?? [];
                // The tile and its picture must sit on the same node. A tile with no
                // SpriteRenderer beside it fails at the NotNull below rather than being skipped,
                // and a renderer without a tile is ignored.
                JsonNode? tile = components.FirstOrDefault(static c => Text(Expect.NotNull(c), "type") == "SceneSelectionItem");
                JsonNode? sprite = components.FirstOrDefault(static c => Text(Expect.NotNull(c), "type") == "SpriteRenderer");
                if (tile != null)
                {
                    found.Add((Text(Expect.NotNull(tile["fields"]), "sceneName"), Text(Expect.NotNull(Expect.NotNull(Expect.NotNull(sprite)["fields"])["sprite"]), "asset")));
                }

                Walk(node["children"]?.AsArray() ?? []);
            }
        }
    }

    private static JsonObject Fields(string file) => Expect.NotNull(JsonHelper.ParseFile(file)["fields"]).AsObject();

    /// <summary>
    /// A value read as null becomes an empty string, so an absent field shows up in a failed
    /// comparison rather than as an exception.
    /// </summary>
    private static string Text(JsonNode node, string key) => JsonHelper.ReadString(node[key]) ?? string.Empty;
}
