using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;
using Wendle;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The Wendle room in the page, played by touch: the bottle's mouth held over the glass on the wall table,
/// where a child holds it (a quarter, the middle or three quarters across the glass, on its rim or a unit
/// above it), pours into it, and the glass is still full after a visit.
/// </summary>
[Collection(BrowserCollectionE.Name)]
public sealed class WendleRoomBrowserTests(SharedChromium chromium)
{
    private const string Scene = "WendleRoom";

    [BrowserFact]
    public async Task Its_tile_opens_it_at_phone_size()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(844, 390);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await EnterAsync(host, browser, 844, 390);
        await BrowserArtifacts.ShootAsync(host, browser, "wendle-room-844x390.png");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    [BrowserFact]
    public async Task The_bottle_held_over_the_glass_on_the_table_fills_it_and_the_glass_is_still_full_after_a_visit()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await EnterAsync(host, browser, 1280, 720);
        await BrowserArtifacts.ShootAsync(host, browser, "wendle-room-1280x720.png");
        bool visited = false;
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await HoldMouthOverTheGlassAsync(host, browser, drop);
            if (!visited)
            {
                await BrowserArtifacts.ShootAsync(host, browser, "wendle-room-played-1280x720.png");
                await SceneTouches.LeaveAndComeBackAsync(host, browser, Scene);
                await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOLiquidCarrier>().Count == 2 && world.FindAll<IORotateBottle>().Count == 1), "the room to be laid out again");
                Assert.True(await host.Frames.InvokeAsync(static w => Expect.NotNull(Glass(w).filler).Color == Bottle(w).liquidColor), "the glass the bottle filled is empty after a visit");
                await BrowserArtifacts.ShootAsync(host, browser, "wendle-room-after-visit-1280x720.png");
                visited = true;
            }
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static async Task EnterAsync(RunningHost host, BrowserSession browser, int width, int height)
    {
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOLiquidCarrier>().Count == 2 && world.FindAll<IORotateBottle>().Count == 1), "the room to be laid out");

        // The start-up video is an element over the canvas that a quick run can still find there.
        await browser.Page.WaitForFunctionAsync("() => [...document.querySelectorAll('#video-layer video')].every((v) => v.hidden)");
    }

    /// <summary>
    /// Picks the bottle up where it is drawn, carries it until its tipped mouth stands where the drop
    /// aims over the glass's picture (within a fifth of a unit), waits there for the stream and the
    /// glass's colour, and lets go.
    /// </summary>
    private static async Task HoldMouthOverTheGlassAsync(RunningHost host, BrowserSession browser, ChildDrop drop)
    {
        Vector2 press = await host.Frames.InvokeAsync(static w =>
        {
            Bounds drawn = SceneTouches.Drawn(Bottle(w).Node);
            return PagePoint(w, (drawn.Min + drawn.Max) / 2f);
        });
        await SceneTouches.PressAsync(host, browser, press);
        await host.StepUntilAsync(static w => Bottle(w).IsSelected, "the bottle to be picked up");
        await SceneTouches.FramesAsync(host, 30);

        // How far the mouth is from the aim, and where the finger goes to close it.
        (Vector2 Miss, Vector2 Finger) Aim(World w)
        {
            IORotateBottle bottle = Bottle(w);
            Bounds glass = SceneTouches.Drawn(Glass(w).Node);
            Vector3 mouth = Expect.NotNull(bottle.bottlegameobject).Position;
            var aim = new Vector2(glass.Min.X + ((glass.Max.X - glass.Min.X) * drop.Across), glass.Max.Y + drop.Above);
            Vector2 miss = aim - new Vector2(mouth.X, mouth.Y);
            return (miss, PagePoint(w, new Vector3(new Vector2(bottle.Position.X, bottle.Position.Y) + miss - bottle.offset, 0f)));
        }

        Vector2 from = press;
        Vector2 to = (await host.Frames.InvokeAsync(Aim)).Finger;
        for (int step = 1; step <= 20; step++)
        {
            await SceneTouches.MoveAsync(host, browser, Vector2.Lerp(from, to, step / 20f));
        }

        await SceneTouches.FollowAsync(
            host,
            browser,
            w =>
            {
                (Vector2 miss, Vector2 point) = Aim(w);
                return (point, miss.Length() < 0.2f);
            },
            to,
            $"the bottle's mouth to be held over the glass ({drop})");
        await host.StepUntilAsync(
            static w => Expect.NotNull(Bottle(w).waterFall).ActiveSelf && Expect.NotNull(Glass(w).filler).Color == Bottle(w).liquidColor,
            $"the bottle held over the glass ({drop}) to pour into it");
        if (drop == new ChildDrop(0.5f, 1f))
        {
            await BrowserArtifacts.ShootAsync(host, browser, "wendle-room-pouring-from-above-1280x720.png");
        }

        await SceneTouches.LiftAsync(host, browser);
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Bottle(w) is { IsSelected: false, moveCoroutine: null } b && !Expect.NotNull(b.soundObj).ActiveSelf), "the bottle to stand again");
    }

    private static Vector2 PagePoint(World world, Vector3 at)
    {
        Vector2 screen = Expect.NotNull(PlayIsles.Engine.Rendering.Camera.GetMain(world)).WorldToScreen(new Vector2(at.X, at.Y));
        return new Vector2(screen.X, PlayIsles.Engine.Platform.Screen.GetSize(world).Y - screen.Y);
    }

    private static IORotateBottle Bottle(World world) => world.FindAll<IORotateBottle>().Single();

    private static IOLiquidCarrier Glass(World world) => world.FindAll<IOLiquidCarrier>().Single(static g => g.parent is IETableTop);
}
