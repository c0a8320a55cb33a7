using Microsoft.Playwright;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The machine's Chromium, headless, with one touch-enabled page; closed with the session.</summary>
public sealed class BrowserSession : IAsyncDisposable
{
    private readonly IPlaywright playwright;
    private readonly IBrowser browser;
    private ICDPSession? devtools;

    private BrowserSession(IPlaywright playwright, IBrowser browser, IBrowserContext context, IPage page)
    {
        this.playwright = playwright;
        this.browser = browser;
        Context = context;
        Page = page;
    }

    public IBrowserContext Context { get; }

    public IPage Page { get; }

    public static async Task<BrowserSession> OpenAsync(int width = 960, int height = 640, float deviceScale = 1f)
    {
        string executable = Chromium.Require();
        IPlaywright playwright = await Playwright.CreateAsync();
        try
        {
            // Chromium's sandbox cannot start as root (as on CI); elsewhere it stays on.
            IBrowser browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = executable,
                Headless = true,
                Args = Environment.IsPrivilegedProcess ? ["--no-sandbox"] : [],
            });
            IBrowserContext context = await browser.NewContextAsync(new BrowserNewContextOptions
            {
                ViewportSize = new ViewportSize { Width = width, Height = height },
                HasTouch = true,
                DeviceScaleFactor = deviceScale,
            });
            IPage page = await context.NewPageAsync();

            // The page's own waits (for a function, a screenshot) get the same room as every other wait.
            context.SetDefaultTimeout((float)Eventually.DefaultTimeout.TotalMilliseconds);
            return new BrowserSession(playwright, browser, context, page);
        }
        catch
        {
            playwright.Dispose();
            throw;
        }
    }

    /// <summary>Sends one touch event through the browser's own input pipeline (it becomes pointer events of type touch).</summary>
    public async Task TouchAsync(string type, params (int Id, double X, double Y)[] points)
    {
        // One devtools session for the whole gesture: the browser tracks touches per session.
        devtools ??= await Context.NewCDPSessionAsync(Page);
        var touchPoints = points.Select(p => new Dictionary<string, object> { ["x"] = p.X, ["y"] = p.Y, ["id"] = p.Id }).ToArray();
        await devtools.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object> { ["type"] = type, ["touchPoints"] = touchPoints });
    }

    public async ValueTask DisposeAsync()
    {
        if (devtools is not null)
        {
            await devtools.DetachAsync();
        }

        await Context.CloseAsync();
        await browser.CloseAsync();
        playwright.Dispose();
    }
}
