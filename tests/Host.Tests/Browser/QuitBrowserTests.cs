/*
 * Plays through quitting and restarting in one browser page while the host keeps running. The
 * first run visits the settings, the credits and the map, then quits through the back button's
 * dialog, which brings up the goodbye. Its button must bring a new World object, and the test then
 * checks that screens, textures and ids belong to the new run. The first world's reference and its
 * last instance id are therefore taken before the restart. OpenTheMapAsync serves both runs, and
 * Named finds the nodes to tap.
 */
using System.Numerics;
using Microsoft.Playwright;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>Quitting from the home screen's exit dialog ends the game in the page, not the host: a goodbye, then the game again from its start.</summary>
[Collection(BrowserCollectionD.Name)]
public sealed class QuitBrowserTests(SharedChromium chromium)
{
    [BrowserTheory]
    [InlineData(844, 390)]
    public async Task Yes_in_the_exit_dialog_shows_a_goodbye_whose_button_starts_the_game_again_while_the_host_serves_on(int width, int height)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        // Watching starts before the page is opened, so failures during loading are gathered as
        // well; the list is judged at the very end, over both runs.
        List<string> failures = SceneTouches.WatchFailures(browser);
        await browser.Page.GotoAsync(host.Address.ToString());
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
        await host.WaitForSceneAsync("HomeScreen");
        // Kept to tell the runs apart by reference, since both have a scene named HomeScreen.
        var firstRun = host.App.World;

        // The settings opened and closed first leave nothing of theirs to the next run's screens.
        await SceneTouches.TapPageUntilAsync(host, browser, static world => SceneTouches.UiPagePoint(Named(world, "Settings Button")), static world => Named(world, "Settings").ActiveInHierarchy, "the settings to open");
        await SceneTouches.TapPageUntilAsync(host, browser, static world => SceneTouches.UiPagePoint(Expect.NotNull(Named(world, "Settings").FindChild("Card")).FindChild("Close")!), static world => !Named(world, "Settings").ActiveInHierarchy, "the settings to close");
        await SceneTouches.TapPageUntilAsync(host, browser, static world => SceneTouches.UiPagePoint(Named(world, "Credits Button")), static world => world.Scenes.ActiveScene.Name == "Credits", "the credits to open");
        await host.WaitForSceneAsync("Credits");
        await browser.Page.Locator("#back-button").TapAsync();
        await host.WaitForSceneAsync("HomeScreen");
        await OpenTheMapAsync(host, browser);
        await browser.Page.Locator("#back-button").TapAsync();
        await host.WaitForSceneAsync("HomeScreen");

        // On the home screen the back button leads to the exit dialog; in the credits and the map
        // above it led back to this screen.
        await browser.Page.Locator("#back-button").TapAsync();
        await browser.Page.Locator("#native-dialog").GetByRole(AriaRole.Button, new() { Name = "Yes" }).TapAsync();

        ILocator goodbye = browser.Page.Locator("#goodbye");
        await goodbye.WaitForAsync();
        // Read while the first run's world is still the current one. It is the bound for the
        // texture ids checked after the restart.
        int lastIdOfFirstRun = await host.Frames.InvokeAsync(static world => world.LastInstanceId);
        await browser.Page.ScreenshotAsync(new PageScreenshotOptions { Path = BrowserArtifacts.PathOf($"goodbye-{width}x{height}.png") });
        // An image that failed to load can also be complete, but its natural width is 0, so both
        // are needed.
        Assert.True(await browser.Page.Locator("#goodbye-picture").EvaluateAsync<bool>("img => img.complete && img.naturalWidth > 0"));
        // The game has ended for the player only: the application has not stopped, and the host
        // still answers a plain request for the page.
        Assert.False(host.App.Stopped.IsCompleted);
        IAPIResponse page = await browser.Page.APIRequest.GetAsync(host.Address.ToString());
        Assert.True(page.Ok);

        await browser.Page.Locator("#goodbye-again").TapAsync();
        // Must come before the scene wait: the old world could otherwise be taken for the new one.
        await Eventually.Until(() => Task.FromResult(!ReferenceEquals(firstRun, host.App.World)), "a fresh run of the game");
        await host.PrepareRestartedRunAsync();
        await host.WaitForSceneAsync("HomeScreen");
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(width, height)), "the fresh world's screen to follow the page's size");
        await goodbye.WaitForAsync(new() { State = WaitForSelectorState.Hidden });
        // Holds when there is no video element or when all of them are hidden, so the screenshot
        // is not taken with a video over the game.
        await browser.Page.WaitForFunctionAsync("() => ![...document.querySelectorAll('video')].some(v => !v.hidden)");
        await BrowserArtifacts.ShootAsync(host, browser, $"restarted-home-{width}x{height}.png");

        await OpenTheMapAsync(host, browser);
        await BrowserArtifacts.ShootAsync(host, browser, $"restarted-map-{width}x{height}.png");

        // The page fetches pictures by id and keeps them: an id of this run names no picture of the last.
        (int Id, string Path)[] drawn = await host.Frames.InvokeAsync(static world =>
            world.FindAll<Image>().Select(static i => i.Sprite).Concat(world.FindAll<SpriteRenderer>().Select(static r => r.Sprite))
                .Where(static s => s != null && !string.IsNullOrEmpty(s.Texture.SourcePath))
                .Select(static s => (s!.Texture.InstanceId, s.Texture.SourcePath!)).Distinct().ToArray());
        // Without this an empty list would let the id check and the byte comparison below pass
        // without checking a texture.
        Assert.NotEmpty(drawn);
        // If the first run ended at id 900, for example, a texture drawn now must have 901 or
        // more; a lower id could make the page show a picture it kept from before.
        Assert.All(drawn, texture => Assert.True(texture.Id > lastIdOfFirstRun, $"texture {texture.Id} ({texture.Path}) has an id of the first run"));
        using var client = new HttpClient();
        foreach ((int id, string path) in drawn)
        {
            // The bytes served under the new id must equal the content file the texture names, so
            // an id that leads to another picture is caught even when the id itself is new.
            byte[] served = await client.GetByteArrayAsync(new Uri(host.Address, $"texture/{id}"));
            Assert.True(served.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", path))), $"texture {id} is not {path}");
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>
    /// Needs the home screen to be active, as the button named Play is looked up with Single, which
    /// throws on none or several.
    /// </summary>
    private static async Task OpenTheMapAsync(RunningHost host, BrowserSession browser)
    {
        await SceneTouches.TapPageUntilAsync(
            host, browser, static world => SceneTouches.UiPagePoint(world.FindAll<UiRect>().Single(static r => r.Name == "Play").Node), static world => world.Scenes.ActiveScene.Name == "WorldSelection", "the map to open");
        await SceneTouches.WaitForScene(host, browser, "WorldSelection");
    }

    /// <summary>
    /// Inactive nodes are included so that the closed settings can be found and seen to be
    /// inactive. The "or" belongs to the pattern, so the parent must be named Main or Home; this
    /// keeps nodes of the same name elsewhere from breaking Single.
    /// </summary>
    private static SceneNode Named(World world, string name) => world.FindAll<UiRect>(includeInactive: true).Single(r => r.Name == name && r.Node.Parent != null && r.Node.Parent.Name is "Main" or "Home").Node;
}
