using System.Numerics;
using Core.Systems;
using Core.Entities;
using Core.Entities.Character_2;
using Lorvik.Tessary2;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using Tessary2;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The Tessary airport in the page, played by touch: the till, the overhead shelf, the wrapping paper, the switch and the TV.</summary>
[Collection(BrowserCollectionB.Name)]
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
        await Eventually.Until(() => host.Frames.InvokeAsync(static _ => SceneBuilder.Instance!.loadingPanel is not { ActiveInHierarchy: true }), "the loading panel to go");

        // The first picture shows the middle of the hall: the switch, the TV, the gift table and the cafe.
        await SceneTouches.ViewAsync(host, 3f);
        await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-{width}x{height}.png");
        if (play)
        {
            await SceneTouches.ViewAsync(host, 9f);
            await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-till-{width}x{height}.png");

            // The ride lasts less than a loaded machine may run between two looks: watched every frame.
            FrameWatch rides = await FrameWatch.SetAsync(host, static w => Named<IOFood>(w, "Sandwich").parent is IOConveyorBelt);
            FrameWatch bagged = await FrameWatch.SetAsync(host, w => rides.SeenAt.HasValue && Named<IOFood>(w, "Sandwich").parent is IETableTop { Name: "Bagging Table" });
            await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOFood>(w, "Sandwich"), (static w => Belt(w) is var b ? new Vector2(b.Left + 0.8f, b.Top - 0.1f) : default, 0));
            await rides.SeenAsync(host, "the sandwich to ride the belt");
            await bagged.SeenAsync(host, "the sandwich to fall off at the bagging table");
            await SceneTouches.TapUntilAsync(host, browser, static w => Terminal(w) is var t ? new Vector3(t.Position.X, (t.Bottom + t.Top) / 2f, 0f) : default, static w => Expect.NotNull(Terminal(w).numberText).Text != "$0.00", "the terminal to show an amount");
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

            // A loaded page can hold the finger longer than a tap: the box is then lifted and let go on
            // the paper, which wraps it in a second box. While that wrap runs neither box nor juice box
            // is shown, and once it ends each tap unwraps one box: the taps go on to the juice box.
            await SceneTouches.TapUntilAsync(host, browser, static w => w.FindAll<GiftBox>().Single().Position, static w => w.FindAll<GiftBox>(includeInactive: true).Count == 0 && Juice(w).Node.ActiveInHierarchy, "the box to give back the juice box");

            // The floor's toys: a towel onto the other, the car driven, the trolley rolled.
            await SceneTouches.ViewAsync(host, 0f);
            await SceneTouches.CarryThroughAsync(host, browser, static w => Towels(w)[1], (static w => Towels(w)[0] is var t ? new Vector2(t.Position.X, t.Position.Y + 0.1f) : default, 0));
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Towels(w) is var t && MathF.Abs(t[1].Position.X - t[0].Position.X) < 0.01f && t[1].Position.Y > t[0].Position.Y), "a towel to lie on the other");
            float carFrom = await host.Frames.InvokeAsync(static w => Named<IOCar>(w, "Car").Position.X);
            await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOCar>(w, "Car"), (static w => Named<IOCar>(w, "Car") is var c ? new Vector2(4.5f, c.Position.Y) : default, 0));
            Assert.True(await host.Frames.InvokeAsync(w => Named<IOCar>(w, "Car").Position.X > carFrom + 1f && Named<IOCar>(w, "Car").wheels[0].Node.LocalRotation != System.Numerics.Quaternion.Identity), "The car did not drive with its wheels turning.");
            await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOTrolley>(w, "Trolley"), (static w => Named<IOTrolley>(w, "Trolley") is var t ? new Vector2(-2f, t.Position.Y) : default, 0));
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<IOTrolley>(w, "Trolley").Position.X > -2.2f), "the trolley to roll");

            // A kid put in the body scanner is scanned.
            await SceneTouches.ViewAsync(host, -8f);
            await host.Frames.InvokeAsync(static _ => PortalBrowserTests.BringIn<CharacterBehaviour>(KidGuid, new Vector3(-9.5f, -2.6f, 20f)));
            float half = await host.Frames.InvokeAsync(static w => Kid(w) is var k ? k.Position.Y - k.Bottom : 0f);
            await SceneTouches.CarryThroughAsync(host, browser, static w => Kid(w), ((Func<World, Vector2>)(w => Named<IECharacterScan>(w, "Body Scanner") is var s ? new Vector2(s.Node.Position.X, s.Bottom + 0.3f + half) : default), 0));
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<IECharacterScan>(w, "Body Scanner").IsOccupied() && Expect.NotNull(Named<IECharacterScan>(w, "Body Scanner").ScnaAnim).ActiveSelf), "the kid to be scanned");
            await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-scanned-{width}x{height}.png");
            await SceneTouches.TapUntilAsync(host, browser, static w => w.FindAll<ZR2_IOBag>().Single(static b => b.parent is not IEAirplaneShelf) is var b ? new Vector3(b.Position.X, (b.Bottom + b.Top) / 2f, 0f) : default, static w => w.FindAll<ZR2_IOBag>().Single(static b => b.parent is not IEAirplaneShelf).currentState == 0, "the other bag to open");
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private const string KidGuid = "6c3e1f0a2b4d4e8f9a1b2c3d4e5f6a70";

    private static CharacterBehaviour Kid(World world) =>
        Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).gameplay.paletteObjects.OfType<CharacterBehaviour>().Single(static c => c.PreferredGuid == KidGuid);

    private static List<Lorvik.Tessary2.IOTowel> Towels(World world) => world.FindAll<Lorvik.Tessary2.IOTowel>().OrderBy(static t => t.StartPosition.X).ToList();

    private static IOFood Juice(World world) => world.FindAll<IOFood>(includeInactive: true).Single(static f => f.Name == "JuiceBox");

    private static IOConveyorBelt Belt(World world) => Named<IOConveyorBelt>(world, "Till Belt");

    private static IOPayment Terminal(World world) => Named<IOPayment>(world, "Card Terminal");

    private static T Named<T>(World world, string name)
        where T : IEntity => world.FindAll<T>().Single(e => e.Name == name);
}
