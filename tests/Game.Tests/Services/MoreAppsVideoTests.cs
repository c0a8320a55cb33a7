/*
 * Checks the video panel end to end against a loopback server that serves a small XML list. With a
 * network, the panel fetches the list, keeps the playable entry, shows its title and picture, and
 * a click leads through the parental gate to the store link. Without a network it stays hidden and
 * sends no request. Both tests create the world first, then set the list address, then build the
 * panel.
 */
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using QuabPlugin;
using QuabPlugin.MoreApps;

namespace PlayIsles.Game.Tests.Services;

public sealed class MoreAppsVideoTests : IDisposable
{
    private readonly PromotionFixture promo = new();

    /// <summary>
    /// The first entry has an ftp video link and the second an https one, so a test can tell
    /// whether the panel skips what it can't play.
    /// </summary>
    public MoreAppsVideoTests() => promo.Server.Text("/videos.xml", 200, """
        <LOAD>
          <Link AppName="Broken" VideoLink="ftp://videos.example/broken.mp4" AppLink="https://store.example/broken?id=b" />
          <Link AppName="Isles Two" VideoLink="https://videos.example/two.mp4" AppLink="https://store.example/two?id=t" />
        </LOAD>
        """, "text/xml");

    public void Dispose() => promo.Dispose();

    [Fact]
    public void The_panel_plays_a_playable_entry_and_its_click_opens_the_store_link_with_the_video_referral_behind_the_gate()
    {
        using World world = promo.World();
        // World() installs a new settings object, so this address must be set after it, or it
        // would be lost with the object that gets replaced.
        QuabPluginConfig.Settings.VIDEO_XML_URL = promo.Server.Url("/videos.xml");
        MoreAppsVideo panel = Panel(world);
        Assert.All(panel.Node.Children, static c => Assert.False(c.ActiveSelf && c.Name != "Player"));

        world.StepUntil(() => Expect.NotNull(panel.Node.FindChild("Title")).ActiveSelf, "the video panel's title to show");

        // A single entry left in the list shows that the ftp one was dropped while parsing, not
        // just passed over during playback.
        Assert.Equal("Isles Two", Assert.Single(panel.URL).AppName);
        Assert.Equal("Isles Two", Expect.NotNull(Expect.NotNull(panel.Node.FindChild("Title")).GetComponent<Label>()).Text);
        Assert.True(Expect.NotNull(Expect.NotNull(panel.Node.FindChild("Player")).GetComponent<VideoPlayer>()).IsPlaying);
        Assert.Equal(PlayIsles.Engine.Maths.Color.White, Expect.NotNull(Expect.NotNull(panel.Node.FindChild("Picture")).GetComponent<Image>()).Color);

        panel.Clicked();
        // The click alone must open nothing; the address appears once the gate has been answered.
        Assert.Empty(world.App.OpenedUrls);
        ServicesFixture.PassGate(world);
        Assert.Equal(["https://store.example/two?id=t&referrer=utm_source%3DPlayIsles%26utm_campaign%3DSmallVideo"], world.App.OpenedUrls);
    }

    [Fact]
    public void Offline_the_panel_stays_hidden_and_asks_nothing()
    {
        using World world = promo.World(GameTestWorld.Options with { Device = new DeviceOptions { InternetReachability = NetworkReachability.NotReachable } });
        QuabPluginConfig.Settings.VIDEO_XML_URL = promo.Server.Url("/videos.xml");
        MoreAppsVideo panel = Panel(world);
        world.Step(5);

        Assert.False(panel.InternetON);
        Assert.Equal(0, world.Web.PendingCount);
        Assert.All(panel.Node.Children, static c => Assert.False(c.ActiveSelf));
        // With no entry loaded a click has nowhere to lead, so it must not even bring up the gate.
        panel.Clicked();
        Assert.False(ServicesFixture.GateIsOpen(world));
    }

    private static MoreAppsVideo Panel(World world)
    {
        SceneNode node = world.CreateNode("Video Panel", PromotionFixture.Canvas(world).Node);
        node.AddComponent<UiRect>();
        world.CreateNode("Title", node).AddComponent<Label>();
        SceneNode picture = world.CreateNode("Picture", node);
        picture.AddComponent<UiRect>();
        picture.AddComponent<Image>();
        world.CreateNode("Player", node).AddComponent<VideoPlayer>();
        MoreAppsVideo panel = node.AddComponent<MoreAppsVideo>();
        panel.vidTexture = new PlayIsles.Engine.Rendering.Texture(16, 9);
        return panel;
    }
}
