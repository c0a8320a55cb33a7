using System.Numerics;
using Microsoft.Playwright;
using PlayIsles.Engine.Platform;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>Quitting from the home screen's exit dialog ends the game in the page, not the host: a goodbye, then the game again from its start.</summary>
[Collection(BrowserCollectionG.Name)]
public sealed class QuitBrowserTests(SharedChromium chromium)
{
    [BrowserTheory]
    [InlineData(844, 390)]
    public async Task Yes_in_the_exit_dialog_shows_a_goodbye_whose_button_starts_the_game_again_while_the_host_serves_on(int width, int height)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await browser.Page.GotoAsync(host.Address.ToString());
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
        await host.WaitForSceneAsync("HomeScreen");
        var firstRun = host.App.World;

        await browser.Page.Locator("#back-button").TapAsync();
        await browser.Page.Locator("#native-dialog").GetByRole(AriaRole.Button, new() { Name = "Yes" }).TapAsync();

        ILocator goodbye = browser.Page.Locator("#goodbye");
        await goodbye.WaitForAsync();
        await browser.Page.ScreenshotAsync(new PageScreenshotOptions { Path = BrowserArtifacts.PathOf($"goodbye-{width}x{height}.png") });
        Assert.True(await browser.Page.Locator("#goodbye-picture").EvaluateAsync<bool>("img => img.complete && img.naturalWidth > 0"));
        Assert.False(host.App.Stopped.IsCompleted);
        IAPIResponse page = await browser.Page.APIRequest.GetAsync(host.Address.ToString());
        Assert.True(page.Ok);

        await browser.Page.Locator("#goodbye-again").TapAsync();
        await Eventually.Until(() => Task.FromResult(!ReferenceEquals(firstRun, host.App.World)), "a fresh run of the game");
        await host.PrepareRestartedRunAsync();
        await host.WaitForSceneAsync("HomeScreen");
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(width, height)), "the fresh world's screen to follow the page's size");
        await goodbye.WaitForAsync(new() { State = WaitForSelectorState.Hidden });
        await browser.Page.WaitForFunctionAsync("() => ![...document.querySelectorAll('video')].some(v => !v.hidden)");
        await BrowserArtifacts.ShootAsync(host, browser, $"restarted-home-{width}x{height}.png");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }
}
