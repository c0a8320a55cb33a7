using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using Microsoft.Playwright;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The shipped kitchen in the page: its tile opens it, and a finger's tap opens the oven.</summary>
[Collection(BrowserCollectionD.Name)]
public sealed class KitchenBrowserTests(SharedChromium chromium)
{
    private const string KitchenScene = "Kitchen";
    private const int Width = 960;
    private const int Height = 640;

    [BrowserFact]
    public async Task The_kitchen_tile_opens_the_kitchen_and_a_tap_on_the_oven_opens_it()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, KitchenScene, Width, Height);
        Assert.True(await host.Frames.InvokeAsync(_ => Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).IsPlayMode));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindAll<IOEatableAdvanced>().Count == 2), "the food to be laid out");
        await ScreenshotAsync(host, browser, "kitchen.png");

        await SceneTouches.SwipeAsync(host, browser, from: new Vector2(900f, 120f), to: new Vector2(100f, 120f));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Expect.NotNull(Camera.GetMain(world)).Node.Position.X > 3f), "the view to scroll to the oven");
        await SceneTouches.StillAsync(host);

        await SceneTouches.TapUntilAsync(
            host,
            browser,
            world => world.FindAll<IOOven>().Single().Node.Position + new Vector3(0f, 1.1f, 0f),
            static world => world.FindAll<IOOven>().Single().currentState != 0,
            "the oven to open");

        Assert.Equal(1, await OvenState(host));
        await ScreenshotAsync(host, browser, "kitchen-oven-open.png");
    }

    private static Task<int> OvenState(RunningHost host) => host.Frames.InvokeAsync(world => world.FindAll<IOOven>().Single().currentState);

    private static async Task ScreenshotAsync(RunningHost host, BrowserSession browser, string name)
    {
        await browser.Page.WaitForFunctionAsync($"() => window.playIsles.lastFrame >= {await host.Frames.InvokeAsync(world => world.Clock.FrameCount)}");
        string folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        await browser.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, name) });
    }
}
