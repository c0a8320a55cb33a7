using System.Net.WebSockets;
using System.Threading.Channels;

namespace PlayIsles.Host.Page;

/// <summary>
/// One open page: its socket, the messages queued for it and its reading loop. What waits for a page is
/// bounded: a page that falls more than a few frames behind skips frames and is sent a keyframe once it
/// catches up; the debug outlines, a snapshot of their own, wait only as the latest one; and a page whose
/// other messages pile up beyond <see cref="MaxQueuedBytes"/> has stopped reading and is cut off (the page
/// connects again and is sent the whole state). Incoming messages larger than <see cref="MaxIncomingBytes"/>
/// close the socket.
/// </summary>
public sealed class PageConnection
{
    public const int MaxIncomingBytes = 16 * 1024;

    /// <summary>What may wait to be sent to one page: far more than a page that keeps up ever has waiting.</summary>
    public const long MaxQueuedBytes = 4L * 1024 * 1024;

    private const int MaxPendingFrames = 4;

    private readonly WebSocket socket;
    private WebSocketCloseStatus closeStatus = WebSocketCloseStatus.NormalClosure;
    private string closeReason = "the host stopped";
    private readonly Channel<Outgoing> outbox = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private int pendingFrames;
    private long queuedBytes;
    private byte[]? latestOutlines;
    private int cutOffFlag;

    public PageConnection(WebSocket socket)
    {
        ArgumentNullException.ThrowIfNull(socket);
        this.socket = socket;
    }

    /// <summary>Whether the page shows its debug view and is sent the collider outlines with every frame.</summary>
    public bool Debug { get; init; }

    /// <summary>Whether the next frame sent must be a whole picture (read and written on the frame thread only).</summary>
    public bool NeedsKeyframe { get; set; } = true;

    /// <summary>The world frame of the last display message queued for the page; -1 before the first (frame thread only).</summary>
    public long LastFrameSent { get; set; } = -1;

    /// <summary>The bytes queued for the page and not yet sent.</summary>
    public long QueuedBytes => Interlocked.Read(ref queuedBytes);

    /// <summary>Whether the page was cut off for not reading what it was sent.</summary>
    public bool WasCutOff => Volatile.Read(ref cutOffFlag) != 0;

    /// <summary>Queues a display-list message; false (and a keyframe owed) when the page is too far behind.</summary>
    public bool SendFrame(byte[] message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (Volatile.Read(ref pendingFrames) >= MaxPendingFrames || !Reserve(message.Length))
        {
            NeedsKeyframe = true;
            return false;
        }

        Interlocked.Increment(ref pendingFrames);
        if (!outbox.Writer.TryWrite(new Outgoing(message, WebSocketMessageType.Binary, Kind.Frame)))
        {
            Interlocked.Decrement(ref pendingFrames);
            Release(message.Length);
            return false;
        }

        return true;
    }

    /// <summary>Queues a JSON text message (any thread); a page with too much waiting is cut off instead.</summary>
    public void SendText(byte[] utf8)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        if (!Reserve(utf8.Length))
        {
            CutOff();
            return;
        }

        if (!outbox.Writer.TryWrite(new Outgoing(utf8, WebSocketMessageType.Text, Kind.Text)))
        {
            Release(utf8.Length);
        }
    }

    /// <summary>Queues the debug outlines (frame thread); outlines not yet sent are replaced, never queued behind.</summary>
    public void SendOutlines(byte[] utf8)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        if (Interlocked.Exchange(ref latestOutlines, utf8) is null)
        {
            outbox.Writer.TryWrite(new Outgoing([], WebSocketMessageType.Text, Kind.Outlines));
        }
    }

    /// <summary>
    /// Reads the page's messages until it closes, hands each to <paramref name="input"/>, and sends what is
    /// queued meanwhile. When <paramref name="stopping"/> fires, what is queued (the last events) is still
    /// sent, then the socket is closed; a page that does not answer the close is cut off shortly after.
    /// </summary>
    public async Task RunAsync(PageInput input, CancellationToken stopping)
    {
        ArgumentNullException.ThrowIfNull(input);
        using var cutOff = new CancellationTokenSource();
        using CancellationTokenRegistration onStop = stopping.Register(() =>
        {
            outbox.Writer.TryComplete();
            cutOff.CancelAfter(TimeSpan.FromSeconds(3));
        });
        Task sending = SendLoopAsync(cutOff.Token);
        try
        {
            await ReceiveLoopAsync(input, cutOff.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException)
        {
            // The page went away, or did not answer the host's close in time.
        }
        finally
        {
            outbox.Writer.TryComplete();
            try
            {
                await sending.ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is WebSocketException or OperationCanceledException)
            {
            }
        }
    }

    private async Task ReceiveLoopAsync(PageInput input, CancellationToken token)
    {
        byte[] buffer = new byte[MaxIncomingBytes];
        int length = 0;
        while (socket.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            ValueWebSocketReceiveResult result = await socket.ReceiveAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                EndSending(WebSocketCloseStatus.NormalClosure, "bye");
                return;
            }

            length += result.Count;
            if (!result.EndOfMessage)
            {
                if (length >= buffer.Length)
                {
                    EndSending(WebSocketCloseStatus.MessageTooBig, "message too large");
                    return;
                }

                continue;
            }

            // What is not understood is dropped: the page and the server always ship together.
            if (result.MessageType == WebSocketMessageType.Text)
            {
                input.Handle(buffer.AsMemory(0, length));
            }

            length = 0;
        }
    }

    /// <summary>Sends what is queued, in order, until the queue is closed; then closes the socket from this side.</summary>
    private async Task SendLoopAsync(CancellationToken token)
    {
        await foreach (Outgoing message in outbox.Reader.ReadAllAsync(token).ConfigureAwait(false))
        {
            byte[]? data = message.Kind == Kind.Outlines ? Interlocked.Exchange(ref latestOutlines, null) : message.Data;
            if (data is not null && socket.State == WebSocketState.Open)
            {
                await socket.SendAsync(data, message.Type, endOfMessage: true, token).ConfigureAwait(false);
            }

            if (message.Kind == Kind.Frame)
            {
                Interlocked.Decrement(ref pendingFrames);
            }

            if (message.Kind != Kind.Outlines)
            {
                Release(message.Data.Length);
            }
        }

        await CloseAsync().ConfigureAwait(false);
    }

    private bool Reserve(int bytes)
    {
        if (Interlocked.Add(ref queuedBytes, bytes) <= MaxQueuedBytes)
        {
            return true;
        }

        Release(bytes);
        return false;
    }

    private void Release(int bytes) => Interlocked.Add(ref queuedBytes, -bytes);

    /// <summary>
    /// The page has stopped reading: nothing more is queued, and the socket is aborted, which also ends a
    /// send the page never takes; the connection and what waited in it are let go when its loops end.
    /// </summary>
    private void CutOff()
    {
        if (Interlocked.Exchange(ref cutOffFlag, 1) != 0)
        {
            return;
        }

        closeStatus = WebSocketCloseStatus.PolicyViolation;
        closeReason = "the page stopped reading";
        outbox.Writer.TryComplete();
        Interlocked.Exchange(ref latestOutlines, null);
        socket.Abort();
    }

    /// <summary>Lets the send loop finish what is queued and then close with this status (only the send loop writes to the socket).</summary>
    private void EndSending(WebSocketCloseStatus status, string reason)
    {
        closeStatus = status;
        closeReason = reason;
        outbox.Writer.TryComplete();
    }

    private async Task CloseAsync()
    {
        if (socket.State is not (WebSocketState.Open or WebSocketState.CloseReceived))
        {
            return;
        }

        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await socket.CloseOutputAsync(closeStatus, closeReason, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException)
        {
        }
    }

    private enum Kind
    {
        Frame,
        Text,
        Outlines,
    }

    private readonly record struct Outgoing(byte[] Data, WebSocketMessageType Type, Kind Kind);
}
