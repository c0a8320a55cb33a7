/*
 * Exercises StorageManager against real files: plain and JSON reads, writes, deletes, name
 * generation and erasing. Each test creates a StorageWorld before its first StorageManager call,
 * because the manager is static and works on whichever root was set last. storage.Writable turns a
 * storage name into its path on disk, which lets a test plant damaged or leftover files directly
 * and check what the manager really left there. Tests that provoke logged errors announce the
 * expected text first, then count the log lines.
 */
using PlayIsles.Engine.Testing;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Platform;

namespace PlayIsles.Game.Tests.Storage;

public sealed class StorageManagerTests
{
    /// <summary>
    /// Serves both as file content and as a default; it is compact, so it can be compared directly
    /// with what ToCompactString returns.
    /// </summary>
    private const string EmptySceneFile = "{\"items\":[]}";

    [Fact]
    public void Write_into_an_empty_root_creates_the_sub_folder_first()
    {
        using StorageWorld storage = StorageWorld.Create();
        string name = "BodyWear/7d1c5a0e-3b2f-4e6a-8c9d-0a1b2c3d4e5f";
        // Creating the world makes no folder, so the write below has to create the root as well as
        // BodyWear.
        Assert.False(Directory.Exists(storage.Writable("")));

        StorageManager.Write(name, "{\"PrefabGuid\":\"x\"}");

        Assert.True(Directory.Exists(storage.Writable("BodyWear")));
        Assert.Equal("{\"PrefabGuid\":\"x\"}", File.ReadAllText(storage.Writable(name)));
        Assert.Equal("{\"PrefabGuid\":\"x\"}", StorageManager.ReadNow(name, "{}"));
        Assert.True(StorageManager.IsFileExist(name));
    }

    [Theory]
    [InlineData("kitchen.json")]
    [InlineData("CharacterBehaviour/SLOT_0")]
    public void A_file_above_the_size_cap_is_set_aside_unread_with_one_log_line(string name)
    {
        using StorageWorld storage = StorageWorld.Create();
        storage.World.ExpectErrors("is larger than");
        // A normal write comes first so that the file and its sub-folder exist; the file is then
        // stretched to one byte above the cap, the smallest size that must be rejected.
        StorageManager.Write(name, "{}");
        using (FileStream grown = File.OpenWrite(storage.Writable(name)))
        {
            // Sparse: the size is what counts, and nothing reads the bytes.
            grown.SetLength(AtomicFile.MaxSavedFileBytes + 1);
        }

        Assert.Equal("default", StorageManager.ReadNow(name, "default"));

        Assert.False(File.Exists(storage.Writable(name)));
        // The file is moved, not deleted: it stays in its own folder under its old name with a
        // suffix ending in .unreadable.
        Assert.Single(Directory.GetFiles(Expect.NotNull(Path.GetDirectoryName(storage.Writable(name))), Path.GetFileName(name) + ".*.unreadable"));
        Assert.Single(storage.World.Log.Lines, static l => l.Message.Contains("is larger than", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first four rows open with a byte order mark, the next three hold bytes that are not
    /// valid UTF-8, and the last is empty. The fourth row starts with the same two bytes as the
    /// second, so a reader that tests for the shorter mark first would pick the wrong encoding.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' })]
    [InlineData(new byte[] { 0xFF, 0xFE, (byte)'{', 0, (byte)'}', 0 })]
    [InlineData(new byte[] { 0xFE, 0xFF, 0, (byte)'{', 0, (byte)'}' })]
    [InlineData(new byte[] { 0xFF, 0xFE, 0, 0, (byte)'{', 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'"', 0xC3, 0x28, 0xFF, (byte)'"' })]
    [InlineData(new byte[] { 0xFF, (byte)'{' })]
    [InlineData(new byte[] { (byte)'{', 0xE2, 0x82 })]
    [InlineData(new byte[] { })]
    public void AFileReadsAsTheStandardTextReaderReadsIt(byte[] bytes)
    {
        using StorageWorld storage = StorageWorld.Create();
        StorageManager.Write("Island_1.json", bytes);

        // The expected text is computed by the framework and not written out; the UTF8 argument
        // there applies only when the file has no byte order mark.
        Assert.Equal(File.ReadAllText(storage.Writable("Island_1.json"), System.Text.Encoding.UTF8), StorageManager.ReadNow("Island_1.json"));
    }

    [Fact]
    public void Write_replaces_the_whole_file_and_leaves_no_temporary_file_behind()
    {
        using StorageWorld storage = StorageWorld.Create();
        // The first content is the longest, so a write that failed to cut the file down would
        // leave its tail visible after the shorter ones.
        StorageManager.Write("Island_1.json", "{\"items\":[{\"name\":\"a long first version\"}]}");

        StorageManager.Write("Island_1.json", "{}");
        // This goes through the byte overload, and its three bytes are the text {} and a newline,
        // which must be stored unchanged.
        StorageManager.Write("Island_1.json", [0x7B, 0x7D, 0x0A]);

        Assert.Equal("{}\n", StorageManager.ReadNow("Island_1.json"));
        Assert.Equal(["Island_1.json"], Directory.GetFiles(storage.Writable("")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_never_changes_the_old_file_in_place()
    {
        using StorageWorld storage = StorageWorld.Create();
        StorageManager.Write("Island_1.json", "{\"items\":[{\"name\":\"old\"}]}");

        // A reader that opened the old file keeps seeing all of it: the new content arrives as a new file renamed over it.
        using (var oldFile = new FileStream(storage.Writable("Island_1.json"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            // The handle shares deletion because Windows otherwise refuses to replace a file that
            // is open. Nothing has been read through it yet, so a change made in place would show
            // up in the text read next.
            StorageManager.Write("Island_1.json", "{}");
            using var reader = new StreamReader(oldFile);
            Assert.Equal("{\"items\":[{\"name\":\"old\"}]}", reader.ReadToEnd());
        }

        Assert.Equal("{}", StorageManager.ReadNow("Island_1.json"));
    }

    [Fact]
    public void A_write_cut_short_before_its_rename_leaves_the_old_content()
    {
        using StorageWorld storage = StorageWorld.Create();
        StorageManager.Write("Island_1.json", "{\"items\":[{\"name\":\"old\"}]}");

        // What a crash between the flush and the rename leaves: the new data in a temporary file beside the old one.
        string interrupted = storage.Writable("Island_1.json") + ".tmp-0f3c9e21b84d4a7e9d1c2b3a4f5e6d7c";
        // Island_2.json never had a finished write, so its leftover must not count as the file:
        // reads give the default and it does not exist.
        string firstWrite = storage.Writable("Island_2.json") + ".tmp-1a2b3c4d5e6f47a8b9c0d1e2f3a4b5c6";
        // Confirms that the planted name matches the pattern AtomicFile uses for its own temporary
        // files; otherwise the test would prove nothing about real leftovers.
        Assert.True(AtomicFile.IsTemporaryFile(interrupted));
        File.WriteAllText(interrupted, "{\"items\":[{\"na");
        File.WriteAllText(firstWrite, "{\"ite");

        Assert.Equal("{\"items\":[{\"name\":\"old\"}]}", StorageManager.ReadNow("Island_1.json", EmptySceneFile));
        JsonNode? kept = Expect.At(StorageManager.ReadJsonNow("Island_1.json", EmptySceneFile), "items")[0];
        Assert.Equal("old", Expect.At(kept, "name").GetValue<string>());
        Assert.Equal(EmptySceneFile, StorageManager.ReadNow("Island_2.json", EmptySceneFile));
        Assert.False(StorageManager.IsFileExist("Island_2.json"));

        // A leftover beside the target must not block the next write to the same name.
        StorageManager.Write("Island_1.json", "{\"items\":[]}");
        Assert.Equal("{\"items\":[]}", StorageManager.ReadNow("Island_1.json"));
    }

    [Fact]
    public void A_name_only_among_the_built_in_resources_is_read_with_its_extension_stripped()
    {
        using StorageWorld storage = StorageWorld.Create();

        Assert.Equal("{\"Beach\":{\"characters\":{}}}", StorageManager.ReadNow("SystemTabs.json", "{}"));
        Assert.Equal("{}", StorageManager.ReadNow("CharacterPalette.json", "{}"));

        // The resource is found by the name without its extension, whatever its own file is called.
        Assert.Equal("[]", StorageManager.ReadNow("FavouritesTab.json", "{}"));

        // The same name was just read from the resources, so this also shows that the earlier
        // result is not kept once a writable file exists.
        StorageManager.Write("SystemTabs.json", "{\"Portal\":{}}");
        Assert.Equal("{\"Portal\":{}}", StorageManager.ReadNow("SystemTabs.json", "{}"));
    }

    /// <summary>
    /// The saved index is 4, so the first candidate is a5.json. With a5.json and a6.json in use the
    /// search goes on to a7.json, and 7 is saved, not 5.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "a5.json", 5)]
    [InlineData(new[] { "a5.json", "a6.json" }, "a7.json", 7)]
    public void GetNewFileNameCountsOnFromTheSavedIndexPastNamesInUse(string[] existing, string expected, int savedIndex)
    {
        using StorageWorld storage = StorageWorld.Create();
        storage.World.Preferences.SetInt("lastGeneratedIndex", 4);
        foreach (string name in existing)
        {
            StorageManager.Write(name, "{}");
        }

        Assert.Equal(expected, StorageManager.GetNewFileName("a", ".json"));
        Assert.Equal(savedIndex, storage.World.Preferences.GetInt("lastGeneratedIndex"));

        using StorageWorld relaunched = storage.Relaunch();
        // The relaunched world must see the new index too, or names would be counted again from
        // the old one after a restart.
        Assert.Equal(savedIndex, relaunched.World.Preferences.GetInt("lastGeneratedIndex"));
    }

    [Fact]
    public void Temporary_files_left_by_writes_cut_short_are_removed_at_the_next_start_everywhere_below_the_root()
    {
        using StorageWorld storage = StorageWorld.Create();
        StorageManager.Write("Island_1.json", EmptySceneFile);
        StorageManager.Write("CharacterBehaviour/SLOT_0", "{}");
        // Planted directly on disk, one in the root and one in a sub-folder, because a completed
        // Write leaves no such file.
        File.WriteAllText(storage.Writable("Island_1.json.tmp-0123456789abcdef"), "{\"items\":[");
        File.WriteAllText(storage.Writable("CharacterBehaviour/SLOT_0.tmp-fedcba9876543210"), "{");

        using StorageWorld relaunched = storage.Relaunch();
        Assert.Equal(EmptySceneFile, StorageManager.ReadNow("Island_1.json"));

        // The search covers sub-folders, and the reads around it show that the finished files next
        // to the leftovers survive the clean-up.
        Assert.Empty(Directory.GetFiles(storage.Writable(""), "*.tmp-*", SearchOption.AllDirectories));
        Assert.Equal("{}", StorageManager.ReadNow("CharacterBehaviour/SLOT_0"));
    }

    [Fact]
    public void After_EraseEverything_reads_fall_back_to_the_shipped_copies_and_defaults()
    {
        using StorageWorld storage = StorageWorld.Create();
        // Each name has a different fallback once erased: Beach.json the shipped copy,
        // SystemTabs.json a resource, Island_3.json the caller's default, and the slot null, since
        // no default is passed for it.
        StorageManager.Write("Beach.json", "{\"items\":[{\"name\":\"Mine\"}]}");
        StorageManager.Write("SystemTabs.json", "{\"Portal\":{}}");
        StorageManager.Write("Island_3.json", "{\"items\":[{\"name\":\"Cup\"}]}");
        StorageManager.Write("CharacterBehaviour/SLOT_0", "{\"PrefabGuid\":\"x\"}");

        StorageManager.EraseEverything();

        Assert.False(Directory.Exists(storage.Writable("")));
        Assert.Equal("{\"Beach\":{\"characters\":{}}}", StorageManager.ReadNow("SystemTabs.json", "{}"));
        Assert.Equal(EmptySceneFile, StorageManager.ReadNow("Island_3.json", EmptySceneFile));
        Assert.Null(StorageManager.ReadNow("CharacterBehaviour/SLOT_0"));
        // The shipped copy is checked through the deferred Read, which has to be completed before
        // its data is the final text.
        ReadOperation shipped = storage.Complete(StorageManager.Read("Beach.json", EmptySceneFile));
        Assert.Equal("{\"items\":[{\"name\":\"Shell\",\"guid\":\"shipped\"}]}", shipped.data);
        Assert.True(File.Exists(StorageWorld.Fixture("Data/Storage/Beach.json")));

        // Erasing again when the root is already gone must do no harm, and the next write has to
        // create the folder anew.
        StorageManager.EraseEverything();
        StorageManager.Write("Island_3.json", "{}");
        Assert.Equal("{}", StorageManager.ReadNow("Island_3.json"));
    }

    /// <summary>
    /// The rows are near misses: another name, another case, Storage as the mere ending of a name,
    /// and Storage as a parent instead of the last folder.
    /// </summary>
    [Theory]
    [InlineData("Saves/")]
    [InlineData("storage/")]
    [InlineData("NotStorage/")]
    [InlineData("Storage/Deep/")]
    public void EraseEverything_refuses_a_root_that_is_not_a_storage_folder(string folder)
    {
        using StorageWorld storage = StorageWorld.Create();
        storage.World.ExpectErrors("Refusing to erase");
        string root = Path.Combine(storage.PersistentPath, folder).Replace('\\', '/');
        StorageManager.Init(root);
        StorageManager.Write("Island_1.json", "{}");
        string written = Path.Combine(root, "Island_1.json");
        // Proves that Init redirected the write to this root; without it, the same check after the
        // erase could not show that the erase was refused.
        Assert.True(File.Exists(written));

        StorageManager.EraseEverything();

        Assert.True(File.Exists(written));
        Assert.Equal(1, storage.LogLines("Refusing to erase"));
    }

    [Fact]
    public void Delete_removes_only_the_writable_file()
    {
        using StorageWorld storage = StorageWorld.Create();
        StorageManager.Write("Island_1.json", "{}");

        Assert.True(StorageManager.Delete("Island_1.json"));
        Assert.False(StorageManager.IsFileExist("Island_1.json"));
        // Deleting a name that is no longer there returns false and does not throw.
        Assert.False(StorageManager.Delete("Island_1.json"));

        // The shipped copy exists and is never deleted.
        Assert.True(StorageManager.IsFileExist("Beach.json"));
        // IsFileExist also counts shipped copies, so a true result from it does not mean that
        // Delete has anything to remove.
        Assert.False(StorageManager.Delete("Beach.json"));
        Assert.True(File.Exists(StorageWorld.Fixture("Data/Storage/Beach.json")));
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("BodyWear/../../outside.json")]
    [InlineData("ABSOLUTE")]
    [InlineData("C:/outside.json")]
    [InlineData("C:outside.json")]
    [InlineData("out\0side.json")]
    [InlineData("..")]
    [InlineData("")]
    public void A_name_that_would_leave_the_storage_root_is_refused(string name)
    {
        using StorageWorld storage = StorageWorld.Create();
        storage.World.ExpectErrors("Refused storage name");
        string outside = Path.Combine(storage.PersistentPath, "outside.json");
        Directory.CreateDirectory(storage.PersistentPath);
        File.WriteAllText(outside, "precious");
        // Attribute arguments must be constants, so the word ABSOLUTE stands in the row until the
        // full path is known here.
        name = name == "ABSOLUTE" ? outside : name;
        // Taken after outside.json is planted, so the comparison at the end reveals any file that
        // a refused call created, removed or renamed.
        string[] before = AllFiles(storage.PersistentPath);

        // Called outside AssertRefused, so only its false result is checked and not how many lines
        // it logs.
        Assert.False(StorageManager.IsFileExist(name));
        // Every refusal is logged and never thrown: reads hand back the default or an empty array,
        // Delete returns false, and writes do nothing.
        AssertRefused(storage, () => Assert.Equal("default", StorageManager.ReadNow(name, "default")));
        AssertRefused(storage, () => StorageManager.Write(name, "overwritten"));
        AssertRefused(storage, () => StorageManager.Write(name, [1, 2, 3]));
        AssertRefused(storage, () => Assert.False(StorageManager.Delete(name)));
        AssertRefused(storage, () => Assert.Empty(StorageManager.ReadBytesNow(name)));
        AssertRefused(storage, () => Assert.Equal("{}", Expect.NotNull(StorageManager.ReadJsonNow(name, "{}")).ToJsonString()));

        Assert.Equal("precious", File.ReadAllText(outside));
        Assert.Equal(before, AllFiles(storage.PersistentPath));
    }

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../../../../../../../../etc/passwd")]
    public void A_file_of_the_system_cannot_be_read_through_storage(string name)
    {
        using StorageWorld storage = StorageWorld.Create();
        storage.World.ExpectErrors("Refused storage name");

        Assert.False(StorageManager.IsFileExist(name));
        AssertRefused(storage, () => Assert.Equal("default", StorageManager.ReadNow(name, "default")));
        // The deferred read has to refuse the name as well and finish with the default.
        Assert.Equal("default", storage.Complete(StorageManager.Read(name, "default")).data);
    }

    /// <summary>
    /// The last three rows are well formed by JSON's grammar yet still count as damaged: a bare
    /// null, a repeated key, and an escape for half of a surrogate pair. A check for syntax errors
    /// alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":[{\"name\":\"Cup\"")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"items\":[],\"items\":[]}")]
    [InlineData("{\"items\":[\"\\uD800\"]}")]
    public void AFileThatIsNotJsonReadsAsTheDefaultAndIsSetAsideBeforeAnythingReplacesIt(string content)
    {
        using StorageWorld storage = StorageWorld.Create();
        storage.World.ExpectErrors("Storage file 'Island_2.json'");
        StorageManager.Write("Island_2.json", content);

        JsonNode? read = StorageManager.ReadJsonNow("Island_2.json", EmptySceneFile);
        // This write would destroy the damaged text if the read had not already moved it aside;
        // the set-aside copy checked below must still hold it exactly.
        StorageManager.Write("Island_2.json", EmptySceneFile);

        Assert.Equal(EmptySceneFile, JsonHelper.ToCompactString(read));
        Assert.Equal(1, storage.LogLines("Island_2.json"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(storage.SetAside("Island_2.json"))));
        Assert.Equal(EmptySceneFile, StorageManager.ReadNow("Island_2.json"));
    }

    [Fact]
    public void Reads_accept_what_the_engines_reader_accepts()
    {
        using StorageWorld storage = StorageWorld.Create();
        // With the enclosing object this nests 101 levels deep, beyond the 64 that
        // System.Text.Json allows by default. The text also has a trailing comma and a comment,
        // which its defaults reject.
        string deep = new string('[', 100) + new string(']', 100);
        StorageManager.Write("Island_3.json", "{\"items\": [1, 2,], // a note\n \"deep\": " + deep + "}");

        JsonNode? read = StorageManager.ReadJsonNow("Island_3.json", EmptySceneFile);

        // The trailing comma must not add a third, empty element.
        Assert.Equal(2, Expect.NotNull(Expect.NotNull(read)["items"]).AsArray().Count);
        Assert.Empty(storage.SetAside("Island_3.json"));
    }

    [Fact]
    public void A_missing_file_reads_as_the_default_without_complaint()
    {
        using StorageWorld storage = StorageWorld.Create();

        JsonNode? read = StorageManager.ReadJsonNow("Island_9.json", EmptySceneFile);

        Assert.Equal(EmptySceneFile, JsonHelper.ToCompactString(read));
        // Unlike a damaged file, a missing one is normal and must log nothing.
        Assert.Equal(0, storage.LogLines("Island_9.json"));
    }

    /// <summary>
    /// Clears the log first so that only this operation's lines are counted. Exactly one is
    /// required, so a refusal may be neither silent nor reported twice.
    /// </summary>
    private static void AssertRefused(StorageWorld storage, Action operation)
    {
        storage.World.Log.Clear();
        operation();
        Assert.Equal(1, storage.LogLines("Refused storage name"));
    }

    /// <summary>
    /// Sorted because GetFiles promises no order and the callers compare two listings; a missing
    /// folder gives an empty list where GetFiles would throw.
    /// </summary>
    private static string[] AllFiles(string folder) =>
        Directory.Exists(folder) ? [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)] : [];
}
