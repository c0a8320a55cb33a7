namespace PlayIsles.Host.Tests.Browser;

/// <summary>Where browser tests leave their screenshots: an "artifacts" folder beside the test assembly.</summary>
internal static class BrowserArtifacts
{
    public static string PathOf(string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

    /// <summary>Waits until the page shows the world's latest frame with every picture it uses loaded, then saves a screenshot.</summary>
    public static async Task ShootAsync(RunningHost host, BrowserSession browser, string name)
    {
        long frame = await host.Frames.InvokeAsync(world => world.Clock.FrameCount);
        await browser.Page.WaitForFunctionAsync($"() => window.playIsles.lastFrame >= {frame}");
        await browser.Page.WaitForFunctionAsync(
            """
            () => window.playIsles.textureIds().every((id) =>
              performance.getEntriesByType('resource').some((e) => e.name.endsWith('/texture/' + id) && e.responseEnd > 0))
            """);
        await browser.Page.EvaluateAsync("() => new Promise((done) => requestAnimationFrame(() => requestAnimationFrame(done)))");
        await browser.Page.ScreenshotAsync(new Microsoft.Playwright.PageScreenshotOptions { Path = PathOf(name) });
    }
}
