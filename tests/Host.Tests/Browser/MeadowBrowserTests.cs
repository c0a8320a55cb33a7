using Core;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The shipped meadow in the page: its island opens it, the fire is lit (and lit again by one tap each time
/// it has burned out), the toy drawer opens from its button, and a toy taken out is not in the drawer too on
/// the next visit.
/// </summary>
[Collection(BrowserCollectionK.Name)]
public sealed class MeadowBrowserTests(SharedChromium chromium)
{
    private const string MeadowScene = "Meadow";
    private const int Width = 960;
    private const int Height = 640;

    [BrowserFact]
    public async Task The_meadow_opens_from_the_islands_its_fire_lights_and_its_drawer_opens()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => Screen.GetSize(world) == new System.Numerics.Vector2(Width, Height)), "the world's screen to follow the page's size");
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
        await host.WaitForSceneAsync("HomeScreen");
        await host.Frames.InvokeAsync(static _ => GameManager_2.LoadScene("WorldSelection", null));
        await SceneTouches.WaitForScene(host, browser, "WorldSelection");
        await BrowserArtifacts.ShootAsync(host, browser, "meadow-island.png");
        await OpenFromTheMapAsync(host, browser);
        Assert.True(await host.Frames.InvokeAsync(_ => Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).IsPlayMode));

        // Each time the fire has burned out by itself, one tap lights it again.
        for (int burn = 0; burn < 4; burn++)
        {
            await host.StepUntilAsync(static world => world.FindAll<IOFire>().Single() is { currentState: 0 } fire && !fire.States[1].ActiveSelf, "the fire to be out", maxFrames: 1200);
            await SceneTouches.TapAsync(host, browser, static world => world.FindAll<IOFire>().Single().Node.Position + new System.Numerics.Vector3(0f, 0.4f, 0f));
            await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOFire>().Single().currentState == 1 || world.Input.PointerCount == 0), "the tap to end");
            await SceneTouches.FramesAsync(host, 5);
            Assert.True(
                await host.Frames.InvokeAsync(static world => world.FindAll<IOFire>().Single() is { currentState: 1 } fire && fire.States[1].ActiveSelf),
                $"Burned out {burn} times, the fire was not lit by one tap.");
            if (burn == 0)
            {
                await BrowserArtifacts.ShootAsync(host, browser, "meadow-fire-lit.png");
            }
        }

        await BrowserArtifacts.ShootAsync(host, browser, "meadow.png");

        System.Numerics.Vector2 button = await host.Frames.InvokeAsync(static world =>
        {
            UiRect rect = Expect.NotNull(Expect.NotNull(Expect.NotNull(world.FindAll<IEPalette>().Single().Node.FindChild("Toggle")).FindChild("Toggle Button")).GetComponent<UiRect>());
            return rect.ScreenRect.Center;
        });
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            _ => new System.Numerics.Vector2(button.X, Height - button.Y),
            static world => world.FindAll<IEPalette>().Single().isShowing,
            "the drawer to open");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IEPalette>().Single().Node.LocalPosition.Y == 0f), "the drawer to slide up");
        await BrowserArtifacts.ShootAsync(host, browser, "meadow-drawer-open.png");

        // The ball pulled up out of the drawer into the meadow is not in the drawer again next time.
        string ballGuid = await host.Frames.InvokeAsync(static world => world.FindAll<IEPalette>().Single().list.Single(static o => o.Name == "Ball").prefabGuid);
        await PullOutAsync(host, browser);
        Assert.Null(await host.Frames.InvokeAsync(static world => Ball(world).parent));
        await browser.Page.Keyboard.DownAsync("Escape");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.Input.GetKey(Key.Escape)), "Escape to reach the world");
        await browser.Page.Keyboard.UpAsync("Escape");
        await SceneTouches.WaitForScene(host, browser, "WorldSelection");
        await OpenFromTheMapAsync(host, browser);
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            static world => SceneTouches.UiPagePoint(Expect.NotNull(Expect.NotNull(world.FindAll<IEPalette>().Single().Node.FindChild("Toggle")).FindChild("Toggle Button"))),
            static world => world.FindAll<IEPalette>().Single().isShowing,
            "the drawer to open again");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IEPalette>().Single().Node.LocalPosition.Y == 0f), "the drawer to slide up again");
        (int inDrawer, int inMeadow) = await host.Frames.InvokeAsync(world =>
        {
            IEPalette drawer = world.FindAll<IEPalette>().Single();
            return (drawer.list.Count(o => o.prefabGuid == ballGuid), world.FindAll<IObject>().Count(o => o.prefabGuid == ballGuid && !drawer.list.Contains(o) && !o.IsDestroyPending));
        });
        await BrowserArtifacts.ShootAsync(host, browser, "meadow-drawer-again.png");
        Assert.Equal((0, 1), (inDrawer, inMeadow));
    }

    private static async Task OpenFromTheMapAsync(RunningHost host, BrowserSession browser)
    {
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            world => world.FindAll<SceneSelectionItem>().Single(t => t.Name == MeadowScene).Node.Position,
            world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == MeadowScene,
            "the meadow's island to open it");
        await SceneTouches.WaitForScene(host, browser, MeadowScene);
    }

    /// <summary>
    /// A finger pulls the ball up out of the drawer and carries it over the meadow's ground, letting go as a
    /// child does once the ball stands over the ground's picture; it comes down in the meadow.
    /// </summary>
    private static async Task PullOutAsync(RunningHost host, BrowserSession browser)
    {
        System.Numerics.Vector3 grip = await host.Frames.InvokeAsync(static world => SceneTouches.Drawn(Ball(world).Node) is var drawn ? (drawn.Min + drawn.Max) / 2f : default);
        System.Numerics.Vector2 from = await SceneTouches.PagePointAsync(host, _ => grip);
        System.Numerics.Vector2 to = await SceneTouches.PagePointAsync(host, _ => grip + new System.Numerics.Vector3(0f, 1.5f, 0f));
        await SceneTouches.PressAsync(host, browser, from);
        for (int step = 1; step <= 10; step++)
        {
            System.Numerics.Vector2 at = System.Numerics.Vector2.Lerp(from, to, step / 10f);
            await SceneTouches.MoveAsync(host, browser, at);
        }

        Assert.True(await host.Frames.InvokeAsync(static world => Ball(world).IsSelected), "The ball did not come out of the drawer with the finger.");
        await SceneTouches.LetGoOverAsync(host, browser, static world => Ball(world), static world => Expect.NotNull(world.FindAll<IEMainGround>().FirstOrDefault()).Node, new ChildDrop(0.5f, 0f), to);
    }

    /// <summary>The ball: in the drawer, or out in the meadow once taken.</summary>
    private static IObject Ball(World world)
    {
        IEPalette drawer = world.FindAll<IEPalette>().Single();
        IObject? held = drawer.list.Find(static o => o.Name == "Ball");
        return held ?? world.FindAll<IObject>().First(o => o.Name == "Ball" && !o.IsDestroyPending);
    }
}
