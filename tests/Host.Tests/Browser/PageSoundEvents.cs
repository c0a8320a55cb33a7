using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Playwright;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The sounds the host tells the page to play: the clip names of the "voice" start events in the
/// messages the page's socket receives, from the moment the watch is set (before the page is opened).
/// </summary>
internal sealed class PageSoundEvents
{
    private readonly ConcurrentQueue<string> started = new();

    private PageSoundEvents(IPage page)
    {
        page.WebSocket += (_, socket) => socket.FrameReceived += (_, frame) => Read(frame.Text);
    }

    /// <summary>Every clip started so far, in order.</summary>
    public IReadOnlyList<string> Started => [.. started];

    /// <summary>Starts watching the page's sound events; set before the page is opened.</summary>
    public static PageSoundEvents Watch(BrowserSession browser)
    {
        ArgumentNullException.ThrowIfNull(browser);
        return new PageSoundEvents(browser.Page);
    }

    /// <summary>How many clips have been started so far: a mark to look from.</summary>
    public int Mark() => started.Count;

    /// <summary>Waits until a clip whose name ends with <paramref name="clip"/> starts after <paramref name="mark"/>.</summary>
    public async Task HeardAsync(string clip, int mark, string what)
    {
        try
        {
            await Eventually.Until(() => Task.FromResult(HeardSince(clip, mark)), $"the page to be told to play \"{clip}\" ({what})", TimeSpan.FromSeconds(20));
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}; it was told to play: {string.Join(", ", Started.Skip(mark))}", e);
        }
    }

    /// <summary>True when the clip <paramref name="clip"/> (a name or a path under the resources) started after <paramref name="mark"/>.</summary>
    public bool HeardSince(string clip, int mark)
    {
        string[] all = [.. started];
        for (int i = mark; i < all.Length; i++)
        {
            if (Names(all[i], clip))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Names(string name, string clip)
    {
        // The page is told a clip's own name; the game names it by its path under the resources.
        string bare = name.EndsWith(".wav", StringComparison.Ordinal) ? name[..^4] : name;
        string wanted = clip[(clip.LastIndexOf('/') + 1)..];
        return string.Equals(bare, wanted, StringComparison.Ordinal) || bare.EndsWith("/" + wanted, StringComparison.Ordinal);
    }

    private void Read(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains("\"voice\"", StringComparison.Ordinal))
        {
            return;
        }

        try
        {
            using JsonDocument message = JsonDocument.Parse(text);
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
        catch (JsonException)
        {
            // Not an events message.
        }
    }
}
