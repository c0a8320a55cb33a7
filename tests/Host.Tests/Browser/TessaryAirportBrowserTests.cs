using System.Numerics;
using Core.Entities;
using Lorvik.Tessary2;
using PlayIsles.Engine;
using Tessary2;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The Tessary airport in the page, played by touch: the till, the overhead shelf, the wrapping paper, the switch and the TV.</summary>
[Collection(BrowserCollectionC.Name)]
public sealed class TessaryAirportBrowserTests(SharedChromium chromium)
{
    private const string Scene = "TessaryAirport";

    [BrowserTheory]
    [InlineData(1280, 720, true)]
    [InlineData(844, 390, false)]
    public async Task Its_tile_opens_it_and_a_finger_pays_stows_and_wraps(int width, int height, bool play)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOGiftPaper>().Count == 1 && world.FindAll<ZR2_IOBag>().Count == 2), "the airport to be laid out");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<LoadingPanel>().Count == 0), "the loading panel to go");

        // The first picture shows the middle of the hall: the switch, the TV, the gift table and the cafe.
        await SceneTouches.ViewAsync(host, 3f);
        await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-{width}x{height}.png");
        if (play)
        {
            await SceneTouches.ViewAsync(host, 9f);
            await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-till-{width}x{height}.png");
            await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOFood>(w, "Sandwich"), (static w => Belt(w) is var b ? new Vector2(b.Left + 0.8f, b.Top - 0.1f) : default, 0));
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<IOFood>(w, "Sandwich").parent is IOConveyorBelt), "the sandwich to ride the belt");
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<IOFood>(w, "Sandwich").parent is IETableTop { Name: "Bagging Table" }), "the sandwich to fall off at the bagging table");
            await SceneTouches.TapUntilAsync(host, browser, static w => Terminal(w) is var t ? new Vector3(t.Position.X, (t.Bottom + t.Top) / 2f, 0f) : default, static w => Terminal(w).numberText!.Text != "$0.00", "the terminal to show an amount");
            await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-paid-{width}x{height}.png");

            await SceneTouches.ViewAsync(host, -4f);
            await SceneTouches.CarryThroughAsync(host, browser, static w => w.FindAll<ZR2_IOBag>()[0], (static w => Named<IEAirplaneShelf>(w, "Overhead Shelf") is var s ? new Vector2(s.Position.X, s.Bottom + 0.2f) : default, 0));
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<ZR2_IOBag>().Any(static b => b.parent is IEAirplaneShelf && b.currentState == 1)), "the bag to be stowed overhead, shut");
            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IODayNightSwitch>(w, "Day Night Switch").Position, static w => Named<IODayNightSwitch>(w, "Day Night Switch").currentState == 1, "the switch to turn the night on");
            await SceneTouches.FramesAsync(host, 60);
            await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-night-{width}x{height}.png");

            await SceneTouches.ViewAsync(host, 4f);
            await SceneTouches.TapUntilAsync(host, browser, static w => Named<Lorvik.Tessary2.IOTV>(w, "TV").Position, static w => Named<Lorvik.Tessary2.IOTV>(w, "TV").currentState == 1, "the TV to show its first programme");
            await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOFood>(w, "JuiceBox"), (static w => Named<IOGiftPaper>(w, "GiftPaper") is var p ? new Vector2(p.Position.X, p.Top - 0.05f) : default, 0));
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<GiftBox>().Count == 1), "the juice box to be wrapped");
            await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-wrapped-{width}x{height}.png");
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static IOConveyorBelt Belt(World world) => Named<IOConveyorBelt>(world, "Till Belt");

    private static IOPayment Terminal(World world) => Named<IOPayment>(world, "Card Terminal");

    private static T Named<T>(World world, string name)
        where T : IEntity => world.FindAll<T>().Single(e => e.Name == name);
}
