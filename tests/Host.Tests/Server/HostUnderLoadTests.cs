/*
 * Puts a host, or a single page connection, under more load than its limits allow, and checks that
 * the excess is turned away while open pages keep working. Some tests start a RunningHost and
 * reach it through PageClient or raw TCP clients that stall on purpose. Others need no server:
 * they drive PageConnection over a StalledSocket, or PageInput alone, with a FrameDriver that is
 * never started. ReadUntilClosedAsync tells the raw-TCP tests whether the host hung up and how
 * many bytes it sent before that.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Core.Enitites;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Host.Page;
using PlayIsles.Host.Platform;

namespace PlayIsles.Host.Tests.Server;

/// <summary>The host under abuse: floods of connections, pages that stop reading or answering, pages holding many pointers.</summary>
public sealed class HostUnderLoadTests
{
    [Fact]
    public async Task Connections_past_the_limit_are_refused_stalled_headers_dropped_and_the_open_page_and_the_save_on_stop_go_on()
    {
        RunningHost host = await RunningHost.StartAsync(new HostOptions
        {
            ContentPath = Path.Combine(AppContext.BaseDirectory, "content"),
            MaxConnections = 4,
            HeadersTimeout = TimeSpan.FromSeconds(1),
        });
        // The path is noted while the host runs, but looked at only after the stop, which is what
        // has to write the save.
        string saved = Path.Combine(host.DataPath, "Storage", "playroom.json");
        var stalled = new List<TcpClient>();
        try
        {
            await host.OpenSceneSelectionAsync(withoutPage: true);
            await host.Frames.InvokeAsync(static _ => World.Current.FindAll<SceneSelectionItem>().Single(static t => t.Name == "Playroom").OnTap(System.Numerics.Vector2.Zero, 0));
            await using PageClient page = await PageClient.ConnectAsync(host.Address);
            // Waiting for a frame makes sure the page is connected before the flood begins, so it
            // cannot be among the refused.
            await page.FrameAsync(static _ => true, "a first frame");

            // Three times the limit, each with a request line and half a header, then nothing.
            byte[] halfRequest = Encoding.ASCII.GetBytes($"GET / HTTP/1.1\r\nHost: {host.Address.Authority}\r\nX-Slow: ");
            for (int i = 0; i < 12; i++)
            {
                var client = new TcpClient();
                stalled.Add(client);
                await client.ConnectAsync(host.Address.Host, host.Address.Port);
                await client.GetStream().WriteAsync(halfRequest);
            }

            // Counted after the flood is in place, so the four further messages waited for must
            // arrive while the stalled connections are competing with the page.
            int framesBefore = page.Frames.Count;
            await Eventually.Until(() => Task.FromResult(page.Frames.Count > framesBefore + 3), "the open page to go on getting frames");
            // Those past the limit are closed unanswered; the rest are answered with a time-out once their
            // headers are late, long before the web server's own default of half a minute.
            int refused = 0;
            // The clients are read one after another, each with its own 20 seconds. Zero bytes
            // before the close counts as refused; an answer of any length counts as admitted and
            // timed out.
            foreach (TcpClient client in stalled)
            {
                (bool closed, int answered) = await ReadUntilClosedAsync(client, TimeSpan.FromSeconds(20));
                Assert.True(closed, "a half-open connection was held past the headers' time-out");
                refused += answered == 0 ? 1 : 0;
            }

            // With 12 stalled clients and a limit of 4, at least 8 must have been closed without
            // an answer. It is a lower bound because the open page may take up room too, leaving
            // fewer than 4 for them.
            Assert.True(refused >= stalled.Count - 4, $"only {refused} of {stalled.Count} connections past the limit of 4 were refused");

            // The stalled clients are gone by now, so a fresh request must be served again, and
            // the page opened before the flood must still be connected.
            Assert.Equal(200, await HttpProbe.StatusAsync(host.Address, "/"));
            Assert.Equal(WebSocketState.Open, page.State);
            await host.WaitForSceneAsync("Playroom");
        }
        finally
        {
            stalled.ForEach(static c => c.Dispose());
            // Stopping belongs in the finally block so that a failed assertion above still shuts
            // the host down; the check below relies on the stop having completed.
            await host.App.StopAsync();
        }

        // The file is checked between stop and dispose, and the second finally disposes the host
        // even when that check fails.
        try
        {
            Assert.True(File.Exists(saved), "the open room was not saved on stop");
        }
        finally
        {
            await host.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_page_that_stops_reading_is_cut_off_with_what_waits_for_it_bounded_and_a_stalled_debug_view_keeps_one_outline()
    {
        using var socket = new StalledSocket();
        var page = new PageConnection(socket);
        using FrameDriver frames = IdleFrames();
        // Not awaited here: over this socket the run can only end once the socket is aborted or
        // its token is cancelled, so the task is kept and awaited at the end.
        Task running = page.RunAsync(new PageInput(frames, new HostNativePlatform(new PageEvents())), CancellationToken.None);

        byte[] outlines = new byte[256 * 1024];
        for (int i = 0; i < 1000; i++)
        {
            page.SendOutlines(outlines);
            // A frame may be turned down, but only if the page is then marked as needing a
            // keyframe; a silent loss would leave later changes without the picture they build on.
            Assert.True(page.SendFrame(new byte[64 * 1024]) || page.NeedsKeyframe);
        }

        Assert.False(page.WasCutOff);
        // The bound is 320 KiB, which has room for one 256 KiB outline and one 64 KiB frame. Two
        // waiting outlines would already be 512 KiB, so older outlines have to give way to newer
        // ones.
        Assert.True(page.QueuedBytes <= 5 * 64 * 1024, $"{page.QueuedBytes} bytes wait for a page that skips frames");

        // Unlike the frames before, these events are expected to end in a cut-off. A thousand of
        // them come to about 64 MB, and the limit on queued bytes must hold after each one,
        // including those sent after the cut-off.
        byte[] pageEvent = new byte[64 * 1024];
        for (int i = 0; i < 1000; i++)
        {
            page.SendText(pageEvent);
            Assert.True(page.QueuedBytes <= PageConnection.MaxQueuedBytes);
        }

        Assert.True(page.WasCutOff);
        Assert.True(socket.Aborted);
        // The abort releases the pending socket calls with a WebSocketException. The run must take
        // that as a normal end, since awaiting a faulted task would throw here and a hanging one
        // would time out.
        await running.WaitAsync(Eventually.DefaultTimeout);
    }

    [Fact]
    public async Task Pages_past_the_socket_limit_are_refused_and_the_open_ones_keep_their_frames()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true, MaxPageSockets = 2 });
        await using PageClient first = await PageClient.ConnectAsync(host.Address);
        await using PageClient second = await PageClient.ConnectAsync(host.Address);

        // Both places are taken by pages that are still open, so the third handshake is answered
        // with a plain HTTP status instead of an upgrade. It uses the host's own origin, so the
        // origin is no reason to refuse it.
        Assert.Equal(503, await PageClient.RefusalStatusAsync(host.Address, PageClient.OwnOrigin(host.Address)));

        int before = first.Frames.Count;
        // The first page must gain at least two messages after the refusal; for the second, having
        // received one at all is enough.
        await Eventually.Until(() => Task.FromResult(first.Frames.Count > before + 1 && second.Frames.Count > 0), "the open pages to go on getting frames");
        Assert.Equal(WebSocketState.Open, first.State);
    }

    [Fact]
    public async Task A_page_that_stops_answering_pings_is_closed()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true, PageKeepAlive = TimeSpan.FromMilliseconds(200) });
        // The handshake is written by hand over TCP because ClientWebSocket answers pings by
        // itself, which would keep the connection alive.
        using var client = new TcpClient();
        await client.ConnectAsync(host.Address.Host, host.Address.Port);
        NetworkStream stream = client.GetStream();
        string handshake = $"GET /ws HTTP/1.1\r\nHost: {host.Address.Authority}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + $"Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\nOrigin: {PageClient.OwnOrigin(host.Address)}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(handshake));

        // Read everything the host sends (frames, pings) and answer nothing.
        Assert.True((await ReadUntilClosedAsync(client, Eventually.DefaultTimeout)).Closed, "a page that never answered a ping was kept open");
    }

    [Fact]
    public void A_page_holds_at_most_ten_fingers_and_a_thousand_held_ids_cost_a_few_slot_looks_each()
    {
        using FrameDriver frames = IdleFrames();
        var input = new PageInput(frames, new HostNativePlatform(new PageEvents()));
        // More ids are pressed than there are slots. The first ones take the slots in order, so id
        // 3 holds finger 3, and the later ones get none.
        for (int id = 0; id < 1000; id++)
        {
            input.Handle(Pointer("down", id));
        }

        for (int id = 0; id < 1000; id++)
        {
            input.Handle(Pointer("move", id));
        }

        Assert.Equal(FingerSlots.Capacity, input.Fingers.Count);
        // There are 2000 events so far, each allowed two passes over the slots. With ten slots
        // that is 40,000 looks, whereas searching through a thousand remembered ids on each event
        // could cost around a million.
        Assert.True(input.Fingers.SlotsLookedAt <= 2000 * 2 * FingerSlots.Capacity, $"{input.Fingers.SlotsLookedAt} slots looked at");

        // A finger let go is free again for the next press; ids past the tenth never held one.
        input.Handle(Pointer("up", 3));
        input.Handle(Pointer("up", 500));
        // Only the release of id 3 frees a slot. Id 500 never held one, so its release must not
        // lower the count a second time.
        Assert.Equal(FingerSlots.Capacity - 1, input.Fingers.Count);
        input.Handle(Pointer("down", 2000));
        Assert.True(input.Fingers.Find(2000, out int finger));
        // Finger 3 is the only free slot at this point, so the new press has to land there.
        Assert.Equal(3, finger);
    }

    private static byte[] Pointer(string phase, int id) => JsonSerializer.SerializeToUtf8Bytes(new { t = "pointer", phase, id, x = 10, y = 10 });

    /// <summary>A frame loop never started: what is posted to it waits, which is all these tests need.</summary>
    private static FrameDriver IdleFrames() => new(new FixedStepSchedule(1.0 / 60.0, 1), static () => TestWorld.Create(), static _ => { }, static _ => { });

    /// <summary>Reads until the host ends the connection: whether it did within <paramref name="wait"/>, and how many bytes it sent first.</summary>
    private static async Task<(bool Closed, int Received)> ReadUntilClosedAsync(TcpClient client, TimeSpan wait)
    {
        // One deadline covers the whole exchange and is not renewed by arriving data, so a host
        // that keeps sending without closing still ends as not closed.
        using var deadline = new CancellationTokenSource(wait);
        byte[] buffer = new byte[64 * 1024];
        int received = 0;
        try
        {
            int read;
            // A read of zero bytes is the orderly end of the connection.
            while ((read = await client.GetStream().ReadAsync(buffer, deadline.Token)) > 0)
            {
                received += read;
            }

            return (true, received);
        }
        catch (IOException)
        {
            // A reset also means that the host ended the connection, so it counts as closed, with
            // the bytes received up to then.
            return (true, received);
        }
        catch (OperationCanceledException)
        {
            return (false, received);
        }
    }

    /// <summary>A socket whose peer reads nothing: a send never completes and nothing arrives, until it is aborted.</summary>
    private sealed class StalledSocket : WebSocket
    {
        /// <summary>
        /// Continuations run asynchronously so that whoever calls Abort does not run the released
        /// send and receive code inside that call.
        /// </summary>
        private readonly TaskCompletionSource aborted = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private WebSocketState state = WebSocketState.Open;

        public bool Aborted => aborted.Task.IsCompleted;

        public override WebSocketCloseStatus? CloseStatus => null;

        public override string? CloseStatusDescription => null;

        public override WebSocketState State => state;

        public override string? SubProtocol => null;

        public override void Abort()
        {
            state = WebSocketState.Aborted;
            // Try, because Dispose calls Abort again after the page may already have done so, and
            // a second SetResult would throw.
            aborted.TrySetResult();
        }

        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;

        public override void Dispose() => Abort();

        public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken)
        {
            // There are two ways out, both exceptions: cancellation ends the wait early, and an
            // abort leads to the throw below. No result is ever returned.
            await aborted.Task.WaitAsync(cancellationToken);
            throw new WebSocketException(WebSocketError.ConnectionClosedPrematurely);
        }

        public override async Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
        {
            await aborted.Task.WaitAsync(cancellationToken);
            throw new WebSocketException(WebSocketError.ConnectionClosedPrematurely);
        }
    }
}
