using System.Text.Json;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The clips the page was told to start, read from the game's messages on the page's socket: what a
/// child playing in the page would hear. Watch before the page is opened, so its socket is seen.
/// </summary>
internal sealed class HeardSounds
{
    private readonly Lock gate = new();
    private readonly List<string> started = [];

    private HeardSounds()
    {
    }

    /// <summary>How many clips have started so far: a mark to ask <see cref="HeardSince"/> from.</summary>
    public int Mark
    {
        get
        {
            lock (gate)
            {
                return started.Count;
            }
        }
    }

    public static HeardSounds Watch(BrowserSession browser)
    {
        ArgumentNullException.ThrowIfNull(browser);
        var heard = new HeardSounds();
        browser.Page.WebSocket += (_, socket) => socket.FrameReceived += (_, frame) => heard.Read(frame.Text);
        return heard;
    }

    /// <summary>Whether a clip of that name started after <paramref name="mark"/>.</summary>
    public bool HeardSince(int mark, string clip)
    {
        lock (gate)
        {
            for (int i = mark; i < started.Count; i++)
            {
                if (string.Equals(started[i], clip, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The clips started after <paramref name="mark"/>, for a failure's message.</summary>
    public string Since(int mark)
    {
        lock (gate)
        {
            return string.Join(", ", started.Skip(mark));
        }
    }

    /// <summary>Waits until a clip of that name has started after <paramref name="mark"/>; a time-out names what was heard.</summary>
    public Task<string> HeardAsync(int mark, string clip, string what) =>
        Eventually.Until(() => Task.FromResult(Since(mark)), _ => HeardSince(mark, clip), $"{what}: '{clip}' to be heard");

    private void Read(string? text)
    {
        // The picture comes in binary frames; the page's events in text ones.
        if (string.IsNullOrEmpty(text) || !text.Contains("\"voice\"", StringComparison.Ordinal))
        {
            return;
        }

        using JsonDocument message = JsonDocument.Parse(text);
        if (!message.RootElement.TryGetProperty("events", out JsonElement events) || events.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        foreach (JsonElement pageEvent in events.EnumerateArray())
        {
            if (pageEvent.TryGetProperty("t", out JsonElement kind) && kind.GetString() == "voice"
                && pageEvent.TryGetProperty("op", out JsonElement op) && op.GetString() == "start"
                && pageEvent.TryGetProperty("name", out JsonElement name) && name.GetString() is { } clip)
            {
                lock (gate)
                {
                    started.Add(clip);
                }
            }
        }
    }
}
