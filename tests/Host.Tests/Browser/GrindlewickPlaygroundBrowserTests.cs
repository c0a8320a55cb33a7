using System.Numerics;
using Core.Entities;
using Core.Entities.Character_2;
using Lorvik.Grindlewick;
using PlayIsles.Engine;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The shipped playground in the page: its tile opens it and a finger seats the teddy, lays the table, bounces a character on the trampoline and prints a ticket.</summary>
[Collection(BrowserCollectionD.Name)]
public sealed class GrindlewickPlaygroundBrowserTests(SharedChromium chromium)
{
    private const string Scene = "GrindlewickPlayground";

    [BrowserFact]
    public async Task The_playground_tile_opens_it_and_a_finger_seats_the_teddy_lays_the_table_bounces_a_character_and_prints_a_ticket()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, 1280, 720);
        await SceneTouches.ViewAsync(host, -2f);
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickplayground-1280x720.png");

        Vector2 seat = await host.Frames.InvokeAsync(static world => new Vector2(Find<IOBench>(world, "Bench").Node.Position.X, Find<IOBench>(world, "Bench").Top - 0.2f));
        await SceneTouches.CarryAsync(host, browser, static world => Find<IOSimple>(world, "Teddy Bear"), seat);
        Assert.True(await host.Frames.InvokeAsync(static world => Find<IOSimple>(world, "Teddy Bear").parent is IOBench));

        await SceneTouches.ViewAsync(host, 2f);
        Vector2 tableTop = await host.Frames.InvokeAsync(static world => new Vector2(Find<IETableTop>(world, "Top").Node.Position.X + 0.5f, Find<IETableTop>(world, "Top").Top - 0.1f));
        await SceneTouches.CarryAsync(host, browser, static world => Find<IOSimple>(world, "Cup"), tableTop);
        Assert.True(await host.Frames.InvokeAsync(static world => Find<IOSimple>(world, "Cup").parent is IETableTop));

        float trampolineX = await host.Frames.InvokeAsync(static world => Find<IETrampoline>(world, "Trampoline").Node.Position.X);
        await SceneTouches.ViewAsync(host, trampolineX);
        await PaletteTouches.ShowAsync(host, browser);
        string guid = await PaletteTouches.FirstCharacterAsync(host);
        await PaletteTouches.PullAsync(host, browser, guid, static world => new Vector2(Find<IETrampoline>(world, "Trampoline").Node.Position.X, Find<IETrampoline>(world, "Trampoline").Top - 0.2f));
        Assert.Equal((true, CharacterState.TRAMPOLINE), await host.Frames.InvokeAsync(world => PaletteTouches.Placed(guid) is { } kid ? (kid.parent is IETrampoline, kid.CurrentStateName) : (false, string.Empty)));
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickplayground-trampoline.png");

        await SceneTouches.ViewAsync(host, 6f);
        await SceneTouches.TapUntilAsync(host, browser, static world => Find<TicketMachine>(world, "Ticket Machine").Node.Position + new Vector3(0f, 1.4f, 0f), static world => Tickets(world) == 1, "a ticket to be printed");
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickplayground-ticket.png");

        await browser.Page.SetViewportSizeAsync(844, 390);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => PlayIsles.Engine.Platform.Screen.GetSize(world) == new Vector2(844, 390)), "the world's screen to follow the page's size");
        await SceneTouches.ViewAsync(host, 0f);
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickplayground-844x390.png");

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static T Find<T>(World world, string name)
        where T : Component => world.FindAll<T>().Single(c => c.Name == name);

    private static int Tickets(World world) => world.FindAll<IObject>().Count(static o => o.Name == "ticket" && o.Node.ActiveInHierarchy);
}
