using System.Numerics;
using Core.Entities;
using Lorvik.Cadrith;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The Cadrith cave in the page, played by touch: food on the plate, a log on the fire, the waterfall and the cup.</summary>
[Collection(BrowserCollectionA.Name)]
public sealed class CadrithCaveBrowserTests(SharedChromium chromium)
{
    private const string Scene = "CadrithCave";

    [BrowserTheory]
    [InlineData(1280, 720, true)]
    [InlineData(844, 390, false)]
    public async Task Its_tile_opens_it_and_a_finger_serves_burns_and_fills(int width, int height, bool play)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOPlateDerived>().Count == 1 && world.FindAll<IOLogWood>().Count == 1), "the cave to be laid out");
        await BrowserArtifacts.ShootAsync(host, browser, $"cadrith-cave-{width}x{height}.png");
        if (play)
        {
            await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOEatableItem>(w, "Berries"), (static w => new Vector2(Named<IOPlateDerived>(w, "Plate").Position.X, Named<IOPlateDerived>(w, "Plate").Top - 0.1f), 0));
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<IOEatableItem>(w, "Berries").parent is IOPlateDerived), "the berries to lie on the plate");

            // The burn lasts fewer frames than a loaded machine may run between two looks: watched every frame.
            FrameWatch burns = await FrameWatch.SetAsync(host, static w => Named<IOLogWood>(w, "Log").IsBurning);
            FrameWatch back = await FrameWatch.SetAsync(host, w => burns.SeenAt.HasValue && !Named<IOLogWood>(w, "Log").IsBurning);
            await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOLogWood>(w, "Log"), (static w => new Vector2(Named<IEBonFireCook>(w, "Bonfire").Position.X, Named<IEBonFireCook>(w, "Bonfire").Position.Y + 0.3f), 0));
            long burnt = await burns.SeenAsync(host, "the log to burn");
            await back.SeenWithinAsync(host, IOLogWood.BurnSeconds + 0.1f, "the log to come back", from: burnt);

            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IEWaterFall>(w, "Waterfall").Position + new Vector3(0f, 2.5f, 0f), static w => Named<IEWaterFall>(w, "Waterfall").onTap, "the waterfall to run");
            await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOGlassCadrith>(w, "Cup"), (static w => new Vector2(Named<IEWaterFall>(w, "Waterfall").Position.X, Named<IEWaterFall>(w, "Waterfall").Position.Y), 90));
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Expect.NotNull(Named<IOGlassCadrith>(w, "Cup").fillerGlass).Color == Named<IOGlassCadrith>(w, "Cup").liquidColor), "the cup to fill");
            await BrowserArtifacts.ShootAsync(host, browser, $"cadrith-cave-played-{width}x{height}.png");
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static T Named<T>(World world, string name)
        where T : IEntity => world.FindAll<T>().Single(e => e.Name == name);
}
