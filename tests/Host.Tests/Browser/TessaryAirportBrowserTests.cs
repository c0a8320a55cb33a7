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
        PageSounds sounds = PageSounds.Watch(browser);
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

            // A bag let go over the overhead shelf is stowed there, shut; taken down, it goes up again.
            await SceneTouches.ViewAsync(host, -4f);
            foreach (ChildDrop drop in ChildDrop.All)
            {
                await SceneTouches.DropLikeChildAsync(host, browser, static w => FirstBag(w), static w => Shelf(w).Node, drop);
                Assert.True(await host.Frames.InvokeAsync(static w => FirstBag(w) is { parent: IEAirplaneShelf, currentState: 1 }), $"The bag let go over the shelf ({drop}) is stowed there, shut." + await host.Frames.InvokeAsync(static w => FirstBag(w) is var b && Shelf(w) is var sh ? $" bag {b.parent?.Name} state {b.currentState} L {b.Left} R {b.Right} B {b.Bottom} T {b.Top} pos {b.Position}; shelf L {sh.Left} R {sh.Right} B {sh.Bottom} T {sh.Top} drawn {SceneTouches.Drawn(sh.Node).Min} {SceneTouches.Drawn(sh.Node).Max} bagdrawn {SceneTouches.Drawn(b.Node).Min} {SceneTouches.Drawn(b.Node).Max}" : ""));
                if (drop != ChildDrop.All[^1])
                {
                    await SceneTouches.CarryAsync(host, browser, static w => FirstBag(w), new Vector2(-8.2f, -3f));
                }
            }

            // Up there a tap leaves it shut.
            await SceneTouches.TapAsync(host, browser, static w => FirstBag(w) is var b ? new Vector3(b.Position.X, (b.Bottom + b.Top) / 2f, 0f) : default);
            await SceneTouches.FramesAsync(host, 30);
            Assert.True(await host.Frames.InvokeAsync(static w => FirstBag(w) is { parent: IEAirplaneShelf, currentState: 1, moveCoroutine: null }), "A tap on the bag in the shelf leaves it shut there.");

            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IODayNightSwitch>(w, "Day Night Switch").Position, static w => Named<IODayNightSwitch>(w, "Day Night Switch").currentState == 1, "the switch to turn the night on");
            await SceneTouches.FramesAsync(host, 60);
            await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-night-{width}x{height}.png");

            // Whatever a child lets go over the wrapping paper comes back a gift box; a tap on the box
            // gives it back, and the paper under it does not wrap it again.
            await SceneTouches.ViewAsync(host, 4f);
            await SceneTouches.TapUntilAsync(host, browser, static w => Named<Lorvik.Tessary2.IOTV>(w, "TV").Position, static w => Named<Lorvik.Tessary2.IOTV>(w, "TV").currentState == 1, "the TV to show its first programme");
            foreach (ChildDrop drop in ChildDrop.All)
            {
                await SceneTouches.DropLikeChildAsync(host, browser, static w => Juice(w), static w => Paper(w).Node, drop, settle: false);
                await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<GiftBox>() is [{ giftObj: IOFood { Name: "JuiceBox" } }]), $"the juice box to be wrapped ({drop})");
                if (drop == ChildDrop.All[0])
                {
                    await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-wrapped-{width}x{height}.png");
                }

                // A loaded page can hold the finger longer than a tap: the box is then lifted and let go on
                // the paper, where it lies again; the taps go on until one unwraps it.
                await SceneTouches.TapUntilAsync(host, browser, static w => w.FindAll<GiftBox>()[0].Position, static w => w.FindAll<GiftBox>(includeInactive: true).Count == 0 && Juice(w).Node.ActiveInHierarchy, $"the box to give back the juice box ({drop})");
                await Eventually.Until(() => host.Frames.InvokeAsync(static w => Juice(w) is { moveCoroutine: null, IsSelected: false }), "the juice box to come to rest");
                await SceneTouches.FramesAsync(host, 60);
                Assert.True(
                    await host.Frames.InvokeAsync(static w => w.FindAll<GiftBox>(includeInactive: true).Count == 0 && Juice(w) is { parent: not IOGiftPaper } juice && juice.Node.ActiveInHierarchy && juice.TouchCollider.Enabled),
                    $"The juice box given back is not wrapped again ({drop}).");
            }

            await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-unwrapped-{width}x{height}.png");

            // The floor's toys: a towel onto the other, the car driven, the trolley rolled, each heard.
            await SceneTouches.ViewAsync(host, 0f);
            // A towel laid low over the other stacks on it.
            await SceneTouches.CarryThroughAsync(host, browser, static w => Towels(w)[1], (static w => Towels(w)[0] is var t ? new Vector2(t.Position.X, t.Position.Y + 0.1f) : default, 0));
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Towels(w) is var t && MathF.Abs(t[1].Position.X - t[0].Position.X) < 0.01f && t[1].Position.Y > t[0].Position.Y), "a towel to lie on the other");
            float carFrom = await host.Frames.InvokeAsync(static w => Named<IOCar>(w, "Car").Position.X);
            int beforeCar = sounds.Mark();
            await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOCar>(w, "Car"), (static w => Named<IOCar>(w, "Car") is var c ? new Vector2(4.5f, c.Position.Y) : default, 0));
            Assert.True(await host.Frames.InvokeAsync(w => Named<IOCar>(w, "Car").Position.X > carFrom + 1f && Named<IOCar>(w, "Car").wheels[0].Node.LocalRotation != System.Numerics.Quaternion.Identity), "The car did not drive with its wheels turning.");
            await sounds.HeardAsync("tractor loop", beforeCar, "the car's motor to be heard");
            int beforeTrolley = sounds.Mark();
            await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOTrolley>(w, "Trolley"), (static w => Named<IOTrolley>(w, "Trolley") is var t ? new Vector2(-2f, t.Position.Y) : default, 0));
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<IOTrolley>(w, "Trolley").Position.X > -2.2f), "the trolley to roll");
            await sounds.HeardAsync("trolley", beforeTrolley, "the trolley's wheels to be heard");

            // A kid let go over the body scanner is scanned, with the scanner's hum; stepped out, it goes in again.
            await SceneTouches.ViewAsync(host, -8f);
            await host.Frames.InvokeAsync(static _ => PortalBrowserTests.BringIn<CharacterBehaviour>(KidGuid, new Vector3(-9.5f, -2.6f, 20f)));
            foreach (ChildDrop drop in ChildDrop.All)
            {
                int beforeScan = sounds.Mark();
                await SceneTouches.DropLikeChildAsync(host, browser, static w => Kid(w), static w => Scanner(w).Node, drop);
                Assert.True(await host.Frames.InvokeAsync(static w => Scanner(w).IsOccupied() && Expect.NotNull(Scanner(w).ScnaAnim).ActiveSelf), $"The kid let go over the body scanner ({drop}) is scanned.");
                await sounds.HeardAsync("body scanner", beforeScan, $"the scanner to hum ({drop})");
                if (drop == ChildDrop.All[0])
                {
                    await BrowserArtifacts.ShootAsync(host, browser, $"tessary-airport-scanned-{width}x{height}.png");
                }

                if (drop != ChildDrop.All[^1])
                {
                    await SceneTouches.CarryAsync(host, browser, static w => Kid(w), new Vector2(-9.5f, -3.2f));
                }
            }

            // A bag anywhere but the shelf opens and shuts with a tap.
            await SceneTouches.TapUntilAsync(host, browser, static w => OtherBag(w) is var b ? new Vector3(b.Position.X, (b.Bottom + b.Top) / 2f, 0f) : default, static w => OtherBag(w).currentState == 0, "the other bag to open");
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>
    /// The suitcase held over the wrapping paper as the hall is left is let go there and wrapped: it is
    /// saved inside its box, which comes back holding it, with no word that it holds nothing, and a tap
    /// on the box gives it back.
    /// </summary>
    [BrowserFact]
    public async Task A_suitcase_wrapped_by_the_leaves_let_go_comes_back_in_its_box_and_a_tap_gives_it_back()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, 1280, 720);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOGiftPaper>().Count == 1 && world.FindAll<IOTrolley>().Count == 1), "the airport to be laid out");
        await SceneTouches.ViewAsync(host, 0f);

        // The finger holds the suitcase over the paper and is still down when the back key leaves the hall.
        Vector2 press = await SceneTouches.PagePointAsync(host, static w => Suitcase(w) is var s ? new Vector3((s.Left + s.Right) / 2f, (s.Bottom + s.Top) / 2f, 0f) : default);
        await browser.TouchAsync("touchStart", (1, press.X, press.Y));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Suitcase(w).IsSelected), "the suitcase to be picked up");
        // Once lifted, the finger is brought to where the suitcase's bottom stands a little above the paper as drawn.
        await SceneTouches.FramesAsync(host, 30);
        static Vector3 Over(World w) => SceneTouches.Drawn(Paper(w).Node) is var p ? new Vector3((p.Min.X + p.Max.X) / 2f, p.Max.Y + 0.3f, 0f) : default;
        static Vector3 FingerOver(World w) => Over(w) + new Vector3(0f, Suitcase(w).Position.Y - Suitcase(w).Bottom, 0f) - new Vector3(Suitcase(w).offset, 0f);
        Vector2 over = await SceneTouches.PagePointAsync(host, FingerOver);
        for (int step = 1; step <= 10; step++)
        {
            Vector2 finger = Vector2.Lerp(press, over, step / 10f);
            await browser.TouchAsync("touchMove", (1, finger.X, finger.Y));
            await SceneTouches.FramesAsync(host, 1);
        }

        await Eventually.Until(
            async () =>
            {
                await browser.TouchAsync("touchMove", (1, over.X, over.Y));
                await SceneTouches.FramesAsync(host, 5);
                return await host.Frames.InvokeAsync(static w => Suitcase(w) is var s && MathF.Abs(s.Position.X - Over(w).X) < 0.1f && MathF.Abs(s.Bottom - Over(w).Y) < 0.1f);
            },
            "the suitcase to be held over the paper");
        string selection = await host.Frames.InvokeAsync(static _ => SceneTouches.SelectionOf(Scene));
        await browser.Page.Keyboard.DownAsync("Escape");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.Input.GetKey(Key.Escape)), "Escape to reach the world");
        await browser.Page.Keyboard.UpAsync("Escape");
        await SceneTouches.WaitForScene(host, browser, selection);
        await browser.TouchAsync("touchEnd");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.Input.PointerCount == 0), "the finger to lift");
        await SceneTouches.TapUntilAsync(host, browser, static w => w.FindAll<SceneSelectionItem>().Single(static t => t.Name == Scene).Node.Position, static w => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || w.Scenes.ActiveScene.Name == Scene, "the airport's tile to open it");
        await SceneTouches.WaitForScene(host, browser, Scene);

        GiftBox box = await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<GiftBox>().SingleOrDefault()), static b => b != null, "the box to be back on the paper" + await host.Frames.InvokeAsync(static w => $" suitcase {Suitcase(w).parent?.Name} {Suitcase(w).Position} active {Suitcase(w).Node.ActiveInHierarchy}; paper {Paper(w).Position} kids {Paper(w).Node.Children.Count}"), TimeSpan.FromSeconds(10)) ?? throw new InvalidOperationException();
        Assert.True(await host.Frames.InvokeAsync(w => box.giftObj is { Name: "Suitcase" } inside && !inside.Node.ActiveSelf && !w.FindAll<ZR2_IOBag>().Any(static b => b.Name == "Suitcase")), "The box came back holding the suitcase, hidden.");
        Assert.Empty(await host.Frames.InvokeAsync(static w => w.Log.Lines.Where(static l => l.Message.Contains("holds no gift", StringComparison.Ordinal)).Select(static l => l.Message).ToList()));
        await SceneTouches.ViewAsync(host, 4f);
        await SceneTouches.TapUntilAsync(host, browser, static w => w.FindAll<GiftBox>()[0].Position, static w => w.FindAll<GiftBox>(includeInactive: true).Count == 0 && Suitcase(w).Node.ActiveInHierarchy, "the box to give back the suitcase");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Suitcase(w) is { moveCoroutine: null, IsSelected: false, parent: not IOGiftPaper } s && s.TouchCollider.Enabled), "the suitcase to be back, pickable");
        await BrowserArtifacts.ShootAsync(host, browser, "tessary-airport-suitcase-back-1280x720.png");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private const string KidGuid = "6c3e1f0a2b4d4e8f9a1b2c3d4e5f6a70";

    private static CharacterBehaviour Kid(World world) =>
        Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).gameplay.paletteObjects.OfType<CharacterBehaviour>().Single(static c => c.PreferredGuid == KidGuid);

    private static List<Lorvik.Tessary2.IOTowel> Towels(World world) => world.FindAll<Lorvik.Tessary2.IOTowel>().OrderBy(static t => t.StartPosition.X).ToList();

    private static IOFood Juice(World world) => world.FindAll<IOFood>(includeInactive: true).Single(static f => f.Name == "JuiceBox");

    private static ZR2_IOBag FirstBag(World world) => world.FindAll<ZR2_IOBag>().Where(static b => b.Name == "Bag").OrderBy(static b => b.StartPosition.X).First();

    private static ZR2_IOBag OtherBag(World world) => world.FindAll<ZR2_IOBag>().Where(static b => b.Name == "Bag").OrderBy(static b => b.StartPosition.X).Last();

    private static IObject Suitcase(World world) => world.FindAll<IObject>(includeInactive: true).Single(static o => o.Name == "Suitcase");

    private static IEAirplaneShelf Shelf(World world) => Named<IEAirplaneShelf>(world, "Overhead Shelf");

    private static IECharacterScan Scanner(World world) => Named<IECharacterScan>(world, "Body Scanner");

    private static IOGiftPaper Paper(World world) => world.FindAll<IOGiftPaper>().Single();

    private static IOConveyorBelt Belt(World world) => Named<IOConveyorBelt>(world, "Till Belt");

    private static IOPayment Terminal(World world) => Named<IOPayment>(world, "Card Terminal");

    private static T Named<T>(World world, string name)
        where T : IEntity => world.FindAll<T>().Single(e => e.Name == name);
}
