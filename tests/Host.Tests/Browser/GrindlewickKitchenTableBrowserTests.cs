/*
 * Plays the table part of the Grindlewick kitchen in a 1280 by 720 page: it enters the scene from
 * the selection, waits for the table's objects, then hands the touches and their checks to
 * PlayAtTheTableAsync.
 */
using Core.Entities;
using Lorvik.Grindlewick;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The Grindlewick kitchen's table in the page, played by touch: the ice-cream machine, the fruit bowl, the chameleon and the fork.</summary>
[Collection(BrowserCollectionD.Name)]
public sealed class GrindlewickKitchenTableBrowserTests(SharedChromium chromium)
{
    [BrowserFact]
    public async Task A_finger_makes_ice_cream_takes_fruit_feeds_the_chameleon_and_lays_the_fork_and_they_stay_so()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, "GrindlewickKitchen", 1280, 720);
        // Polls the world, since the touches need the objects in place. One glass or more will do,
        // but a third piece of cutlery or a second chameleon would keep it waiting.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOGlass>().Count > 0 && world.FindAll<IOCutlery>().Count == 2 && world.FindAll<IOChameleon>().Count == 1), "the kitchen to be laid out");
        await GrindlewickKitchenBrowserTests.PlayAtTheTableAsync(host, browser);
        await SceneTouches.AssertCleanAsync(browser, failures);
    }
}
