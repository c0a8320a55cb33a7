/*
 * Drives the cross-promotion flow end to end in a real browser against a game host and a local
 * HTTP server that plays the promotion service. The test points the plugin at that server, has the
 * thumb shown on the home screen and waits through ThumbRect until its picture is in. A tap on the
 * thumb must raise the parental gate first, and only the gate's answer, typed digit by digit, lets
 * the promoted page load in the web view. Picture paints the thumbnail the server hands out, so no
 * image file is needed.
 */
using System.Numerics;
using Microsoft.Playwright;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using QuabPlugin;
using QuabPlugin.MoreApps;
using QuabPlugin.UI.Parentalgate;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The cross-promotion thumb on the home screen, fed by a local promotion server, and the promoted page it opens.</summary>
[Collection(BrowserCollectionD.Name)]
public sealed class PromotionBrowserTests(SharedChromium chromium)
{
    private const int Width = 1280;
    private const int Height = 720;

    private const string Promo = """
        <!doctype html><html><body style="margin:0;background:#8fd3c7;font:48px sans-serif;color:#2f2622;text-align:center">
        <h1>Sail to the next island</h1></body></html>
        """;

    [BrowserFact]
    public async Task The_thumb_stands_in_its_corner_of_the_home_screen_and_a_tap_opens_the_promoted_page()
    {
        using var server = new LocalHttpServer();
        // The same string goes into the list as the click link and is later compared with the
        // frame's URL, so the two must stay identical.
        string page = server.Url("/promo");
        server.Text("/version", 200, "1");
        server.Text("/promo", 200, Promo, "text/html; charset=utf-8");
        server.Text("/list.xml", 200, $"""
            <LOAD><Img priority="1" scale="0.2" Align="topright" Imagelink="{server.Url("/thumb.png")}" ImageClicklink="{page}" /></LOAD>
            """, "text/xml");
        server.Route("/thumb.png", context => LocalHttpServer.Respond(context, 200, TestPng.Encode(160, 160, Picture), "image/png"));
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content"), AllowLoopbackFrames = true });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await browser.Page.GotoAsync(host.Address.ToString());
        // The thumb's rectangle is asserted in exact pixels below, so the world must have taken
        // over the page's size before the thumb is laid out.
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(Width, Height)), "the world's screen to follow the page's size");
        await host.WaitForSceneAsync("HomeScreen");

        await host.Frames.InvokeAsync(world =>
        {
            // The settings come before the thumb is created and displayed, so that it is the local
            // server's list and version that are in force when it asks for them.
            QuabPluginConfig.Use(new QuabPluginSettings { XML_URL = server.Url("/list.xml"), VERSION_URL = server.Url("/version") });
            PluginManager root = Expect.NotNull(PluginManager.Instance);
            root.MoreAppsThumb = new MoreAppsThumb();
            Canvas home = world.FindAll<Canvas>().Single(static c => c.Name == "Home");
            root.MoreAppsThumb.DisplayMoreAppsThumb(home, world.Scenes.ActiveScene.BuildIndex);
        });
        Rect thumb = await Eventually.Until(
            () => host.Frames.InvokeAsync(static world => ThumbRect(world)),
            static r => r.Width > 0,
            "the thumb with its picture");

        // Screen y grows upwards, so the top right corner is x 1136 to 1280 and y 576 to 720. The
        // side of 144 equals the list's scale of 0.2 times the height of 720.
        Assert.Equal(new Rect(Width - 144, Height - 144, 144, 144), thumb);
        await BrowserArtifacts.ShootAsync(host, browser, "promotion-thumb.png");

        // Page y grows downwards, so the centre's y is flipped: the thumb's centre (1208, 648) on
        // the screen is tapped at (1208, 72) on the page.
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            _ => new Vector2(thumb.Center.X, Height - thumb.Center.Y),
            static world => world.FindAll<ParentalGate>().Count == 1,
            "the thumb's tap to ask the parental gate");
        // With the gate open but unanswered, no web view may have been asked for; the same call is
        // awaited once the digits are in.
        Assert.DoesNotContain(await host.Frames.InvokeAsync(static world => world.Native.Calls.ToArray()), static c => c.Method == "loadWebView");
        string answer = await host.Frames.InvokeAsync(static world => world.FindAll<ParentalGate>().Single().answer);
        for (int i = 0; i < answer.Length; i++)
        {
            char digit = answer[i];
            // Counts the digits that should be in after this tap: for the first digit, index 0,
            // the gate must hold at least 1. The last digit may set the gate checking or close it
            // before its length is seen, so both of those end the step too.
            int typed = i + 1;
            await SceneTouches.TapPageUntilAsync(
                host,
                browser,
                world => SceneTouches.UiPagePoint(Expect.NotNull(Expect.NotNull(Expect.NotNull(world.FindAll<ParentalGate>().Single().Node.FindChild("Card")).FindChild("Keys")).FindChild(digit.ToString()))),
                world => world.FindAll<ParentalGate>().SingleOrDefault() is not { } gate || gate.typed.Length >= typed || gate.IsChecking,
                $"the gate's digit {digit}");
        }

        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.Native.Calls.Any(static c => c.Method == "loadWebView")), "the promoted page to load past the gate");
        // Polled because the frame appears some time after the native call; waiting for the
        // heading's text then shows that the page's content arrived, not just a frame with the
        // right address.
        IFrame? frame = await Eventually.Until(() => Task.FromResult(browser.Page.Frames.FirstOrDefault(f => f.Url == page)), static f => f is not null, "the promoted page in the web view");
        await Expect.NotNull(frame).WaitForSelectorAsync("text=Sail to the next island");
        await BrowserArtifacts.ShootAsync(host, browser, "promotion-page.png");

        await browser.Page.ClickAsync("#web-view-close");
        await browser.Page.WaitForSelectorAsync("#web-view", new() { State = WaitForSelectorState.Hidden });
    }

    /// <summary>The thumb's rectangle on the screen once its picture is in; empty before.</summary>
    private static Rect ThumbRect(World world)
    {
        // The thumb may not exist yet, or may exist without its sprite; both give the default
        // rectangle, whose width of 0 keeps the caller polling.
        Image? image = world.FindAll<Image>().FirstOrDefault(static i => i.Name == MoreAppsThumb.ThumbName);
        return image != null && image.Enabled && image.Sprite != null ? Expect.NotNull(image.Rect).ScreenRect : default;
    }

    /// <summary>An island under a sun on a rounded tile: what a promoted app's picture might show.</summary>
    private static Color32 Picture(int x, int y)
    {
        const int Size = 160;
        const float Corner = 28f;
        // The distance to the nearest point of the inner square from 28 to 132, zero on an axis
        // inside that range, so only the corners can be cut. At (0, 0) it is 28 and 28, and 1568
        // exceeds 784: clear. At (0, 80) it is 28 and 0, and 784 does not exceed 784: painted.
        float cx = Math.Clamp(x, Corner, Size - Corner) - x;
        float cy = Math.Clamp(y, Corner, Size - Corner) - y;
        if ((cx * cx) + (cy * cy) > Corner * Corner)
        {
            return new Color32(0, 0, 0, 0);
        }

        float sunX = x - 112f;
        float sunY = y - 44f;
        if ((sunX * sunX) + (sunY * sunY) < 18f * 18f)
        {
            return new Color32(255, 214, 92);
        }

        // Tested before the sea, so the island covers it where they overlap: (70, 130) is 20 from
        // the centre and comes out green although its y is past 118.
        float hillX = x - 70f;
        float hillY = y - 150f;
        if ((hillX * hillX) + (hillY * hillY) < 56f * 56f)
        {
            return new Color32(96, 176, 88);
        }

        if (y > 118)
        {
            return new Color32(58, 136, 196);
        }

        // Here y is at most 118, so green ends at 239 and red at 169, and neither cast to a byte
        // can overflow.
        byte sky = (byte)(200 + (y / 3));
        return new Color32((byte)(140 + (y / 4)), sky, 240);
    }
}
