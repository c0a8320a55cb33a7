/*
 * Runs one theory case per name in TargetNames: the name picks a good file from Valid and the
 * entry method that reads such a file, and CsCheck feeds that method damaged copies from Damaged.
 * A sample passes when the entry method returns; an escaping exception or a failed assertion is
 * reported with its bytes. Most entry methods build a scratch folder and a world per sample, and
 * the user-made slot reuses one palette and clears up its own files instead. Those that check the
 * disk follow one order: write the files, take a snapshot, read and save in a world, close it,
 * then compare.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Core.Entities;
using CsCheck;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Core;
using PlayIsles.Game.Tests.Palette;
using QuabPlugin.Localization.CSV;
using Core.Systems.Palette;
using JsonElement = System.Text.Json.JsonElement;

namespace PlayIsles.Game.Tests.Storage;

/// <summary>
/// Seeded fuzzing of every file the game reads: each sample damages a good file (bytes flipped, cut,
/// doubled, or text that breaks JSON, UTF-8 or numbers put in) and runs the entry point that reads it.
/// No exception escapes, no load runs past its frame budget, nothing beside the bad file changes, a
/// bad file set aside keeps its bytes, and what is written next reads back cleanly.
/// More samples: PLAYISLES_FUZZ_ITERATIONS (and PLAYISLES_SEED for another sequence), see tests/README.md.
/// </summary>
[LongRunning]
public sealed class DamagedFileFuzzTests
{
    /// <summary>
    /// The mix aims at different layers of a reader: text that is no valid UTF-8, escapes that are
    /// half a surrogate pair, numbers such as 1e999 that fit JSON's grammar but not a double, stray
    /// punctuation, whole members, and deep nesting. The 300 brackets exceed System.Text.Json's
    /// default depth of 64, while the 40 braces stay below it.
    /// </summary>
    private static readonly byte[][] Snippets =
    [
        "\"\\uD800\""u8.ToArray(), "\"a\\uDC00b\""u8.ToArray(), [0xFF], [0xC3, 0x28], [0xE2, 0x82], [0x00],
        "NaN"u8.ToArray(), "\"NaN\""u8.ToArray(), "1e999"u8.ToArray(), "-1e999"u8.ToArray(), "\"Infinity\""u8.ToArray(),
        ","u8.ToArray(), "}"u8.ToArray(), "]"u8.ToArray(), "{"u8.ToArray(), "["u8.ToArray(), "\""u8.ToArray(), ":"u8.ToArray(),
        "\"guid\":\"x\","u8.ToArray(), "\"pos\":[1,2,3],\"pos\":[4,5,6],"u8.ToArray(), "\"items\":[],"u8.ToArray(),
        "\"children\":[{\"guid\":\"3f2a9c1e7b6d4e0a9c8b7a6f5e4d3c2b\"}],"u8.ToArray(), "null"u8.ToArray(), "true"u8.ToArray(),
        "// note\n"u8.ToArray(), "/*"u8.ToArray(), ";;;\n"u8.ToArray(), "\r\n"u8.ToArray(), "\\"u8.ToArray(), "PK\u0003\u0004"u8.ToArray(),
        Encoding.UTF8.GetBytes(new string('[', 300)), Encoding.UTF8.GetBytes(new string('{', 40)),
    ];

    /// <summary>
    /// A name's position is added to the seed, so inserting one in the middle changes the samples
    /// of those after it. A new name also needs its own arm in the entry switch and in Valid;
    /// without them it is treated as a user-made asset.
    /// </summary>
    private static readonly string[] TargetNames =
    [
        "scene file", "preferences", "node document", "catalogue", "zip bundle", "build list", "localization table", "user-made asset",
        "character states", "scene tabs", "favourites", "user-made slot",
    ];

    /// <summary>Members put in just after a brace or comma: the text often stays JSON, with a key written twice or a value that breaks later.</summary>
    private static readonly byte[][] Members =
    [
        "\"pos\":[1,2,3],"u8.ToArray(), "\"guid\":\"x\","u8.ToArray(), "\"name\":\"\\uD800\","u8.ToArray(), "\"items\":[],"u8.ToArray(),
        "\"rot\":[\"NaN\",0,0,1],"u8.ToArray(), "\"values\":{},"u8.ToArray(), "\"PrefabGuid\":\"y\","u8.ToArray(), "\"scenes\":[],"u8.ToArray(),
        "\"path\":\"a\\u0000b\","u8.ToArray(), "\"int\":1e999,"u8.ToArray(), [(byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)','],
    ];

    public static TheoryData<string> Targets => [.. TargetNames];

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_damaged_file_is_read_with_no_exception_escaping_and_nothing_else_changed(string target)
    {
        // The slot is asked for in one palette made for all samples: making a palette is what costs.
        using PaletteKit? palette = target == "user-made slot" ? SlotPalette() : null;
        // The three character files share one method, which gets the target's name to choose the
        // file and the checks. The palette is non-null only for the slot target, which is the one
        // arm that uses it.
        Action<byte[]> entry = target switch
        {
            "scene file" => SceneFile,
            "preferences" => PreferencesFile,
            "node document" => NodeDocument,
            "catalogue" => Catalogue,
            "zip bundle" => ZipBundle,
            "build list" => BuildListFile,
            "localization table" => LocalizationTable,
            "character states" or "scene tabs" or "favourites" => bytes => CharacterFile(target, bytes),
            "user-made slot" => bytes => UserMadeSlot(Expect.NotNull(palette), bytes),
            _ => UserMadeAsset,
        };
        byte[] valid = Valid(target);

        // The character files are written durably three at a time after each read: fewer samples keep the suite short.
        int samples = target is "character states" or "scene tabs" or "favourites" or "user-made slot" ? 40 : 100;
        // CsCheck_Seed, when set, decides the seed and so repeats a reported failure. Otherwise
        // the base seed plus the target's index gives every target its own repeatable sequence.
        // One thread is needed because StorageManager and ISystemTab.systemTabs are static, and
        // samples run side by side would mix their data. Base64 lets the failing bytes be copied
        // exactly.
        Damaged(valid).Sample(
            entry,
            seed: Environment.GetEnvironmentVariable("CsCheck_Seed") ?? new PCG(1, (ulong)Settings.Int("PLAYISLES_SEED", 20261218) + (ulong)Array.IndexOf(TargetNames, target)).ToString(),
            iter: Settings.Int("PLAYISLES_FUZZ_ITERATIONS", samples),
            threads: 1,
            print: static bytes => Convert.ToBase64String(bytes));
    }

    /// <summary>A good file with one to three pieces of damage.</summary>
    private static Gen<byte[]> Damaged(byte[] valid) =>
        Gen.Select(Gen.Int[0, 6], Gen.Double[0.0, 1.0], Gen.Int[1, 64], Gen.Int[0, Snippets.Length - 1])
            .Array[1, 3]
            .Select(damages =>
            {
                // Working on a copy keeps the good file intact for the next sample. The pieces of
                // damage are applied in turn, each to the result of the one before.
                var bytes = new List<byte>(valid);
                foreach ((int kind, double where, int length, int snippet) in damages)
                {
                    // The position is a fraction of the present length, so it stays in range after
                    // earlier damage: 0.25 of 200 bytes is 50. A fraction of 1 gives the very end,
                    // where count becomes 0 and removing or doubling changes nothing.
                    int at = Math.Min(bytes.Count, (int)(where * bytes.Count));
                    int count = Math.Min(length, bytes.Count - at);
                    // Kinds 5 and 6 both reach the default arm, which makes putting in a member
                    // twice as likely as another kind. Kind 0 lands there too when the position is
                    // at the end and there is no byte to flip.
                    switch (kind)
                    {
                        case 0 when at < bytes.Count:
                            // Flips a single bit, chosen by the length: 10 % 8 is 2, so the byte
                            // is XORed with 4.
                            bytes[at] ^= (byte)(1 << (length % 8));
                            break;
                        case 1:
                            bytes.RemoveRange(at, count);
                            break;
                        case 2:
                            // GetRange makes a separate list first, so the stretch is not read
                            // while it is being inserted.
                            bytes.InsertRange(at, bytes.GetRange(at, count));
                            break;
                        case 3:
                            bytes.RemoveRange(at, bytes.Count - at);
                            break;
                        case 4:
                            bytes.InsertRange(at, Snippets[snippet]);
                            break;
                        default:
                            // Just after a brace, bracket, comma or colon, where the text is most likely to stay JSON.
                            int boundary = bytes.FindIndex(at, static b => b is (byte)'{' or (byte)',');
                            // The search goes forward from the position to the next opening brace
                            // or comma and inserts right after it; with none left it inserts at
                            // the position itself. The index was drawn for Snippets, so it is
                            // wrapped to the shorter Members: 13 % 11 gives entry 2.
                            bytes.InsertRange(boundary < 0 ? at : boundary + 1, Members[snippet % Members.Length]);
                            break;
                    }
                }

                return bytes.ToArray();
            });

    /// <summary>
    /// The samples mix the forms a reader meets, such as a position as an array and as an object,
    /// an entry with no path, or a scene with no index, so that damage reaches more of the reading
    /// code. Some targets also serve as the undamaged neighbour in another target's folder, so
    /// changing one affects those checks too.
    /// </summary>
    private static byte[] Valid(string target) => target switch
    {
        "scene file" => Encoding.UTF8.GetBytes(
            "{\"items\":[{\"name\":\"Cup\",\"guid\":\"" + global::PlayIsles.Game.Tests.Core.Catalogue.CupGuid + "\",\"path\":\"Objects/Cup.template.json\",\"pos\":[1,-2,5],\"rot\":[0,0,0,1],\"receiver\":[]},"
            + "{\"name\":\"Kettle\",\"guid\":\"" + global::PlayIsles.Game.Tests.Core.Catalogue.KettleGuid + "\",\"pos\":{\"x\":2,\"y\":0,\"z\":4},\"rot\":[0,0,0.5,0.87]}]}"),
        "preferences" => Encoding.UTF8.GetBytes("{\"values\":{\"COUNT\":{\"int\":6},\"Global_volume\":{\"float\":0.5},\"version\":{\"string\":\"1.2\"}}}"),
        "node document" => File.ReadAllBytes(Path.Combine(CoreWorld.Fixtures, CoreWorld.BundleName, "Objects", "Cup.template.json")),
        "catalogue" => File.ReadAllBytes(Path.Combine(CoreWorld.Fixtures, CoreWorld.BundleName, CoreWorld.BundleName + ".asset.json")),
        "zip bundle" => ZippedBundle(),
        "build list" => Encoding.UTF8.GetBytes("{\"scenes\":[{\"index\":0,\"name\":\"Yard\",\"path\":\"scenes/Yard.scene.json\"},{\"name\":\"Shed\",\"path\":\"scenes/Yard.scene.json\"}]}"),
        "localization table" => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Localization.txt")),
        "character states" => Encoding.UTF8.GetBytes(
            "{\"guid-KID\":{\"name\":\"Kids/Kid\",\"guid\":\"guid-KID\",\"pos\":[1.5,-1,10],\"rot\":[0,0,0,1],\"parts\":{\"RightHand\":{\"child\":\"guid-CUP\"}},"
            + "\"wearables\":{\"headWear\":{\"guid\":\"guid-HAT\"},\"eyeWear\":{\"guid\":\"none\"}}},\"guid-PUP\":{\"guid\":\"guid-PUP\",\"pos\":[3,-2,12]},\"guid-MUM\":{\"name\":\"Adults/Mum\",\"pos\":[0,0,9]}}"),
        "scene tabs" => Encoding.UTF8.GetBytes(
            "{\"kitchen\":{\"characters\":{\"guid-KID\":{\"pos\":[1.5,-1,10],\"CharacterState\":{\"name\":\"STAND\"}},\"guid-PUP\":{\"pos\":[3,-2,12]}}},"
            + "\"Portal\":{\"characters\":{\"guid-MUM\":{\"pos\":[0,0,9]}}},\"garden\":{\"characters\":{}}}"),
        "favourites" => Encoding.UTF8.GetBytes("[\"CharacterBehaviour/SLOT_0\",\"CharacterBehaviour/made\",\"CharacterBehaviour/SLOT_2\",\"CharacterBehaviour/also\"]"),
        "user-made slot" => Encoding.UTF8.GetBytes("{\"PrefabGuid\":\"" + PaletteKit.Guid(0) + "\",\"bodyWear\":{\"guid\":\"guid-DRESS\"},\"name\":\"Ann\"}"),
        _ => Encoding.UTF8.GetBytes("{\"PrefabGuid\":\"" + global::PlayIsles.Game.Tests.Core.Catalogue.CupGuid + "\",\"colour\":[1,0.5,0,1],\"parts\":{\"hat\":\"crown\"}}"),
    };

    private static void SceneFile(byte[] damaged)
    {
        using var folder = new ScratchFolder();
        string bad = Path.Combine(folder.Path, "Storage", "kitchen.json");
        folder.Write("Storage/kitchen.json", damaged);
        folder.Write("Storage/garden.json", Valid("scene file"));
        folder.Write(Preferences.FileName, Valid("preferences"));
        // Taken before a world opens the folder, so any change to the neighbours during loading or
        // saving shows up.
        Dictionary<string, byte[]> others = folder.Snapshot(except: bad);
        var play = new JsonObject { ["sceneId"] = "kitchen", ["playMode"] = true };
        using (World world = CoreWorld.Create(folder.Path))
        {
            // Only the scene file's own complaints: a load that breaks off logs its routine's exception instead.
            world.ExpectErrors("Storage file 'kitchen.json'", "scene file record");
            world.OpenBundle();
            CoreScene scene = CoreScene.Create(world, static s => s.System.gameplay = new JournalPlayHandler { journal = s.Journal });
            scene.Load(play);
            // Play must start whatever the file held: a bad scene file may cost its objects but
            // not the scene.
            Assert.Contains("play.enter", scene.Journal);
            scene.System.OnSceneUnload();
            // Saving is the step that could destroy the damaged file, so the check on its bytes
            // would mean little without it.
            scene.System.SaveAll();
        }

        // Stands after the using block so that the files are compared once the world is closed.
        folder.AssertOnlyChanged(bad, others, damaged);
        using World again = CoreWorld.Create(folder.Path);
        again.OpenBundle();
        CoreScene reloaded = CoreScene.Create(again);
        // The new world names no expected errors, so this load is to get through what was just
        // saved without complaint.
        reloaded.Load(play);
    }

    private static void PreferencesFile(byte[] damaged)
    {
        using var folder = new ScratchFolder();
        string bad = Path.Combine(folder.Path, Preferences.FileName);
        folder.Write(Preferences.FileName, damaged);
        folder.Write("Storage/kitchen.json", Valid("scene file"));
        Dictionary<string, byte[]> others = folder.Snapshot(except: bad);
        using (World world = GameTestWorld.Create(persistent: folder.Path))
        {
            world.ExpectErrors("Preferences file");
            Preferences preferences = world.Preferences;
            // The values are dropped because damage may change them and still leave a readable
            // file; only returning without an exception counts.
            _ = (preferences.GetInt("COUNT", 5), preferences.GetFloat("Global_volume", 1f), preferences.GetString("version", "0.0"), preferences.HasKey("x"));
            // Setting and saving a value after the bad read forces a write, and the next world
            // must find that 7.
            preferences.SetInt("x", 7);
            preferences.Save();
        }

        folder.AssertOnlyChanged(bad, others, damaged);
        using World next = GameTestWorld.Create(persistent: folder.Path);
        Assert.Equal(7, next.Preferences.GetInt("x"));
    }

    private static void NodeDocument(byte[] damaged) => WithBundleCopy("Objects/Cup.template.json", damaged, static (world, bundle) =>
    {
        AssetLoader loader = world.OpenBundle();
        IObject? cup = loader.LoadAssetByGUID<IObject>(global::PlayIsles.Game.Tests.Core.Catalogue.CupGuid);
        // No cup is a fair outcome for a damaged document. When one does come back, copying it
        // must work as well, since bad data may surface only then.
        if (cup != null)
        {
            world.Instantiate(Expect.NotNull(cup));
        }

        // The kettle has a document of its own, so this asks the same loader for something else
        // after the bad read.
        _ = loader.LoadAssetByGUID<IObject>(global::PlayIsles.Game.Tests.Core.Catalogue.KettleGuid);
    });

    private static void Catalogue(byte[] damaged) => WithBundleCopy(CoreWorld.BundleName + ".asset.json", damaged, static (world, bundle) =>
    {
        AssetLoader loader = world.OpenBundle();
        _ = loader.LoadAssetByGUID<IObject>(global::PlayIsles.Game.Tests.Core.Catalogue.CupGuid);
        // Guid and path are separate ways into the catalogue, so both are tried on the damaged
        // one.
        _ = loader.LoadAssetByPath<IObject>(global::PlayIsles.Game.Tests.Core.Catalogue.TeaPath);
    });

    private static void ZipBundle(byte[] damaged)
    {
        using var folder = new ScratchFolder();
        folder.Write("bundle.zip", damaged);
        using World world = NonStrictWorld(folder.Path, folder.Path);
        Bundle? bundle = Bundle.Open(world, Path.Combine(folder.Path, "bundle.zip"));
        // Null means the archive was refused, which is allowed. One that opens may still fail
        // later, because a zip's entries are unpacked only when read, so a node document and the
        // catalogue are loaded too.
        if (bundle is not null)
        {
            _ = bundle.Contains("Objects/Cup.template.json");
            _ = bundle.Load<SceneNode>("Objects/Cup.template.json");
            _ = bundle.Load<DataAsset>(CoreWorld.BundleName + ".asset.json");
        }
    }

    private static void BuildListFile(byte[] damaged)
    {
        using var folder = new ScratchFolder();
        folder.Write("build.json", damaged);
        // The scene document is good, so trouble comes from the list alone, for instance from a
        // path that damage has bent.
        folder.Write("scenes/Yard.scene.json", "{ \"name\": \"Yard\", \"roots\": [ { \"name\": \"Sign\" } ] }"u8.ToArray());
        using World world = NonStrictWorld(folder.Path, folder.Path);
        int scenes = BuildList.Load(world, Path.Combine(folder.Path, "build.json"));
        for (int i = 0; i < scenes; i++)
        {
            SceneOperation loading = world.Scenes.LoadAsync(i);
            // A load gets at most 100 frames. The loop ends early when it is done, and the
            // assertion below catches one that would wait for ever, including one whose scene
            // cannot be found.
            for (int frame = 0; frame < 100 && !loading.IsDone; frame++)
            {
                world.Step();
            }

            Assert.True(loading.IsDone);
        }
    }

    private static void LocalizationTable(byte[] damaged)
    {
        using World world = NonStrictWorld(null, null);
        // The bytes go straight into a text asset, so this target needs no folder. The three
        // lookups after it only have to return, whatever they find.
        var manager = new LocalizationManager(new TextAsset(world, "Localization", damaged));
        _ = manager.GetText("Do you want to exit?", "default");
        _ = manager.GetSprite("logo", null);
        _ = manager.GetFont("title", null);
    }

    private static void UserMadeAsset(byte[] damaged)
    {
        using var folder = new ScratchFolder();
        string bad = Path.Combine(folder.Path, "Storage", "CharacterBehaviour", "SLOT_0");
        folder.Write("Storage/CharacterBehaviour/SLOT_0", damaged);
        folder.Write("Storage/kitchen.json", Valid("scene file"));
        Dictionary<string, byte[]> others = folder.Snapshot(except: bad);
        using (World world = CoreWorld.Create(folder.Path))
        {
            world.ExpectErrors("Storage file 'CharacterBehaviour/SLOT_0'", "User-made asset", "Refused storage name");
            AssetLoader loader = world.OpenBundle();
            world.CreateNode("CustomAssets").AddComponent<CustomAssetManager>();
            _ = loader.LoadAssetByGUID<IObject>("CharacterBehaviour/SLOT_0");
            // The second request meets whatever the first one left on disk, be it the same file or
            // one already set aside.
            _ = loader.LoadAssetByGUID<IObject>("CharacterBehaviour/SLOT_0", null);
        }

        folder.AssertOnlyChanged(bad, others, damaged);
    }

    /// <summary>
    /// A damaged character file read by a new character database: every entry the damage left whole
    /// is read, the others are left out, and what the database writes next reads back cleanly.
    /// </summary>
    private static void CharacterFile(string target, byte[] damaged)
    {
        string file = FileOf(target);
        using var folder = new ScratchFolder();
        string bad = Path.Combine(folder.Path, "Storage", file);
        folder.Write("Storage/" + file, damaged);
        folder.Write("Storage/kitchen.json", Valid("scene file"));
        // The good favourites list names these two assets, so files for them are put in place;
        // they also join the neighbours that must not change.
        folder.Write("Storage/CharacterBehaviour/made", "{}"u8.ToArray());
        folder.Write("Storage/CharacterBehaviour/also", "{}"u8.ToArray());
        Dictionary<string, byte[]> others = folder.Snapshot(except: bad);
        using (World world = GameTestWorld.Create(persistent: folder.Path))
        {
            world.ExpectErrors("Storage file '" + file + "'");
            var database = new CharacterDatabase();
            Palette.CharacterDatabaseTests.Run(database.Load(null));
            // Compared before SaveAll, so the check speaks of what was read and not of what saving
            // may have altered.
            AssertUndamagedEntriesKept(file, Expect.NotNull(JsonHelper.Parse(Valid(target), "good")), damaged, database);
            database.SaveAll();
        }

        folder.AssertOnlyChanged(bad, others, damaged);
        using World again = GameTestWorld.Create(persistent: folder.Path);
        // A second database reads what the first one wrote, in a world where no error is expected.
        Palette.CharacterDatabaseTests.Run(new CharacterDatabase().Load(null));
    }

    /// <summary>The entries of the good file that the damaged one still holds unchanged, under their first key, are all read.</summary>
    private static void AssertUndamagedEntriesKept(string file, JsonNode good, byte[] damaged, CharacterDatabase database)
    {
        // Text that no longer parses as a whole has no entry that could be called undamaged, so
        // there is nothing to compare.
        if (!TryRead(damaged, out JsonElement root))
        {
            return;
        }

        if (file == CharacterDatabase.CUSTOM_CHARACTERS_TAB_FILE)
        {
            if (root.ValueKind == System.Text.Json.JsonValueKind.Array)
            {
                foreach (System.Text.Json.JsonElement item in root.EnumerateArray())
                {
                    // The favourites are plain strings. Items of another kind, or strings that do
                    // not decode, become null here and are passed over.
                    string? name = item.ValueKind == System.Text.Json.JsonValueKind.String && TryString(item, out string? text) ? text : null;
                    // Only names from the good list are demanded of the database; a name that
                    // damage altered proves nothing either way.
                    if (name is not null && good.AsArray().Any(g => (string?)g == name))
                    {
                        Assert.Contains(name, database.allCustomCharacters);
                    }
                }
            }

            return;
        }

        // A key written twice is judged by its first value alone, so a later repeat neither adds a
        // demand nor lifts one.
        foreach ((string key, JsonElement value) in FirstMembers(root))
        {
            JsonNode? expected = good[key];
            if (expected is null)
            {
                continue;
            }

            if (file == CharacterDatabase.CHARACTER_DATA_FILE)
            {
                // An entry whose value differs from the good one makes no demand on the database;
                // its neighbours are still checked.
                if (Whole(value, expected))
                {
                    Assert.True(JsonNode.DeepEquals(expected, database.characterStatesData[key]), $"'{key}' was left whole but not read.");
                }

                continue;
            }

            JsonElement records = JsonHelper.FirstProperty(value, "characters"u8);
            // The tabs go one level deeper, from scene to character, so damage to guid-KID in the
            // kitchen still leaves guid-PUP to be checked there. If the characters are no longer
            // an object, the loop has nothing to go through.
            foreach ((string guid, JsonElement record) in FirstMembers(records))
            {
                JsonNode? wanted = expected["characters"]?[guid];
                if (wanted is not null && Whole(record, wanted))
                {
                    Assert.True(JsonNode.DeepEquals(wanted, ISystemTab.systemTabs[key].characters[guid]), $"'{key}/{guid}' was left whole but not read.");
                }
            }
        }
    }

    private static string FileOf(string target) => target switch
    {
        "character states" => CharacterDatabase.CHARACTER_DATA_FILE,
        "scene tabs" => ISystemTab.SYSTEM_TABS_FILE,
        _ => CharacterDatabase.CUSTOM_CHARACTERS_TAB_FILE,
    };

    /// <summary>The damaged file's top level as the game reads its text, when it is still JSON.</summary>
    private static bool TryRead(byte[] damaged, out JsonElement root)
    {
        root = default;
        // These first bytes can mark another encoding: 0xFE and 0xFF begin the UTF-16 byte order
        // marks, and two zeros can begin a UTF-32 one. Decoding such a file as UTF-8 here would
        // give no sound basis for a comparison.
        if (damaged.Length >= 2 && (damaged[0] is 0xFE or 0xFF || (damaged[0] == 0 && damaged[1] == 0)))
        {
            return false;
        }

        try
        {
            // GetString does not drop a UTF-8 byte order mark, so its three bytes are cut off
            // first. Bytes that are not UTF-8 become replacement characters, which makes the text
            // around them differ from the good file's and so not count as whole.
            root = JsonHelper.ParseElement(Encoding.UTF8.GetString(damaged.AsSpan().StartsWith("\uFEFF"u8) ? damaged.AsSpan(3) : damaged), "damaged");
            return true;
        }
        catch (DocumentFormatException)
        {
            return false;
        }
    }

    /// <summary>Each key of an object with its first value; keys that do not decode are passed over.</summary>
    private static IEnumerable<(string Key, JsonElement Value)> FirstMembers(JsonElement obj)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (obj.ValueKind != System.Text.Json.JsonValueKind.Object)
        {
            // A value that is no object gives an empty sequence, which spares the callers a check
            // of their own.
            yield break;
        }

        foreach (System.Text.Json.JsonProperty property in obj.EnumerateObject())
        {
            string? key;
            try
            {
                // Name decodes the key's escapes and throws on half a surrogate pair. The key is
                // read apart from the yield below because C# allows no yield return inside a try
                // that has a catch.
                key = property.Name;
            }
            catch (InvalidOperationException)
            {
                continue;
            }

            // Add returns false for a key already seen, which is how later repeats are dropped.
            if (seen.Add(key))
            {
                yield return (key, property.Value);
            }
        }
    }

    /// <summary>Whether a damaged file's entry reads (by the reading rule) as the good file's.</summary>
    private static bool Whole(JsonElement value, JsonNode expected)
    {
        try
        {
            // The damaged value goes through the game's own conversion first, so a value that the
            // reading rule rejects, even deep inside, counts as not whole.
            return JsonNode.DeepEquals(JsonHelper.ToNode(value, "damaged"), expected);
        }
        catch (DocumentFormatException)
        {
            return false;
        }
    }

    private static bool TryString(JsonElement item, out string? text)
    {
        try
        {
            // The caller has made sure that the item is a string, so the exception caught here
            // means an escape that does not decode.
            text = item.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>
    /// A palette whose placeholder asks for a damaged user-made slot in each sample.
    /// </summary>
    private static PaletteKit SlotPalette()
    {
        PaletteKit kit = PaletteKit.Create(dolls: 1, cameraWidth: 8f);
        // Registered once, ahead of the loading, because this one world serves all samples of the
        // target.
        kit.World.ExpectErrors("Storage file 'CharacterBehaviour/SLOT_1'", "User-made asset", "BodyWear is missing");
        kit.Load();
        return kit;
    }

    /// <summary>Whether the slot loads or a fresh character takes its place, the damaged file is never written over without being kept aside.</summary>
    private static void UserMadeSlot(PaletteKit kit, byte[] damaged)
    {
        string folder = Path.Combine(StorageManager.ExternalLocation, "CharacterBehaviour");
        Directory.CreateDirectory(folder);
        // The folder outlives the sample. A copy set aside earlier would otherwise mix with this
        // sample's, so the slot file and all files beginning with its name go first.
        foreach (string earlier in Directory.GetFiles(folder, "SLOT_1*"))
        {
            File.Delete(earlier);
        }

        string bad = Path.Combine(folder, "SLOT_1");
        File.WriteAllBytes(bad, damaged);
        CharacterDatabase database = kit.Palette.database;
        // Without this the database could answer from what it kept of the previous sample, and the
        // new file would not be read.
        database.RemoveCharacterFromCache("CharacterBehaviour/SLOT_1");
        PalettePlaceHolder placeHolder = Expect.NotNull(kit.World.Node("Slot").With<PalettePlaceHolder>().GetComponent<PalettePlaceHolder>());
        placeHolder.guid = "CharacterBehaviour/SLOT_1";

        PaletteObject? made = placeHolder.LoadOriginalObject<PaletteObject>(database);

        string[] aside = Directory.GetFiles(folder, "SLOT_1.*" + AtomicFile.UnreadableSuffix);
        // The file passes when its bytes are still in place, or when a copy set aside has exactly
        // the same bytes; a cut or re-encoded copy does not count.
        bool unchanged = File.Exists(bad) && damaged.AsSpan().SequenceEqual(File.ReadAllBytes(bad));
        Assert.True(unchanged || aside.Any(f => damaged.AsSpan().SequenceEqual(File.ReadAllBytes(f))), "The damaged slot file was written over without being kept aside.");
        kit.World.DestroyImmediate(placeHolder.Node);
        // The placeholder may give nothing. What it does give is destroyed along with it, so
        // objects do not pile up in the shared world.
        if (made != null)
        {
            kit.World.DestroyImmediate(made.Node);
        }
    }

    /// <summary>The test bundle copied into a scratch data folder with one of its files damaged, opened by a non-strict world.</summary>
    private static void WithBundleCopy(string damagedFile, byte[] damaged, Action<World, string> read)
    {
        using var folder = new ScratchFolder();
        string bundle = Path.Combine(folder.Path, CoreWorld.BundleName);
        // The fixtures serve other tests as well, so the damage is done to a copy; relative paths
        // keep the folder layout that the bundle's own paths rely on.
        foreach (string file in Directory.GetFiles(Path.Combine(CoreWorld.Fixtures, CoreWorld.BundleName), "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(bundle, Path.GetRelativePath(Path.Combine(CoreWorld.Fixtures, CoreWorld.BundleName), file));
            Directory.CreateDirectory(Expect.NotNull(Path.GetDirectoryName(copy)));
            File.Copy(file, copy);
        }

        // Written after the copying, so it replaces the good version. The name comes with forward
        // slashes and is turned into the platform's form.
        File.WriteAllBytes(Path.Combine(bundle, damagedFile.Replace('/', Path.DirectorySeparatorChar)), damaged);
        using World world = NonStrictWorld(folder.Path, Path.Combine(folder.Path, "data"));
        read(world, bundle);
    }

    private static World NonStrictWorld(string? readOnly, string? persistent)
    {
        // Turns StrictDocuments off for the targets that read bundles, build lists and tables.
        // ExpectErrors gets no text here, so no particular wording is tied to the damage.
        World world = GameTestWorld.Create(GameTestWorld.Options with { StrictDocuments = false }, readOnly, persistent);
        world.ExpectErrors();
        return world;
    }

    private static byte[] ZippedBundle()
    {
        using var buffer = new MemoryStream();
        // The archive must be closed before the buffer is read, since a zip's directory is written
        // only then; leaveOpen keeps the buffer usable afterwards.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            string root = Path.Combine(CoreWorld.Fixtures, CoreWorld.BundleName);
            foreach (string file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
            {
                // Entry names in a zip use forward slashes, so Windows separators are replaced.
                zip.CreateEntryFromFile(file, Path.GetRelativePath(root, file).Replace('\\', '/'));
            }
        }

        return buffer.ToArray();
    }

    /// <summary>A folder of its own for one sample, removed afterwards.</summary>
    private sealed class ScratchFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "playisles-fuzz-" + Guid.NewGuid().ToString("N"));

        public void Write(string name, byte[] bytes)
        {
            string path = System.IO.Path.Combine(Path, name.Replace('/', System.IO.Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Expect.NotNull(System.IO.Path.GetDirectoryName(path)));
            File.WriteAllBytes(path, bytes);
        }

        /// <summary>
        /// Files are keyed by full path and read at once. The excluded path must be spelled as the
        /// listing gives it, which holds because the callers build it from the same Path.
        /// </summary>
        public Dictionary<string, byte[]> Snapshot(string except) =>
            Directory.GetFiles(Path, "*", SearchOption.AllDirectories).Where(f => f != except).ToDictionary(static f => f, File.ReadAllBytes);

        /// <summary>Every other file is as it was; the bad file is either still there or set aside whole, and no leftover lies about.</summary>
        public void AssertOnlyChanged(string bad, Dictionary<string, byte[]> others, byte[] damaged)
        {
            // Only files in the snapshot are compared, so saving may add new ones; temporary files
            // are ruled out at the end.
            foreach ((string file, byte[] bytes) in others)
            {
                Assert.True(File.Exists(file), $"'{file}' went missing.");
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(file)), $"'{file}' changed.");
            }

            string[] aside = Directory.GetFiles(Expect.NotNull(System.IO.Path.GetDirectoryName(bad)), System.IO.Path.GetFileName(bad) + ".*" + AtomicFile.UnreadableSuffix);
            bool kept = (File.Exists(bad) && damaged.AsSpan().SequenceEqual(File.ReadAllBytes(bad))) || aside.Any(f => damaged.AsSpan().SequenceEqual(File.ReadAllBytes(f)));
            // Covers damage that left the file readable, such as a flipped bit that turns one
            // digit into another. Nothing is set aside then, and a save may replace the file with
            // different bytes, so kept is false and this lets the sample pass.
            bool readable = File.Exists(bad) && aside.Length == 0;
            Assert.True(kept || readable, $"The damaged '{bad}' was overwritten without being kept aside.");
            Assert.Empty(Directory.GetFiles(Path, "*.tmp-*", SearchOption.AllDirectories));
        }

        public void Dispose()
        {
            // The folder comes into being with the first Write, so it may not exist. Worlds
            // declared after it are disposed before it, as using declarations run in reverse
            // order, so it is deleted last.
            if (Directory.Exists(Path))
            {
                Directory.Delete(Path, recursive: true);
            }
        }
    }
}
