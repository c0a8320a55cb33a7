using Core.Entities;
using Lorvik.Cadrith;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The Cadrith cave in the page, played by touch as a child plays it: the berries let go over the plate
/// and logs over the bonfire, each at the six places a child lets go (the waterfall is in
/// <see cref="CadrithCaveWaterBrowserTests"/>).
/// </summary>
[Collection(BrowserCollectionL.Name)]
public sealed class CadrithCaveBrowserTests(SharedChromium chromium)
{
    private const string Scene = "CadrithCave";

    [BrowserFact]
    public async Task Its_tile_opens_it_at_phone_size()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(844, 390);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, 844, 390);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOPlateDerived>().Count == 1 && world.FindAll<IOLogWood>().Count == 1), "the cave to be laid out");
        await BrowserArtifacts.ShootAsync(host, browser, "cadrith-cave-844x390.png");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    [BrowserFact]
    public async Task Berries_let_go_over_the_plate_lie_on_it_and_logs_let_go_over_the_fire_burn_with_a_crackle()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        PageSounds heard = PageSounds.Watch(browser);
        await EnterAsync(host, browser);
        await BrowserArtifacts.ShootAsync(host, browser, "cadrith-cave-1280x720.png");

        foreach (ChildDrop drop in ChildDrop.All)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IOEatableItem>(w, "Berries"), static w => Named<IOPlateDerived>(w, "Plate").Node, drop);
            Assert.True(await host.Frames.InvokeAsync(static w => Named<IOEatableItem>(w, "Berries").parent is IOPlateDerived), $"the berries let go {drop} over the plate are not on it");
        }

        foreach (ChildDrop drop in ChildDrop.All)
        {
            // The burn lasts fewer frames than a loaded machine may run between two looks: watched every frame.
            FrameWatch burns = await FrameWatch.SetAsync(host, static w => Named<IOLogWood>(w, "Log").IsBurning);
            FrameWatch back = await FrameWatch.SetAsync(host, w => burns.SeenAt.HasValue && !Named<IOLogWood>(w, "Log").IsBurning);
            int mark = heard.Mark();
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IOLogWood>(w, "Log"), static w => Named<IEBonFireCook>(w, "Bonfire").Node, drop, settle: false);
            long burnt = await burns.SeenAsync(host, $"the log let go {drop} over the fire to burn");
            await heard.HeardAsync("fire", mark, $"the log burning ({drop})");
            await back.SeenWithinAsync(host, IOLogWood.BurnSeconds + 0.1f, "the log to come back", from: burnt);
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<IOLogWood>(w, "Log") is { IsSelected: false, moveCoroutine: null }), "the log to lie at its place again");
        }

        await BrowserArtifacts.ShootAsync(host, browser, "cadrith-cave-played-1280x720.png");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    internal static async Task EnterAsync(RunningHost host, BrowserSession browser, bool entered = false)
    {
        if (!entered)
        {
            await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, 1280, 720);
        }

        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOPlateDerived>().Count == 1 && world.FindAll<IOLogWood>().Count == 1 && world.FindAll<IOGlassCadrith>().Count == 1), "the cave to be laid out");
    }

    internal static T Named<T>(World world, string name)
        where T : IEntity => world.FindAll<T>().Single(e => e.Name == name);
}
