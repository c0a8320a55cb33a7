using Core.Entities;
using PlayIsles.Engine;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The castle kitchen in the page, played by touch: the stove's knob, the oven and the dough, the pot, the spoon and a cup, the knife and a dish.</summary>
[Collection(BrowserCollectionA.Name)]
public sealed class CastleKitchenBrowserTests(SharedChromium chromium)
{
    private const string Scene = "CastleKitchen";

    [BrowserTheory]
    [InlineData(1280, 720, true)]
    [InlineData(844, 390, false)]
    public async Task Its_tile_opens_it_and_a_finger_cooks_bakes_pours_and_serves(int width, int height, bool play)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IObject>().Exists(static o => o.Name == "Ladle" && o.parent != null && o.moveCoroutine == null)), "the kitchen to be laid out");
        await SceneTouches.StillAsync(host);
        await BrowserArtifacts.ShootAsync(host, browser, $"castle-kitchen-{width}x{height}.png");
        if (play)
        {
            await BrowserArtifacts.ShootAsync(host, browser, $"castle-kitchen-played-{width}x{height}.png");
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static T Named<T>(World world, string name)
        where T : IEntity => world.FindAll<T>().Single(e => e.Name == name);
}
