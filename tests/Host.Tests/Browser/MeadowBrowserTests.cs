using Core;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The shipped meadow in the page: its island opens it, the fire is lit (and lit again by one tap each time
/// it has burned out), the toy drawer opens from its button, every toy pulled up out of it as a child does
/// comes out onto the grass in sight, and a toy taken out is not in the drawer too on the next visit.
/// </summary>
[Collection(BrowserCollectionG.Name)]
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

        // Each toy pulled up out of the drawer as a child does, let go on the drawer's top edge or a unit above
        // it, a quarter, a half or three quarters across where it lay, comes out onto the grass in sight.
        // The five toys take five of the six pulls; the first, put back in code, takes the sixth.
        List<string> names = await host.Frames.InvokeAsync(static world => world.FindAll<IEPalette>().Single().list.Select(static o => o.Name).ToList());
        Dictionary<string, string> guids = await host.Frames.InvokeAsync(static world => world.FindAll<IEPalette>().Single().list.ToDictionary(static o => o.Name, static o => o.prefabGuid));
        for (int pull = 0; pull < ChildDrop.All.Count; pull++)
        {
            string name = names[pull % names.Count];
            if (pull >= names.Count)
            {
                await host.Frames.InvokeAsync(world => world.FindAll<IEPalette>().Single().OnHandleInteractee(Toy(world, name)));
                await host.StepUntilAsync(world => world.FindAll<IEPalette>().Single().list.Contains(Toy(world, name)) && Toy(world, name).moveCoroutine == null, $"the {name} to be back in the drawer", 120);
            }

            await PullOutAsync(host, browser, name, ChildDrop.All[pull]);
            if (pull == 0)
            {
                await BrowserArtifacts.ShootAsync(host, browser, "meadow-toy-pulled-out.png");
            }
        }

        await BrowserArtifacts.ShootAsync(host, browser, "meadow-toys-pulled-out.png");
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
        List<string> copies = await host.Frames.InvokeAsync(world =>
        {
            IEPalette drawer = world.FindAll<IEPalette>().Single();
            return guids.Select(toy => $"{toy.Key}: {drawer.list.Count(o => o.prefabGuid == toy.Value)} in the drawer, {world.FindAll<IObject>().Count(o => o.prefabGuid == toy.Value && !drawer.list.Contains(o) && !o.IsDestroyPending)} in the meadow").ToList();
        });
        await BrowserArtifacts.ShootAsync(host, browser, "meadow-drawer-again.png");
        Assert.All(copies, static c => Assert.EndsWith(": 0 in the drawer, 1 in the meadow", c, StringComparison.Ordinal));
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
    /// A finger pulls the toy up out of the drawer (the strip scrolls until the finger has risen far enough)
    /// and lets go as a child does over where it lay (<paramref name="drop"/> across its place, on or above
    /// the drawer's top edge); it comes out onto the grass, some of it showing above the open drawer.
    /// </summary>
    private static async Task PullOutAsync(RunningHost host, BrowserSession browser, string name, ChildDrop drop)
    {
        (Bounds slot, System.Numerics.Vector3 grip) = await host.Frames.InvokeAsync(world =>
        {
            IEPalette drawer = world.FindAll<IEPalette>().Single();
            Bounds lay = SceneTouches.Drawn(Toy(world, name).Node);
            var place = new Bounds(new System.Numerics.Vector3(lay.Center.X, (drawer.Bottom + drawer.Top) / 2f, 0f), new System.Numerics.Vector3(lay.Size.X, drawer.Top - drawer.Bottom, 0f));
            return (place, lay.Center);
        });
        System.Numerics.Vector2 from = await SceneTouches.PagePointAsync(host, _ => grip);
        System.Numerics.Vector2 to = await SceneTouches.PagePointAsync(host, _ => grip + new System.Numerics.Vector3(0f, 1.5f, 0f));
        await SceneTouches.PressAsync(host, browser, from);
        for (int step = 1; step <= 10; step++)
        {
            System.Numerics.Vector2 at = System.Numerics.Vector2.Lerp(from, to, step / 10f);
            await SceneTouches.MoveAsync(host, browser, at);
        }

        Assert.True(await host.Frames.InvokeAsync(world => Toy(world, name).IsSelected), $"The {name} did not come out of the drawer with the finger.");
        await SceneTouches.LetGoOverAsync(host, browser, world => Toy(world, name), _ => slot, drop, to);
        string where = await host.Frames.InvokeAsync(world =>
        {
            IEPalette drawer = world.FindAll<IEPalette>().Single();
            IObject toy = Toy(world, name);
            bool showing = SceneTouches.Drawn(toy.Node).Max.Y > drawer.Top + 0.1f;
            return drawer.list.Contains(toy) || toy.parent != null || !showing ? $"at {toy.Position}, {(drawer.list.Contains(toy) ? "in the drawer" : "out")}, {(showing ? "showing" : "hidden behind the drawer")}" : "";
        });
        Assert.True(where.Length == 0, $"The {name} pulled out of the drawer ({drop} its place) did not come out onto the grass in sight: {where}.");
    }

    /// <summary>A toy: in the drawer, or out in the meadow once taken.</summary>
    private static IObject Toy(World world, string name)
    {
        IEPalette drawer = world.FindAll<IEPalette>().Single();
        IObject? held = drawer.list.Find(o => o.Name == name);
        return held ?? world.FindAll<IObject>().First(o => o.Name == name && !o.IsDestroyPending);
    }
}
