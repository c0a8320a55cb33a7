/*
 * Checks how the plugin settings load from a JSON asset with faulty addresses in it. A null or
 * wrongly typed address reads as an empty string, a null inside a list is dropped, and the good
 * values beside them survive. Each fault is logged as one warning.
 */
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using QuabPlugin;

namespace PlayIsles.Game.Tests.Services;

public sealed class QuabPluginSettingsTests
{
    [Fact]
    public void An_address_written_as_null_reads_as_none_with_one_line_as_an_address_of_the_wrong_kind_does()
    {
        using TestFolder resources = new("settings");
        File.WriteAllText(resources.Combine(QuabPluginSettings.ResourceName + ".asset.json"), """
            { "type": "QuabPluginSettings", "fields": {
              "XML_URL": null, "APP_STORE_URL": ["https://store.example/"], "FEEDBACK_URL": "https://feedback.example/",
              "INTERNET_PROBE_URLS": ["https://up.example/", null] } }
            """);
        using World world = GameTestWorld.Create(GameTestWorld.Options with { ResourcesPath = resources.Path, StrictDocuments = false });

        QuabPluginSettings settings = QuabPluginConfig.Settings;
        bool promotion = QuabPluginConfig.IsConfigured(QuabPluginConfig.XML_URL, nameof(QuabPluginConfig.XML_URL), "Cross-promotion");
        // Reads the settings a second time, so the warning count below also shows that a repeated
        // read does not report the same faults again.
        _ = QuabPluginConfig.Settings;

        Assert.False(promotion);
        Assert.Equal(("", "", "https://feedback.example/"), (settings.XML_URL, settings.APP_STORE_URL, settings.FEEDBACK_URL));
        Assert.Equal(["https://up.example/"], settings.INTERNET_PROBE_URLS);
        string[] warnings = [.. world.Log.Lines.Where(static l => l.Level == LogLevel.Warning).Select(static l => l.Message)];
        // One warning each for the null address, the array in place of an address and the null
        // list item. The IsConfigured call that returned false adds no warning.
        Assert.Equal(3, warnings.Length);
        Assert.Single(warnings, static w => w.Contains("XML_URL is written as null", StringComparison.Ordinal));
        Assert.Single(warnings, static w => w.Contains("APP_STORE_URL", StringComparison.Ordinal));
        Assert.Single(warnings, static w => w.Contains("INTERNET_PROBE_URLS[1] is written as null", StringComparison.Ordinal));
    }
}
