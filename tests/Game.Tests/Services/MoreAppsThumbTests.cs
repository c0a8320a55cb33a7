/*
 * Checks the promotion thumb from the fetching of its list to the opening of its page. A
 * PromotionFixture serves the version, the list and the pictures, and its data folder outlives a
 * single world, so several worlds in one test act as successive runs of the game. Display brings
 * the thumb onto a canvas, after which tests inspect the "MoreApps" button, the recorded requests,
 * the cached list and the log. Clicking the button leads through the parental gate to a web view,
 * whose redirects are played back through the scripted native platform.
 */
using System.Globalization;
using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using QuabPlugin;
using QuabPlugin.MoreApps;
using QuabPlugin.WebView;

namespace PlayIsles.Game.Tests.Services;

public sealed class MoreAppsThumbTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the server, the settings of the
    /// served list and the data folder are not carried from one test to the next.
    /// </summary>
    private readonly PromotionFixture promo = new();

    public void Dispose() => promo.Dispose();

    [Fact]
    public void The_thumb_is_fetched_once_anchored_sized_and_opens_its_page_in_the_web_view_past_the_gate()
    {
        using World world = promo.World();
        Canvas canvas = PromotionFixture.Display(world);
        MoreAppsThumb thumb = PromotionFixture.Thumb();

        Assert.Equal(4, thumb.totalDisplay);
        // The pool repeats each priority as many times as its own value: an entry of priority 3
        // and one of priority 1 fill four places.
        Assert.Equal([1, 3, 3, 3], thumb.priorities.Order());
        Assert.Equal(["/version", "/list.xml", "/thumb-a.png"], promo.Requests);
        Assert.Equal("2", world.Preferences.GetString("version"));
        Assert.True(File.Exists(promo.CachedList));

        SceneNode button = Expect.NotNull(canvas.Node.FindChild("MoreApps"));
        UiRect rect = Expect.NotNull(button.GetComponent<UiRect>());
        Assert.Equal((new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot));
        // The side is the list's scale times the screen height, 0.2 x 720 = 144, for both width
        // and height, although the picture itself is 40 x 30.
        Assert.Equal(new Vector2(144, 144), rect.SizeDelta);
        // The y axis runs upwards, so a box hanging from the top left corner starts at 720 - 144 =
        // 576.
        Assert.Equal(new PlayIsles.Engine.Maths.Rect(0, 720 - 144, 144, 144), rect.ScreenRect);
        Image image = Expect.NotNull(button.GetComponent<Image>());
        Assert.True(image.Enabled);
        Assert.Equal((40, 30), (Expect.NotNull(image.Sprite).Texture.Width, image.Sprite.Texture.Height));
        Assert.Equal(Vector2.Zero, image.Sprite.Pivot);

        // Two clicks before the gate is passed must lead to one page load. Single below fails if
        // the second click queued another.
        Expect.NotNull(button.GetComponent<Button>()).Click();
        Expect.NotNull(button.GetComponent<Button>()).Click();
        Assert.DoesNotContain(world.Native.Calls, static c => c.Method == "loadWebView");
        ServicesFixture.PassGate(world);
        NativeCall load = world.Native.Calls.Single(static c => c.Method == "loadWebView");
        Assert.Equal("https://promo.example/a", load.Arguments[0]);
        Assert.Equal(0, load.Arguments[1]);
    }

    [Fact]
    public void A_canvas_carrying_the_promotion_component_shows_the_thumb_for_its_own_scene()
    {
        using World world = promo.World();
        SceneNode node = world.CreateNode("Home");
        node.AddComponent<Canvas>();
        node.AddComponent<MoreApps>();
        // Being ready is not enough on its own: requests may still be pending, and the extra step
        // afterwards gives the button a frame to be created.
        world.StepUntil(() => PromotionFixture.Thumb().readyToDisplay && world.Web.PendingCount == 0, "the thumb to be ready");
        world.Step();

        Assert.NotNull(node.FindChild("MoreApps"));
    }

    [Fact]
    public void The_cached_list_serves_later_runs_until_the_version_changes_which_clears_the_cache()
    {
        using (World first = promo.World())
        {
            PromotionFixture.Display(first);
        }

        // This empty folder is a marker inside the cache. It survives the second run and is gone
        // after the third, which shows whether the cache was cleared.
        Directory.CreateDirectory(Path.Combine(promo.Data.Path, "MoreApps", "Thumbs"));
        using (World second = promo.World())
        {
            PromotionFixture.Display(second);
        }

        Assert.Equal(1, promo.Requests.Count(static r => r == "/list.xml"));
        Assert.True(Directory.Exists(Path.Combine(promo.Data.Path, "MoreApps", "Thumbs")));

        // The trailing space makes the text differ from the stored "2". The answer is compared and
        // stored untrimmed, so it counts as a new version.
        promo.Version = "2 ";
        using (World third = promo.World())
        {
            PromotionFixture.Display(third);
            Assert.Equal("2 ", third.Preferences.GetString("version"));
        }

        Assert.Equal(2, promo.Requests.Count(static r => r == "/list.xml"));
        Assert.False(Directory.Exists(Path.Combine(promo.Data.Path, "MoreApps", "Thumbs")));
    }

    /// <summary>
    /// The long case is 33 characters of digits and single dots, refused for its length and not its
    /// form. Null stands for a million digits, which an attribute cannot build because its
    /// arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData("<html><body>Not found</body></html>")]
    [InlineData("1..2")]
    [InlineData("")]
    [InlineData("123456789.123456789.123456789.123")]
    [InlineData(null)]
    public void A_version_answer_that_is_not_a_short_number_is_logged_and_ignored_keeping_the_cached_list(string? answer)
    {
        using (World first = promo.World())
        {
            PromotionFixture.Display(first);
        }

        promo.Version = answer ?? new string('7', 1_000_000);
        using World second = promo.World();
        PromotionFixture.Display(second);

        // The stored version is still the good one of the first run, and the list is not requested
        // again, so a bad answer does not cost the cache.
        Assert.Equal("2", second.Preferences.GetString("version"));
        Assert.Equal(1, promo.Requests.Count(static r => r == "/list.xml"));
        LogEntry line = Assert.Single(second.Log.Lines, static l => l.Message.Contains("is not a short version number", StringComparison.Ordinal));
        Assert.True(line.Message.Length < 200, "the log line repeats the whole answer");
    }

    [Fact]
    public void The_pool_weights_entries_by_priority_and_equal_priorities_always_give_the_first()
    {
        using World world = promo.World();
        PromotionFixture.Display(world);
        MoreAppsThumb thumb = PromotionFixture.Thumb();

        int first = 0;
        // The pool is drawn afresh each time. Three of its four places belong to the first entry,
        // so about 1500 of 2000 draws should pick it; the range of 100 either side is about five
        // standard deviations and leaves chance little room to fail the test.
        for (int run = 0; run < 2000; run++)
        {
            thumb.InitializePrioritiesArray();
            first += thumb.GetXmlContent() == thumb.xmlContents[0] ? 1 : 0;
        }

        Assert.InRange(first, 1400, 1600);

        // A draw yields a priority, and the entry is then found by that value. With two entries of
        // priority 2 the pool is four equal numbers, so the first entry is found whichever place
        // is drawn. The total is set to 2 + 2 to match the replaced list before the pool is
        // rebuilt.
        thumb.xmlContents = [new XmlContent { priority = 2, buttonClickLink = "first" }, new XmlContent { priority = 2, buttonClickLink = "second" }];
        thumb.totalDisplay = 4;
        thumb.InitializePrioritiesArray();
        Assert.Equal([2, 2, 2, 2], thumb.priorities);
        Assert.Equal("first", Expect.NotNull(thumb.GetXmlContent()).buttonClickLink);
    }

    [Fact]
    public void A_stored_index_past_the_pool_is_reset_to_zero_and_saved()
    {
        using World world = promo.World();
        PromotionFixture.Display(world);
        // The pool has four places, 0 to 3, so 7 is out of range, as an index saved under a longer
        // list could be.
        world.Preferences.SetInt("index", 7);

        Assert.NotNull(PromotionFixture.Thumb().GetXmlContent());
        // The default of -1 tells a stored 0 apart from a missing key, and the check after it
        // shows that the reset was also written out.
        Assert.Equal(0, world.Preferences.GetInt("index", -1));
        Assert.False(world.Preferences.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("topright", 1f, 1f)]
    [InlineData("bottomleft", 0f, 0f)]
    [InlineData("bottomright", 1f, 0f)]
    [InlineData("middle", 0.5f, 0.5f)]
    public void The_alignment_names_a_corner_and_any_other_leaves_the_anchors(string align, float x, float y)
    {
        // With two dollar signs only doubled braces are filled in, so {server} stays in the text
        // as it is.
        promo.List = $$"""<LOAD><Img priority="1" scale="0.1" Align="{{align}}" Imagelink="{server}/thumb-b.png" ImageClicklink="https://promo.example/b" /></LOAD>""";
        using World world = promo.World();
        UiRect rect = Expect.NotNull(Expect.NotNull(PromotionFixture.Display(world).Node.FindChild("MoreApps")).GetComponent<UiRect>());

        // Anchor and pivot share the corner, so the button lies inside the screen at that corner.
        // The name "middle" is no known corner and leaves both at 0.5.
        Assert.Equal((new Vector2(x, y), new Vector2(x, y)), (rect.AnchorMin, rect.Pivot));
        Assert.Equal(new Vector2(72, 72), rect.SizeDelta);
    }

    [Fact]
    public void A_list_with_a_document_type_is_refused_and_its_external_entity_is_never_fetched()
    {
        // The closing quotes set the indentation that is stripped, so the XML declaration stands
        // at the very start of the text, where XML requires it.
        promo.List = """
            <?xml version="1.0"?>
            <!DOCTYPE LOAD [ <!ENTITY x SYSTEM "{server}/secret"> ]>
            <LOAD><Img priority="1" scale="0.1" Align="topleft" Imagelink="{server}/thumb-b.png" ImageClicklink="&x;" /></LOAD>
            """;
        using World world = promo.World();
        Canvas canvas = PromotionFixture.Display(world);

        // Neither the entity's address nor the picture is requested, and the list is not cached,
        // so the refusal comes before any entry is used.
        Assert.DoesNotContain("/secret", promo.Requests);
        Assert.DoesNotContain("/thumb-b.png", promo.Requests);
        Assert.Null(canvas.Node.FindChild("MoreApps"));
        Assert.False(File.Exists(promo.CachedList));
        Assert.Contains(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.Contains("is refused", StringComparison.Ordinal) && l.Message.Contains("DTD", StringComparison.Ordinal));
    }

    /// <summary>
    /// A priority is clamped: -5 becomes 0 and leaves the pool empty, while 1000000000 becomes 100
    /// and still shows the thumb. A scale must be finite and above zero, and a number that does not
    /// parse skips its entry. With a single entry in the list, a skipped one means no thumb.
    /// </summary>
    [Theory]
    [InlineData("-5", "0.1", false, "out of [0, 100]")]
    [InlineData("1000000000", "0.1", true, "out of [0, 100]")]
    [InlineData("1", "NaN", false, "no usable scale")]
    [InlineData("1", "Infinity", false, "no usable scale")]
    [InlineData("1", "0", false, "no usable scale")]
    [InlineData("1", "-0.2", false, "no usable scale")]
    [InlineData("1", "0,1", false, "is not a number")]
    [InlineData("1.5", "0.1", false, "is not an integer")]
    public void Bad_numbers_are_clamped_or_skip_their_entry_and_an_empty_pool_shows_no_thumb(string priority, string scale, bool shown, string logged)
    {
        promo.List = $$"""<LOAD><Img priority="{{priority}}" scale="{{scale}}" Align="topleft" Imagelink="{server}/thumb-b.png" ImageClicklink="https://promo.example/b" /></LOAD>""";
        using World world = promo.World();
        Canvas canvas = PromotionFixture.Display(world);

        Assert.Equal(shown, canvas.Node.FindChild("MoreApps") != null);
        Assert.InRange(PromotionFixture.Thumb().totalDisplay, 0, 100);
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Numbers_read_the_same_whatever_the_devices_language()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // A language writing decimals with a comma (the test host runs culture-invariant, so one is made).
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // With these separators a culture-bound reading of "0.2" would treat the dot as grouping
        // and could give 2, so the expected 0.2 shows that the culture is ignored.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try
        {
            using World world = promo.World();
            PromotionFixture.Display(world);
            Assert.Equal(0.2f, PromotionFixture.Thumb().xmlContents[0].scale);
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when an assertion fails,
            // or later tests on that thread would run with the comma.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void An_error_response_is_not_cached_and_a_cached_list_that_does_not_read_is_deleted_and_fetched_again()
    {
        promo.ListStatus = 500;
        using (World failing = promo.World())
        {
            Assert.Null(PromotionFixture.Display(failing).Node.FindChild("MoreApps"));
            Assert.False(File.Exists(promo.CachedList));
        }

        promo.ListStatus = 200;
        // The failed run cached nothing, so the folder may not exist, and WriteAllText does not
        // create it. The planted file breaks off inside a tag and cannot be read as XML.
        Directory.CreateDirectory(Expect.NotNull(Path.GetDirectoryName(promo.CachedList)));
        File.WriteAllText(promo.CachedList, "<LOAD><Img");
        using World world = promo.World();
        Canvas canvas = PromotionFixture.Display(world);

        Assert.NotNull(canvas.Node.FindChild("MoreApps"));
        Assert.Contains(world.Log.Lines, static l => l.Message.Contains("is deleted", StringComparison.Ordinal));
        // The file is there again with the served content, so the broken copy was replaced within
        // the same display and not merely removed.
        Assert.Contains("priority=\"3\"", File.ReadAllText(promo.CachedList), StringComparison.Ordinal);
    }

    [Fact]
    public void A_held_response_times_out_and_no_thumb_is_shown()
    {
        var clock = new ManualClock();
        promo.Server.Route("/held.xml", async context =>
        {
            // The list is held while the request's clock runs past its time-out.
            clock.Advance(TimeSpan.FromSeconds(1));
            try
            {
                // No answer is sent until the server stops. The cancellation is then swallowed, so
                // the handler ends quietly as the fixture is disposed.
                await Task.Delay(Timeout.Infinite, promo.Server.Stopping);
            }
            catch (OperationCanceledException)
            {
            }
        });
        using World world = promo.World(GameTestWorld.Options with { Web = new WebOptions { Timeout = TimeSpan.FromSeconds(1), Clock = clock } });
        // Set once the world exists and before Display starts the fetch, so the list is asked for
        // at the held address.
        QuabPluginConfig.Settings.XML_URL = promo.Server.Url("/held.xml");

        Canvas canvas = PromotionFixture.Display(world);

        Assert.Null(canvas.Node.FindChild("MoreApps"));
        Assert.Contains(world.Log.Lines, static l => l.Message.StartsWith("Error", StringComparison.Ordinal) && l.Message.Contains("timed out", StringComparison.Ordinal));
    }

    [Fact]
    public void When_the_scene_changed_before_the_picture_arrived_nothing_is_created()
    {
        using World world = promo.World();
        Canvas canvas = PromotionFixture.Canvas(world);
        MoreAppsThumb thumb = PromotionFixture.Thumb();

        // The given scene index is one past the active scene's, so when the picture arrives the
        // thumb finds another scene active and creates nothing.
        thumb.DisplayMoreAppsThumb(canvas, world.Scenes.ActiveScene.BuildIndex + 1);
        world.StepUntil(() => thumb.readyToDisplay && world.Web.PendingCount == 0, "the thumb to be ready");
        world.Step();

        Assert.Null(canvas.Node.FindChild("MoreApps"));
    }

    [Fact]
    public void Without_a_picture_the_thumb_stands_disabled_with_no_listener()
    {
        // The list itself is valid and only its picture is missing, so the button node is still
        // created but cannot be seen or clicked to any effect.
        promo.List = """<LOAD><Img priority="1" scale="0.1" Align="topleft" Imagelink="{server}/missing.png" ImageClicklink="https://promo.example/b" /></LOAD>""";
        using World world = promo.World();
        SceneNode button = Expect.NotNull(PromotionFixture.Display(world).Node.FindChild("MoreApps"));

        Assert.False(Expect.NotNull(button.GetComponent<Image>()).Enabled);
        Assert.Equal(0, Expect.NotNull(button.GetComponent<Button>()).OnClick.ListenerCount);
        Assert.Contains(world.Log.Lines, static l => l.Message.StartsWith("error = ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://promo.example/a", "https://promo.example/a", false, null)]
    [InlineData("https://promo.example/go-back", null, false, null)]
    [InlineData("https://cdn.storagehost.store.example/app?id=1", null, true, "https://store.example/app?id=1")]
    [InlineData("javascript:alert(1)", null, false, null)]
    [InlineData("http://store.example/app", null, false, null)]
    public void The_web_view_loads_its_own_page_and_any_other_address_closes_it_and_goes_behind_the_gate(string url, string? answer, bool gated, string? opened)
    {
        using World world = promo.World();
        QuabPluginConfig.Settings.STORAGE_HOST_LABEL = "cdn.storagehost";
        SceneNode button = Expect.NotNull(PromotionFixture.Display(world).Node.FindChild("MoreApps"));
        var closes = new List<bool>();
        Expect.NotNull(PluginManager.Instance).webViewClosed += closes.Add;
        Expect.NotNull(button.GetComponent<Button>()).Click();
        ServicesFixture.PassGate(world);
        // The callback passed to loadWebView carries the id that a redirect must quote to reach
        // this web view.
        var callback = (WebViewCallback)Expect.NotNull(world.Native.Calls.Single(static c => c.Method == "loadWebView").Arguments[2]);
        var platform = (ScriptedNativePlatform)world.Native.Platform;

        // The platform needs its answer at once, so it is returned directly, while the closing and
        // the gate are checked after a step of the world.
        object? answered = platform.Ask(new NativeCallback("QuabPlugin", WebViewCallback.RedirectUrl, [callback.Id, url]));
        world.Step();

        Assert.Equal(answer, answered);
        bool closed = answer is null;
        Assert.Equal(closed, world.Native.Calls.Any(static c => c.Method == "closeWebView"));
        Assert.Equal(closed ? [true] : [], closes);
        Assert.Equal(gated, ServicesFixture.GateIsOpen(world));
        // Nothing may be opened while the gate still stands; the address appears only after the
        // gate has been passed below.
        Assert.Empty(world.App.OpenedUrls);
        if (gated)
        {
            ServicesFixture.PassGate(world);
        }

        Assert.Equal(opened is null ? [] : [opened], world.App.OpenedUrls);
    }

    [Fact]
    public void After_the_page_closed_itself_the_thumb_is_shown_again_with_a_fresh_picture()
    {
        using World world = promo.World();
        Canvas canvas = PromotionFixture.Display(world);
        MoreAppsThumb thumb = PromotionFixture.Thumb();
        Expect.NotNull(Expect.NotNull(canvas.Node.FindChild("MoreApps")).GetComponent<Button>()).Click();
        ServicesFixture.PassGate(world);

        // The redirect is made from another thread, as a native callback may be. Joining it before
        // the step makes sure its request is recorded, so the world's own thread can carry it out
        // in the next frames.
        var native = new Thread(() => thumb.RedirectURL("https://promo.example/go-back"));
        native.Start();
        native.Join();
        world.Step();
        // One picture was fetched for the first display, so a count of two shows that the thumb
        // was fetched again and not reused.
        world.StepUntil(() => promo.Requests.Count(static r => r.StartsWith("/thumb", StringComparison.Ordinal)) == 2 && world.Web.PendingCount == 0, "both thumbs to be fetched");
        world.Step();

        Assert.False(thumb.moreAppsClose);
        // Exactly one button remains, so the new thumb takes the place of the old one instead of
        // lying on top of it.
        Assert.Single(canvas.Node.Children, static c => c.Name == "MoreApps");
    }
}
