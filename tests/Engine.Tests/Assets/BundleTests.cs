/*
 * Checks how bundles are opened, listed, loaded from and unloaded, and how build lists register
 * scenes. Tests open either the Kitchen fixture, as a folder or zipped by KitchenBundle, or a zip
 * they write into a temporary folder. For malformed archives they first write a valid zip, then
 * change header fields or data bytes in the closed file, and only then call Bundle.Open. Expected
 * failures show up as a null result, a missing path or a log line rather than an exception, so
 * many tests check the log along with the result.
 */
using PlayIsles.Engine.Testing;
using System.IO.Compression;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Tests.Assets;

public sealed class BundleTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so cases never share this folder.
    /// Bundles held in using locals are closed before Dispose deletes it.
    /// </summary>
    private readonly string temporary = Directory.CreateTempSubdirectory("playisles-bundles-").FullName;

    /// <summary>
    /// The value is the zipped argument: false opens the fixture folder itself, true a zip made
    /// from it.
    /// </summary>
    public static TheoryData<bool> Forms => new() { false, true };

    public void Dispose() => Directory.Delete(temporary, recursive: true);

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_bundle_serves_its_assets_by_path_from_a_folder_or_a_zip(bool zipped)
    {
        using World world = ContentWorld.Create();

        using Bundle bundle = Expect.NotNull(Bundle.Open(world, KitchenBundle(zipped)));

        // The name comes out the same for the folder Kitchen and the file Kitchen.zip, so the
        // extension is not part of it.
        Assert.Equal("Kitchen", bundle.Name);
        // The order is ordinal, so upper case sorts before lower case and scenes/ comes after
        // Tables/.
        Assert.Equal(
            ["Props/Cup.png", "Props/Cup.template.json", "Tables/Fruit.asset.json", "scenes/Kitchen.scene.json"],
            bundle.AllAssetPaths);
        // A path matches without its extension, and also in a different letter case.
        Assert.True(bundle.Contains("Props/Cup"));
        Assert.True(bundle.Contains("props/cup.png"));
        Assert.False(bundle.Contains("Food/Apple"));
        Assert.True(bundle.HoldsScenes);
        Assert.Equal(["Kitchen"], bundle.SceneNames);

        Template cup = Expect.NotNull(bundle.Load<Template>("Props/Cup"));
        Assert.Same(cup, bundle.Load<Template>("Props/Cup.template.json"));
        // One path without extension serves several types: the requested type decides whether
        // Cup.png or Cup.template.json answers.
        Assert.Equal((1, 1), (Expect.NotNull(bundle.Load<Texture>("Props/Cup")).Width, Expect.NotNull(bundle.Load<Sprite>("Props/Cup")).Rect.Height));
        Assert.Null(bundle.Load<Template>("Food/Apple"));
        Assert.NotNull(bundle.Load<TextAsset>("scenes/Kitchen"));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void References_in_bundle_documents_resolve_in_the_bundle_first_then_in_the_resources(bool zipped)
    {
        using World world = ContentWorld.Create();
        using Bundle bundle = Expect.NotNull(Bundle.Open(world, KitchenBundle(zipped)));

        Holder holder = Expect.NotNull(Expect.NotNull(bundle.Load<Template>("Props/Cup")).Root.GetComponent<Holder>());

        // Both the bundle and the resources hold a Tables/Fruit, so the title and the two identity
        // checks are needed to tell which one the reference reached.
        Assert.Equal("Kitchen fruit", Expect.NotNull(holder.table).title);
        Assert.Same(bundle.Load<FruitTable>("Tables/Fruit"), holder.table);
        Assert.NotSame(world.Resources.Load<FruitTable>("Tables/Fruit"), holder.table);
        // The bundle has no Food/Apple, so this reference falls through to the resources.
        Assert.Same(world.Resources.Load<Sprite>("Food/Apple"), holder.icon);
    }

    [Fact]
    public void A_document_from_no_bundle_finds_what_the_resources_lack_in_the_open_bundles()
    {
        using World world = ContentWorld.Create();
        NodeDocument yard = NodeDocument.Parse(
            """{ "name": "Yard", "roots": [ { "name": "Stall", "components": [ { "type": "Holder", "fields": { "spawn": { "asset": "Props/Cup" }, "table": { "asset": "Tables/Fruit" } } } ] } ] }""",
            "Yard.scene.json");
        // While no bundle is open, Props/Cup cannot be resolved, and the strict world turns that
        // into an exception. This proves that the later success comes from opening the bundle.
        Assert.Throws<DocumentFormatException>(() => new DocumentSerializer(world).ReadScene(yard, world.Scenes.CreateScene("Before")));
        using Bundle bundle = Expect.NotNull(Bundle.Open(world, KitchenBundle(zipped: false)));

        Holder holder = new DocumentSerializer(world).ReadScene(yard, world.Scenes.CreateScene("Yard"))[0].GetComponent<Holder>()!;

        Assert.Same(bundle.Load<Template>("Props/Cup"), holder.spawn);
        // The bundle has a Tables/Fruit too, but a document from outside it takes the one in the
        // resources first, the reverse of the order for the bundle's own documents.
        Assert.Same(world.Resources.Load<FruitTable>("Tables/Fruit"), holder.table);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_bundles_scenes_load_by_name_through_the_scene_manager_while_it_is_open(bool zipped)
    {
        using World world = ContentWorld.Create();
        world.ExpectErrors("is unloaded");
        // Held without using, because the test ends the bundle's life itself with Unload and goes
        // on to query it.
        Bundle bundle = Expect.NotNull(Bundle.Open(world, KitchenBundle(zipped)));

        SceneOperation loading = world.Scenes.LoadAsync("Kitchen");
        world.Step(2);

        Assert.True(loading.IsDone);
        Assert.Null(loading.Error);
        Scene kitchen = Expect.NotNull(world.Scenes.GetByName("Kitchen"));
        Assert.Same(kitchen, world.Scenes.ActiveScene);
        Assert.Equal(["Table", "Shelf"], kitchen.RootNodes.Select(static n => n.Name));
        Holder holder = Expect.NotNull(kitchen.RootNodes[0].GetComponent<Holder>());
        Assert.Equal(["Jar"], holder.Created);
        Assert.Same(bundle.Load<Template>("Props/Cup"), holder.spawn);
        Assert.Same(bundle.Load<Sprite>("Props/Cup"), holder.icon);
        // The reference leads to the template's own root node, not to an instance made from it.
        Assert.Same(Expect.NotNull(world.Resources.Load<Template>("Food/Apple")).Root, holder.spawnRoot);

        bundle.Unload();

        Assert.False(world.Scenes.CanLoad("Kitchen"));
        Assert.False(bundle.Contains("Props/Cup"));
        Assert.Null(bundle.Load<Template>("Props/Cup"));
        // Asking for a scene that can no longer be loaded still returns an operation object;
        // callers do not get null.
        Assert.NotNull(world.Scenes.LoadAsync("Kitchen"));
    }

    [Fact]
    public void Opening_an_open_bundle_again_gives_the_same_bundle()
    {
        using World world = ContentWorld.Create();
        string path = KitchenBundle(zipped: true);

        Bundle first = Expect.NotNull(Bundle.Open(world, path));

        // Identity lasts as long as the bundle is open: a second Open returns the same object,
        // while after Unload the same path yields a new one.
        Assert.Same(first, Bundle.Open(world, path));
        first.Unload();
        Assert.NotSame(first, Bundle.Open(world, path));
    }

    [Fact]
    public void Zip_entries_that_would_leave_the_bundle_are_refused_with_a_log_line()
    {
        using World world = ContentWorld.Create();
        string path = Path.Combine(temporary, "tricky.zip");
        using (ZipArchive archive = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            // The first five names are rooted, carry a drive or climb above the top:
            // notes/../../up.txt goes down one level and up two. The last stays inside, since its
            // dot segment drops out and leaves notes/kept.txt.
            foreach (string name in new[] { "../escape.txt", "/rooted.txt", "C:/drive.txt", "notes/../../up.txt", "notes\\..\\..\\back.txt", "notes/./kept.txt" })
            {
                using var writer = new StreamWriter(archive.CreateEntry(name).Open());
                // Each entry holds its own raw name, so the loaded text reveals which entry a
                // normalized path came from.
                writer.Write(name);
            }
        }

        using Bundle bundle = Expect.NotNull(Bundle.Open(world, path));

        Assert.Equal(["notes/kept.txt"], bundle.AllAssetPaths);
        Assert.Equal("notes/./kept.txt", Expect.NotNull(bundle.Load<TextAsset>("notes/kept")).Text);
        Assert.Equal(5, world.Log.Lines.Count(static l => l.Message.Contains("leaves the bundle and is refused", StringComparison.Ordinal)));
        Assert.True(world.Log.Contains("'../escape.txt'", LogLevel.Warning));
        Assert.False(File.Exists(Path.Combine(temporary, "escape.txt")));
    }

    [Fact]
    public void An_entry_declaring_more_than_the_cap_is_refused_at_open_with_a_log_line_and_the_rest_is_served()
    {
        using World world = ContentWorld.Create();
        string path = Zip("huge.zip", ("notes/small.txt", "small"), ("notes/huge.txt", "claims to be three gigabytes"));
        // Only the declared size changes, the data stays a few bytes long. Refusal must therefore
        // come from the header, without inflating anything; the value still fits the 32-bit field.
        PatchDeclaredSize(path, "notes/huge.txt", 3_000_000_000);

        using Bundle bundle = Expect.NotNull(Bundle.Open(world, path));

        Assert.Equal(["notes/small.txt"], bundle.AllAssetPaths);
        Assert.Equal("small", Expect.NotNull(bundle.Load<TextAsset>("notes/small")).Text);
        // Exactly one line: the refused entry is reported once and the good one adds no noise.
        LogEntry line = Assert.Single(world.Log.Lines);
        Assert.Contains("'notes/huge.txt' declares 3000000000 bytes, over the cap", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bundle_whose_entries_together_declare_more_than_the_cap_does_not_open()
    {
        using World world = ContentWorld.Create();
        world.ExpectErrors("could not be opened");
        string path = Zip("many.zip", [.. Enumerable.Range(0, 9).Select(static i => ($"part{i}.txt", "part"))]);
        for (int i = 0; i < 9; i++)
        {
            // Nine entries at 60 MiB declare 540 MiB together, though each holds only four bytes.
            // Here the sum is what counts, and the whole bundle is refused instead of single
            // entries.
            PatchDeclaredSize(path, $"part{i}.txt", 60u * 1024 * 1024);
        }

        Assert.Null(Bundle.Open(world, path));
        LogEntry line = Assert.Single(world.Log.Lines);
        Assert.Contains("many.zip' could not be opened: its entries declare more than the cap", line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The lie text is more than a label: its prefix selects how the entry is written and its full
    /// wording selects the patch below, so rewording a row means changing those checks as well.
    /// </summary>
    [Theory]
    [InlineData("declares less than it holds", "holds more than the 10 bytes it declares")]
    [InlineData("declares less and the checksum of what it declares", "holds more than the 10 bytes it declares")]
    [InlineData("declares 1,000 bytes and inflates to 200 MB", "holds more than the 1000 bytes it declares")]
    [InlineData("declares more than it holds", "holds fewer than the 1000000 bytes it declares")]
    [InlineData("holds its size with a byte changed", "does not match its checksum")]
    public void An_entry_whose_data_does_not_end_at_its_declared_size_or_fails_its_checksum_loads_as_nothing_with_one_line(string lie, string problem)
    {
        using World world = ContentWorld.Create(strict: false);
        world.ExpectErrors("could not be loaded");
        string path = Path.Combine(temporary, "lying.zip");
        using (ZipArchive archive = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            Add(archive, "notes/honest.txt", "honest"u8, CompressionLevel.Optimal);
            if (lie.StartsWith("declares 1,000", StringComparison.Ordinal))
            {
                using Stream bomb = archive.CreateEntry("notes/lie.txt", CompressionLevel.SmallestSize).Open();
                // Writing one block of zeros 200 times gives 200 MiB of content without holding it
                // in memory, and zeros compress so well that the archive stays small.
                byte[] zeros = new byte[1024 * 1024];
                for (int i = 0; i < 200; i++)
                {
                    bomb.Write(zeros);
                }
            }
            else
            {
                // The changed-byte case is stored uncompressed so that the run of x appears
                // literally in the file and can be found and altered there. The other cases use
                // real compression.
                Add(archive, "notes/lie.txt", System.Text.Encoding.UTF8.GetBytes(new string('x', 100_000)), lie.StartsWith("holds", StringComparison.Ordinal) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
            }
        }

        switch (lie)
        {
            case "declares less than it holds":
                PatchDeclaredSize(path, "notes/lie.txt", 10);
                break;
            case "declares less and the checksum of what it declares":
                PatchDeclaredSize(path, "notes/lie.txt", 10);
                // The checksum is that of the first ten bytes, so size and checksum agree with
                // each other. A reader that stopped after ten bytes would notice nothing; only
                // looking for further data exposes the lie.
                PatchChecksum(path, "notes/lie.txt", ZipChecksum.Of("xxxxxxxxxx"u8));
                break;
            case "declares 1,000 bytes and inflates to 200 MB":
                PatchDeclaredSize(path, "notes/lie.txt", 1000);
                break;
            case "declares more than it holds":
                PatchDeclaredSize(path, "notes/lie.txt", 1_000_000);
                break;
            default:
                byte[] zip = File.ReadAllBytes(path);
                // Eight x in a row occur only in the entry's data, not in its name, and 500 bytes
                // further on is still well inside the run of 100,000. The length stays right and
                // just the checksum fails.
                zip[zip.AsSpan().IndexOf("xxxxxxxx"u8) + 500] = (byte)'y';
                File.WriteAllBytes(path, zip);
                break;
        }

        using Bundle bundle = Expect.NotNull(Bundle.Open(world, path));

        // Open succeeded above, so the damage is found when the entry is loaded, and it costs that
        // entry alone: the honest one still loads.
        Assert.Null(bundle.Load<TextAsset>("notes/lie"));
        Assert.Equal("honest", Expect.NotNull(bundle.Load<TextAsset>("notes/honest")).Text);
        LogEntry line = Assert.Single(world.Log.Lines);
        Assert.Contains($"'notes/lie.txt' {problem}", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_or_broken_bundle_gives_none_and_a_log_line()
    {
        using World world = ContentWorld.Create();
        // Two separate failures are expected: a file that exists but is no zip, and a path with
        // nothing there.
        world.ExpectErrors("could not be opened", "does not exist");
        string broken = Path.Combine(temporary, "broken.zip");
        File.WriteAllText(broken, "not a zip");

        Assert.Null(Bundle.Open(world, broken));
        Assert.Null(Bundle.Open(world, Path.Combine(temporary, "missing.zip")));
        Assert.True(world.Log.Contains("broken.zip' could not be opened", LogLevel.Error));
        Assert.True(world.Log.Contains("missing.zip' does not exist", LogLevel.Error));
    }

    [Fact]
    public void The_build_list_registers_its_scenes_in_index_order_and_they_load_from_their_documents()
    {
        using World world = ContentWorld.Create();

        int added = BuildList.Load(world, ContentWorld.Fixture("Build/build.json"));
        // Load by build index returns the scene at once, with no world step in between.
        Scene? home = world.Scenes.Load(0);

        Assert.Equal(2, added);
        Assert.Equal(("Home", "Garden"), (world.Scenes.GetBuildName(0), world.Scenes.GetBuildName(1)));
        Assert.Equal(0, Expect.NotNull(home).BuildIndex);
        Assert.Equal(["Door", "Window"], home.RootNodes.Select(static n => n.Name));
        Assert.Equal("home", Expect.NotNull(home.RootNodes[0].GetComponent<Fruit>()).label);
    }

    /// <summary>
    /// Only the first row keeps a scene: the escape in Yard's path decodes to a NUL, which drops
    /// Yard and leaves Shed. A repeated key or a lone surrogate that cannot be decoded makes the
    /// list count as empty.
    /// </summary>
    [Theory]
    [InlineData("{\"scenes\":[{\"name\":\"Yard\",\"path\":\"a\\u0000b.scene.json\"},{\"name\":\"Shed\",\"path\":\"shed.scene.json\"}]}", 1)]
    [InlineData("{\"scenes\":[{\"name\":\"Yard\",\"name\":\"Shed\",\"path\":\"shed.scene.json\"}]}", 0)]
    [InlineData("{\"scenes\":[{\"name\":\"\\uD800\",\"path\":\"shed.scene.json\"}]}", 0)]
    public void A_build_list_with_a_nul_in_a_path_a_key_written_twice_or_text_that_does_not_decode_is_read_without_throwing(string text, int listed)
    {
        using World world = ContentWorld.Create(strict: false);
        world.ExpectErrors("could not be read");
        string path = Path.Combine(temporary, "build.json");
        File.WriteAllText(path, text);

        Assert.Equal(listed, BuildList.Load(world, path));
    }

    [Fact]
    public void The_shipped_build_list_reads()
    {
        using World world = ContentWorld.Create();
        DirectoryInfo? repository = new(AppContext.BaseDirectory);
        // Climbs from the test output folder to the first parent that holds the solution file. If
        // there is none, the loop ends with null and the NotNull check below fails the test.
        while (repository is not null && !File.Exists(Path.Combine(repository.FullName, "PlayIsles.slnx")))
        {
            repository = repository.Parent;
        }

        string shipped = Path.Combine(Expect.NotNull(repository).FullName, "content", "build.json");

        // The expected count is taken from the file itself, so scenes can be added without
        // touching this test, while an entry that the loader skips makes the numbers differ.
        int listed = Expect.NotNull(JsonHelper.ParseFile(shipped).GetArray("scenes")).Count;

        Assert.Equal(listed, BuildList.Load(world, shipped));
        Assert.Equal(listed, world.Scenes.BuildCount);
        Assert.Empty(world.Log.Lines);
    }

    /// <summary>
    /// Writes a zip of text entries and returns its path. The archive is disposed on return, which
    /// writes the central directory, so callers can patch the file straight away.
    /// </summary>
    private string Zip(string name, params (string Entry, string Text)[] entries)
    {
        string path = Path.Combine(temporary, name);
        using ZipArchive archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach ((string entry, string text) in entries)
        {
            // Disposed at the end of each pass, because an archive in Create mode allows only one
            // entry to be open for writing at a time.
            using var writer = new StreamWriter(archive.CreateEntry(entry).Open());
            writer.Write(text);
        }

        return path;
    }

    private static void Add(ZipArchive archive, string name, ReadOnlySpan<byte> data, CompressionLevel level)
    {
        using Stream stream = archive.CreateEntry(name, level).Open();
        stream.Write(data);
    }

    /// <summary>Rewrites the checksum an entry records, in its local header and in the central directory.</summary>
    private static void PatchChecksum(string path, string entry, uint checksum) => PatchHeaders(path, entry, 14, 16, checksum);

    /// <summary>Rewrites the uncompressed size an entry declares, in its local header and in the central directory.</summary>
    private static void PatchDeclaredSize(string path, string entry, uint size) => PatchHeaders(path, entry, 22, 24, size);

    /// <summary>
    /// Overwrites one 32-bit field in both records that describe an entry. localAt and centralAt
    /// are offsets from the start of each record, and they differ because the two layouts do: the
    /// size sits at 22 in the local header and at 24 in the central one.
    /// </summary>
    private static void PatchHeaders(string path, string entry, int localAt, int centralAt, uint value)
    {
        byte[] zip = File.ReadAllBytes(path);
        byte[] name = System.Text.Encoding.UTF8.GetBytes(entry);
        int patched = 0;
        // Tries every byte offset instead of walking the records; the bound keeps the fixed 46
        // bytes of a central record within the array.
        for (int at = 0; at + 46 <= zip.Length; at++)
        {
            uint signature = BitConverter.ToUInt32(zip, at);
            (int nameLengthAt, int nameAt, int sizeAt) = signature switch
            {
                0x04034b50 => (26, 30, localAt),
                0x02014b50 => (28, 46, centralAt),
                _ => (-1, -1, -1),
            };
            // The length is compared before the bytes, so an entry whose name merely begins with
            // the wanted one does not match.
            if (nameAt < 0 || BitConverter.ToUInt16(zip, at + nameLengthAt) != name.Length || !zip.AsSpan(at + nameAt, name.Length).SequenceEqual(name))
            {
                continue;
            }

            BitConverter.TryWriteBytes(zip.AsSpan(at + sizeAt, 4), value);
            patched++;
        }

        // One local header and one central record must have been hit. A mistyped name gives 0, and
        // a chance match in the data gives more, so neither goes unnoticed.
        Assert.Equal(2, patched);
        File.WriteAllBytes(path, zip);
    }

    private string KitchenBundle(bool zipped)
    {
        string folder = ContentWorld.Fixture("Bundles/Kitchen");
        if (!zipped)
        {
            return folder;
        }

        string zip = Path.Combine(temporary, "Kitchen.zip");
        // CreateFromDirectory throws if the target exists, so a second call within one test reuses
        // the zip. Entry paths are relative to the folder, which gives both forms the same asset
        // paths.
        if (!File.Exists(zip))
        {
            ZipFile.CreateFromDirectory(folder, zip);
        }

        return zip;
    }
}
