using System.Numerics;
using Microsoft.Playwright;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Host.Tests.Browser;

public sealed class PlayInBrowserTests
{
    private static string ArtifactPath(string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

    /// <summary>Where a world point shows on the page, in CSS pixels from the top-left (device scale 1).</summary>
    private static Task<Vector2> PagePointOf(RunningHost host, string nodeName) => host.Frames.InvokeAsync(world =>
    {
        SceneNode node = world.FindNode(nodeName) ?? throw new InvalidOperationException($"No node '{nodeName}'.");
        Vector2 screen = Camera.GetMain(world)!.WorldToScreen(new Vector2(node.Position.X, node.Position.Y));
        return new Vector2(screen.X, Screen.GetSize(world).Y - screen.Y);
    });

    private static async Task OpenGameAsync(RunningHost host, BrowserSession browser, int width, int height)
    {
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(
            () => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(width, height)),
            "the world's screen to follow the page's size");
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
    }

    [BrowserFact]
    public async Task A_finger_drags_an_object_onto_a_receiver_and_the_world_reparents_it()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        await using BrowserSession browser = await BrowserSession.OpenAsync(960, 640);
        await OpenGameAsync(host, browser, 960, 640);

        Vector2 from = await PagePointOf(host, "Apple");
        Vector2 to = await PagePointOf(host, "Plate");
        await browser.TouchAsync("touchStart", (1, from.X, from.Y));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Input.PointerCount == 1), "the press to reach the world");
        for (int step = 1; step <= 8; step++)
        {
            Vector2 at = Vector2.Lerp(from, to, step / 8f);
            await browser.TouchAsync("touchMove", (1, at.X, at.Y));
        }

        await Eventually.Until(
            async () => Vector2.Distance(await PagePointOf(host, "Apple"), to) < 2f,
            "the apple to follow the finger");
        await browser.TouchAsync("touchEnd");

        string? parent = await Eventually.Until(
            () => host.Frames.InvokeAsync(world => world.FindNode("Apple")!.Parent is { } p ? p.Name : null),
            name => name is not null,
            "the apple to be put down");
        Assert.Equal("Plate", parent);
        await browser.Page.ScreenshotAsync(new PageScreenshotOptions { Path = ArtifactPath("apple-on-plate.png") });
    }
}
