/*
 * Exercises the character database: saving and loading its three files, tabs that record which
 * character stands in which scene, stepping through kinds and worlds, and the cache of live
 * characters. Each test first creates a CharacterKit, then usually calls Loaded, which runs the
 * database's Load routine to its end without stepping a world. Tabs live in the static
 * ISystemTab.systemTabs and files under StorageManager's location, so these are shared between
 * databases, and a second Loaded call reads what the first one saved. Tests that need a database
 * reachable from the scene call Publish instead.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Characters;

namespace PlayIsles.Game.Tests.Palette;

public sealed class CharacterDatabaseTests
{
    /// <summary>
    /// The built-in custom characters. They head the custom set after a load, whatever the
    /// favourites file holds.
    /// </summary>
    private static readonly string[] Slots = ["CharacterBehaviour/SLOT_0", "CharacterBehaviour/SLOT_1", "CharacterBehaviour/SLOT_2"];

    [Fact]
    public void Saving_writes_the_states_then_the_tabs_then_the_custom_set_and_a_new_database_reads_them_back()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterDatabase database = Loaded();
        Assert.Empty(database.characterStatesData);
        Assert.Empty(ISystemTab.systemTabs);
        Assert.Equal(Slots, database.allCustomCharacters);

        CharacterBehaviour kid = kit.Character("Kid", new Vector3(1f, -1f, 10f));
        ISystemTab room = ISystemTab.GetSystemTab("Room");
        ISystemTab.GetSystemTab("Kitchen");
        // AddObjectTo only enters the guid in the tab, with an empty record. SaveObjectData then
        // fills in "pos" and "CharacterState", and SaveAll writes everything to disk.
        ISystemTab.AddObjectTo(kid, room);
        room.SaveObjectData(kid);
        database.SaveCharacterState(kid);
        database.SaveAll();

        string[] files = ["CharacterPalette.json", "SystemTabs.json", "FavouritesTab.json"];
        DateTime[] written = files.Select(f => File.GetLastWriteTimeUtc(Path.Combine(StorageManager.ExternalLocation, f))).ToArray();
        // Sorting leaves the array as it was only if no file is older than the one before it.
        // Equal times pass, so a coarse file clock does not break the check.
        Assert.Equal(written.Order(), written);
        JsonObject states = JsonHelper.ParseObject(Text(files[0]), files[0]);
        Assert.Equal(["guid-KID"], states.Select(p => p.Key));
        Assert.Equal("guid-KID", JsonHelper.ReadString(Expect.NotNull(states["guid-KID"])["guid"]));
        JsonObject tabs = JsonHelper.ParseObject(Text(files[1]), files[1]);
        Assert.Equal(["Room", "Kitchen"], tabs.Select(p => p.Key));
        Assert.Equal(["pos", "CharacterState"], ((JsonObject)Expect.At(tabs, "Room", "characters", "guid-KID")).Select(p => p.Key));
        // A tab nobody stands in is still written, which is why Kitchen comes back after the
        // reload.
        Assert.Equal("{\"characters\":{}}", JsonHelper.ToCompactString(tabs["Kitchen"]));
        Assert.Equal("[\"CharacterBehaviour/SLOT_0\",\"CharacterBehaviour/SLOT_1\",\"CharacterBehaviour/SLOT_2\"]", Text(files[2]));

        CharacterDatabase again = Loaded();
        Assert.True(again.characterStatesData.ContainsKey("guid-KID"));
        Assert.Equal(["Room", "Kitchen"], ISystemTab.systemTabs.Keys);
        Assert.Equal(new Vector3(1f, -1f, 10f), JsonHelper.ReadVector3(Expect.NotNull(ISystemTab.GetSystemTab("Room").characters["guid-KID"])["pos"]));
    }

    [Fact]
    public void A_guid_stands_in_one_tab_only_and_a_tab_of_no_scene_is_never_kept()
    {
        using CharacterKit kit = CharacterKit.Create();
        var lines = new LogLines();
        // Added before the tabs are touched, so that the removal message is caught.
        kit.World.Log.AddSink(lines);
        Loaded();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(1f, -1f, 10f));
        ISystemTab first = ISystemTab.GetSystemTab("SceneA");
        ISystemTab second = ISystemTab.GetSystemTab("SceneB");

        ISystemTab.AddObjectTo(kid, first);
        // Adding the kid to SceneB takes it out of SceneA, which keeps a guid in one tab at a
        // time. The two calls with a null tab change nothing, so the kid is still in SceneB
        // afterwards.
        ISystemTab.AddObjectTo(kid, second);
        ISystemTab.AddObjectTo(kid, null);
        ISystemTab.RemoveObjectFrom(kid, null);

        Assert.False(first.characters.ContainsKey("guid-KID"));
        // The record is empty because only SaveObjectData would write a position and state into
        // it.
        Assert.Equal("{}", JsonHelper.ToCompactString(second.characters["guid-KID"]));
        Assert.Single(lines.Messages, m => m.StartsWith("Removed character ", StringComparison.Ordinal) && m.EndsWith(" from SceneA", StringComparison.Ordinal));
        Assert.Same(second, ISystemTab.GetSystemTab("SceneB"));

        // The tab returned for an empty name can be used like another, but it is not registered in
        // systemTabs and so does not join the tabs that are kept.
        ISystemTab throwAway = ISystemTab.GetSystemTab(string.Empty);
        ISystemTab.AddObjectTo(kid, throwAway);
        Assert.Equal(["SceneA", "SceneB"], ISystemTab.systemTabs.Keys);
    }

    [Fact]
    public void The_custom_set_comes_back_from_its_file_after_the_three_slots_without_characters_whose_file_is_gone()
    {
        using CharacterKit kit = CharacterKit.Create();
        StorageManager.Write("CharacterBehaviour/made", "{}");
        // Of the four entries only one adds anything: SLOT_1 is already among the fixed slots,
        // "gone" has no file behind it, and the second "made" is a repeat.
        StorageManager.Write("FavouritesTab.json", "[\"CharacterBehaviour/SLOT_1\",\"CharacterBehaviour/made\",\"CharacterBehaviour/gone\",\"CharacterBehaviour/made\"]");

        CharacterDatabase database = Loaded();

        Assert.Equal([.. Slots, "CharacterBehaviour/made"], database.allCustomCharacters);
        Assert.Equal([.. Slots, "CharacterBehaviour/made"], database.GetCustomCharactersTab().characters);
    }

    /// <summary>
    /// Covers an array, broken text and a string where an object is needed, and an object where an
    /// array is needed.
    /// </summary>
    [Theory]
    [InlineData("CharacterPalette.json", "[1,2]")]
    [InlineData("CharacterPalette.json", "{not json")]
    [InlineData("SystemTabs.json", "\"text\"")]
    [InlineData("FavouritesTab.json", "{\"a\":1}")]
    public void A_character_file_of_the_wrong_shape_is_logged_set_aside_and_read_as_empty(string file, string text)
    {
        using CharacterKit kit = CharacterKit.Create();
        kit.World.ExpectErrors(file);
        StorageManager.Write(file, text);

        CharacterDatabase database = Loaded();

        Assert.Empty(database.characterStatesData);
        Assert.Empty(ISystemTab.systemTabs);
        Assert.Equal(Slots, database.allCustomCharacters);
        // The bad file no longer stands under its own name, so the next save cannot overwrite it
        // there.
        Assert.False(File.Exists(Path.Combine(StorageManager.ExternalLocation, file)));
    }

    /// <summary>
    /// In the first case "b" repeats a key inside itself, "c" holds half a surrogate pair and the
    /// second "a" repeats a name, so "a" with its first value and "d" remain; "d" has no guid and
    /// reads as "d=". In the second case k2, the second Room and the tab with the broken name are
    /// dropped, but Room keeps k1. In the third, the broken string and the object with a repeated
    /// key are dropped.
    /// </summary>
    [Theory]
    [InlineData("CharacterPalette.json", "{\"a\":{\"guid\":\"a\"},\"b\":{\"x\":1,\"x\":2},\"c\":{\"name\":\"\\ud800\"},\"a\":{\"guid\":\"again\"},\"d\":{}}", "a=a d=")]
    [InlineData("SystemTabs.json", "{\"Room\":{\"characters\":{\"k1\":{},\"k2\":{\"pos\":[1],\"pos\":[2]}}},\"Room\":{\"characters\":{\"k9\":{}}},\"\\udc00\":{},\"Yard\":{\"characters\":{\"k3\":{}}}}", "Room:k1 Yard:k3")]
    [InlineData("FavouritesTab.json", "[\"CharacterBehaviour/made\",\"\\ud800made\",{\"a\":1,\"a\":2},\"CharacterBehaviour/also\"]", "CharacterBehaviour/made CharacterBehaviour/also")]
    public void One_entry_the_reading_rule_refuses_costs_only_itself_and_the_file_is_kept_aside_whole(string file, string text, string expected)
    {
        using CharacterKit kit = CharacterKit.Create();
        kit.World.ExpectErrors("Storage file '" + file + "': ");
        // The favourites case needs these files, since an entry without a file is left out for
        // that reason alone.
        StorageManager.Write("CharacterBehaviour/made", "{}");
        StorageManager.Write("CharacterBehaviour/also", "{}");
        StorageManager.Write(file, text);

        CharacterDatabase database = Loaded();

        string read = file switch
        {
            "CharacterPalette.json" => string.Join(' ', database.characterStatesData.Select(static e => e.Key + "=" + JsonHelper.ReadString(Expect.NotNull(e.Value)["guid"]))),
            "SystemTabs.json" => string.Join(' ', ISystemTab.systemTabs.Select(static t => t.Key + ":" + string.Join(',', t.Value.characters.Select(static c => c.Key)))),
            _ => string.Join(' ', database.allCustomCharacters.Except(Slots)),
        };
        Assert.Equal(expected, read);
        // The copy holds the original text unchanged, so the refused entries are not lost when the
        // file is next saved.
        string copy = Assert.Single(Directory.GetFiles(StorageManager.ExternalLocation, file + ".*.unreadable"));
        Assert.Equal(text, File.ReadAllText(copy));
        // One line reports the refused entries together: the palette case drops three and still
        // logs once.
        Assert.Single(kit.World.Log.Lines, l => l.Message.Contains("entries cannot be read and are left out", StringComparison.Ordinal));
    }

    /// <summary>
    /// From ADULT in a world with A and B, KID is stepped over and BABY chosen. With only A, the
    /// search comes back to ADULT and reports no change. The last case has no characters at all and
    /// still stops at ADULT, so the search has a place to end in a world of no kinds.
    /// </summary>
    [Theory]
    [InlineData("A,K,B,P", CharacterType.ADULT, CharacterType.KID, true)]
    [InlineData("A,B", CharacterType.ADULT, CharacterType.BABY, true)]
    [InlineData("A,P", CharacterType.KID, CharacterType.PET, true)]
    [InlineData("A,K", CharacterType.KID, CharacterType.ADULT, true)]
    [InlineData("A", CharacterType.ADULT, CharacterType.ADULT, false)]
    [InlineData("", CharacterType.PET, CharacterType.ADULT, true)]
    public void The_kind_steps_over_the_kinds_the_world_has_none_of_and_never_over_adults(string kinds, CharacterType from, CharacterType to, bool changed)
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterDatabase database = Loaded(World("W", kinds));
        database.SetCharacterType(from);

        Assert.Equal(changed, database.ToggleCharacterType());
        Assert.Equal(to, database.currentType);
    }

    [Fact]
    public void The_world_steps_to_the_next_world_with_the_kind_and_stops_after_five_steps_when_none_has_it()
    {
        using CharacterKit kit = CharacterKit.Create();
        // The null stands for a world without data. It keeps its index and takes up a step, but
        // offers no characters.
        CharacterDatabase database = Loaded(World("W0", "A"), World("W1", "A"), World("W2", "A,K"), null);
        database.SetCharacterType(CharacterType.KID);

        // W1 has only adults, so the search passes it and stops at W2, the first with a kid.
        database.ToggleWorld(0);
        Assert.Equal(2, database.currentIndex);
        Assert.Equal(["W2-K0"], database.GetTab().characters);

        // No world here has pets, so only the step limit ends the search. It ends on the null
        // world at index 3, whose tab must be empty and not fail.
        database.SetCharacterType(CharacterType.PET);
        database.ToggleWorld(0);
        Assert.Equal(3, database.currentIndex); // 3, 0, 1, 2, 3: five steps
        Assert.Empty(database.GetTab().characters);

        // World data is looked up by island name, and W1 is the one world built for PimburyTown.
        // An unknown name leaves the index alone.
        database.SetWorld(nameof(IslandNames.PimburyTown));
        Assert.Equal(1, database.currentIndex);
        database.SetWorld("Nowhere");
        Assert.Equal(1, database.currentIndex);
    }

    [Fact]
    public void A_record_that_cannot_be_placed_is_logged_and_skipped_and_the_others_are_placed()
    {
        using CharacterKit kit = CharacterKit.Create();
        kit.World.ExpectErrors("placing character broken");
        CharacterPalette palette = Publish(kit);
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        Broken broken = Expect.NotNull(kit.World.Node("Broken").With<Broken>().GetComponent<Broken>());
        broken.prefabGuid = "broken";
        // Both objects go into the cache under the guids used in the tab, where ApplyPlacement can
        // find them without having to create them.
        palette.database.PutCharacterInCache("broken", broken);
        palette.database.PutCharacterInCache("guid-KID", kid);
        ISystemTab tab = ISystemTab.GetSystemTab(kit.Scene.System);
        // The failing record is entered before the kid's, so the kid's placement also shows that
        // the loop goes on after an exception.
        tab.characters["broken"] = new JsonObject();
        tab.characters["guid-KID"] = new JsonObject { ["pos"] = new JsonArray(3f, -1f, 10f) };

        List<PaletteObject> placed = tab.ApplyPlacement();

        Assert.Same(kid, Assert.Single(placed));
        // The kid started at x 0, so x 3 can only have come from the record. Placement also moves
        // it under the scene system's node.
        Assert.Equal(new Vector3(3f, -1f, 10f), kid.Position);
        Assert.Same(kit.Scene.System.Node, kid.Node.Parent);
    }

    [Fact]
    public void A_cached_character_is_handed_out_while_it_lives_and_a_destroyed_one_is_dropped_from_the_cache()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterDatabase database = Loaded();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        database.PutCharacterInCache("guid-KID", kid);

        Assert.Same(kid, database.GetCharacterByGuid<CharacterBehaviour>("guid-KID"));
        // Asking for the wrong type gives null and leaves the cached object in place.
        Assert.Null(database.GetCharacterByGuid<Broken>("guid-KID"));

        kit.World.Destroy(kid.Node);
        // The step lets the destruction take effect. The next fetch then finds a dead object,
        // returns null and removes its entry.
        kit.World.Step(1);
        Assert.Null(database.FetchCharacterFromCache("guid-KID"));
        Assert.Empty(database.allCharacters);
        // Looking up an unknown guid must not leave an empty entry behind.
        Assert.Null(database.GetCharacterByGuid<PaletteObject>("nobody"));
        Assert.Empty(database.allCharacters);
    }

    /// <summary>
    /// Hangs a palette on a SceneBuilder and gives it a new database. Load is not run, so no files
    /// are read and the caller fills the cache and tabs itself.
    /// </summary>
    internal static CharacterPalette Publish(CharacterKit kit)
    {
        CharacterPalette palette = Expect.NotNull(kit.World.Node("Palette").With<CharacterPalette>().GetComponent<CharacterPalette>());
        Expect.NotNull(kit.World.Node("Builder").With<SceneBuilder>().GetComponent<SceneBuilder>()).characterPalette = palette;
        palette.database = new CharacterDatabase(palette);
        return palette;
    }

    /// <summary>
    /// Gives a database whose Load has finished. The order of the arguments becomes the world
    /// index, and a null is allowed as a world without data.
    /// </summary>
    internal static CharacterDatabase Loaded(params CharacterPaletteData?[] worlds)
    {
        var database = new CharacterDatabase();
        Run(database.Load(worlds));
        return database;
    }

    /// <summary>
    /// Drives a coroutine by hand, innermost routine first. A yielded enumerator is pushed and run
    /// to its end before the outer one resumes; other yielded values, waits included, are ignored
    /// and the routine continues at once. No world is stepped here, so a routine that loops until a
    /// frame passes would never return.
    /// </summary>
    internal static void Run(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
            }
            else if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
            }
        }
    }

    /// <summary>
    /// Builds a world with at most one character of each kind. World("W2", "A,K") gets the adult
    /// "W2-A0" and the kid "W2-K0" and empty baby and pet lists; the commas are only for reading.
    /// </summary>
    private static CharacterPaletteData World(string name, string kinds)
    {
        string[] Of(char kind) => kinds.Contains(kind, StringComparison.Ordinal) ? [name + "-" + kind + "0"] : [];
        return new CharacterPaletteData
        {
            name = name,
            island = name == "W1" ? IslandNames.PimburyTown : IslandNames.OstrelTown,
            adultGUIDs = Of('A'),
            kidGUIDs = Of('K'),
            babyGUIDs = Of('B'),
            petGUIDs = Of('P'),
        };
    }

    private static string Text(string file) => File.ReadAllText(Path.Combine(StorageManager.ExternalLocation, file));

    private sealed class LogLines : ILogSink
    {
        public List<string> Messages { get; } = [];

        public void Write(in LogEntry entry) => Messages.Add(entry.Message);
    }

    /// <summary>
    /// Throws whenever it is placed, to stand for a record that fails. The cache test also uses it
    /// as a type that does not match the cached character.
    /// </summary>
    private sealed class Broken : PaletteObject
    {
        public override void PlaceInsideScene(JsonNode? node) => throw new InvalidOperationException("no place for it");
    }
}
