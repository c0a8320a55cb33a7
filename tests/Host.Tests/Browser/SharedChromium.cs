using Microsoft.Playwright;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The Chromium of one browser collection: launched when its first test opens a page, closed after its
/// last. Each test opens its page in a context of its own with <see cref="OpenAsync"/>, so nothing one
/// test leaves in the browser (storage, cache, a held touch) reaches the next. A browser that died
/// (crashed, killed) is launched again for the next test.
/// </summary>
public sealed class SharedChromium : IAsyncLifetime
{
    private readonly Lock gate = new();
    private IPlaywright? playwright;
    private Task<IBrowser>? launched;

    public async Task<BrowserSession> OpenAsync(int width = 960, int height = 640, float deviceScale = 1f) =>
        await BrowserSession.OpenOnAsync(await BrowserAsync(), width, height, deviceScale);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (launched is { IsCompletedSuccessfully: true })
        {
            await launched.Result.CloseAsync();
        }

        playwright?.Dispose();
    }

    private Task<IBrowser> BrowserAsync()
    {
        lock (gate)
        {
            bool usable = launched is not null && (!launched.IsCompleted || (launched.IsCompletedSuccessfully && launched.Result.IsConnected));
            if (!usable)
            {
                launched = LaunchAsync();
            }

            return Expect.NotNull(launched);
        }
    }

    private async Task<IBrowser> LaunchAsync()
    {
        playwright ??= await Playwright.CreateAsync();
        return await BrowserSession.LaunchAsync(playwright);
    }
}
