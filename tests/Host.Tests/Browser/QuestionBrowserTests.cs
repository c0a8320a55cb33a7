/*
 * Checks that answers from the game go back to the page that asked. Two pages connect to one host
 * and put the same named question with different arguments. The registered handler answers only
 * its own address and returns null otherwise, so a mixed-up reply would show in one of the two
 * asserts.
 */
using PlayIsles.Engine.Platform;

namespace PlayIsles.Host.Tests.Browser;

[Collection(BrowserCollectionK.Name)]
public sealed class QuestionBrowserTests(SharedChromium chromium)
{
    [BrowserFact]
    public async Task The_page_asks_the_game_a_question_and_hears_its_answer_and_not_another_pages()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        await using BrowserSession browser = await chromium.OpenAsync(640, 480);
        await using BrowserSession other = await chromium.OpenAsync(640, 480);
        await browser.Page.GotoAsync(host.Address.ToString());
        await other.Page.GotoAsync(host.Address.ToString());
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.connected");
        await other.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.connected");
        // Registered before either page asks, so that both questions find the handler in place.
        await host.Frames.InvokeAsync(world => world.Native.Answer("redirectURL", q => q.Argument<string>(0) == "https://own/" ? "https://own/" : null));

        // Both questions are started before either is awaited, which lets them be pending at the
        // same time.
        Task<string?> mine = browser.Page.EvaluateAsync<string?>("() => window.playIsles.ask('WebViewCallback', 'redirectURL', ['https://own/'])");
        Task<string?> theirs = other.Page.EvaluateAsync<string?>("() => window.playIsles.ask('WebViewCallback', 'redirectURL', ['https://elsewhere/'])");

        Assert.Equal("https://own/", await mine);
        Assert.Null(await theirs);
    }
}
