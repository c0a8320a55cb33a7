using System.Numerics;
using Lorvik.Cadrith;
using PlayIsles.Engine;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The shipped river scene in the page: its tile opens it and a finger seats a dino on its chair.</summary>
[Collection(BrowserCollectionA.Name)]
public sealed class CadrithRiverBrowserTests(SharedChromium chromium)
{
    private const string Scene = "CadrithRiver";

    [BrowserFact]
    public async Task The_river_tile_opens_it_and_a_finger_seats_a_dino_on_its_chair()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, 1280, 720);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IODino>().Count == 2), "the dinos to be laid out");
        await SceneTouches.ViewAsync(host, -5f);
        await BrowserArtifacts.ShootAsync(host, browser, "cadrithriver-boat-1280x720.png");

        await SceneTouches.ViewAsync(host, 3f);
        Vector2 seat = await host.Frames.InvokeAsync(static world => new Vector2(Find<IOChairDino>(world, "Dino Chair").Node.Position.X, Find<IOChairDino>(world, "Dino Chair").Top - 0.3f));
        await SceneTouches.CarryAsync(host, browser, static world => Find<IODino>(world, "Green Dino"), seat);
        Assert.True(await host.Frames.InvokeAsync(static world => Find<IODino>(world, "Green Dino").parent is IOChairDino));
        await BrowserArtifacts.ShootAsync(host, browser, "cadrithriver-1280x720.png");

        await browser.Page.SetViewportSizeAsync(844, 390);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => PlayIsles.Engine.Platform.Screen.GetSize(world) == new Vector2(844, 390)), "the world's screen to follow the page's size");
        await SceneTouches.ViewAsync(host, 7f);
        await BrowserArtifacts.ShootAsync(host, browser, "cadrithriver-844x390.png");

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static T Find<T>(World world, string name)
        where T : Component => world.FindAll<T>().Single(c => c.Name == name);
}
