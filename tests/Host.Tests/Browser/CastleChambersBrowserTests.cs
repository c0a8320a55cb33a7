using System.Numerics;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The castle chambers in the page, played by touch: the rack scrolled and a piece pulled off it, the
/// cupboard opened and a goblet put on its shelf, the trolley rolled, a tissue binned, the broom swept
/// along the floor, the shower and its hose carried, the curtain, portrait, tap and privy tapped.
/// </summary>
[Collection(BrowserCollectionI.Name)]
public sealed class CastleChambersBrowserTests(SharedChromium chromium)
{
    private const string Scene = "CastleChambers";

    [BrowserTheory]
    [InlineData(1280, 720, true)]
    [InlineData(844, 390, false)]
    public async Task Its_tile_opens_it_and_a_finger_plays_the_rack_cupboard_trolley_bin_and_shower(int width, int height, bool play)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Rack(w).list.Count == 6 && w.FindAll<IOTissue_Brackwell>().Count == 2), "the chambers to be laid out");
        await BrowserArtifacts.ShootAsync(host, browser, $"castle-chambers-{width}x{height}.png");
        if (play)
        {
            // The rail above the clothes scrolls the row; let go, it comes back to the middle.
            Vector2 rail = await SceneTouches.PagePointAsync(host, static w => Rack(w).Node.Position + new Vector3(-1f, 1.4f, 0f));
            Vector2 along = await SceneTouches.PagePointAsync(host, static w => Rack(w).Node.Position + new Vector3(1f, 1.4f, 0f));
            await browser.TouchAsync("touchStart", (1, rail.X, rail.Y));
            await SceneTouches.FramesAsync(host, 2);
            for (int step = 1; step <= 10; step++)
            {
                Vector2 at = Vector2.Lerp(rail, along, step / 10f);
                await browser.TouchAsync("touchMove", (1, at.X, at.Y));
                await SceneTouches.FramesAsync(host, 1);
            }

            Assert.True(await host.Frames.InvokeAsync(static w => Expect.NotNull(Rack(w).contents).LocalPosition.X > 1f), "the row follows the finger");
            await browser.TouchAsync("touchEnd");
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => MathF.Abs(Expect.NotNull(Rack(w).contents).LocalPosition.X) < 0.01f), "the row to settle in the middle");

            await PullOffAsync(host, browser, "Blue Tunic");
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Rack(w).list.Count == 5 && Named<IOSObject_Brackwell>(w, "Blue Tunic").iSystem != null), "the tunic to be off the rack");
            Vector2 between = await host.Frames.InvokeAsync(static w => new Vector2((Rack(w).list[2].Position.X + Rack(w).list[3].Position.X) / 2f, 1.6f));
            await SceneTouches.CarryAsync(host, browser, static w => Named<IOSObject_Brackwell>(w, "Blue Tunic"), between);
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Rack(w).list.Count == 6 && Rack(w).list[3].Name == "Blue Tunic"), "the tunic to hang between the third and fourth pieces");

            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IOCupboard_Brackwell>(w, "Cupboard").Position + new Vector3(0.6f, 2.4f, 0f), static w => Expect.NotNull(Named<IOCupboard_Brackwell>(w, "Cupboard").shelvesGO).ActiveSelf, "the cupboard to open on its shelf");
            int goblet = await host.Frames.InvokeAsync(static w => FloorGoblet(w).InstanceId);
            await SceneTouches.CarryAsync(host, browser, w => w.FindAll<IOSObject_Brackwell>().First(g => g.InstanceId == goblet), await host.Frames.InvokeAsync(static w => new Vector2(Named<IEntity>(w, "Cupboard Shelf").Node.Position.X, Named<IEntity>(w, "Cupboard Shelf").Top - 0.05f)));
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOSObject_Brackwell>().Any(static g => g.Name == "Goblet" && g.parent is { Name: "Cupboard Shelf" })), "the goblet to stand on the shelf");

            Vector2 rolled = await host.Frames.InvokeAsync(static w => new Vector2(Named<IOTrolly_Brackwell>(w, "Trolley").Position.X + 1.5f, Named<IOTrolly_Brackwell>(w, "Trolley").Bottom));
            await SceneTouches.CarryAsync(host, browser, static w => Named<IOTrolly_Brackwell>(w, "Trolley"), rolled);
            Assert.Equal(rolled.X, await host.Frames.InvokeAsync(static w => Named<IOTrolly_Brackwell>(w, "Trolley").Position.X), 1);

            Vector2 bin = await host.Frames.InvokeAsync(static w => new Vector2(Named<IODustbin>(w, "Bin").Position.X, Named<IODustbin>(w, "Bin").Top - 0.2f));
            int tissue = await host.Frames.InvokeAsync(static w => w.FindAll<IOTissue_Brackwell>().First().InstanceId);
            await SceneTouches.CarryAsync(host, browser, w => Expect.NotNull(w.FindAll<IOTissue_Brackwell>().FirstOrDefault(t => t.InstanceId == tissue)), bin, settle: false);
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOTissue_Brackwell>().Count == 1), "the tissue to be gone in the bin");

            await SceneTouches.CarryAsync(host, browser, static w => Named<IOShower_Brackwell>(w, "Shower"), new Vector2(-5.8f, -4.2f));
            Assert.True(await host.Frames.InvokeAsync(static w => HoseReaches(Named<IOShower_Brackwell>(w, "Shower"))), "the hose follows the shower");

            await SweepAsync(host, browser);

            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IEntity>(w, "Curtain").Node.Position, static w => Named<IOCurtainTap_Brackwell>(w, "Curtain").currentState == 1, "the curtain to close");
            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IEntity>(w, "Portrait").Node.Position, static w => Named<IOFrameTap_Brackwell>(w, "Portrait").currentState == 1, "the portrait to change");
            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IEntity>(w, "Tap").Node.Position, static w => Named<IOTap_Brackwell>(w, "Tap").currentState == 1, "the tap to run");
            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IEntity>(w, "Privy").Node.Position + new Vector3(0f, 0.7f, 0f), static w => Expect.NotNull(w.FindAll<IEToiletHelper>().Single().seat).ActiveSelf, "the privy's seat to show");
            await BrowserArtifacts.ShootAsync(host, browser, $"castle-chambers-played-{width}x{height}.png");
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>The broom taken by its handle and pushed along the floor: it sweeps while held and stands still once let go.</summary>
    private static async Task SweepAsync(RunningHost host, BrowserSession browser)
    {
        (Vector2 from, Vector2 to) = await host.Frames.InvokeAsync(static w =>
        {
            Vector3 handle = Broom(w).Position + new Vector3(0f, 1.2f, 0f);
            return (PagePoint(w, handle), PagePoint(w, handle - new Vector3(3.2f, 1.4f, 0f)));
        });
        await browser.TouchAsync("touchStart", (1, from.X, from.Y));
        await SceneTouches.FramesAsync(host, 2);
        for (int step = 1; step <= 10; step++)
        {
            Vector2 at = Vector2.Lerp(from, to, step / 10f);
            await browser.TouchAsync("touchMove", (1, at.X, at.Y));
            await SceneTouches.FramesAsync(host, 1);
        }

        Assert.True(await host.Frames.InvokeAsync(static w => Broom(w).States[1].ActiveSelf && !Broom(w).States[0].ActiveSelf), "the broom sweeps while held");
        await BrowserArtifacts.ShootAsync(host, browser, "castle-chambers-sweeping.png");
        await browser.TouchAsync("touchEnd");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Broom(w) is { IsSelected: false, moveCoroutine: null } broom && broom.States[0].ActiveSelf && !broom.States[1].ActiveSelf), "the broom to stand still where it was let go");
        string? under = await host.Frames.InvokeAsync(static w => Broom(w).parent == null ? null : Expect.NotNull(Broom(w).parent).Name);
        Assert.True(under == null, $"the broom was let go over the floor but stands on {under}");
    }

    private static IOBroom_Brackwell Broom(World world) => world.FindAll<IOBroom_Brackwell>().Single();

    /// <summary>A finger down on a hanging piece, drawn down to the floor: the piece comes off with it and is let go there.</summary>
    private static async Task PullOffAsync(RunningHost host, BrowserSession browser, string name)
    {
        (Vector2 from, Vector2 to) = await host.Frames.InvokeAsync(w =>
        {
            IObject piece = Rack(w).list.Single(o => o.Name == name);
            Vector3 middle = new(piece.Position.X, (piece.Bottom + piece.Top) / 2f, 0f);
            return (PagePoint(w, middle), PagePoint(w, new Vector3(middle.X, -3.2f, 0f)));
        });
        await browser.TouchAsync("touchStart", (1, from.X, from.Y));
        await SceneTouches.FramesAsync(host, 2);
        for (int step = 1; step <= 20; step++)
        {
            Vector2 at = Vector2.Lerp(from, to, step / 20f);
            await browser.TouchAsync("touchMove", (1, at.X, at.Y));
            await SceneTouches.FramesAsync(host, 1);
        }

        await SceneTouches.FramesAsync(host, 30);
        await browser.TouchAsync("touchEnd");
        await Eventually.Until(() => host.Frames.InvokeAsync(w => Named<IObject>(w, name) is { IsSelected: false, moveCoroutine: null }), "the piece to come to rest");
    }

    private static Vector2 PagePoint(World world, Vector3 at)
    {
        Vector2 screen = Expect.NotNull(PlayIsles.Engine.Rendering.Camera.GetMain(world)).WorldToScreen(new Vector2(at.X, at.Y));
        return new Vector2(screen.X, PlayIsles.Engine.Platform.Screen.GetSize(world).Y - screen.Y);
    }

    private static bool HoseReaches(IOShower_Brackwell shower)
    {
        Vector3 end = Expect.NotNull(shower.lineObject).GetPosition(shower.lineObject.PositionCount - 1);
        return Vector2.Distance(new Vector2(end.X, end.Y), new Vector2(shower.Position.X, shower.Position.Y)) < 0.4f;
    }

    private static IEWardrobe_Brackwell Rack(World world) => Named<IEWardrobe_Brackwell>(world, "Wardrobe Rack");

    private static IOSObject_Brackwell FloorGoblet(World world) =>
        world.FindAll<IOSObject_Brackwell>().First(static g => g.Name == "Goblet" && g.parent is not IETableShelf_Brackwell);

    private static T Named<T>(World world, string name)
        where T : Component => world.FindAll<T>().First(e => e.Name == name);
}
