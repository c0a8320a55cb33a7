using Core.Entities;
using Lorvik.Cadrith;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The Cadrith cave in the page, played by touch as a child plays it: the berries let go over the plate,
/// logs over the bonfire and the cup over the waterfall, each at the six places a child lets go.
/// </summary>
[Collection(BrowserCollectionA.Name)]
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

    [BrowserFact]
    public async Task The_cup_let_go_under_the_waterfall_fills_with_a_splash_when_the_water_is_turned_on_and_stays_full_over_a_visit()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        PageSounds heard = PageSounds.Watch(browser);
        await EnterAsync(host, browser);
        await SceneTouches.ViewAsync(host, -4f);

        bool visited = false;
        foreach (ChildDrop drop in ChildDrop.All)
        {
            if (await host.Frames.InvokeAsync(static w => Waterfall(w).onTap))
            {
                await TapWaterfallAsync(host, browser, running: false);
            }

            await SceneTouches.DropLikeChildAsync(host, browser, static w => Cup(w), static w => Waterfall(w).Node, drop);
            Assert.True(await host.Frames.InvokeAsync(static w => UnderTheWater(w)), $"the cup let go {drop} over the waterfall does not stand in its water: {await host.Frames.InvokeAsync(static w => $"{Cup(w).Position}")}");
            int mark = heard.Mark();
            await TapWaterfallAsync(host, browser, running: true);
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Full(Cup(w))), $"the cup under the waterfall to fill ({drop})");
            await heard.HeardAsync("water or juice pouring sound", mark, $"the waterfall filling the cup ({drop})");
            if (!visited)
            {
                await BrowserArtifacts.ShootAsync(host, browser, "cadrith-cave-cup-filled-1280x720.png");
                await SceneTouches.LeaveAndComeBackAsync(host, browser, Scene);
                await EnterAsync(host, browser, entered: true);
                Assert.True(await host.Frames.InvokeAsync(static w => Full(Cup(w))), "the cup filled by the waterfall is empty after a visit");
                await SceneTouches.ViewAsync(host, -4f);
                visited = true;
            }
        }

        Assert.DoesNotContain(host.App.World.Log.Lines, static line => line.Message.Contains("has no mask", StringComparison.Ordinal));
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static async Task EnterAsync(RunningHost host, BrowserSession browser, bool entered = false)
    {
        if (!entered)
        {
            await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, 1280, 720);
        }

        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOPlateDerived>().Count == 1 && world.FindAll<IOLogWood>().Count == 1 && world.FindAll<IOGlassCadrith>().Count == 1), "the cave to be laid out");
    }

    private static Task TapWaterfallAsync(RunningHost host, BrowserSession browser, bool running) =>
        SceneTouches.TapUntilAsync(host, browser, static w => Waterfall(w).Position + new System.Numerics.Vector3(0f, 2.5f, 0f), w => Waterfall(w).onTap == running, running ? "the waterfall to run" : "the waterfall to stop");

    /// <summary>The cup stands where the waterfall's water comes down on it.</summary>
    private static bool UnderTheWater(World world)
    {
        Bounds water = Expect.NotNull(Waterfall(world).interact).Bounds;
        Bounds cup = Expect.NotNull(Cup(world).MainCollider()).Bounds;
        return cup.Min.X < water.Max.X && cup.Max.X > water.Min.X && cup.Min.Y < water.Max.Y && cup.Max.Y > water.Min.Y;
    }

    /// <summary>The cup shows water, and its level stands at the top.</summary>
    private static bool Full(IOGlassCadrith cup) => Expect.NotNull(cup.fillerGlass).Color == cup.liquidColor && cup.HasLevel && cup.Level > 0.98f;

    private static IEWaterFall Waterfall(World world) => Named<IEWaterFall>(world, "Waterfall");

    private static IOGlassCadrith Cup(World world) => Named<IOGlassCadrith>(world, "Cup");

    private static T Named<T>(World world, string name)
        where T : IEntity => world.FindAll<T>().Single(e => e.Name == name);
}
