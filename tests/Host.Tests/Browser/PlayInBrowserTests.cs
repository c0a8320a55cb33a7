/*
 * Plays the demo scene through a Chromium page and checks what happened inside the running world.
 * Each test starts its own host and browser session, and OpenGameAsync has to finish before the
 * first input, because finger positions depend on the world having taken the page's size. Input
 * enters through the page, while state is read back through host.Frames.InvokeAsync and polled
 * with Eventually, since an event reaches the world some time after the page gets it. PagePointOf
 * turns world positions into finger positions, and ParentOf tells where a dropped object ended up.
 */
using System.Numerics;
using Microsoft.Playwright;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using QuabPlugin.UI;

namespace PlayIsles.Host.Tests.Browser;

[Collection(BrowserCollectionJ.Name)]
public sealed class PlayInBrowserTests(SharedChromium chromium)
{
    /// <summary>Where a world point shows on the page, in CSS pixels from the top-left (device scale 1).</summary>
    private static Task<Vector2> PagePointOf(RunningHost host, string nodeName) => host.Frames.InvokeAsync(world =>
    {
        SceneNode node = world.FindNode(nodeName) ?? throw new InvalidOperationException($"No node '{nodeName}'.");
        Vector2 screen = Expect.NotNull(Camera.GetMain(world)).WorldToScreen(new Vector2(node.Position.X, node.Position.Y));
        // The camera's screen y grows upwards and the page's grows downwards, so y is flipped
        // against the screen height: on a page 640 high, a screen y of 600 becomes 40.
        return new Vector2(screen.X, Screen.GetSize(world).Y - screen.Y);
    });

    /// <summary>
    /// Width and height must be those the session was opened with, since the wait compares sizes
    /// for exact equality.
    /// </summary>
    private static async Task OpenGameAsync(RunningHost host, BrowserSession browser, int width, int height)
    {
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(
            () => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(width, height)),
            "the world's screen to follow the page's size");
        // Testing window.playIsles first keeps the wait polling, rather than throwing, while the
        // page's script has not set it yet.
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
    }

    [BrowserFact]
    public async Task Two_fingers_drag_two_objects_onto_receivers_and_the_world_reparents_them()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        await using BrowserSession browser = await chromium.OpenAsync(960, 640);
        await OpenGameAsync(host, browser, 960, 640);

        Vector2 apple = await PagePointOf(host, "Apple");
        Vector2 plate = await PagePointOf(host, "Plate");
        Vector2 pear = await PagePointOf(host, "Pear");
        Vector2 basket = await PagePointOf(host, "Basket");
        await browser.TouchAsync("touchStart", (1, apple.X, apple.Y), (2, pear.X, pear.Y));
        // The moves begin only once the world counts both pointers, so neither finger travels
        // before its press is known.
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Input.PointerCount == 2), "both presses to reach the world");
        // The share step / 8f runs from 0.125 to 1, so the last move lands exactly on the
        // receivers.
        for (int step = 1; step <= 8; step++)
        {
            Vector2 a = Vector2.Lerp(apple, plate, step / 8f);
            Vector2 b = Vector2.Lerp(pear, basket, step / 8f);
            await SceneTouches.MoveFingersAsync(host, browser, (1, a.X, a.Y), (2, b.X, b.Y));
        }

        // Objects may trail their fingers, so the lift waits until both are within 2 pixels of
        // their receivers; lifting sooner could drop them short.
        await host.StepUntilAsync(
            async () => Vector2.Distance(await PagePointOf(host, "Apple"), plate) < 2f && Vector2.Distance(await PagePointOf(host, "Pear"), basket) < 2f,
            "both objects to follow their fingers");
        await SceneTouches.LiftAsync(host, browser);

        // Polling stops at the first parent found, so a wrong receiver fails the comparison at
        // once instead of running into the timeout.
        Assert.Equal("Plate", await Eventually.Until(() => ParentOf(host, "Apple"), name => name is not null, "the apple to be put down"));
        Assert.Equal("Basket", await Eventually.Until(() => ParentOf(host, "Pear"), name => name is not null, "the pear to be put down"));
        // The page must have drawn at least the frame the world has reached by now, or the picture
        // could still show the drag.
        await browser.Page.WaitForFunctionAsync($"() => window.playIsles.lastFrame >= {await host.Frames.InvokeAsync(world => world.Clock.FrameCount)}");
        await browser.Page.ScreenshotAsync(new PageScreenshotOptions { Path = BrowserArtifacts.PathOf("fruit-put-away.png") });
    }

    [BrowserFact]
    public async Task Dialogs_links_and_the_back_key_work_through_the_page()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        await using BrowserSession browser = await chromium.OpenAsync(800, 600);
        await OpenGameAsync(host, browser, 800, 600);
        var replies = new List<string>();

        await host.Frames.InvokeAsync(_ => new UIManager().showDialog("Mavo", "Do you want to exit?", ["Yes", "No"], replies.Add));
        ILocator no = browser.Page.Locator("#native-dialog").GetByRole(AriaRole.Button, new() { Name = "No" });
        await no.WaitForAsync();
        Assert.Equal("Do you want to exit?", await browser.Page.Locator("#native-dialog-message").TextContentAsync());
        await browser.Page.ScreenshotAsync(new PageScreenshotOptions { Path = BrowserArtifacts.PathOf("dialog.png") });
        await no.TapAsync();
        await Eventually.Until(() => host.Frames.InvokeAsync(_ => replies.Count == 1), "the game to hear the tapped button");
        Assert.Equal(["No"], await host.Frames.InvokeAsync(_ => replies.ToArray()));
        Assert.False(await browser.Page.Locator("#native-dialog").IsVisibleAsync());

        // A page of the host's own that is not the game: the test opens nothing off this machine.
        string link = new Uri(host.Address, "style.css").ToString();
        // Listening starts before the link is opened and is awaited afterwards; a tab that opened
        // earlier than the wait would be missed.
        Task<IPage> opened = browser.Context.WaitForPageAsync();
        await host.Frames.InvokeAsync(world => world.App.OpenUrl(link));
        IPage tab = await opened;
        await tab.WaitForURLAsync(link);

        await browser.Page.BringToFrontAsync();
        // Down and up are sent apart, each confirmed by the world, because a quick press could be
        // over before a poll saw the key held.
        await browser.Page.Keyboard.DownAsync("Escape");
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Input.GetKey(Key.Escape)), "Escape to reach the world");
        await browser.Page.Keyboard.UpAsync("Escape");
        await Eventually.Until(() => host.Frames.InvokeAsync(world => !world.Input.GetKey(Key.Escape)), "Escape to be released");
    }

    /// <summary>
    /// Null means the node has no parent, which callers take as "not put down yet"; a missing node
    /// goes to Expect.NotNull instead of passing for that.
    /// </summary>
    private static Task<string?> ParentOf(RunningHost host, string nodeName) =>
        host.Frames.InvokeAsync(world => Expect.NotNull(world.FindNode(nodeName)).Parent is { } parent ? parent.Name : null);
}
