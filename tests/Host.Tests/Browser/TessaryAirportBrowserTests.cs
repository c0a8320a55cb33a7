using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Lorvik.Tessary2;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Testing;
using Tessary2;

using static PlayIsles.Host.Tests.Browser.TessaryAirportPlaces;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The Tessary airport in the page, played by touch: the till, the card terminal, the overhead shelf, the switch and the TV.</summary>
[Collection(BrowserCollectionJ.Name)]
public sealed class TessaryAirportBrowserTests(SharedChromium chromium)
{
    [BrowserTheory]
    [InlineData(1280, 720, true)]
    [InlineData(844, 390, false)]
    public async Task Its_tile_opens_it_and_a_finger_pays_stows_and_watches(int width, int height, bool play)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        PageSounds sounds = PageSounds.Watch(browser);
        await TessaryAirportPlaces.EnterAsync(host, browser, width, height);

        // The first picture shows the middle of the hall: the switch, the TV, the gift table and the cafe.
        await SceneTouches.ViewAsync(host, 3f);
        await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-{width}x{height}.png");
        if (play)
        {
            await SceneTouches.ViewAsync(host, 9f);
            await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-till-{width}x{height}.png");

            // Let go over the till's belt anywhere a child would, the sandwich rides past the scanner
            // and drops onto the bagging table, where it is picked up for the next go.
            foreach (ChildDrop drop in ChildDrop.All)
            {
                // The ride lasts less than a loaded machine may run between two looks: watched every frame.
                FrameWatch rides = await FrameWatch.SetAsync(host, static w => Named<IOFood>(w, "Sandwich").parent is IOConveyorBelt);
                FrameWatch bagged = await FrameWatch.SetAsync(host, w => rides.SeenAt.HasValue && Named<IOFood>(w, "Sandwich") is { parent: IETableTop { Name: "Bagging Table" }, moveCoroutine: null });
                await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IOFood>(w, "Sandwich"), static w => Belt(w).Node, drop, settle: false);
                await rides.SeenAsync(host, $"the sandwich to ride the belt ({drop})");
                await bagged.SeenAsync(host, $"the sandwich to fall off at the bagging table ({drop})");
            }

            int beforeTap = sounds.Mark();
            await SceneTouches.TapUntilAsync(host, browser, static w => Terminal(w) is var t ? new Vector3(t.Position.X, (t.Bottom + t.Top) / 2f, 0f) : default, static w => Expect.NotNull(Terminal(w).numberText).Text != "$0.00", "the terminal to show an amount");
            await sounds.HeardAsync("card terminal", beforeTap, "the terminal to beep");
            await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-paid-{width}x{height}.png");

            // A bag let go over the overhead shelf is stowed there, shut; lifted out, it is let go over it again.
            await SceneTouches.ViewAsync(host, -4f);
            foreach (ChildDrop drop in ChildDrop.All)
            {
                await SceneTouches.DropLikeChildAsync(host, browser, static w => FirstBag(w), static w => Shelf(w).Node, drop);
                Assert.True(await host.Frames.InvokeAsync(static w => FirstBag(w) is { parent: IEAirplaneShelf, currentState: 1 }), $"The bag let go over the shelf ({drop}) is stowed there, shut.");
            }

            // Up there a tap leaves it shut.
            await SceneTouches.TapAsync(host, browser, static w => FirstBag(w) is var b ? new Vector3(b.Position.X, (b.Bottom + b.Top) / 2f, 0f) : default);
            await SceneTouches.FramesAsync(host, 30);
            Assert.True(await host.Frames.InvokeAsync(static w => FirstBag(w) is { parent: IEAirplaneShelf, currentState: 1, moveCoroutine: null }), "A tap on the bag in the shelf leaves it shut there.");

            // A bag anywhere but the shelf opens and shuts with a tap.
            await SceneTouches.TapUntilAsync(host, browser, static w => OtherBag(w) is var b ? new Vector3(b.Position.X, (b.Bottom + b.Top) / 2f, 0f) : default, static w => OtherBag(w).currentState == 0, "the other bag to open");

            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IODayNightSwitch>(w, "Day Night Switch").Position, static w => Named<IODayNightSwitch>(w, "Day Night Switch").currentState == 1, "the switch to turn the night on");
            await SceneTouches.FramesAsync(host, 60);
            await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-night-{width}x{height}.png");

            await SceneTouches.ViewAsync(host, 4f);
            await SceneTouches.TapUntilAsync(host, browser, static w => Named<Lorvik.Tessary2.IOTV>(w, "TV").Position, static w => Named<Lorvik.Tessary2.IOTV>(w, "TV").currentState == 1, "the TV to show its first programme");
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }
}
