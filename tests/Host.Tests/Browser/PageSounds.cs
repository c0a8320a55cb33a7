using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Playwright;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The sounds the page is told to play: the names of the clips of every voice started in the game's
/// event messages, as the page receives them. Watch before the page is opened.
/// </summary>
internal sealed class PageSounds
{
    private readonly ConcurrentQueue<string> started = new();

    private PageSounds()
    {
    }

    public static PageSounds Watch(BrowserSession browser)
    {
        ArgumentNullException.ThrowIfNull(browser);
        var sounds = new PageSounds();
        browser.Page.WebSocket += (_, socket) => socket.FrameReceived += (_, frame) => sounds.Read(frame);
        return sounds;
    }

    /// <summary>How many times a clip of that name has been started so far.</summary>
    public int Count(string clip) => started.Count(name => name == clip);

    public override string ToString() => string.Join(", ", started);

    private void Read(IWebSocketFrame frame)
    {
        if (frame.Text is not { } text || !text.Contains("\"voice\"", StringComparison.Ordinal))
        {
            return;
        }

        using var message = JsonDocument.Parse(text);
        if (!message.RootElement.TryGetProperty("events", out JsonElement events) || events.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        foreach (JsonElement e in events.EnumerateArray())
        {
            if (e.TryGetProperty("t", out JsonElement t) && t.GetString() == "voice"
                && e.TryGetProperty("op", out JsonElement op) && op.GetString() == "start"
                && e.TryGetProperty("name", out JsonElement name) && name.GetString() is { } clip)
            {
                started.Enqueue(clip);
            }
        }
    }
}
