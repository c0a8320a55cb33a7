/*
 * Tests a world's web client, mostly against an HTTP server on the local machine. A test sets up a
 * route, starts a request through world.Web and then steps the world until the request is done,
 * because a result reaches game code only when a frame runs. Routes must be in place before the
 * request that uses them. The last test swaps the client's message handler instead, so that
 * nothing goes over the network.
 */
using System.Text;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Platform;

public sealed class WebClientTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each has its own server and routes never
    /// carry over.
    /// </summary>
    private readonly LocalHttpServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Steps frames until the request is done, with a limit of 20 so that a lost reply cannot keep
    /// the test running forever.
    /// </summary>
    private static void StepUntilDone(World world, WebRequest request) =>
        world.StepUntil(() => request.IsDone, $"{request.Method} {request.Url} completing", maxFrames: 20);

    [Fact]
    public void Text_arrives_on_a_frame_boundary()
    {
        using World world = TestWorld.Create();
        server.Text("/hello", 200, "héllo wörld");

        WebRequest request = world.Web.GetText(server.Url("/hello"));
        // Waits for the reply without running a frame; stepping here would deliver it and hide the
        // boundary being tested.
        Stepping.WaitForReplyInFlight(world);
        Assert.True(world.MainThread.Count > 0);

        // The reply is waiting in the queue, but game code sees nothing until the next frame starts.
        Assert.False(request.IsDone);
        // Before completion the text is an empty string, not null.
        Assert.Equal(string.Empty, request.Text);
        world.Step();

        Assert.True(request.IsSuccess);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("héllo wörld", request.Text);
        // é and ö take two bytes each in UTF-8, so 11 characters arrive as 13 bytes and a wrong
        // decoding would show.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo wörld"), request.Bytes);
        Assert.Equal(0, world.Web.PendingCount);
    }

    [Fact]
    public void A_status_of_400_or_more_is_an_error_that_keeps_its_body()
    {
        using World world = TestWorld.Create();
        server.Text("/gone", 404, "not here");
        var completed = new List<WebRequest>();

        WebRequest request = world.Web.GetBytes(server.Url("/gone"));
        // Subscribing after the request has started loses nothing, since completion is only
        // delivered by a later step. A list is used so that a second raising of the event would
        // fail the comparison.
        request.Completed += completed.Add;
        StepUntilDone(world, request);

        Assert.False(request.IsSuccess);
        Assert.Equal(404, request.StatusCode);
        Assert.Contains("404", request.Error, StringComparison.Ordinal);
        Assert.Equal("not here", request.Text);
        Assert.Equal([request], completed);
    }

    [Fact]
    public void A_slow_server_times_out()
    {
        // The time-out is measured on a clock that only the route below moves, so it runs out once
        // the server has the request, not after a real delay.
        var clock = new ManualClock();
        using World world = TestWorld.Create(TestWorld.Options with { Web = new WebOptions { Timeout = TimeSpan.FromMilliseconds(200), Clock = clock } });
        server.Route("/slow", async context =>
        {
            // The reply is held while the request's clock runs past its time-out.
            clock.Advance(TimeSpan.FromMilliseconds(200));
            // Holds the reply until the server stops, so the time-out is the only way for the
            // request to end.
            await Task.Delay(Timeout.Infinite, server.Stopping);
        });

        WebRequest request = world.Web.GetText(server.Url("/slow"));
        StepUntilDone(world, request);

        Assert.Contains("timed out", request.Error, StringComparison.Ordinal);
        // No reply came, so there is no status to report and the code stays 0.
        Assert.Equal(0, request.StatusCode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_over_the_cap_fails_whether_or_not_its_length_is_declared(bool chunked)
    {
        using World world = TestWorld.Create(TestWorld.Options with { Web = new WebOptions { MaxResponseBytes = 1000 } });
        // Without chunking the declared length already breaks the cap; with chunking the excess
        // only shows while the body is being read. Both must end in the same error.
        server.Route("/big", context => LocalHttpServer.Respond(context, 200, new byte[200_000], chunked: chunked));
        // Exactly 1000 bytes must pass: the cap is inclusive.
        server.Route("/fits", context => LocalHttpServer.Respond(context, 200, new byte[1000], chunked: chunked));

        WebRequest big = world.Web.GetBytes(server.Url("/big"));
        WebRequest fits = world.Web.GetBytes(server.Url("/fits"));
        StepUntilDone(world, big);
        StepUntilDone(world, fits);

        Assert.Contains("larger than 1000 bytes", big.Error, StringComparison.Ordinal);
        // What was read before the cap was hit is dropped, not handed over as a partial body.
        Assert.Empty(big.Bytes);
        Assert.True(fits.IsSuccess, fits.Error);
        Assert.Equal(1000, fits.Bytes.Length);
    }

    [Fact]
    public void Post_sends_the_form_URL_encoded_with_fields_in_order()
    {
        using World world = TestWorld.Create();
        string? body = null;
        string? contentType = null;
        server.Route("/form", async context =>
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            body = await reader.ReadToEndAsync();
            // Both captured values are set before the response is sent, so they are ready once the
            // request is done.
            contentType = context.Request.ContentType;
            await LocalHttpServer.Respond(context, 201, Encoding.UTF8.GetBytes("saved"), "text/plain");
        });

        // The names are not in alphabetical order, so sorting would be noticed. The space, & and =
        // in the second value would split or alter the form if they were not escaped.
        WebForm form = new WebForm().Add("zeta", 2).Add("alpha", "x y&z=1").Add("name", "Zoé").Add("empty", "");
        WebRequest request = world.Web.PostForm(server.Url("/form"), form);
        StepUntilDone(world, request);

        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(201, request.StatusCode);
        Assert.Equal("POST", request.Method);
        // A space becomes %20 rather than +, é becomes its two UTF-8 bytes, and a field with an
        // empty value is still sent.
        Assert.Equal("zeta=2&alpha=x%20y%26z%3D1&name=Zo%C3%A9&empty=", body);
        Assert.StartsWith("application/x-www-form-urlencoded", contentType, StringComparison.Ordinal);
    }

    [Fact]
    public void A_texture_is_decoded_bottom_row_first()
    {
        using World world = TestWorld.Create();
        server.Route("/picture.bmp", context => LocalHttpServer.Respond(context, 200, TwoByTwoBitmap(), "image/bmp"));
        server.Text("/not-an-image", 200, "plain text");

        WebRequest request = world.Web.GetTexture(server.Url("/picture.bmp"));
        WebRequest broken = world.Web.GetTexture(server.Url("/not-an-image"));
        StepUntilDone(world, request);
        StepUntilDone(world, broken);

        Assert.True(request.IsSuccess, request.Error);
        PlayIsles.Engine.Rendering.Texture texture = Expect.NotNull(request.Texture);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // Row 0 is the bottom row, so (0, 0) is the lower left pixel, the first one stored in the
        // bitmap.
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        Assert.Equal(Color.Green, texture.GetPixel(1, 0));
        Assert.Equal(Color.Blue, texture.GetPixel(0, 1));
        Assert.Equal(Color.White, texture.GetPixel(1, 1));
        // A status of 200 is not enough: a body that cannot be decoded must give an error and no
        // texture.
        Assert.NotNull(broken.Error);
        Assert.Null(broken.Texture);
    }

    [Fact]
    public void A_failed_connection_and_a_bad_URL_are_errors()
    {
        using World world = TestWorld.Create();
        // The port is read before the server is disposed, after which nothing listens there. The
        // class's own Dispose then disposes the server a second time, which must stay harmless.
        int closedPort = server.Port;
        server.Dispose();

        WebRequest refused = world.Web.GetText($"http://127.0.0.1:{closedPort}/x");
        WebRequest malformed = world.Web.GetText("not a url");
        StepUntilDone(world, refused);
        StepUntilDone(world, malformed);

        Assert.Contains("connection failed", refused.Error, StringComparison.Ordinal);
        Assert.Contains("not an http or https URL", malformed.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_handler_can_be_replaced_to_stub_the_network()
    {
        using World world = TestWorld.Create();
        using var stub = new StubHandler();
        // From here on world.Web is the client built on the stub. The .invalid domain is reserved
        // and never resolves, so only the stub can have answered.
        world.SetService(new WebClient(world, stub));

        WebRequest request = world.Web.GetText("https://example.invalid/data");
        StepUntilDone(world, request);

        Assert.Equal("stubbed https://example.invalid/data", request.Text);
    }

    /// <summary>A 2 x 2, 24-bit bitmap: bottom row red, green; top row blue, white (stored bottom row first, blue-green-red).</summary>
    private static byte[] TwoByTwoBitmap()
    {
        var bytes = new List<byte>();
        void Int(int value) => bytes.AddRange(BitConverter.GetBytes(value));
        void Short(short value) => bytes.AddRange(BitConverter.GetBytes(value));
        bytes.AddRange("BM"u8.ToArray());
        // The file size: 54 bytes of headers (14 for the file, 40 for the image) plus 16 bytes of
        // pixels. The pixel offset of 54 below must agree with it.
        Int(54 + 16);
        Int(0);
        Int(54);
        Int(40);
        Int(2);
        Int(2);
        Short(1);
        Short(24);
        Int(0);
        Int(16);
        Int(2835);
        Int(2835);
        Int(0);
        Int(0);
        // Two pixels take 6 bytes, and rows are padded to a multiple of four, hence the two
        // trailing zeros and 8 bytes a row.
        bytes.AddRange([0, 0, 255, 0, 255, 0, 0, 0]);
        bytes.AddRange([255, 0, 0, 255, 255, 255, 0, 0]);
        return [.. bytes];
    }

    private sealed class StubHandler : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent("stubbed " + request.RequestUri) });
    }
}
