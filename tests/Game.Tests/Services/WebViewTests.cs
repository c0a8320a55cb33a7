using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using QuabPlugin;
using QuabPlugin.WebView;

namespace PlayIsles.Game.Tests.Services;

public sealed class WebViewTests
{
    [Fact]
    public void Loading_finds_the_plugin_once_hands_it_the_activity_first_and_passes_the_page_no_shift_and_a_callback()
    {
        using var world = GameTestWorld.Create();
        var manager = new WebViewManager();

        manager.loadWebView("https://promo.example/page", static url => url, null);
        manager.displayWebView();
        manager.closeWebView();

        NativeCall[] calls = [.. world.Native.Calls];
        Assert.Equal(
            ["PlayerActivity.currentActivity", "QuabPlugin.SetStatic", "QuabPlugin.getInstance", "QuabPlugin.loadWebView", "QuabPlugin.displayWebView", "QuabPlugin.closeWebView"],
            calls.Select(static c => c.ClassName + "." + c.Method));
        Assert.Equal("mainActivity", calls[1].Arguments[0]);
        NativeCall load = calls[3];
        Assert.False(load.IsStatic);
        Assert.Equal("https://promo.example/page", load.Arguments[0]);
        Assert.Equal(0, load.Arguments[1]);
        Assert.IsType<WebViewCallback>(load.Arguments[2]);
        Assert.Empty(calls[4].Arguments);
        Assert.Empty(calls[5].Arguments);
    }

    [Fact]
    public void The_newest_page_answers_each_address_on_the_native_thread_and_an_older_page_gets_nothing()
    {
        using var world = GameTestWorld.Create();
        var platform = (ScriptedNativePlatform)world.Native.Platform;
        var manager = new WebViewManager();
        int frameThread = Environment.CurrentManagedThreadId;
        int answeredOn = 0;
        manager.loadWebView("https://promo.example/old", static _ => "https://promo.example/old", null);
        var old = (WebViewCallback)Expect.NotNull(world.Native.Calls[^1].Arguments[2]);
        manager.loadWebView("https://promo.example/page", url =>
        {
            answeredOn = Environment.CurrentManagedThreadId;
            return url.Contains("page", StringComparison.Ordinal) ? url : null;
        }, null);
        var current = (WebViewCallback)Expect.NotNull(world.Native.Calls[^1].Arguments[2]);

        object? own = platform.Ask(Redirect(current, "https://promo.example/page"));
        object? other = platform.Ask(Redirect(current, "https://store.example/app"));
        object? stale = platform.Ask(Redirect(old, "https://promo.example/old"));
        object? unnamed = platform.Ask(new NativeCallback("QuabPlugin", WebViewCallback.RedirectUrl, ["https://promo.example/page"]));

        Assert.Equal(("https://promo.example/page", null, null, null), (own, other, stale, unnamed));
        Assert.NotEqual(0, answeredOn);
        Assert.NotEqual(frameThread, answeredOn);
        world.Step();
        Assert.Equal(
            ["Redirecting to https://promo.example/page", "Redirecting to https://store.example/app"],
            world.Log.Lines.Where(static l => l.Message.StartsWith("Redirecting", StringComparison.Ordinal)).Select(static l => l.Message));
    }

    [Fact]
    public void A_close_callback_hears_its_own_result_once_on_the_frame_loop_and_leaves_the_page_answering()
    {
        using var world = GameTestWorld.Create();
        var platform = (ScriptedNativePlatform)world.Native.Platform;
        var manager = new WebViewManager();
        manager.loadWebView("https://promo.example/page", static url => url, null);
        var page = (WebViewCallback)Expect.NotNull(world.Native.Calls[^1].Arguments[2]);
        var results = new List<int>();

        manager.webView.closeWebView(results.Add);
        NativeCall close = world.Native.Calls[^1];
        Assert.Equal("closeBrowserView", close.Method);
        var callback = (WebViewCallback)Expect.NotNull(Assert.Single(close.Arguments));
        platform.Raise(new NativeCallback("QuabPlugin", WebViewCallback.CloseBrowserView, ["someone else", 9]));
        platform.Raise(new NativeCallback("QuabPlugin", WebViewCallback.CloseBrowserView, [callback.Id, 3]));
        platform.Raise(new NativeCallback("QuabPlugin", WebViewCallback.CloseBrowserView, [callback.Id, 4]));
        Assert.True(platform.WaitUntilDelivered(TimeSpan.FromSeconds(10)));
        Assert.Empty(results);

        world.Step();
        Assert.Equal([3], results);
        Assert.Equal("https://promo.example/page", platform.Ask(Redirect(page, "https://promo.example/page")));
    }

    [Fact]
    public void The_player_closing_the_view_raises_the_close_event_of_the_manager_and_of_the_services_root_with_true_on_the_next_frame()
    {
        using var world = GameTestWorld.Create();
        var platform = (ScriptedNativePlatform)world.Native.Platform;
        PluginManager root = ServicesFixture.Root(world);
        var closes = new List<string>();
        Expect.NotNull(root.WebView).webViewClosed += closed => closes.Add("manager " + closed);
        root.webViewClosed += closed => closes.Add("root " + closed);

        platform.Raise(new NativeCallback("QuabPlugin", WebViewManager.WebViewClosedByPlayer, ["view"]));
        Assert.True(platform.WaitUntilDelivered(TimeSpan.FromSeconds(10)));
        Assert.Empty(closes);
        world.Step();

        Assert.Equal(["root True", "manager True"], closes);
    }

    [Fact]
    public void The_in_engine_panel_fills_the_canvas_hidden_and_its_close_button_hides_it_and_reports_once()
    {
        using var world = GameTestWorld.Create();
        world.CreateNode("Canvas").AddComponent<Canvas>();
        WebViewUI view = world.CreateNode("Web").AddComponent<WebViewUI>();
        SceneNode panel = Expect.NotNull(view.webPanel);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(Screen.GetSize(world), Expect.NotNull(panel.GetComponent<UiRect>()).ScreenRect.Size);
        Assert.Equal(new PlayIsles.Engine.Maths.Color(0f, 1f, 1f, 1f), Expect.NotNull(panel.GetComponent<Image>()).Color);
        view.CreateButtonStrip();
        view.CreateCloseButton();
        Assert.Equal(new System.Numerics.Vector2(Screen.GetSize(world).X, WebViewUI.ButtonStripHeight), Expect.NotNull(Expect.NotNull(view.buttonStrip).GetComponent<UiRect>()).ScreenRect.Size);
        var closes = new List<bool>();
        view.webViewClosed += closes.Add;

        view.OpenWebView();
        Assert.True(panel.ActiveInHierarchy);
        Expect.NotNull(Expect.NotNull(view.closeButton).GetComponent<Button>()).Click();
        world.Step(2);

        Assert.False(panel.ActiveSelf);
        Assert.Equal([true], closes);
    }

    [Fact]
    public void Without_a_canvas_the_panel_is_not_made_and_a_warning_says_so()
    {
        using var world = GameTestWorld.Create();
        WebViewUI view = world.CreateNode("Web").AddComponent<WebViewUI>();
        view.OpenWebView();
        view.CreateButtonStrip();
        view.CreateCloseButton();

        Assert.Null(view.webPanel);
        Assert.Contains(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.Contains("no active \"Canvas\"", StringComparison.Ordinal));
    }

    private static NativeCallback Redirect(WebViewCallback callback, string url) =>
        new("QuabPlugin", WebViewCallback.RedirectUrl, [callback.Id, url]);
}
