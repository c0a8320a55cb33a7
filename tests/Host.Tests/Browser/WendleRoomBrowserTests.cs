using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using Wendle;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The Wendle room in the page, played by touch: the bottle tipped over the glass on the wall table pours into it.</summary>
[Collection(BrowserCollectionG.Name)]
public sealed class WendleRoomBrowserTests(SharedChromium chromium)
{
    private const string Scene = "WendleRoom";

    [BrowserTheory]
    [InlineData(1280, 720, true)]
    [InlineData(844, 390, false)]
    public async Task Its_tile_opens_it_and_the_bottle_held_over_the_glass_on_the_table_fills_it(int width, int height, bool play)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOLiquidCarrier>().Count == 2 && world.FindAll<IORotateBottle>().Count == 1), "the room to be laid out");
        // The start-up video is an element over the canvas that a quick run can still find there.
        await browser.Page.WaitForFunctionAsync("() => [...document.querySelectorAll('#video-layer video')].every((v) => v.hidden)");
        await BrowserArtifacts.ShootAsync(host, browser, $"wendle-room-{width}x{height}.png");
        if (play)
        {
            Vector2 press = await SceneTouches.PagePointAsync(host, static w => new Vector3(Bottle(w).Position.X, (Bottle(w).Bottom + Bottle(w).Top) / 2f, 0f));
            await browser.TouchAsync("touchStart", (1, press.X, press.Y));
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Bottle(w).IsSelected), "the bottle to be picked up");
            await SceneTouches.FramesAsync(host, 30);

            // The finger goes where the tipped bottle's mouth comes just inside the glass.
            Vector2 from = await host.Frames.InvokeAsync(static w => new Vector2(Bottle(w).Position.X, Bottle(w).Position.Y) - Bottle(w).offset);
            for (int step = 1; step <= 20; step++)
            {
                float progress = step / 20f;
                Vector2 finger = await SceneTouches.PagePointAsync(host, w => new Vector3(Vector2.Lerp(from, MouthOverGlass(w), progress), 0f));
                await browser.TouchAsync("touchMove", (1, finger.X, finger.Y));
                await SceneTouches.FramesAsync(host, 1);
            }

            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Expect.NotNull(Bottle(w).waterFall).ActiveSelf), "the stream to pour");
            await BrowserArtifacts.ShootAsync(host, browser, $"wendle-room-pouring-{width}x{height}.png");
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Expect.NotNull(Glass(w).filler).Color == Bottle(w).liquidColor), "the glass to fill");
            await browser.TouchAsync("touchEnd");
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Bottle(w) is { IsSelected: false, moveCoroutine: null } b && !Expect.NotNull(b.soundObj).ActiveSelf), "the bottle to stand again");
            await BrowserArtifacts.ShootAsync(host, browser, $"wendle-room-played-{width}x{height}.png");
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>The finger point that brings the held bottle's mouth just inside the glass on the table.</summary>
    private static Vector2 MouthOverGlass(World world)
    {
        IORotateBottle bottle = Bottle(world);
        IOLiquidCarrier glass = Glass(world);
        Vector3 mouth = Expect.NotNull(bottle.bottlegameobject).Position;
        Vector2 bottleAt = new(bottle.Position.X, bottle.Position.Y);
        return bottleAt + new Vector2(glass.Position.X - mouth.X, glass.Top - 0.05f - mouth.Y) - bottle.offset;
    }

    private static IORotateBottle Bottle(World world) => world.FindAll<IORotateBottle>().Single();

    private static IOLiquidCarrier Glass(World world) => world.FindAll<IOLiquidCarrier>().Single(static g => g.parent is IETableTop);
}
