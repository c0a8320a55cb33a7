using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using Microsoft.Playwright;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The shipped kitchen in the page: its tile opens it, and a finger's tap opens the oven.</summary>
public sealed class KitchenBrowserTests
{
    private const string KitchenScene = "Kitchen";
    private const int Width = 960;
    private const int Height = 640;

    [BrowserFact]
    public async Task The_kitchen_tile_opens_the_kitchen_and_a_tap_on_the_oven_opens_it()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await BrowserSession.OpenAsync(Width, Height);
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(Width, Height)), "the world's screen to follow the page's size");
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
        await host.OpenSceneSelectionAsync();

        // A tap that lands while the selection screen is still settling, or a slow page's tap, is not taken: tap again.
        for (int tap = 0; tap < 3 && !await host.Frames.InvokeAsync(static world => SceneBuilder.Instance!.IsSceneLoading || world.Scenes.ActiveScene.Name == KitchenScene); tap++)
        {
            await TapAsync(host, browser, world => world.FindAll<SceneSelectionItem>().Single(static t => t.Name == KitchenScene).Node.Position);
            DateTime deadline = DateTime.UtcNow.AddSeconds(3);
            while (!await host.Frames.InvokeAsync(static world => SceneBuilder.Instance!.IsSceneLoading || world.Scenes.ActiveScene.Name == KitchenScene) && DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }
        }

        await WaitForScene(host, KitchenScene);
        Assert.True(await host.Frames.InvokeAsync(_ => SceneBuilder.Instance!.GetInteractiveSystem()!.IsPlayMode));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindAll<IOEatableAdvanced>().Count == 2), "the food to be laid out");
        await ScreenshotAsync(host, browser, "kitchen.png");

        await SwipeAsync(host, browser, from: new Vector2(900f, 120f), to: new Vector2(100f, 120f));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Camera.GetMain(world)!.Node.Position.X > 3f), "the view to scroll to the oven");
        await StillAsync(host);

        // A tap is a press let go within a quarter of a second: on a busy machine the page may be slower than that, so it taps again.
        for (int tap = 0; tap < 4 && await OvenState(host) == 0; tap++)
        {
            await TapAsync(host, browser, world => world.FindAll<IOOven>().Single().Node.Position + new Vector3(0f, 1.1f, 0f));
            DateTime deadline = DateTime.UtcNow.AddSeconds(3);
            while (await OvenState(host) == 0 && DateTime.UtcNow < deadline)
            {
                await Task.Delay(25);
            }
        }

        Assert.Equal(1, await OvenState(host));
        await ScreenshotAsync(host, browser, "kitchen-oven-open.png");
    }

    private static Task<int> OvenState(RunningHost host) => host.Frames.InvokeAsync(world => world.FindAll<IOOven>().Single().currentState);

    /// <summary>Waits until the view has stopped scrolling, so a point taken from the camera is still where it shows.</summary>
    private static async Task StillAsync(RunningHost host)
    {
        float before = float.NaN;
        await Eventually.Until(
            async () =>
            {
                (float x, long frame) = await host.Frames.InvokeAsync(world => (Camera.GetMain(world)!.Node.Position.X, world.Clock.FrameCount));
                await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Clock.FrameCount > frame + 5), "frames to pass");
                bool still = x == before;
                before = x;
                return still;
            },
            "the view to come to rest");
    }

    private static Task<bool> WaitForScene(RunningHost host, string scene) => Eventually.Until(
        () => host.Frames.InvokeAsync(world => world.Scenes.ActiveScene.Name == scene && SceneBuilder.Instance && !SceneBuilder.Instance!.IsSceneLoading),
        $"the scene '{scene}' to be loaded");

    private static async Task TapAsync(RunningHost host, BrowserSession browser, Func<World, Vector3> where)
    {
        Vector2 point = await host.Frames.InvokeAsync(world =>
        {
            Vector3 at = where(world);
            Vector2 screen = Camera.GetMain(world)!.WorldToScreen(new Vector2(at.X, at.Y));
            return new Vector2(screen.X, Screen.GetSize(world).Y - screen.Y);
        });
        await browser.TouchAsync("touchStart", (1, point.X, point.Y));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Input.PointerCount == 1), "the tap to reach the world");
        await browser.TouchAsync("touchEnd");
    }

    /// <summary>A finger drawn across the wall, which scrolls the view.</summary>
    private static async Task SwipeAsync(RunningHost host, BrowserSession browser, Vector2 from, Vector2 to)
    {
        await browser.TouchAsync("touchStart", (1, from.X, from.Y));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Input.PointerCount == 1), "the finger to reach the world");
        for (int step = 1; step <= 20; step++)
        {
            Vector2 at = Vector2.Lerp(from, to, step / 20f);
            await browser.TouchAsync("touchMove", (1, at.X, at.Y));
            long frame = await host.Frames.InvokeAsync(world => world.Clock.FrameCount);
            await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Clock.FrameCount > frame), "a frame to pass");
        }

        await browser.TouchAsync("touchEnd");
    }

    private static async Task ScreenshotAsync(RunningHost host, BrowserSession browser, string name)
    {
        await browser.Page.WaitForFunctionAsync($"() => window.playIsles.lastFrame >= {await host.Frames.InvokeAsync(world => world.Clock.FrameCount)}");
        string folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        await browser.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, name) });
    }
}
