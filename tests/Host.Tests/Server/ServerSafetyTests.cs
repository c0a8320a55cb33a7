/*
 * Checks what the host's web server turns away and that it keeps working for its own page: paths,
 * host names, socket origins, and oversized or malformed input. HTTP cases go through HttpProbe,
 * which takes the target, Host header or whole request as text, and socket cases through
 * PageClient. Refusals are judged by status and headers, or, on an open socket, by the world
 * staying as it was. Each test runs against its own host.
 */
using System.Net.WebSockets;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;

namespace PlayIsles.Host.Tests.Server;

public sealed class ServerSafetyTests : IAsyncLifetime
{
    private RunningHost host = null!;

    /// <summary>
    /// The demo scene is forced, so no content folder has to be prepared or removed.
    /// </summary>
    public async Task InitializeAsync() => host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });

    public async Task DisposeAsync() => await host.DisposeAsync();

    /// <summary>
    /// The refused paths try to climb out of the page folder with plain dots and with encoded
    /// slashes (%2F), dots (%2e) and backslashes (%5C), or name files that exist around it. The
    /// last two have the form of asset addresses but ids that are not listed.
    /// </summary>
    [Theory]
    [InlineData("/", 200)]
    [InlineData("/app.js", 200)]
    [InlineData("/display.js", 200)]
    [InlineData("/index.html", 200)]
    [InlineData("/../content/build.json", 404)]
    [InlineData("/..%2F..%2Fcontent%2Fbuild.json", 404)]
    [InlineData("/%2e%2e/%2e%2e/content/build.json", 404)]
    [InlineData("/..%5Ccontent%5Cbuild.json", 404)]
    [InlineData("/content/build.json", 404)]
    [InlineData("/wwwroot/app.js", 404)]
    [InlineData("/PlayIsles.Host.dll", 404)]
    [InlineData("/.hidden", 404)]
    [InlineData("/texture/424242", 404)]
    [InlineData("/clip/1", 404)]
    public async Task Only_the_page_files_and_listed_assets_are_served(string target, int status) =>
        Assert.Equal(status, await HttpProbe.StatusAsync(host.Address, target));

    /// <summary>
    /// The rows cover a served page, a served script, an unknown asset, an unknown file and a
    /// refused host name, since each may be answered at a different point in the server.
    /// </summary>
    [Theory]
    [InlineData("/", 200, null)]
    [InlineData("/app.js", 200, null)]
    [InlineData("/texture/424242", 404, null)]
    [InlineData("/no-such-file.js", 404, null)]
    [InlineData("/", 400, "evil.example")]
    public async Task Every_answer_refusals_included_keeps_referrers_windows_and_resources_from_other_sites(string target, int status, string? hostHeader)
    {
        (int answered, IReadOnlyDictionary<string, string> headers) = await HttpProbe.ResponseAsync(host.Address, target, hostHeader);

        Assert.Equal(status, answered);
        AssertKeepsOtherSitesOut(headers);
    }

    /// <summary>
    /// These requests fail while the server is still reading them. The description in each row also
    /// selects the raw text in the switch, so the two must be changed together.
    /// </summary>
    [Theory]
    [InlineData("a request line over the limit", 414)]
    [InlineData("headers over the limit", 431)]
    [InlineData("a request line that does not parse", 400)]
    public async Task The_web_servers_own_refusals_carry_the_headers_of_every_other_answer(string request, int status)
    {
        string authority = host.Address.Authority;
        // The path alone is 5000 characters long. The six headers of 3000 each come to 18,000
        // together, so it is their sum that goes over. The last arm puts an extra word after the
        // HTTP version.
        string raw = request switch
        {
            "a request line over the limit" => $"GET /{new string('a', 5000)} HTTP/1.1\r\nHost: {authority}\r\n\r\n",
            "headers over the limit" => $"GET / HTTP/1.1\r\nHost: {authority}\r\nX-Big: {new string('b', 3000)}\r\nX-Bigger: {new string('b', 3000)}\r\nX-Biggest: {new string('b', 3000)}\r\nX-More: {new string('b', 3000)}\r\nX-Most: {new string('b', 3000)}\r\nX-Last: {new string('b', 3000)}\r\n\r\n",
            _ => $"GET / HTTP/1.1 extra\r\nHost: {authority}\r\n\r\n",
        };

        (int answered, IReadOnlyDictionary<string, string> headers) = await HttpProbe.RawResponseAsync(host.Address, raw);

        Assert.Equal(status, answered);
        AssertKeepsOtherSitesOut(headers);
    }

    /// <summary>
    /// A missing header yields null and so fails its assertion instead of throwing. Names are
    /// looked up in lower case, so the dictionary has to find them in that form.
    /// </summary>
    private static void AssertKeepsOtherSitesOut(IReadOnlyDictionary<string, string> headers)
    {
        Assert.Equal("no-referrer", headers.GetValueOrDefault("referrer-policy"));
        Assert.Equal("same-origin", headers.GetValueOrDefault("cross-origin-opener-policy"));
        Assert.Equal("same-origin", headers.GetValueOrDefault("cross-origin-resource-policy"));
        Assert.Equal("nosniff", headers.GetValueOrDefault("x-content-type-options"));
        Assert.Contains("frame-ancestors 'none'", headers.GetValueOrDefault("content-security-policy"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The second name begins with the host's own address, which a mere prefix comparison would
    /// accept; the third has the right address but the wrong port.
    /// </summary>
    [Theory]
    [InlineData("evil.example")]
    [InlineData("127.0.0.1.evil.example")]
    [InlineData("127.0.0.1:1")]
    public async Task Requests_for_another_host_name_are_refused(string hostHeader) =>
        Assert.Equal(400, await HttpProbe.StatusAsync(host.Address, "/", hostHeader));

    [Fact]
    public async Task Only_the_pages_own_origin_may_open_the_socket()
    {
        // Besides a missing and a foreign origin, the refused ones differ from the page's own in a
        // single part, first the port and then the scheme, so all parts must be compared.
        Assert.Equal(403, await PageClient.RefusalStatusAsync(host.Address, origin: null));
        Assert.Equal(403, await PageClient.RefusalStatusAsync(host.Address, "http://evil.example"));
        Assert.Equal(403, await PageClient.RefusalStatusAsync(host.Address, $"http://127.0.0.1:{host.Address.Port + 1}"));
        Assert.Equal(403, await PageClient.RefusalStatusAsync(host.Address, $"https://127.0.0.1:{host.Address.Port}"));

        // The counterpart to the refusals: the page's own origin connects, and its first message
        // is a keyframe, the full picture that later deltas build on.
        await using PageClient page = await PageClient.ConnectAsync(host.Address);
        await page.FrameAsync(_ => true, "a first frame");
        Assert.Equal(Host.Display.DisplayMessageKind.Keyframe, page.Frames.First().Kind);
    }

    [Fact]
    public async Task A_message_over_the_size_cap_closes_the_socket()
    {
        await using PageClient page = await PageClient.ConnectAsync(host.Address);
        // An "x" takes one byte in UTF-8, so this text is exactly one byte over the cap.
        await page.SendTextAsync(new string('x', Page.PageConnection.MaxIncomingBytes + 1));

        await Eventually.Until(() => Task.FromResult(page.State != WebSocketState.Open), "the socket to close");
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, page.CloseStatus);
    }

    [Fact]
    public async Task Messages_that_are_not_understood_change_nothing_and_keep_the_socket_open()
    {
        await using PageClient page = await PageClient.ConnectAsync(host.Address);
        await page.SendAsync(new { t = "resize", w = 640, h = 480 });
        // Sets a known size first, so that a refused resize which did take effect would have
        // something to alter.
        await Eventually.Until(() => host.Frames.InvokeAsync(w => Screen.GetSize(w).X == 640f), "the first resize");

        // Covers text that is not JSON, JSON of the wrong shape, an unknown kind, sizes of zero,
        // too large or given as strings, a far-off coordinate, an unknown phase, a fractional id,
        // a missing field and a dialog that is not open.
        string[] refused =
        [
            "not json",
            "[1, 2]",
            """{"t":"unknown"}""",
            """{"t":"resize","w":0,"h":480}""",
            """{"t":"resize","w":100000,"h":480}""",
            """{"t":"resize","w":"800","h":"600"}""",
            """{"t":"pointer","phase":"down","id":1,"x":1e9,"y":2}""",
            """{"t":"pointer","phase":"hover","id":1,"x":1,"y":2}""",
            """{"t":"pointer","phase":"down","id":1.5,"x":1,"y":2}""",
            """{"t":"key","key":"Escape"}""",
            """{"t":"dialog","dialog":"nobody","button":"Yes"}""",
        ];
        foreach (string message in refused)
        {
            await page.SendTextAsync(message);
        }

        // Messages on a socket arrive in order, so once this valid resize shows, the refused ones
        // before it have been dealt with and the checks below are not made too early.
        await page.SendAsync(new { t = "resize", w = 800, h = 600 });
        await Eventually.Until(() => host.Frames.InvokeAsync(w => Screen.GetSize(w).X == 800f), "the last resize");
        Assert.Equal(WebSocketState.Open, page.State);
        Assert.Equal(0, await host.Frames.InvokeAsync(w => w.Input.PointerCount));
    }
}
