using System.Text.Json.Nodes;
using Microsoft.Playwright;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The sounds the page is told to start, read from the game's messages to the page as they arrive:
/// what a child would hear, whatever the world believes it played. Set before the page is opened.
/// </summary>
internal sealed class HeardSounds
{
    private readonly Lock gate = new();
    private readonly List<string> started = [];

    private HeardSounds(IPage page)
    {
        page.WebSocket += (_, socket) => socket.FrameReceived += (_, frame) => Note(frame.Text);
    }

    /// <summary>Names of the clips started so far, in order.</summary>
    public IReadOnlyList<string> Started
    {
        get
        {
            lock (gate)
            {
                return [.. started];
            }
        }
    }

    public static HeardSounds Watch(BrowserSession browser)
    {
        ArgumentNullException.ThrowIfNull(browser);
        return new HeardSounds(browser.Page);
    }

    /// <summary>How many clips have been started so far: a mark to look for sounds after.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return started.Count;
            }
        }
    }

    /// <summary>Waits until a clip of that name has started since <paramref name="mark"/> (a <see cref="Count"/> taken before the action).</summary>
    public async Task HeardAsync(string clip, int mark, string what)
    {
        try
        {
            await Eventually.Until(() => Task.FromResult(Since(mark).Contains(clip)), $"the sound '{clip}' of {what}", TimeSpan.FromSeconds(30));
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"The page never started '{clip}' for {what}; it started: {string.Join(", ", Since(mark))}.");
        }
    }

    public IReadOnlyList<string> Since(int mark)
    {
        lock (gate)
        {
            return [.. started.Skip(mark)];
        }
    }

    private void Note(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains("\"voice\"", StringComparison.Ordinal))
        {
            return;
        }

        if (JsonNode.Parse(text) is not JsonObject message || message["events"] is not JsonArray events)
        {
            return;
        }

        foreach (JsonNode? element in events)
        {
            if (element is JsonObject voice && (string?)voice["t"] == "voice" && (string?)voice["op"] == "start" && (string?)voice["name"] is { } name)
            {
                lock (gate)
                {
                    started.Add(name);
                }
            }
        }
    }
}
