using System.Numerics;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using static PlayIsles.Host.Tests.Browser.CastleChambersTouches;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The castle chambers' bath side in the page, played by touch as a child plays it: a tissue put in
/// the bin, the broom pushed along the floor past the bin, sweeping, the shower carried on its hose, and
/// the curtain, portrait, tap and privy tapped.
/// </summary>
[Collection(BrowserCollectionE.Name)]
public sealed class CastleChambersBathBrowserTests(SharedChromium chromium)
{
    [BrowserFact]
    public async Task A_finger_bins_a_tissue_sweeps_along_the_floor_carries_the_shower_and_taps_the_curtain_portrait_tap_and_privy()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(844, 390);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, CastleChambersTouches.Scene, 844, 390);
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<IEWardrobe_Brackwell>(w, "Wardrobe Rack").list.Count == 6 && w.FindAll<IOTissue_Brackwell>().Count == 2), "the chambers to be laid out");
        await BrowserArtifacts.ShootAsync(host, browser, "castle-chambers-844x390.png");

        // A tissue put into the bin is gone for good. Let go a child's way over the bin it is not yet
        // taken: it stays in the air at the bin's rim.
        Vector2 bin = await host.Frames.InvokeAsync(static w => new Vector2(Named<IODustbin>(w, "Bin").Position.X, Named<IODustbin>(w, "Bin").Top - 0.2f));
        int tissue = await host.Frames.InvokeAsync(static w => w.FindAll<IOTissue_Brackwell>().First().InstanceId);
        await SceneTouches.CarryAsync(host, browser, w => Expect.NotNull(w.FindAll<IOTissue_Brackwell>().Find(t => t.InstanceId == tissue)), bin, settle: false);
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOTissue_Brackwell>().Count == 1), "the tissue to be gone in the bin");

        await SweepAsync(host, browser);

        await SceneTouches.CarryAsync(host, browser, static w => Named<IOShower_Brackwell>(w, "Shower"), new Vector2(-5.8f, -4.2f));
        Assert.True(await host.Frames.InvokeAsync(static w => HoseReaches(Named<IOShower_Brackwell>(w, "Shower"))), "the hose follows the shower");

        await SceneTouches.TapUntilAsync(host, browser, static w => Named<IEntity>(w, "Curtain").Node.Position, static w => Named<IOCurtainTap_Brackwell>(w, "Curtain").currentState == 1, "the curtain to close");
        await SceneTouches.TapUntilAsync(host, browser, static w => Named<IEntity>(w, "Portrait").Node.Position, static w => Named<IOFrameTap_Brackwell>(w, "Portrait").currentState == 1, "the portrait to change");
        await SceneTouches.TapUntilAsync(host, browser, static w => Named<IEntity>(w, "Tap").Node.Position, static w => Named<IOTap_Brackwell>(w, "Tap").currentState == 1, "the tap to run");
        await SceneTouches.TapUntilAsync(host, browser, static w => Named<IEntity>(w, "Privy").Node.Position + new Vector3(0f, 0.7f, 0f), static w => Expect.NotNull(w.FindAll<IEToiletHelper>().Single().seat).ActiveSelf, "the privy's seat to show");
        await BrowserArtifacts.ShootAsync(host, browser, "castle-chambers-played-844x390.png");

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>
    /// The broom taken by its handle and pushed along the floor past the bin: it sweeps on the floor the
    /// whole way, not lifted above it, and let go beyond the bin it stands there, still, not thrown away.
    /// </summary>
    private static async Task SweepAsync(RunningHost host, BrowserSession browser)
    {
        (Vector2 from, Vector2 to, float floor) = await host.Frames.InvokeAsync(static w =>
        {
            Vector3 handle = Broom(w).Position + new Vector3(0f, 1.2f, 0f);
            float pastBin = Named<IODustbin>(w, "Bin").Position.X - 1.2f;
            return (PagePoint(w, handle), PagePoint(w, new Vector3(pastBin, handle.Y, 0f)), Broom(w).Bottom);
        });
        await SceneTouches.PressAsync(host, browser, from);
        await host.StepUntilAsync(static w => Broom(w).IsSelected, "the broom to be taken");
        float highest = floor;
        for (int step = 1; step <= 30; step++)
        {
            Vector2 at = Vector2.Lerp(from, to, step / 30f);
            await SceneTouches.MoveAsync(host, browser, at);
            highest = MathF.Max(highest, await host.Frames.InvokeAsync(static w => Broom(w).Bottom));
        }

        await SceneTouches.FramesAsync(host, 20);
        Assert.True(await host.Frames.InvokeAsync(static w => Broom(w).States[1].ActiveSelf && !Broom(w).States[0].ActiveSelf), "the broom sweeps while pushed");
        Assert.True(highest - floor < 0.15f, $"the broom was pushed along the floor but rose {highest - floor} above it");
        await BrowserArtifacts.ShootAsync(host, browser, "castle-chambers-sweeping.png");
        await SceneTouches.LiftAsync(host, browser);
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Broom(w) is { IsSelected: false, moveCoroutine: null } broom && broom.States[0].ActiveSelf && !broom.States[1].ActiveSelf), "the broom to stand still where it was let go");
        (float x, float bottom, float pastBin) = await host.Frames.InvokeAsync(static w => (Broom(w).Position.X, Broom(w).Bottom, Named<IODustbin>(w, "Bin").Position.X - 1.2f));
        Assert.True(MathF.Abs(x - pastBin) < 0.3f && MathF.Abs(bottom - floor) < 0.15f, $"the broom was let go on the floor past the bin, at {pastBin}, but stands at {x}, {bottom}");
    }

    private static IOBroom_Brackwell Broom(World world) => world.FindAll<IOBroom_Brackwell>().Single();

    private static bool HoseReaches(IOShower_Brackwell shower)
    {
        Vector3 end = Expect.NotNull(shower.lineObject).GetPosition(shower.lineObject.PositionCount - 1);
        return Vector2.Distance(new Vector2(end.X, end.Y), new Vector2(shower.Position.X, shower.Position.Y)) < 0.4f;
    }
}
