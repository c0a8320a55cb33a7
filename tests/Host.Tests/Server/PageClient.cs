/*
 * Connects to the host's page socket and keeps what arrives, so that tests can wait for a frame or
 * an event without a browser. A background loop starts with the object, sorts binary messages into
 * frames and text messages into events, and adds them to two queues. EventAsync and FrameAsync
 * poll those queues, so they also find messages that came before the call. Disposing closes the
 * socket, stops the loop and waits for it, in that order.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using PlayIsles.Engine.Testing;
using PlayIsles.Host.Display;
using PlayIsles.Host.Tests.Display;

namespace PlayIsles.Host.Tests.Server;

/// <summary>A page without a browser: the host's WebSocket spoken directly, its messages collected as they come.</summary>
public sealed class PageClient : IAsyncDisposable
{
    private readonly ClientWebSocket socket;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Filled by the reading loop while tests enumerate them, hence the concurrent queues; nothing
    /// is removed, so counts only grow and can be compared before and after.
    /// </summary>
    private readonly ConcurrentQueue<DisplayMessage> frames = new();
    private readonly ConcurrentQueue<JsonElement> events = new();
    private readonly Task reading;

    private PageClient(ClientWebSocket socket)
    {
        this.socket = socket;
        // Started last, since the loop uses the socket field at once; the socket must already be
        // connected, or the loop would end immediately.
        reading = ReadAsync();
    }

    public IReadOnlyCollection<DisplayMessage> Frames => frames;

    public IReadOnlyCollection<JsonElement> Events => events;

    public WebSocketCloseStatus? CloseStatus => socket.CloseStatus;

    public WebSocketState State => socket.State;

    public static Uri SocketAddress(Uri page) => new($"ws://{page.Authority}/ws");

    public static string OwnOrigin(Uri page) => $"http://{page.Authority}";

    /// <summary>
    /// Null sends no Origin header, a zero-length text sends the page's own origin, and other text
    /// goes out as given.
    /// </summary>
    public static async Task<PageClient> ConnectAsync(Uri page, string? origin = "")
    {
        var socket = new ClientWebSocket();
        if (origin is not null)
        {
            socket.Options.SetRequestHeader("Origin", origin.Length == 0 ? OwnOrigin(page) : origin);
        }

        await socket.ConnectAsync(SocketAddress(page), CancellationToken.None);
        return new PageClient(socket);
    }

    /// <summary>The status the server answered a refused WebSocket request with.</summary>
    public static async Task<int> RefusalStatusAsync(Uri page, string? origin)
    {
        using var socket = new ClientWebSocket();
        // Without this option the socket does not keep the HTTP status that is read after a
        // refusal.
        socket.Options.CollectHttpResponseDetails = true;
        if (origin is not null)
        {
            socket.Options.SetRequestHeader("Origin", origin);
        }

        try
        {
            await socket.ConnectAsync(SocketAddress(page), CancellationToken.None);
            // The handshake went through, so this reports 101, the status of a successful upgrade;
            // a test expecting a refusal then fails on the number.
            return 101;
        }
        catch (WebSocketException)
        {
            return (int)socket.HttpStatusCode;
        }
    }

    public Task SendAsync(object message) => SendTextAsync(JsonSerializer.Serialize(message));

    public Task SendTextAsync(string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);

    public Task<JsonElement> EventAsync(string type, Func<JsonElement, bool>? match = null) =>
        Eventually.Until(
            () => Task.FromResult(events.FirstOrDefault(e => e.GetProperty("t").GetString() == type && (match is null || match(e)))),
            e => e.ValueKind == JsonValueKind.Object,
            $"a '{type}' event");

    /// <summary>
    /// Takes the newest match, whereas EventAsync takes the oldest.
    /// </summary>
    public async Task<DisplayMessage> FrameAsync(Func<DisplayMessage, bool> match, string what) =>
        Expect.NotNull(await Eventually.Until(() => Task.FromResult(frames.LastOrDefault(match)), f => f is not null, what));

    public async ValueTask DisposeAsync()
    {
        if (socket.State == WebSocketState.Open)
        {
            try
            {
                // A host that does not answer the close may hold up the clean-up for two seconds
                // at most.
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", timeout.Token);
            }
            catch (Exception ex) when (ex is WebSocketException or OperationCanceledException)
            {
            }
        }

        await stop.CancelAsync();
        try
        {
            // Cancellation and socket errors are expected when stopping. Other failures of the
            // loop, such as a message that could not be parsed, surface here.
            await reading;
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException)
        {
        }

        socket.Dispose();
        stop.Dispose();
    }

    private async Task ReadAsync()
    {
        byte[] buffer = new byte[256 * 1024];
        while (socket.State == WebSocketState.Open)
        {
            int length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // Each fragment is placed behind the ones before it, so the message lies in one
                // piece once its end is reached.
                result = await socket.ReceiveAsync(buffer.AsMemory(length), stop.Token);
                length += result.Count;
            }
            while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close)
            {
                return;
            }

            if (result.MessageType == WebSocketMessageType.Binary)
            {
                // The message is decoded before the next receive overwrites the shared buffer.
                frames.Enqueue(DisplayMessage.Read(buffer.AsSpan(0, length)));
                continue;
            }

            using JsonDocument message = JsonDocument.Parse(buffer.AsMemory(0, length));
            foreach (JsonElement pageEvent in message.RootElement.GetProperty("events").EnumerateArray())
            {
                // The document is disposed at the end of this pass, and its elements would become
                // unreadable with it; the clone lives on in the queue.
                events.Enqueue(pageEvent.Clone());
            }
        }
    }
}
