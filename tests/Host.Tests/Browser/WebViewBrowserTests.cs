/*
 * Opens the game's web view over a real page and follows it until it closes. A test calls
 * loadWebView with an address and a callback; the page asks the callback which address to load,
 * and frames the answer only if it is acceptable. The first two tests serve a promo page from a
 * local server and close it by button or by link, and the last gives answers that must not be
 * framed. All of them end with the overlay hidden and no iframe left behind.
 */
using System.Text;
using Microsoft.Playwright;
using PlayIsles.Engine.Testing;
using QuabPlugin;
using QuabPlugin.WebView;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The web view as the page shows it: a sandboxed overlay frame that loads what the game answers and closes back to the game.</summary>
[Collection(BrowserCollectionE.Name)]
public sealed class WebViewBrowserTests(SharedChromium chromium)
{
    /// <summary>
    /// The link is relative, so following it asks the same local server for /store.
    /// </summary>
    private const string Promo = """
        <!doctype html><html><body style="margin:0;background:#8fd3c7;font:48px sans-serif;color:#2f2622;text-align:center">
        <h1>More islands to play</h1><a href="/store">Get it</a></body></html>
        """;

    [BrowserFact]
    public async Task The_overlay_loads_the_answered_local_page_in_a_sandbox_and_its_close_button_comes_back_as_the_close_event()
    {
        using var server = new LocalHttpServer();
        server.Text("/promo", 200, Promo, "text/html; charset=utf-8");
        string page = server.Url("/promo");
        // The local server speaks plain http, which is otherwise refused, as the last test shows;
        // AllowLoopbackFrames lets its address be framed.
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content"), AllowLoopbackFrames = true });
        await using BrowserSession browser = await chromium.OpenAsync(960, 540);
        await browser.Page.GotoAsync(host.Address.ToString());
        await host.WaitForSceneAsync("HomeScreen");
        int closes = 0;
        await host.Frames.InvokeAsync(world =>
        {
            WebViewManager view = Expect.NotNull(Expect.NotNull(PluginManager.Instance).WebView);
            // Counts only closes reported with true, so a false would leave the count at 0 and the
            // wait below would time out.
            view.webViewClosed += closed => closes += closed ? 1 : 0;
            // The callback answers the promo address with itself and anything else with null,
            // which means do not load it.
            view.loadWebView(page, url => url == page ? url : null, null);
        });

        IFrame? frame = await Eventually.Until(() => Task.FromResult(browser.Page.Frames.FirstOrDefault(f => f.Url == page)), static f => f is not null, "the page in the web view's frame");
        await Expect.NotNull(frame).WaitForSelectorAsync("text=More islands to play");
        // The exact match matters: any further token, such as allow-same-origin or
        // allow-top-navigation, would give the framed page more power and fail here.
        Assert.Equal("allow-scripts", await (await frame.FrameElementAsync()).GetAttributeAsync("sandbox"));
        await BrowserArtifacts.ShootAsync(host, browser, "webview.png");

        await browser.Page.ClickAsync("#web-view-close");
        await Eventually.Until(() => host.Frames.InvokeAsync(_ => closes == 1), "the game to hear the web view closed");
        Assert.True(await browser.Page.IsHiddenAsync("#web-view"));
        // The iframe must be removed and not merely hidden, or the closed page would go on
        // running.
        Assert.Equal(0, await browser.Page.Locator("#web-view-page iframe").CountAsync());
    }

    [BrowserFact]
    public async Task A_link_followed_inside_the_framed_page_closes_the_view_as_it_starts_to_leave_even_for_a_page_that_never_finishes_loading()
    {
        using var server = new LocalHttpServer();
        server.Text("/promo", 200, Promo, "text/html; charset=utf-8");
        // Raised by the server's handler and read by the test, possibly on different threads,
        // hence Interlocked and Volatile.
        int storeAsked = 0;
        server.Route("/store", async context =>
        {
            // A page that starts to arrive and never finishes: its frame would never fire a load event.
            Interlocked.Increment(ref storeAsked);
            context.Response.ContentType = "text/html; charset=utf-8";
            context.Response.SendChunked = true;
            await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("<!doctype html><h1>Elsewhere</h1>"));
            await context.Response.OutputStream.FlushAsync();
            // Holds the response open until the server stops; the empty continuation absorbs the
            // cancellation so that the handler ends without an exception.
            await Task.Delay(Timeout.Infinite, server.Stopping).ContinueWith(static _ => { }, TaskScheduler.Default);
        });
        string page = server.Url("/promo");
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true, AllowLoopbackFrames = true });
        await using BrowserSession browser = await chromium.OpenAsync(640, 480);
        await browser.Page.GotoAsync(host.Address.ToString());
        // The demo scene is forced here, so the test waits for the page's connection instead of
        // for a named scene.
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.connected");
        int closes = 0;
        await host.Frames.InvokeAsync(_ =>
        {
            var view = new QuabPlugin.WebView.WebViewManager();
            // This manager is created by the test, so the close is heard as the bridge's raw
            // callback, picked out by name.
            PlayIsles.Engine.Platform.NativeBridge.Current.CallbackReceived += callback =>
            {
                if (callback.Name == "webViewClosed")
                {
                    Interlocked.Increment(ref closes);
                }
            };
            view.loadWebView(page, url => url == page ? url : null, null);
        });

        IFrame? frame = await Eventually.Until(() => Task.FromResult(browser.Page.Frames.FirstOrDefault(f => f.Url == page)), static f => f is not null, "the page in the web view's frame");
        await Expect.NotNull(frame).ClickAsync("text=Get it");

        await browser.Page.WaitForFunctionAsync("() => !window.playIsles.webView().open");
        Assert.True(await browser.Page.IsHiddenAsync("#web-view"));
        Assert.Equal(0, await browser.Page.Locator("#web-view-page iframe").CountAsync());
        await Eventually.Until(() => Task.FromResult(Volatile.Read(ref closes) == 1), "the game to hear the web view closed");
        // Zero requests shows that the view closed as the navigation began, before the store was
        // asked for anything.
        Assert.Equal(0, Volatile.Read(ref storeAsked));
    }

    /// <summary>
    /// Three answers that must not be framed: null for an address the game declines, a plain http
    /// address, and a javascript address.
    /// </summary>
    [BrowserTheory]
    [InlineData(null)]
    [InlineData("http://promo.example/page")]
    [InlineData("javascript:alert(1)")]
    public async Task An_address_the_game_does_not_answer_or_that_is_not_https_is_never_framed(string? answer)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        await using BrowserSession browser = await chromium.OpenAsync(640, 480);
        await browser.Page.GotoAsync(host.Address.ToString());
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.connected");
        var asked = new List<string?>();
        await host.Frames.InvokeAsync(_ => new QuabPlugin.WebView.WebViewManager().loadWebView("https://promo.example/page", url =>
        {
            // The callback may run on another thread than the polling test, so the list is guarded
            // by the same lock as in Count.
            lock (asked)
            {
                asked.Add(url);
            }

            return answer;
        }, null));

        // Without this wait the next check could pass at once, because the view is also not open
        // before the page has asked.
        await Eventually.Until(() => Task.FromResult(Count(asked) == 1), "the page to ask which address to load");
        await browser.Page.WaitForFunctionAsync("() => !window.playIsles.webView().open");
        Assert.Equal(["https://promo.example/page"], asked);
        Assert.True(await browser.Page.IsHiddenAsync("#web-view"));
        Assert.Equal(0, await browser.Page.Locator("#web-view-page iframe").CountAsync());
    }

    private static int Count(List<string?> asked)
    {
        lock (asked)
        {
            return asked.Count;
        }
    }
}
