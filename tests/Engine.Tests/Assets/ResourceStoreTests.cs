/*
 * Checks how world.Resources finds files under a resources folder, turns them into typed assets
 * and remembers them. A lookup takes a path or a GUID plus a requested type, and the type picks
 * among files that share a name. Results are kept per world, so repeated loads and references from
 * templates meet the same instance. The tests use the shared fixture folder, or a temporary one
 * where broken files are needed.
 */
using PlayIsles.Engine.Testing;
using System.Numerics;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Tests.Assets;

public sealed class ResourceStoreTests
{
    /// <summary>
    /// Reaches one asset by short path, by full path in another case, by base type, through a
    /// template's reference and by GUID. OnLoaded must still have run just once, which LoadedCalls
    /// shows.
    /// </summary>
    [Fact]
    public void A_data_asset_is_one_instance_shared_by_every_load_and_reference_in_a_world()
    {
        using World world = ContentWorld.Create();

        FruitTable table = Expect.NotNull(world.Resources.Load<FruitTable>("Tables/Fruit"));

        Assert.Same(table, world.Resources.Load<FruitTable>("tables/fruit.asset.json"));
        Assert.Same(table, world.Resources.Load<DataAsset>("Tables/Fruit"));
        Assert.Same(table, Expect.NotNull(Expect.NotNull(world.Resources.Load<Template>("Food/Apple")).Root.GetComponent<Holder>()).table);
        Assert.Same(table, world.Resources.LoadByGuid<FruitTable>("F1A70000000000000000000000000003"));
        Assert.Equal(("Fruit prices", "Fruit", 5, 1), (table.Name, table.title, table.TotalCoins, table.LoadedCalls));
        Assert.Equal("Tables/Fruit.asset.json", table.AssetPath);

        using World other = ContentWorld.Create();
        Assert.NotSame(table, other.Resources.Load<FruitTable>("Tables/Fruit"));
    }

    /// <summary>
    /// A null file means that nothing may be found. Food/Apple exists as a template and as a
    /// picture, so the requested type decides; asking for a node or a component goes to the
    /// template. A folder such as Food is not an asset, even for the broadest type.
    /// </summary>
    [Theory]
    [InlineData("Food/Apple", typeof(Template), "Food/Apple.template.json")]
    [InlineData("Food/Apple", typeof(Sprite), "Food/Apple.png")]
    [InlineData("Food/Apple", typeof(Texture), "Food/Apple.png")]
    [InlineData("Food/Apple", typeof(SceneNode), "Food/Apple.template.json")]
    [InlineData("Food/Apple", typeof(Fruit), "Food/Apple.template.json")]
    [InlineData("Food/Apple.png", typeof(TextAsset), "Food/Apple.png")]
    [InlineData("FOOD/apple.TEMPLATE.json", typeof(Template), "Food/Apple.template.json")]
    [InlineData("./Food//Apple", typeof(Template), "Food/Apple.template.json")]
    [InlineData("Notes/Welcome", typeof(TextAsset), "Notes/Welcome.txt")]
    [InlineData("Notes/Welcome", typeof(EngineObject), "Notes/Welcome.txt")]
    [InlineData("Sounds/Tick", typeof(AudioClip), "Sounds/Tick.wav")]
    [InlineData("Food/Apple", typeof(AudioClip), null)]
    [InlineData("Food/Banana", typeof(Template), null)]
    [InlineData("Food", typeof(EngineObject), null)]
    public void Resources_are_found_by_path_without_extension_and_the_requested_type_picks_the_file(string path, Type type, string? file)
    {
        using World world = ContentWorld.Create();

        EngineObject? asset = world.Resources.Load(path, type);

        if (file is null)
        {
            // Absence is a warning and a null result, not an exception, although the world is made
            // with the default strict setting.
            Assert.Null(asset);
            Assert.True(world.Log.Contains($"no {type.Name} at '{path}'", LogLevel.Warning));
            return;
        }

        Assert.IsAssignableFrom(type, asset);
        Assert.True(world.Resources.Contains(path));
        // Finds which file an asset came from. Textures and clips hold a full source path, which
        // is cut down to the folder and given forward slashes so that it compares equal on
        // Windows. Nodes and components get a fixed path, which suits the rows above because they
        // load nodes and components from that template alone.
        string loadedFrom = asset switch
        {
            Template t => Expect.NotNull(t.AssetPath),
            TextAsset t => Expect.NotNull(t.AssetPath),
            SceneNode or Component => "Food/Apple.template.json",
            Sprite s => Path.GetRelativePath(ContentWorld.Fixture("Resources"), Expect.NotNull(s.Texture.SourcePath)).Replace('\\', '/'),
            Texture t => Path.GetRelativePath(ContentWorld.Fixture("Resources"), Expect.NotNull(t.SourcePath)).Replace('\\', '/'),
            AudioClip c => Path.GetRelativePath(ContentWorld.Fixture("Resources"), Expect.NotNull(c.SourcePath)).Replace('\\', '/'),
            _ => string.Empty,
        };
        Assert.Equal(file, loadedFrom);
        // A second load must return the remembered object, also for parts of a template and for
        // sprites.
        Assert.Same(asset, world.Resources.Load(path, type));
    }

    [Fact]
    public void Images_load_as_textures_rows_bottom_first_and_as_whole_sprites_sharing_the_texture()
    {
        using World world = ContentWorld.Create();

        Texture texture = Expect.NotNull(world.Resources.Load<Texture>("Food/Apple"));
        Sprite sprite = Expect.NotNull(world.Resources.Load<Sprite>("Food/Apple"));

        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // Row 0 is the bottom row, so blue is the bottom-left pixel and red, at y = 1, the
        // top-left. A loader that kept the usual top-first order of image files would swap them.
        Assert.Equal(Color.Blue, texture.GetPixel(0, 0));
        Assert.Equal(new Color(1f, 1f, 1f, 128f / 255f), texture.GetPixel(1, 0));
        Assert.Equal(Color.Red, texture.GetPixel(0, 1));
        Assert.Equal(Color.Green, texture.GetPixel(1, 1));
        Assert.Same(texture, sprite.Texture);
        Assert.Equal((new Rect(0f, 0f, 2f, 2f), new Vector2(0.5f, 0.5f), 100f, "Apple"), (sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit, sprite.Name));
    }

    /// <summary>
    /// A length of 0 marks the file whose duration can't be read; it still loads as a clip.
    /// </summary>
    [Theory]
    [InlineData("Sounds/Tick", 0.25f)]
    [InlineData("Sounds/Chime", 0.5f)]
    [InlineData("Sounds/Bell", 0f)]
    public void Clip_lengths_are_read_from_wav_and_ogg_files(string path, float seconds)
    {
        using World world = ContentWorld.Create();

        AudioClip clip = Expect.NotNull(world.Resources.Load<AudioClip>(path));

        Assert.Equal(seconds, clip.Length, 4);
        // Compares two conditions, so the message must appear for the .mp3 file and must be
        // missing for the others.
        Assert.Equal(seconds == 0f, world.Log.Contains("cannot be read from a .mp3 file", LogLevel.Info));
    }

    [Fact]
    public void Text_assets_hold_the_file_as_text_and_bytes()
    {
        using World world = ContentWorld.Create();

        TextAsset note = Expect.NotNull(world.Resources.Load<TextAsset>("Notes/Welcome"));

        // The count of 16 is 15 visible characters and spaces plus one line feed. A fixture saved
        // with a carriage return as well would give 17.
        Assert.Equal(("Hello, islands!\n", 16, "Welcome"), (note.Text, note.Length, note.Name));
        Assert.Equal("Hello, islands!\n"u8.ToArray(), note.GetBytes());
    }

    /// <summary>
    /// Pear and Apple name each other as spawn, so loading one needs the other before the first is
    /// finished. Both directions must end at the same two instances and not recurse without end.
    /// </summary>
    [Fact]
    public void Templates_refer_to_each_other_in_a_cycle_and_load_by_guid()
    {
        using World world = ContentWorld.Create();

        Template pear = Expect.NotNull(world.Resources.LoadByGuid<Template>("9ea20000000000000000000000000002"));
        Template apple = Expect.NotNull(world.Resources.Load<Template>("Food/Apple"));

        Assert.Same(world.Resources.Load<Template>("Food/Pear"), pear);
        Assert.Same(apple, Expect.NotNull(pear.Root.GetComponent<Holder>()).spawn);
        Assert.Same(pear, Expect.NotNull(apple.Root.GetComponent<Holder>()).spawn);
        Assert.Equal("Food/Pear.template.json", world.Resources.PathOfGuid("9EA20000000000000000000000000002"));
        Assert.Equal(["Apple", "Pear"], world.Resources.LoadAll<Template>("Food").Select(static t => t.Name));
    }

    [Fact]
    public void A_broken_resource_gives_none_and_one_log_line_or_throws_in_strict_mode()
    {
        using var fixtures = new TestFolder("resources");
        string folder = fixtures.Path;
        File.WriteAllText(Path.Combine(folder, "Bad.template.json"), "{\"name\": \"Bad\",\n \"components\": [}");
        File.WriteAllBytes(Path.Combine(folder, "Bad.png"), [1, 2, 3, 4]);
        // Fruit is a registered type but a component, so it is refused as the type of a data
        // asset.
        File.WriteAllText(Path.Combine(folder, "Odd.asset.json"), "{\"type\": \"Fruit\"}");

        using (World world = ContentWorld.Create(strict: false, resources: folder))
        {
            world.ExpectErrors("could not be loaded");
            Assert.Null(world.Resources.Load<Template>("Bad"));
            // Loaded twice on purpose: the failure must be remembered, or the Single check on its
            // log line would find two.
            Assert.Null(world.Resources.Load<Template>("Bad"));
            Assert.Null(world.Resources.Load<Texture>("Bad"));
            Assert.Null(world.Resources.Load<FruitTable>("Odd"));
            Assert.Single(world.Log.Lines, static l => l.Message.Contains("'Bad.template.json' could not be loaded", StringComparison.Ordinal) && l.Message.Contains("line 2", StringComparison.Ordinal));
            Assert.Single(world.Log.Lines, static l => l.Message.Contains("'Bad.png' could not be loaded", StringComparison.Ordinal));
            Assert.Single(world.Log.Lines, static l => l.Message.Contains("'Fruit' is not a registered data-asset type", StringComparison.Ordinal));
        }

        using World strict = ContentWorld.Create(strict: true, resources: folder);
        Assert.Throws<PlayIsles.Engine.Json.DocumentFormatException>(() => strict.Resources.Load<Template>("Bad"));
    }

    /// <summary>
    /// A folder that doesn't exist behaves like an empty one, even in the default strict world.
    /// </summary>
    [Fact]
    public void A_missing_resources_folder_is_empty()
    {
        using World world = ContentWorld.Create(resources: Path.Combine(ContentWorld.Fixtures, "NoSuchFolder"));

        Assert.Empty(world.Resources.AllAssetPaths);
        Assert.Null(world.Resources.Load<Template>("Anything"));
    }
}
