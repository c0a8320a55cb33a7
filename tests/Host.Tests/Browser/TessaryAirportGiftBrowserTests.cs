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

using static PlayIsles.Host.Tests.Browser.TessaryAirportPlaces;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The airport's wrapping paper in the page: what a child lets go over it is wrapped, and a tap on its box gives it back.</summary>
[Collection(BrowserCollectionI.Name)]
public sealed class TessaryAirportGiftBrowserTests(SharedChromium chromium)
{
    [BrowserFact]
    public async Task Whatever_is_let_go_over_the_paper_is_wrapped_and_a_tap_gives_it_back_for_good()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await TessaryAirportPlaces.EnterAsync(host, browser, 1280, 720);

        // Whatever a child lets go over the wrapping paper comes back a gift box; a tap on the box
        // gives it back, and the paper under it does not wrap it again.
        await SceneTouches.ViewAsync(host, 4f);
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Juice(w), static w => Paper(w).Node, drop, settle: false);
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<GiftBox>() is [{ giftObj: IOFood { Name: "JuiceBox" } }]), $"the juice box to be wrapped ({drop})");
            if (drop == ChildDrop.All[0])
            {
                await BrowserArtifacts.ShootAsync(host, browser, "tessary-airport-wrapped-1280x720.png");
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

        await BrowserArtifacts.ShootAsync(host, browser, "tessary-airport-unwrapped-1280x720.png");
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
        await TessaryAirportPlaces.EnterAsync(host, browser, 1280, 720);
        await SceneTouches.ViewAsync(host, 0f);

        // The finger holds the suitcase over the paper and is still down when the back key leaves the hall.
        Vector2 press = await SceneTouches.PagePointAsync(host, static w => Suitcase(w) is var s ? new Vector3((s.Left + s.Right) / 2f, (s.Bottom + s.Top) / 2f, 0f) : default);
        await SceneTouches.PressAsync(host, browser, press);
        await host.StepUntilAsync(static w => Suitcase(w).IsSelected, "the suitcase to be picked up");

        // Once lifted, the finger is brought to where the suitcase's bottom stands a little above the paper as drawn.
        await SceneTouches.FramesAsync(host, 30);
        static Vector3 Over(World w) => SceneTouches.Drawn(Paper(w).Node) is var p ? new Vector3((p.Min.X + p.Max.X) / 2f, p.Max.Y + 0.3f, 0f) : default;
        static Vector3 FingerOver(World w) => Over(w) + new Vector3(0f, Suitcase(w).Position.Y - Suitcase(w).Bottom, 0f) - new Vector3(Suitcase(w).offset, 0f);
        Vector2 over = await SceneTouches.PagePointAsync(host, FingerOver);
        for (int step = 1; step <= 10; step++)
        {
            Vector2 finger = Vector2.Lerp(press, over, step / 10f);
            await SceneTouches.MoveAsync(host, browser, finger);
        }

        await host.StepUntilAsync(static w => Suitcase(w) is var s && MathF.Abs(s.Position.X - Over(w).X) < 0.1f && MathF.Abs(s.Bottom - Over(w).Y) < 0.1f, "the suitcase to be held over the paper");
        string selection = await host.Frames.InvokeAsync(static _ => SceneTouches.SelectionOf(AirportScene));
        await browser.Page.Keyboard.DownAsync("Escape");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.Input.GetKey(Key.Escape)), "Escape to reach the world");
        await browser.Page.Keyboard.UpAsync("Escape");

        // The finger is still down, so the host runs the leave's frames only when asked.
        await host.StepUntilAsync(w => SceneTouches.IsEntered(w, selection), "the hall to be left", maxFrames: 3000);
        await SceneTouches.WaitForScene(host, browser, selection);
        await SceneTouches.LiftAsync(host, browser);
        await SceneTouches.TapUntilAsync(host, browser, static w => w.FindAll<SceneSelectionItem>().Single(static t => t.Name == AirportScene).Node.Position, static w => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || w.Scenes.ActiveScene.Name == AirportScene, "the airport's tile to open it");
        await SceneTouches.WaitForScene(host, browser, AirportScene);

        // One box is back on the paper, and the one suitcase in the hall is hidden inside it.
        GiftBox box = Expect.NotNull(await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<GiftBox>().SingleOrDefault(static b => b.parent is IOGiftPaper)), static b => b != null, "the box to be back on the paper"));
        Assert.True(await host.Frames.InvokeAsync(w => box.giftObj is { } inside && ReferenceEquals(inside, Suitcase(w)) && !inside.Node.ActiveSelf), "The box came back holding the suitcase, hidden.");
        Assert.Empty(await host.Frames.InvokeAsync(static w => w.Log.Lines.Where(static l => l.Message.Contains("holds no gift", StringComparison.Ordinal)).Select(static l => l.Message).ToList()));
        await SceneTouches.ViewAsync(host, 4f);
        await SceneTouches.TapUntilAsync(host, browser, static w => w.FindAll<GiftBox>()[0].Position, static w => w.FindAll<GiftBox>(includeInactive: true).Count == 0 && Suitcase(w).Node.ActiveInHierarchy, "the box to give back the suitcase");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Suitcase(w) is { moveCoroutine: null, IsSelected: false, parent: not IOGiftPaper } s && s.TouchCollider.Enabled), "the suitcase to be back, pickable");
        await BrowserArtifacts.ShootAsync(host, browser, "tessary-airport-suitcase-back-1280x720.png");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }
}
