using System.Numerics;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using static PlayIsles.Host.Tests.Browser.CastleChambersTouches;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The castle chambers' rack, cupboard and trolley in the page, played by touch as a child plays them:
/// the rack scrolled by its rail, a piece pulled off it and let go over the rack six times, the
/// cupboard opened and the goblet stood on its shelf, the trolley rolled along the rug with its
/// goblet, heard.
/// </summary>
[Collection(BrowserCollectionH.Name)]
public sealed class CastleChambersBrowserTests(SharedChromium chromium)
{
    [BrowserFact]
    public async Task Its_tile_opens_it_and_a_finger_hangs_a_piece_six_times_shelves_the_goblet_and_rolls_the_trolley()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        PageSounds sounds = PageSounds.Watch(browser);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, CastleChambersTouches.Scene, 1280, 720);
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Rack(w).list.Count == 6 && w.FindAll<IOTissue_Brackwell>().Count == 2), "the chambers to be laid out");
        await BrowserArtifacts.ShootAsync(host, browser, "castle-chambers-1280x720.png");

        // The rail above the clothes scrolls the row; let go, it comes back to the middle.
        Vector2 rail = await SceneTouches.PagePointAsync(host, static w => Rack(w).Node.Position + new Vector3(-1f, 1.4f, 0f));
        Vector2 along = await SceneTouches.PagePointAsync(host, static w => Rack(w).Node.Position + new Vector3(1f, 1.4f, 0f));
        await SceneTouches.PressAsync(host, browser, rail);
        await SceneTouches.FramesAsync(host, 2);
        for (int step = 1; step <= 10; step++)
        {
            Vector2 at = Vector2.Lerp(rail, along, step / 10f);
            await SceneTouches.MoveAsync(host, browser, at);
        }

        Assert.True(await host.Frames.InvokeAsync(static w => Expect.NotNull(Rack(w).contents).LocalPosition.X > 1f), "the row follows the finger");
        await SceneTouches.LiftAsync(host, browser);
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => MathF.Abs(Expect.NotNull(Rack(w).contents).LocalPosition.X) < 0.01f), "the row to settle in the middle");

        // The tunic pulled down off the rack and let go over it hangs again between the two pieces it was let go between.
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await DropOverAsync(host, browser, static w => Named<IOSObject_Brackwell>(w, "Blue Tunic"), static w => SceneTouches.Drawn(Rack(w).Node), drop);
            string? hung = await host.Frames.InvokeAsync(static w => Rack(w).list.Count == 6 && Rack(w).list.Exists(static o => o.Name == "Blue Tunic") ? null : Where(Named<IOSObject_Brackwell>(w, "Blue Tunic")));
            Assert.True(hung == null, $"the rack did not take the tunic let go {drop}: it lies {hung}");
        }

        await SceneTouches.TapUntilAsync(host, browser, static w => Named<IOCupboard_Brackwell>(w, "Cupboard").Position + new Vector3(0.6f, 2.4f, 0f), static w => Expect.NotNull(Named<IOCupboard_Brackwell>(w, "Cupboard").shelvesGO).ActiveSelf, "the cupboard to open on its shelf");
        // Let go a child's way over the shelf the goblet is not yet set on it (it stays in the air, or
        // falls past the shelf): stood on the shelf's line it is taken.
        int goblet = await host.Frames.InvokeAsync(static w => FloorGoblet(w).InstanceId);
        await SceneTouches.CarryAsync(host, browser, w => Goblet(w, goblet), await host.Frames.InvokeAsync(static w => new Vector2(Named<IEntity>(w, "Cupboard Shelf").Node.Position.X, Named<IEntity>(w, "Cupboard Shelf").Top - 0.05f)));
        await Eventually.Until(() => host.Frames.InvokeAsync(w => Goblet(w, goblet).parent is { Name: "Cupboard Shelf" }), "the goblet to stand on the shelf");

        // Rolled along the rug, the trolley takes its goblet with it, and its wheels are heard.
        int mark = sounds.Mark();
        Vector2 rolled = await host.Frames.InvokeAsync(static w => new Vector2(Named<IOTrolly_Brackwell>(w, "Trolley").Position.X + 1.5f, Named<IOTrolly_Brackwell>(w, "Trolley").Bottom));
        await SceneTouches.CarryAsync(host, browser, static w => Named<IOTrolly_Brackwell>(w, "Trolley"), rolled);
        Assert.Equal(rolled.X, await host.Frames.InvokeAsync(static w => Named<IOTrolly_Brackwell>(w, "Trolley").Position.X), 1);
        Assert.True(await host.Frames.InvokeAsync(w => w.FindAll<IOSObject_Brackwell>().Exists(g => g.Name == "Goblet" && g.parent is { Name: "Trolley Top" } && MathF.Abs(g.Position.X - rolled.X) < 1f)), "the trolley's goblet rolls with it");
        await sounds.HeardAsync("trolley", mark, "the trolley rolled along the rug");
        await BrowserArtifacts.ShootAsync(host, browser, "castle-chambers-played-1280x720.png");

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static IEWardrobe_Brackwell Rack(World world) => Named<IEWardrobe_Brackwell>(world, "Wardrobe Rack");

    private static IOSObject_Brackwell FloorGoblet(World world) =>
        world.FindAll<IOSObject_Brackwell>().First(static g => g.Name == "Goblet" && g.parent is not IETableShelf_Brackwell);

    private static IOSObject_Brackwell Goblet(World world, int id) => world.FindAll<IOSObject_Brackwell>().First(g => g.InstanceId == id);

    /// <summary>Where an object lies, for a failure's message.</summary>
    private static string Where(IObject item) => $"on {(item.parent != null ? item.parent.Name : "nothing")} at {item.Position}";
}
