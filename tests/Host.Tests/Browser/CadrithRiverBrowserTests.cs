using System.Numerics;
using Core.Entities.Character_2;
using Lorvik.Cadrith;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The shipped river scene in the page: its tile opens it and a finger seats a dino on its chair, racks a spear and rides the boat.</summary>
[Collection(BrowserCollectionG.Name)]
public sealed class CadrithRiverBrowserTests(SharedChromium chromium)
{
    private const string Scene = "CadrithRiver";

    [BrowserFact]
    public async Task The_river_tile_opens_it_and_a_finger_seats_a_dino_racks_a_spear_and_rides_the_boat()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, 1280, 720);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IODino>().Count == 2), "the dinos to be laid out");
        await SceneTouches.ViewAsync(host, -5f);
        await BrowserArtifacts.ShootAsync(host, browser, "cadrithriver-boat-1280x720.png");

        await SceneTouches.ViewAsync(host, 3f);
        await PlayroomDrops.AllSixAsync(
            host,
            browser,
            "the dino let go over its chair sits on it",
            static world => Find<IODino>(world, "Green Dino"),
            static world => Find<IOChairDino>(world, "Dino Chair").Node,
            static world => Find<IODino>(world, "Green Dino").parent is IOChairDino ? null : PlayroomDrops.HolderOf(Find<IODino>(world, "Green Dino")));
        await BrowserArtifacts.ShootAsync(host, browser, "cadrithriver-1280x720.png");

        float rackX = await host.Frames.InvokeAsync(static world => Find<IESpearShelf>(world, "Spear Rack").Node.Position.X);
        await SceneTouches.ViewAsync(host, rackX);
        Vector2 onRack = await host.Frames.InvokeAsync(static world => new Vector2(Find<IESpearShelf>(world, "Spear Rack").Node.Position.X - 1f, Find<IESpearShelf>(world, "Spear Rack").Top + 0.3f));
        await SceneTouches.CarryAsync(host, browser, static world => world.FindAll<IOStoneSpear>().First(), onRack);
        Assert.True(await host.Frames.InvokeAsync(static world => world.FindAll<IOStoneSpear>().First().parent is IESpearShelf));
        await BrowserArtifacts.ShootAsync(host, browser, "cadrithriver-rack.png");

        await SceneTouches.ViewAsync(host, -5f);
        await PaletteTouches.ShowAsync(host, browser);
        string guid = await PaletteTouches.FirstCharacterAsync(host);
        await PaletteTouches.PullAsync(host, browser, guid, static world => new Vector2(Find<IOBoat>(world, "Boat").Node.Position.X, Find<IOBoat>(world, "Boat").Top - 0.2f));
        Assert.Equal((true, CharacterState.TRAMPOLINE), await host.Frames.InvokeAsync(world => PaletteTouches.Placed(guid) is { } rider ? (rider.parent is IOBoat, rider.CurrentStateName) : (false, string.Empty)));
        (float startX, float startY, float pushTo) = await host.Frames.InvokeAsync(static world =>
        {
            IOBoat boat = Find<IOBoat>(world, "Boat");
            return (boat.Node.Position.X, boat.Node.Position.Y, MathF.Min(boat.Node.Position.X + 2.5f, Expect.NotNull(boat.RightSide).Position.X - 0.1f));
        });
        Vector2 pushed = await host.Frames.InvokeAsync(world => new Vector2(pushTo, Find<IOBoat>(world, "Boat").Bottom));
        // Pushed by the front of its hull, right before the rider's hidden legs.
        await SceneTouches.CarryAsync(host, browser, static world => Find<IOBoat>(world, "Boat"), pushed);
        Assert.Equal((true, startY), await host.Frames.InvokeAsync(world => (Expect.NotNull(PaletteTouches.Placed(guid)).parent is IOBoat, Find<IOBoat>(world, "Boat").Node.Position.Y)));
        Assert.True(await host.Frames.InvokeAsync(world => Find<IOBoat>(world, "Boat").Node.Position.X > startX + 1f));
        await BrowserArtifacts.ShootAsync(host, browser, "cadrithriver-boat-ride.png");

        await browser.Page.SetViewportSizeAsync(844, 390);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => PlayIsles.Engine.Platform.Screen.GetSize(world) == new Vector2(844, 390)), "the world's screen to follow the page's size");
        await SceneTouches.ViewAsync(host, 7f);
        await BrowserArtifacts.ShootAsync(host, browser, "cadrithriver-844x390.png");

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static T Find<T>(World world, string name)
        where T : Component => world.FindAll<T>().Single(c => c.Name == name);
}
