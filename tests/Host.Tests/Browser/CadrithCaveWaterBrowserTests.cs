using Core.Entities;
using Lorvik.Cadrith;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The Cadrith cave's waterfall in the page, played by touch: the cup let go over it at the six places a
/// child lets go stands in its water and fills when the water is turned on.
/// </summary>
[Collection(BrowserCollectionE.Name)]
public sealed class CadrithCaveWaterBrowserTests(SharedChromium chromium)
{
    [BrowserFact]
    public async Task The_cup_let_go_under_the_waterfall_fills_with_a_splash_when_the_water_is_turned_on_and_stays_full_over_a_visit()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        PageSounds heard = PageSounds.Watch(browser);
        await CadrithCaveBrowserTests.EnterAsync(host, browser);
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
                await SceneTouches.LeaveAndComeBackAsync(host, browser, "CadrithCave");
                await CadrithCaveBrowserTests.EnterAsync(host, browser, entered: true);
                Assert.True(await host.Frames.InvokeAsync(static w => Full(Cup(w))), "the cup filled by the waterfall is empty after a visit");
                await SceneTouches.ViewAsync(host, -4f);
                visited = true;
            }
        }

        Assert.DoesNotContain(host.App.World.Log.Lines, static line => line.Message.Contains("has no mask", StringComparison.Ordinal));
        await SceneTouches.AssertCleanAsync(browser, failures);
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

    private static IEWaterFall Waterfall(World world) => CadrithCaveBrowserTests.Named<IEWaterFall>(world, "Waterfall");

    private static IOGlassCadrith Cup(World world) => CadrithCaveBrowserTests.Named<IOGlassCadrith>(world, "Cup");
}
