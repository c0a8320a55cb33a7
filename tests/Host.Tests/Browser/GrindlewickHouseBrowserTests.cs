using System.Numerics;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The shipped Grindlewick house in the page: its tile opens it and a finger plays its doors, music, gifts, laundry and bin.</summary>
[Collection(BrowserCollectionF.Name)]
public sealed class GrindlewickHouseBrowserTests(SharedChromium chromium)
{
    private const string Scene = "GrindlewickHouse";

    [BrowserFact]
    public async Task The_house_tile_opens_it_and_a_finger_plays_the_door_record_key_tray_washing_rod_and_bin()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, 1280, 720);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOTowel>().Count == 2), "the towels to be laid out");
        await SceneTouches.ViewAsync(host, 0f);
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickhouse-1280x720.png");

        await SceneTouches.ViewAsync(host, 9f);
        await SceneTouches.TapUntilAsync(host, browser, static world => Find<IOAnimatedDoor>(world, "Wardrobe").Node.Position, static world => Find<IOAnimatedDoor>(world, "Wardrobe").currentState == 1, "the wardrobe to open");
        await SceneTouches.TapUntilAsync(host, browser, static world => Find<IOMysteryBox>(world, "Mystery Box").Node.Position + new Vector3(0f, 0.5f, 0f), static world => Find<IOMysteryBox>(world, "Mystery Box").currentState == 1, "the mystery box to open");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => Find<IOMysteryBox>(world, "Mystery Box").Slots[0].ActiveSelf), "the flute to show in the box");
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickhouse-doors.png");

        await SceneTouches.ViewAsync(host, 2f);
        Vector2 turntable = await host.Frames.InvokeAsync(static world => new Vector2(Find<IOGramophone>(world, "Gramophone").Node.Position.X, Find<IOGramophone>(world, "Gramophone").Bottom + 0.6f));
        await SceneTouches.CarryAsync(host, browser, static world => Find<IOGramophoneCD>(world, "Record"), turntable);
        Assert.True(await host.Frames.InvokeAsync(static world => Find<IOGramophoneCD>(world, "Record").parent is IOGramophone));

        Vector2 lid = await host.Frames.InvokeAsync(static world => new Vector2(Find<IOGiftBox>(world, "Gift Box").Node.Position.X, Find<IOGiftBox>(world, "Gift Box").Bottom + 0.3f));
        await SceneTouches.CarryAsync(host, browser, static world => Find<IOKey>(world, "Key"), lid);
        Assert.True(await host.Frames.InvokeAsync(static world => Find<IOGiftBox>(world, "Gift Box").IsOpen));
        Vector2 tray = await host.Frames.InvokeAsync(static world => new Vector2(Find<IOGifts>(world, "Gift Tray").Node.Position.X, Find<IOGifts>(world, "Gift Tray").Node.Position.Y + 0.2f));
        await SceneTouches.CarryAsync(host, browser, static world => Find<IOMusicInstrument>(world, "Drum"), tray);
        Assert.True(await host.Frames.InvokeAsync(static world => Find<IOMusicInstrument>(world, "Drum").parent is IOGifts));
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickhouse-music-gifts.png");

        await SceneTouches.ViewAsync(host, -8f);
        Vector3 machineButton = await host.Frames.InvokeAsync(static world => Find<IOWashingMachine>(world, "Washing Machine").Node.Position + new Vector3(0.8f, 0.9f, 0f));
        await SceneTouches.TapUntilAsync(host, browser, _ => machineButton, static world => Find<IOWashingMachine>(world, "Washing Machine").currentState == 1, "the machine to open");
        Vector2 drum = await host.Frames.InvokeAsync(static world => new Vector2(Expect.NotNull(Find<IOWashingMachine>(world, "Washing Machine").holder).Node.Position.X, Expect.NotNull(Find<IOWashingMachine>(world, "Washing Machine").holder).Node.Position.Y - 0.4f));
        await SceneTouches.CarryAsync(host, browser, static world => FloorTowel(world), drum);
        await SceneTouches.TapUntilAsync(host, browser, _ => machineButton, static world => Find<IOWashingMachine>(world, "Washing Machine").IsWashing, "the machine to wash");
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickhouse-washing.png");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => !Find<IOWashingMachine>(world, "Washing Machine").IsWashing && Find<IOWashingMachine>(world, "Washing Machine").currentState == 1), "the wash to end and the door to open");

        await SceneTouches.ViewAsync(host, 3f);
        await SceneTouches.CarryAsync(host, browser, static world => ShelfTowel(world), new Vector2(1.5f, -4.4f));
        await SceneTouches.ViewAsync(host, -8f);
        Vector2 rod = await host.Frames.InvokeAsync(static world => new Vector2(Find<IOHoldingRod>(world, "Towel Rod").Node.Position.X, Find<IOHoldingRod>(world, "Towel Rod").Node.Position.Y - 1.6f));
        await SceneTouches.CarryAsync(host, browser, static world => ShelfTowel(world), rod);
        Assert.True(await host.Frames.InvokeAsync(static world => ShelfTowel(world).parent is IOHoldingRod && ShelfTowel(world).IsOpen));

        await SceneTouches.ViewAsync(host, -2f);
        Vector2 bin = await host.Frames.InvokeAsync(static world => new Vector2(Find<IODustbinMonster>(world, "Monster Bin").Node.Position.X, Find<IODustbinMonster>(world, "Monster Bin").Top - 0.2f));
        await CarryIntoBinAsync(host, browser, bin);
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickhouse-laundry.png");

        await browser.Page.SetViewportSizeAsync(844, 390);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => PlayIsles.Engine.Platform.Screen.GetSize(world) == new Vector2(844, 390)), "the world's screen to follow the page's size");
        await SceneTouches.ViewAsync(host, 0f);
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickhouse-844x390.png");

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static T Find<T>(World world, string name)
        where T : Component => world.FindAll<T>().Single(c => c.Name == name);

    private static IOTowel FloorTowel(World world) => world.FindAll<IOTowel>().Single(static t => t.parent == null || t.parent is IEMainGround || t.parent is IEClothsHolder);

    private static IOTowel ShelfTowel(World world) => world.FindAll<IOTowel>().Single(static t => t.parent is not IEClothsHolder);

    /// <summary>The tissue on the bath shelf carried into the bin, which swallows it: the carry keeps to that tissue, gone or not.</summary>
    private static async Task CarryIntoBinAsync(RunningHost host, BrowserSession browser, Vector2 bottom)
    {
        IOTissue tissue = await host.Frames.InvokeAsync(static world => world.FindAll<IOTissue>().First(static t => t.parent is not IOMonsterBasket));
        await SceneTouches.CarryAsync(host, browser, _ => tissue, bottom);
        await Eventually.Until(() => host.Frames.InvokeAsync(_ => tissue.IsDestroyed), "the tissue to be thrown away");
    }
}
