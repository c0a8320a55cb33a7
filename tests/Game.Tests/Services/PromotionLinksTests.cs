/*
 * Covers the rules for links in promotions: which file name a picture is cached under, which
 * addresses may be opened, and how the globe button, the store sign and the bottom strip use them.
 * The two address rules are checked directly on PromotionLinks. The button and sign tests trigger
 * the component, see that nothing has opened, pass the gate and compare the opened address. The
 * strip test feeds its own list through the fixture's server.
 */
using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using QuabPlugin;
using QuabPlugin.MoreApps;

namespace PlayIsles.Game.Tests.Services;

public sealed class PromotionLinksTests : IDisposable
{
    /// <summary>
    /// Equals the promoted store address in the fixture's settings. It already has a query, so the
    /// referral is joined with an ampersand rather than a question mark.
    /// </summary>
    private const string Store = "https://store.example/details?id=other.app";
    private readonly PromotionFixture promo = new();

    public void Dispose() => promo.Dispose();

    [Theory]
    [InlineData("https://cdn.example/icons/app.png", "app.png")]
    [InlineData("https://cdn.example/icons/app%20one.png?size=2", "app one.png")]
    [InlineData("https://cdn.example/icons/", null)]
    [InlineData("https://cdn.example/icons/..", null)]
    [InlineData("https://cdn.example/icons/%2E%2E", null)]
    [InlineData("https://cdn.example/icons/..%2F..%2Fpreferences.json", null)]
    [InlineData("https://cdn.example/icons/a%5Cb.png", null)]
    [InlineData("icons/app.png", null)]
    public void A_cached_files_name_is_the_last_segment_of_its_address_and_nothing_that_could_leave_the_folder(string url, string? expected)
    {
        using World world = promo.World();
        // The name is judged after percent-decoding: %20 becomes a space, while %2E%2E turns into
        // two dots and %2F or %5C into a separator, which give null. The query is not part of the
        // name, and a relative address gives null too.
        Assert.Equal(expected, PromotionLinks.FileNameOf(url));
    }

    [Theory]
    [InlineData("https://store.example/app", true)]
    [InlineData("http://127.0.0.1:8080/page", true)]
    [InlineData("http://localhost/page", true)]
    [InlineData("http://store.example/app", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", false)]
    [InlineData("/relative/page", false)]
    [InlineData("", false)]
    public void Only_absolute_https_addresses_are_opened_and_plain_http_only_on_this_machine(string url, bool openable) =>
        Assert.Equal(openable, PromotionLinks.IsOpenable(url));

    [Fact]
    public void The_globe_button_opens_the_store_page_with_its_referral_only_behind_the_gate()
    {
        using World world = promo.World();
        SceneNode node = world.CreateNode("Globe");
        node.AddComponent<UiRect>();
        Button button = node.AddComponent<Button>();
        node.AddComponent<MavoGlobeUrl>();

        button.Click();
        Assert.True(ServicesFixture.GateIsOpen(world));
        Assert.Empty(world.App.OpenedUrls);
        ServicesFixture.PassGate(world);

        // The referral's own equals signs and ampersand are escaped as %3D and %26, so the store
        // receives it as one referrer value instead of several parameters.
        Assert.Equal([Store + "&referrer=utm_source%3DPlayIsles%26utm_campaign%3Dglobe"], world.App.OpenedUrls);
    }

    [Fact]
    public void The_store_sign_answers_a_tap_without_being_taken_and_opens_its_page_only_behind_the_gate()
    {
        using World world = promo.World();
        URLRedirect sign = world.CreateNode("Sign").AddComponent<URLRedirect>();

        // Null means the sign does not claim the pointer on the way down; the tap is still
        // answered by OnTap on the next line.
        Assert.Null(sign.OnPointerDown(Vector2.Zero, 0));
        Assert.True(sign.OnTap(Vector2.Zero, 0));
        Assert.Empty(world.App.OpenedUrls);
        ServicesFixture.PassGate(world);

        string expected = Store + "&referrer=utm_source%3DPlayIsles%26utm_campaign%3DSelectionScreen";
        Assert.Equal(expected, sign.fullURL);
        Assert.Equal([expected], world.App.OpenedUrls);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    public void The_bottom_strip_shows_up_to_three_distinct_entries_on_the_home_screen(int entries, int icons)
    {
        // The nested braces leave the literal text {server} in the strip, which the fixture
        // replaces with its own address when the list is requested.
        string strip = string.Concat(Enumerable.Range(0, entries).Select(static i => $"""<Bottom Imagelink="{"{server}"}/icon{i}.png" ImageClicklink="https://store.example/app{i}?id=x" />"""));
        // Replacing the closing tag puts the Icon block inside LOAD, after the two thumb entries.
        promo.List = PromotionFixture.TwoEntries.Replace("</LOAD>", "<Icon>" + strip + "</Icon></LOAD>", StringComparison.Ordinal);
        for (int i = 0; i < entries; i++)
        {
            promo.Server.Route($"/icon{i}.png", context => PlayIsles.Engine.Testing.LocalHttpServer.Respond(context, 200, PromotionFixture.Png(16, 16), "image/png"));
        }

        using World world = promo.World();
        // The strip is for the home screen, the second scene of the build.
        world.Scenes.AddToBuild("Empty", static (_, _) => { });
        world.Scenes.AddToBuild("Home", static (_, _) => { });
        world.Scenes.Load("Home");
        // Display steps until the thumb is ready and no request is pending, so the list has
        // arrived before the strip is asked for.
        Canvas canvas = PromotionFixture.Display(world);
        MoreAppsThumb thumb = PromotionFixture.Thumb();
        thumb.DisplayMoreAppsThumbBottom(canvas);
        world.StepUntil(() => canvas.Node.FindChild("Background") != null, "the bottom strip to show");

        SceneNode background = Expect.NotNull(canvas.Node.FindChild("Background"));
        Assert.True(background.ActiveSelf);
        Assert.Equal(icons, background.Children.Count);
        // Counting distinct entries catches a strip that fills its places by repeating one: five
        // entries must give three different icons.
        Assert.Equal(icons, thumb.GetIconArray().Distinct().Count());
        Assert.All(background.Children, static icon => Assert.NotNull(Expect.NotNull(icon.GetComponent<Image>()).Sprite));
        // The cache holds a picture for each entry, shown or not: with five entries there are
        // three icons but five files.
        Assert.Equal(entries, Directory.GetFiles(Path.Combine(promo.Data.Path, "MoreApps", "Thumbs")).Length);
        Assert.EndsWith("&referrer=utm_source%3D%26utm_medium%3Dicon_style", thumb.xmlContentBottoms[0].buttonClickLink, StringComparison.Ordinal);
    }
}
