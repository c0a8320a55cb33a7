/*
 * Checks the services root, PluginManager, and the features that depend on it or on configured
 * addresses. Adding the component builds the services at once and makes that root the shared
 * Instance; a later root must give way without building anything. The other tests cover what
 * happens when the root or an address is absent: one log line, and no page opened or request sent.
 */
using System.Globalization;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using QuabPlugin;

namespace PlayIsles.Game.Tests.Shell;

public sealed class ServicesRootTests
{
    [Fact]
    public void The_first_root_builds_every_service_and_a_second_destroys_itself_before_building_any()
    {
        using var world = GameTestWorld.Create();
        PluginManager first = world.CreateNode("Services").AddComponent<PluginManager>();
        Assert.Same(first, PluginManager.Instance);
        Assert.True(PluginManager.IsReady);
        Assert.NotNull(first.Localization);
        Assert.NotNull(first.UI);
        Assert.NotNull(first.AdManager);
        Assert.Same(PlayerInfo.GetPlayerInfo(), first.PlayerInfo);
        Assert.NotNull(first.WebView);
        Assert.NotNull(first.MoreAppsThumb);
        // LovingTheGame is a component on a named node of its own, so the root's reference is
        // compared with the one found in the scene.
        Assert.Same(Expect.NotNull(world.FindNode(PluginManager.LovingTheGameName)).GetComponent<LovingTheGame>(), first.LovingTheGame);

        PluginManager second = world.CreateNode("Services").AddComponent<PluginManager>();
        world.Step();

        Assert.False(second.Node);
        Assert.Same(first, PluginManager.Instance);
        // The UI reference on the destroyed root is still null, which shows that it stopped before
        // building its services.
        Assert.Null(second.UI);
        // Inactive nodes are searched too, so a hidden duplicate would also be counted.
        Assert.Single(world.FindAll<LovingTheGame>(includeInactive: true));
    }

    [Fact]
    public void Without_a_root_a_link_on_the_home_screen_logs_one_line_and_opens_nothing()
    {
        using var world = GameTestWorld.Create();
        HomeScreenPlayBtn home = world.CreateNode("Home").AddComponent<HomeScreenPlayBtn>();

        home.OnButtonClick("https://playisles.example/parents");

        Assert.Single(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.StartsWith("There is no services root", StringComparison.Ordinal));
        Assert.Empty(world.App.OpenedUrls);
    }

    [Fact]
    public void Empty_addresses_turn_their_feature_off_with_one_line_and_configured_ones_are_used()
    {
        using var world = GameTestWorld.Create();
        Assert.Equal(string.Empty, QuabPluginConfig.PRIVACY_POLICY_URL);
        var dialog = world.CreateNode("Consent").AddComponent<QuabPlugin.UI.ConsentDemo.ConsentDialog>();

        dialog.OpenPrivacyPolicyLink();
        // The second call proves that the log line is written once, not once per click.
        dialog.OpenPrivacyPolicyLink();
        // Constructing the object is enough to trigger its address check, and the pending count
        // below shows that no web request was queued.
        _ = new QuabPlugin.MoreApps.MoreAppsThumb();

        Assert.Single(world.Log.Lines, static l => l.Message.Contains("no PRIVACY_POLICY_URL is configured", StringComparison.Ordinal));
        Assert.Single(world.Log.Lines, static l => l.Message.Contains("no XML_URL is configured", StringComparison.Ordinal));
        Assert.Equal(0, world.Web.PendingCount);

        QuabPluginConfig.Use(new QuabPluginSettings { PRIVACY_POLICY_URL = "https://privacy.example/" });
        Assert.True(QuabPluginConfig.IsConfigured(QuabPluginConfig.PRIVACY_POLICY_URL, nameof(QuabPluginConfig.PRIVACY_POLICY_URL), "test"));
    }
}
