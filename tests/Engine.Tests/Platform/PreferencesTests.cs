/*
 * Tests how a world's preferences are stored, reloaded and recovered. Worlds made by NewWorld
 * share one temporary folder per test case, so a value read by a second world must have travelled
 * through preferences.json. Some tests save through one world and read through the next; others
 * put a raw file in place first, then check which values load, what is logged and which files
 * remain. Dispose removes the folder once the worlds of the test are gone.
 */
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this initializer gives each
    /// case its own empty folder and no file leaks from one to another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("playisles-preferences-").FullName;

    /// <summary>
    /// Runs after the test method has ended and its using declarations have disposed the worlds.
    /// The delete is recursive because tests leave saved, temporary and set-aside files behind.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_keep_their_type_and_survive_a_save_and_a_new_world()
    {
        using (World world = NewWorld())
        {
            Preferences preferences = world.Preferences;
            preferences.SetInt("coins", 12);
            preferences.SetFloat("volume", 0.1f);
            preferences.SetString("name", "Ann");
            // An empty string must stay distinct from a missing key: the later read passes "x" as
            // its default, so it returns "" only if the key was really stored.
            preferences.SetString("empty", string.Empty);
            preferences.SetInt("gone", 1);
            preferences.DeleteKey("gone");
            preferences.Save();
        }

        using World next = NewWorld();
        Preferences loaded = next.Preferences;
        // The float is compared exactly, and 0.1f has no exact binary form, so the saved text must
        // carry enough digits to give back the same float.
        Assert.Equal((12, 0.1f, "Ann", ""), (loaded.GetInt("coins"), loaded.GetFloat("volume"), loaded.GetString("name"), loaded.GetString("empty", "x")));
        Assert.True(loaded.HasKey("empty"));
        Assert.False(loaded.HasKey("gone"));
        Assert.Equal(Path.Combine(folder, "preferences.json"), loaded.FilePath);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void Reading_a_value_as_another_type_gives_the_default(string stored)
    {
        using World world = NewWorld();
        Preferences preferences = world.Preferences;
        switch (stored)
        {
            // Every case uses the same key and the same number, 5, so any silent conversion
            // between types would show up as 5 instead of the default.
            case "int": preferences.SetInt("k", 5); break;
            case "float": preferences.SetFloat("k", 5f); break;
            default: preferences.SetString("k", "5"); break;
        }

        // Saving and reloading means the type has to be recovered from the file, not from what the
        // first world still holds in memory.
        preferences.Save();
        using World reloaded = NewWorld();
        Preferences read = reloaded.Preferences;

        // With "float" stored, for example, the three reads give -1, 5f and "none": only the
        // getter of the stored type sees the value.
        Assert.Equal(stored == "int" ? 5 : -1, read.GetInt("k", -1));
        Assert.Equal(stored == "float" ? 5f : -1f, read.GetFloat("k", -1f));
        Assert.Equal(stored == "string" ? "5" : "none", read.GetString("k", "none"));
        Assert.Equal(-1, read.GetInt("missing", -1));
    }

    [Fact]
    public void Delete_all_empties_them()
    {
        using World world = NewWorld();
        world.Preferences.SetInt("a", 1);
        world.Preferences.SetString("b", "x");

        world.Preferences.DeleteAll();

        Assert.False(world.Preferences.HasKey("a") || world.Preferences.HasKey("b"));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file_and_the_temporary_file_is_removed_at_the_next_start()
    {
        using (World world = NewWorld())
        {
            world.ExpectErrors("could not be saved");
            world.Preferences.SetInt("level", 1);
            world.Preferences.Save();
            world.Preferences.SetInt("level", 2);
            // The hook makes the second save fail before it commits, so the file must still hold
            // level 1 from the first save although level 2 was already set.
            world.Preferences.BeforeCommit = static () => throw new IOException("power cut");
            // Save must catch the IOException and log it; if it escaped, the test would end here.
            world.Preferences.Save();
            Assert.True(world.Log.Contains("power cut", LogLevel.Error));
        }

        // What a real crash leaves behind: a half-written temporary file beside the good one.
        File.WriteAllText(Path.Combine(folder, "preferences.json.tmp-0123456789abcdef"), "{\"values\": {\"level\": {\"int\": 3");

        // The same kind of temporary name, but for another file: the cleanup has to match the
        // preferences file's own prefix, or it would delete this one too.
        File.WriteAllText(Path.Combine(folder, "other.json.tmp-0123456789abcdef"), "not ours");

        using World after = NewWorld();
        Assert.Equal(1, after.Preferences.GetInt("level"));
        // Removing the leftover is routine and must not be logged.
        Assert.Empty(after.Log.Lines);
        Assert.Equal([Path.Combine(folder, "other.json.tmp-0123456789abcdef")], Directory.GetFiles(folder, "*.tmp-*"));
    }

    /// <summary>
    /// The cases are a truncated object, a root that is not an object, values that are not an
    /// object, an empty file and a repeated "values" property. In the last one the second "values"
    /// is well formed, yet the whole file is still refused.
    /// </summary>
    [Theory]
    [InlineData("{\"values\": {\"level\": {\"int\": 3")]
    [InlineData("[1, 2]")]
    [InlineData("{\"values\": 5}")]
    [InlineData("")]
    [InlineData("{\"values\": 5, \"values\": {\"level\": {\"int\": 1}}}")]
    public void A_corrupt_file_reads_as_empty_with_one_log_line_is_set_aside_and_a_new_one_is_saved(string corrupt)
    {
        string path = Path.Combine(folder, "preferences.json");
        byte[] bytes = corrupt.StartsWith("latin-1 ", StringComparison.Ordinal)
            ? System.Text.Encoding.Latin1.GetBytes(corrupt["latin-1 ".Length..])
            : System.Text.Encoding.UTF8.GetBytes(corrupt);
        File.WriteAllBytes(path, bytes);
        using World world = NewWorld();
        world.ExpectErrors("treated as empty");

        Assert.False(world.Preferences.HasKey("level"));
        // Comparing bytes shows that the set-aside file is the damaged one untouched, and
        // Assert.Single that exactly one copy was made.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "preferences.json.*.unreadable"))));
        Assert.Equal(0, world.Preferences.GetInt("level"));
        // Checked after two reads, so the error must be logged once for the file and not once per
        // read.
        Assert.Single(world.Log.Lines, static l => l.Level == LogLevel.Error && l.Message.Contains("treated as empty", StringComparison.Ordinal));

        world.Preferences.SetInt("level", 4);
        world.Preferences.Save();
        using World next = NewWorld();
        Assert.Equal(4, next.Preferences.GetInt("level"));
        Assert.Empty(next.Log.Lines);
    }

    /// <summary>
    /// Each case spoils single entries: a repeated key, half a surrogate pair in a key or a string,
    /// or bytes that are not UTF-8. For a repeated key the first entry wins, so "keep" reads 1 and
    /// not 2. The last case has a bad string and a repeated key, hence a count of two.
    /// </summary>
    [Theory]
    [InlineData("{\"values\": {\"keep\": {\"int\": 1}, \"keep\": {\"int\": 2}, \"sound\": {\"int\": 0}}}", 1)]
    [InlineData("{\"values\": {\"\\uD800\": {\"int\": 1}, \"keep\": {\"int\": 1}, \"sound\": {\"int\": 0}}}", 1)]
    [InlineData("{\"values\": {\"keep\": {\"int\": 1}, \"name\": {\"string\": \"a\\uDC00\"}, \"sound\": {\"int\": 0}}}", 1)]
    [InlineData("latin-1 {\"values\": {\"caf\u00e9\": {\"int\": 1}, \"keep\": {\"int\": 1}, \"sound\": {\"int\": 0}}}", 1)]
    [InlineData("latin-1 {\"values\": {\"keep\": {\"int\": 1}, \"name\": {\"string\": \"caf\u00e9\"}, \"sound\": {\"int\": 0}, \"sound\": {\"int\": 0}}}", 2)]
    public void One_value_the_reading_rule_refuses_costs_only_itself_and_the_file_is_kept_aside_whole(string damaged, int leftOut)
    {
        string path = Path.Combine(folder, "preferences.json");
        // The marker is cut off and the rest encoded as Latin-1, which turns é into the single
        // byte 0xE9. Followed by a quote, that byte is invalid UTF-8, which encoding the text as
        // UTF-8 could never produce.
        byte[] bytes = damaged.StartsWith("latin-1 ", StringComparison.Ordinal)
            ? System.Text.Encoding.Latin1.GetBytes(damaged["latin-1 ".Length..])
            : System.Text.Encoding.UTF8.GetBytes(damaged);
        File.WriteAllBytes(path, bytes);
        using World world = NewWorld();
        world.ExpectErrors("entries cannot be read and are left out");

        // "sound" is stored as 0 and read with default 1, so a result of 0 proves that the entry
        // after the damaged one was loaded.
        Assert.Equal((1, 0, false), (world.Preferences.GetInt("keep"), world.Preferences.GetInt("sound", 1), world.Preferences.HasKey("name")));
        LogEntry line = Assert.Single(world.Log.Lines);
        Assert.StartsWith($"Preferences file '{path}': {leftOut} of ", line.Message, StringComparison.Ordinal);

        world.Preferences.SetInt("level", 4);
        world.Preferences.Save();
        // The refused entries survive only in this copy, since the save rewrites preferences.json
        // from the values that were loaded.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "preferences.json.*.unreadable"))));
        using World next = NewWorld();
        Assert.Equal((1, 0, 4), (next.Preferences.GetInt("keep"), next.Preferences.GetInt("sound", 1), next.Preferences.GetInt("level")));
        Assert.Empty(next.Log.Lines);
    }

    [Fact]
    public void A_file_above_the_size_cap_is_set_aside_unread()
    {
        string path = Path.Combine(folder, "preferences.json");
        using (FileStream grown = File.Create(path))
        {
            // One byte over the cap. Setting the length gives the size without writing content,
            // and the block closes the file before the world opens it.
            grown.SetLength(AtomicFile.MaxSavedFileBytes + 1);
        }

        using World world = NewWorld();
        world.ExpectErrors("is larger than");

        Assert.False(world.Preferences.HasKey("level"));
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(folder, "preferences.json.*.unreadable"));
    }

    [Fact]
    public void Unreadable_values_are_left_out_with_one_log_line()
    {
        // Only "b", with an unknown type, and "c", which is not an object, are left out, which
        // makes two. A float written as a string, as in "d", is accepted.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{\"values\": {\"a\": {\"int\": 1}, \"b\": {\"bool\": true}, \"c\": 3, \"d\": {\"float\": \"0.5\"}}}");
        using World world = NewWorld();

        Assert.Equal((1, 0.5f, false), (world.Preferences.GetInt("a"), world.Preferences.GetFloat("d"), world.Preferences.HasKey("b")));
        Assert.Single(world.Log.Lines, static l => l.Message.Contains("2 unreadable value(s)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_change_not_saved_by_hand_is_saved_when_the_application_pauses_and_only_then()
    {
        string path = Path.Combine(folder, "preferences.json");
        using (World world = NewWorld())
        {
            world.Preferences.SetInt("volume", 0);
            // Resuming is not a reason to save, so the file must not exist yet even though a
            // change is waiting.
            world.SetApplicationPaused(false);
            Assert.False(File.Exists(path));

            world.SetApplicationPaused(true);
            Assert.False(world.Preferences.HasUnsavedChanges);
            DateTime written = File.GetLastWriteTimeUtc(path);
            // Moving the time stamp back an hour makes any rewrite visible, however coarse the
            // file system's clock is.
            File.SetLastWriteTimeUtc(path, written.AddHours(-1));

            world.SetApplicationPaused(true); // nothing changed: nothing is written
            Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(path));

            // Deleting a key that does not exist changes nothing, so it must not mark the
            // preferences as unsaved.
            world.Preferences.DeleteKey("missing");
            Assert.False(world.Preferences.HasUnsavedChanges);
        }

        using World next = NewWorld();
        // The stored value is 0, which GetInt also returns for a missing key, so only HasKey can
        // prove the save.
        Assert.True(next.Preferences.HasKey("volume"));
    }

    /// <summary>
    /// Changes only the data path of the shared options. Calling it again within a test plays the
    /// part of restarting the application on the same data.
    /// </summary>
    private World NewWorld() => TestWorld.Create(TestWorld.Options with { PersistentDataPath = folder });
}
