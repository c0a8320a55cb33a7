/*
 * Checks how the semicolon-separated text table is parsed and how a text is looked up in it. The
 * Manager helper builds a world with a chosen device language and hands the table to a
 * LocalizationManager as a text asset; the tests then read texts, readiness and the log. A
 * malformed table logs an error and leaves the manager not ready, so lookups return the caller's
 * default. The last test follows the same lookup through a LocalizedText component to the label
 * beside it.
 */
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Platform;
using Lorvik.UI;
using PlayIsles.Engine.UI;
using QuabPlugin.Localization.CSV;

namespace PlayIsles.Game.Tests.SceneFlow;

public sealed class LocalizationTests
{
    /// <summary>
    /// Row 0 names the languages, row 1 gives the column count and column name, and data follows.
    /// The row with a blank id has too few cells yet does not break the table. Spaces and quotes
    /// are stripped from both ends of a cell, so the quoted row yields Say "hi, losing both closing
    /// quotes.
    /// </summary>
    private const string Table =
        "id;English;French\n" +
        "1;\"Text\"\n" +
        "yes;Yes;Oui\n" +
        "no;No;\n" +
        " \t ;short\n" +
        "quoted; \"Say \"hi\"\" ;x\n" +
        "only_french;;Seulement\n";

    /// <summary>
    /// An empty cell counts as missing: French "no" falls back to English, while English
    /// "only_french" has nothing left but the default. German has no column and takes English.
    /// </summary>
    [Theory]
    [InlineData("French", "yes", "Oui")]
    [InlineData("French", "no", "No")]
    [InlineData("French", "missing", "default")]
    [InlineData("English", "yes", "Yes")]
    [InlineData("English", "only_french", "default")]
    [InlineData("German", "yes", "Yes")]
    [InlineData("English", "quoted", "Say \"hi")]
    public void Lookups_take_the_device_language_then_english_then_the_default(string language, string key, string expected)
    {
        LocalizationManager manager = Manager(Table, language);
        Assert.Equal(expected, manager.GetText(key, "default"));
    }

    /// <summary>
    /// The cases are a repeated id, a data row shorter than the header, a column count that is no
    /// number, and a missing second row.
    /// </summary>
    [Theory]
    [InlineData("id;English\n1;Text\nyes;Yes\nyes;Again\n")]
    [InlineData("id;English;French\n1;Text\nyes;Yes\n")]
    [InlineData("id;English\nx;Text\nyes;Yes\n")]
    [InlineData("id;English\n")]
    public void A_broken_table_leaves_every_lookup_at_its_default(string table)
    {
        LocalizationManager manager = Manager(table, "French", out World world, broken: true);
        Assert.False(manager.isReady);
        Assert.Equal("default", manager.GetText("yes", "default"));
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The row has one cell after the count, so 2 is already too many. 2147483647 is the largest
    /// int, where adding any offset before the range check would wrap negative.
    /// </summary>
    [Theory]
    [InlineData("2147483647")]
    [InlineData("2")]
    public void A_column_count_beyond_the_row_is_refused_without_overflowing(string count)
    {
        LocalizationManager manager = Manager("id;English\n" + count + ";Text\nyes;Yes\n", "English", out World world, broken: true);

        Assert.False(manager.isReady);
        Assert.Contains(world.Log.Lines, static l => l.Message.Contains("Row 1 of the localization table", StringComparison.Ordinal));
    }

    [Fact]
    public void Carriage_returns_stay_in_the_cells_so_a_crlf_table_names_no_text_column()
    {
        LocalizationManager manager = Manager("id;English;French\r\n1;Text\r\nyes;Yes;Oui\r\n", "French");
        Assert.True(manager.isReady);
        Assert.Equal("default", manager.GetText("yes", "default"));
        // Rows are split at the line feed only, so the column is really called "Text\r" and a
        // lookup under "Text" misses. The French heading carries the same trailing character,
        // which is why the English value comes back.
        Assert.True(Expect.NotNull(manager.localizationData_2).TryGet("Text\r", "yes", out string first));
        Assert.Equal("Yes", first);
    }

    [Fact]
    public void Without_a_table_every_lookup_gives_its_default_silently()
    {
        using var world = GameTestWorld.Create();
        var manager = new LocalizationManager(null);
        Assert.Equal("default", manager.GetText("yes", "default"));
        // A missing table is a valid state, unlike a broken one, and must log nothing.
        Assert.Empty(world.Log.Lines);
    }

    [Fact]
    public void The_shipped_table_holds_the_exit_dialog_texts()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Localization.txt");
        LocalizationManager manager = Manager(File.ReadAllText(path), "English");
        Assert.Equal("Do you want to exit?", manager.GetText("exit_message", "x"));
        Assert.Equal("Yes", manager.GetText("yes", "x"));
        Assert.Equal("No", manager.GetText("no", "x"));
    }

    [Fact]
    public void A_localized_text_takes_its_text_by_id_and_keeps_its_own_when_the_id_is_unknown()
    {
        using var world = GameTestWorld.Create(GameTestWorld.Options with { Device = new DeviceOptions { SystemLanguage = "French" } });
        TestServicesRoot.Create(world, Table);
        Label known = LocalizedLabel(world, "yes", "Yes?");
        Label unknown = LocalizedLabel(world, "missing", "Own text");
        // The component applies its text as the world steps; until then both labels show their
        // own.
        world.Step();

        Assert.Equal("Oui", known.Text);
        Assert.Equal("Own text", unknown.Text);
    }

    private static Label LocalizedLabel(World world, string id, string text)
    {
        SceneNode node = world.CreateNode(id);
        node.AddComponent<Label>().Text = text;
        node.AddComponent<LocalizedText>().textId = id;
        return Expect.NotNull(node.GetComponent<Label>());
    }

    private static LocalizationManager Manager(string table, string language) => Manager(table, language, out _);

    private static LocalizationManager Manager(string table, string language, out World world, bool broken = false)
    {
        world = GameTestWorld.Create(GameTestWorld.Options with { Device = new DeviceOptions { SystemLanguage = language } });
        if (broken)
        {
            // Registered before the manager receives the table, since loading it logs the error.
            world.ExpectErrors("loading the localization table");
        }

        return new LocalizationManager(new TextAsset(world, "Localization", table));
    }
}
