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

    /// <summary>
    /// Waits until the page has drawn the world's latest frame and every texture that picture asked for
    /// has loaded, then saves a screenshot. What is drawn as nothing (a clear sprite, a mask that clips
    /// nothing) asks for no texture, so it is not waited for.
    /// </summary>
    public static async Task ShootAsync(RunningHost host, BrowserSession browser, string name)
    {
        long frame = await host.Frames.InvokeAsync(world => world.Clock.FrameCount);
        await ShootAsync(browser, frame, name);
    }

    /// <summary>As <see cref="ShootAsync(RunningHost, BrowserSession, string)"/>, once the page has drawn <paramref name="frame"/>: for a world that holds still on it.</summary>
    public static async Task ShootAsync(BrowserSession browser, long frame, string name)
    {
        ArgumentNullException.ThrowIfNull(browser);
        await browser.Page.WaitForFunctionAsync($"() => window.playIsles.drawnFrame >= {frame} && window.playIsles.texturesLoading().length === 0");
        await browser.Page.EvaluateAsync("() => new Promise((done) => requestAnimationFrame(() => requestAnimationFrame(done)))");
        await browser.SaveScreenshotAsync(PathOf(name));
    }
}
