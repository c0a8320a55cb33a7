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
    private readonly Channel<Outgoing> outbox = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private int pendingFrames;

    public PageConnection(WebSocket socket)
    {
        ArgumentNullException.ThrowIfNull(socket);
        this.socket = socket;
    }

    /// <summary>Whether the next frame sent must be a whole picture (read and written on the frame thread only).</summary>
    public bool NeedsKeyframe { get; set; } = true;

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

    /// <summary>Reads the page's messages until it closes, hands each to <paramref name="input"/>, and sends what is queued meanwhile.</summary>
    public async Task RunAsync(PageInput input, CancellationToken stopping)
    {
        ArgumentNullException.ThrowIfNull(input);
        using var done = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        Task sending = SendLoopAsync(done.Token);
        try
        {
            await ReceiveLoopAsync(input, done.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException)
        {
            // The page went away or the host is stopping.
        }
        finally
        {
            outbox.Writer.TryComplete();
            await done.CancelAsync().ConfigureAwait(false);
            try
            {
                await sending.ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is WebSocketException or OperationCanceledException)
            {
            }

            await CloseAsync(WebSocketCloseStatus.NormalClosure, "bye").ConfigureAwait(false);
        }
    }

    private async Task ReceiveLoopAsync(PageInput input, CancellationToken token)
    {
        byte[] buffer = new byte[MaxIncomingBytes];
        int length = 0;
        while (socket.State == WebSocketState.Open)
        {
            ValueWebSocketReceiveResult result = await socket.ReceiveAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return;
            }

            length += result.Count;
            if (!result.EndOfMessage)
            {
                if (length >= buffer.Length)
                {
                    await CloseAsync(WebSocketCloseStatus.MessageTooBig, "message too large").ConfigureAwait(false);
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

    private async Task SendLoopAsync(CancellationToken token)
    {
        await foreach (Outgoing message in outbox.Reader.ReadAllAsync(token).ConfigureAwait(false))
        {
            if (message.IsFrame)
            {
                Interlocked.Decrement(ref pendingFrames);
            }

            if (socket.State != WebSocketState.Open)
            {
                continue;
            }

            await socket.SendAsync(message.Data, message.Type, endOfMessage: true, token).ConfigureAwait(false);
        }
    }

    private async Task CloseAsync(WebSocketCloseStatus status, string reason)
    {
        if (socket.State is not (WebSocketState.Open or WebSocketState.CloseReceived))
        {
            return;
        }

        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await socket.CloseOutputAsync(status, reason, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException)
        {
        }
    }

    private readonly record struct Outgoing(byte[] Data, WebSocketMessageType Type, bool IsFrame);
}
