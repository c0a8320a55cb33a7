using System.Text.Json;
using Microsoft.Playwright;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// One touch-enabled page in a browser context of its own (its own cookies, storage, cache and touches),
/// on the collection's shared Chromium (<see cref="SharedChromium.OpenAsync"/>) or on a Chromium of its
/// own (<see cref="OpenAsync"/>); closing the session closes its context and any browser it launched.
/// </summary>
public sealed class BrowserSession : IAsyncDisposable
{
    private readonly IPlaywright? ownPlaywright;
    private readonly IBrowser? ownBrowser;
    private ICDPSession? devtools;
    private Task unanswered = Task.CompletedTask;

    private BrowserSession(IBrowserContext context, IPage page, IPlaywright? ownPlaywright, IBrowser? ownBrowser)
    {
        Context = context;
        Page = page;
        this.ownPlaywright = ownPlaywright;
        this.ownBrowser = ownBrowser;
    }

    public IBrowserContext Context { get; }

    public IPage Page { get; }

    /// <summary>
    /// Launches a Chromium for this session alone. A test in a browser collection opens its page on the
    /// collection's <see cref="SharedChromium"/> instead, which saves the launch.
    /// </summary>
    public static async Task<BrowserSession> OpenAsync(int width = 960, int height = 640, float deviceScale = 1f)
    {
        IPlaywright playwright = await Playwright.CreateAsync();
        IBrowser? browser = null;
        try
        {
            browser = await LaunchAsync(playwright);
            (IBrowserContext context, IPage page) = await NewPageAsync(browser, width, height, deviceScale);
            return new BrowserSession(context, page, playwright, browser);
        }
        catch
        {
            if (browser is not null)
            {
                await browser.CloseAsync();
            }

            playwright.Dispose();
            throw;
        }
    }

    /// <summary>Opens a page in a new context of a running browser, which stays open when the session closes.</summary>
    internal static async Task<BrowserSession> OpenOnAsync(IBrowser browser, int width, int height, float deviceScale)
    {
        (IBrowserContext context, IPage page) = await NewPageAsync(browser, width, height, deviceScale);
        return new BrowserSession(context, page, ownPlaywright: null, ownBrowser: null);
    }

    /// <summary>The machine's Chromium, headless.</summary>
    internal static Task<IBrowser> LaunchAsync(IPlaywright playwright) =>
        playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium.Require(),
            Headless = true,

            // Chromium's sandbox cannot start as root (as on CI); elsewhere it stays on.
            Args = Environment.IsPrivilegedProcess ? ["--no-sandbox"] : [],
        });

    /// <summary>
    /// Sends one touch event through the browser's own input pipeline (it becomes pointer events of type
    /// touch) and returns once the browser has it. The browser answers a touch only in the frame after
    /// the page has been given it, so the answer is awaited with the next touch (or at close) instead:
    /// a test that waits for the game to see each move then gets one move a frame, not one in two.
    /// </summary>
    public async Task TouchAsync(string type, params (int Id, double X, double Y)[] points)
    {
        // One devtools session for the whole gesture: the browser tracks touches per session.
        devtools ??= await Context.NewCDPSessionAsync(Page);
        var touchPoints = points.Select(p => new Dictionary<string, object> { ["x"] = p.X, ["y"] = p.Y, ["id"] = p.Id }).ToArray();
        Task previous = unanswered;
        unanswered = devtools.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object> { ["type"] = type, ["touchPoints"] = touchPoints });
        await previous;
    }

    /// <summary>
    /// Saves a PNG of the page as it shows now, encoded for speed rather than size: the screenshots a
    /// run leaves are looked at, not kept, and the usual encoding costs a tenth of a browser test's time.
    /// </summary>
    public async Task SaveScreenshotAsync(string path)
    {
        devtools ??= await Context.NewCDPSessionAsync(Page);
        JsonElement shot = Expect.NotNull(await devtools.SendAsync("Page.captureScreenshot", new Dictionary<string, object> { ["format"] = "png", ["optimizeForSpeed"] = true }));
        await File.WriteAllBytesAsync(path, Convert.FromBase64String(Expect.NotNull(shot.GetProperty("data").GetString())));
    }

    public async ValueTask DisposeAsync()
    {
        if (devtools is not null)
        {
            await unanswered;
            await devtools.DetachAsync();
        }

        await Context.CloseAsync();
        if (ownBrowser is not null)
        {
            await ownBrowser.CloseAsync();
        }

        ownPlaywright?.Dispose();
    }

    private static async Task<(IBrowserContext Context, IPage Page)> NewPageAsync(IBrowser browser, int width, int height, float deviceScale)
    {
        IBrowserContext context = await browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = width, Height = height },
            HasTouch = true,
            DeviceScaleFactor = deviceScale,
        });
        try
        {
            // The page's own waits (for a function, a screenshot) get the same room as every other wait.
            context.SetDefaultTimeout((float)Eventually.DefaultTimeout.TotalMilliseconds);
            return (context, await context.NewPageAsync());
        }
        catch
        {
            await context.CloseAsync();
            throw;
        }
    }
}
