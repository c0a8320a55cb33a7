using System.Net.WebSockets;
using System.Threading.Channels;

namespace PlayIsles.Host.Page;

/// <summary>
/// One open page: its socket, the messages queued for it and its reading loop. A page that falls more
/// than a few frames behind skips frames and is sent a keyframe once it catches up, so a slow tab never
/// makes the server hold an ever-growing backlog. Incoming messages larger than
/// <see cref="MaxIncomingBytes"/> close the socket.
/// </summary>
public sealed class PageConnection
{
    public const int MaxIncomingBytes = 16 * 1024;

    private const int MaxPendingFrames = 4;

    private readonly WebSocket socket;
    private WebSocketCloseStatus closeStatus = WebSocketCloseStatus.NormalClosure;
    private string closeReason = "the host stopped";
    private readonly Channel<Outgoing> outbox = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private int pendingFrames;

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

    /// <summary>Queues a display-list message; false (and a keyframe owed) when the page is too far behind.</summary>
    public bool SendFrame(byte[] message)
    {
        if (Volatile.Read(ref pendingFrames) >= MaxPendingFrames)
        {
            NeedsKeyframe = true;
            return false;
        }

        Interlocked.Increment(ref pendingFrames);
        if (!outbox.Writer.TryWrite(new Outgoing(message, WebSocketMessageType.Binary, IsFrame: true)))
        {
            Interlocked.Decrement(ref pendingFrames);
            return false;
        }

        return true;
    }

    /// <summary>Queues a JSON text message (any thread).</summary>
    public void SendText(byte[] utf8) => outbox.Writer.TryWrite(new Outgoing(utf8, WebSocketMessageType.Text, IsFrame: false));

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
            if (message.IsFrame)
            {
                Interlocked.Decrement(ref pendingFrames);
            }

            if (socket.State == WebSocketState.Open)
            {
                await socket.SendAsync(message.Data, message.Type, endOfMessage: true, token).ConfigureAwait(false);
            }
        }

        await CloseAsync().ConfigureAwait(false);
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

    private readonly record struct Outgoing(byte[] Data, WebSocketMessageType Type, bool IsFrame);
}
