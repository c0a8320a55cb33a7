using System.Collections.Concurrent;
using System.Text.Json;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The sounds the page is told to start, read from the game's messages to it as they arrive: what a
/// player would hear, whatever the world did inside. Start watching before the page is opened.
/// </summary>
internal sealed class PageSounds
{
    private readonly ConcurrentQueue<string> started = new();

    private PageSounds()
    {
    }

    /// <summary>The names of the clips started so far, in order.</summary>
    public IReadOnlyList<string> Started => [.. started];

    public static PageSounds Watch(BrowserSession browser)
    {
        ArgumentNullException.ThrowIfNull(browser);
        var sounds = new PageSounds();
        browser.Page.WebSocket += (_, socket) => socket.FrameReceived += (_, frame) => sounds.Read(frame.Text);
        return sounds;
    }

    /// <summary>How many starts have been seen: a mark that <see cref="HeardAsync"/> counts from.</summary>
    public int Mark() => started.Count;

    /// <summary>Waits until the page was told to start the clip <paramref name="clip"/> after <paramref name="since"/>.</summary>
    public async Task HeardAsync(string clip, int since, string what)
    {
        try
        {
            await Eventually.Until(() => Task.FromResult(started.Skip(since).Contains(clip, StringComparer.Ordinal)), what);
        }
        catch (TimeoutException timedOut)
        {
            throw new TimeoutException($"{timedOut.Message} (heard: {string.Join(", ", started.Skip(since))})", timedOut);
        }
    }

    private void Read(string? text)
    {
        if (text is null || !text.Contains("\"voice\"", StringComparison.Ordinal))
        {
            return;
        }

        using JsonDocument message = JsonDocument.Parse(text);
        if (!message.RootElement.TryGetProperty("events", out JsonElement events) || events.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        foreach (JsonElement happened in events.EnumerateArray())
        {
            if (happened.TryGetProperty("t", out JsonElement kind) && kind.GetString() == "voice"
                && happened.TryGetProperty("op", out JsonElement op) && op.GetString() == "start"
                && happened.TryGetProperty("name", out JsonElement name) && name.GetString() is { } clip)
            {
                started.Enqueue(clip);
            }
        }
    }
}
