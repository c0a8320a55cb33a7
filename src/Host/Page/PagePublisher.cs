using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Host.Display;
using PlayIsles.Host.Platform;

namespace PlayIsles.Host.Page;

/// <summary>
/// Sends every open page what the last frames produced: the display list (a keyframe to pages that need
/// one, the shared delta to the rest) and the events gathered since the last publish. Runs on the frame
/// thread; pages come and go on socket threads.
/// </summary>
public sealed class PagePublisher
{
    /// <summary>
    /// While nothing on screen changes, a page is told so only once in this many frames (twice a second):
    /// the scene stays still at next to no cost, and the page still sees the frame count move on. Each
    /// message wakes a thread to send it, which costs an idle host more than its frames' publishing.
    /// </summary>
    public const int QuietFrames = 30;

    private readonly DisplayListEncoder encoder;
    private readonly PageEvents events;
    private readonly HostAudioOutput audio;
    private readonly HostNativePlatform native;
    private readonly HostVideoOutput? video;
    private readonly ByteWriter output = new(64 * 1024);
    private readonly Lock gate = new();
    private readonly List<PageConnection> connections = [];
    private PageConnection[] snapshot = [];
    private volatile byte[]? standing;

    /// <summary>Whether any page is connected now.</summary>
    public bool HasPages => Volatile.Read(ref snapshot).Length > 0;

    /// <summary>
    /// Grows with every capture for the open pages in which the picture changed: what the pages would be
    /// sent. A node moving that draws nothing, or a sprite moving off the screen, leaves it alone.
    /// </summary>
    public long PictureChanges { get; private set; }

    public PagePublisher(DisplayListEncoder encoder, PageEvents events, HostAudioOutput audio, HostNativePlatform native, HostVideoOutput? video = null)
    {
        ArgumentNullException.ThrowIfNull(encoder);
        ArgumentNullException.ThrowIfNull(events);
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(native);
        this.encoder = encoder;
        this.events = events;
        this.audio = audio;
        this.native = native;
        this.video = video;
    }

    /// <summary>Adds a page; it is sent the open dialogs and web view, sounding voices and held videos now and a keyframe with the next frame.</summary>
    public void Add(PageConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        List<JsonObject> welcome = native.OpenDialogEvents();
        if (native.OpenWebViewEvent() is { } webView)
        {
            welcome.Add(webView);
        }

        welcome.AddRange(audio.SoundingVoices());
        if (video is not null)
        {
            welcome.AddRange(video.HeldVideos());
        }
        if (welcome.Count > 0)
        {
            connection.SendText(PageEvents.Message(welcome));
        }

        if (standing is { } told)
        {
            connection.SendText(told);
        }

        lock (gate)
        {
            connections.Add(connection);
            snapshot = [.. connections];
        }
    }

    public void Remove(PageConnection connection)
    {
        lock (gate)
        {
            connections.Remove(connection);
            snapshot = [.. connections];
        }
    }

    /// <summary>Captures the world's picture and sends each page what it needs (frame thread).</summary>
    public void Publish(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        PageConnection[] pages = Volatile.Read(ref snapshot);
        byte[]? pending = events.Drain();
        if (pages.Length == 0)
        {
            return;
        }

        encoder.Capture(world);
        long frame = world.Clock.FrameCount;
        bool still = !encoder.HasChanges;
        PictureChanges += still ? 0 : 1;
        byte[]? outlines = null;
        byte[]? delta = null;
        byte[]? keyframe = null;
        foreach (PageConnection page in pages)
        {
            byte[]? message;
            if (!page.NeedsKeyframe && still && page.LastFrameSent >= 0 && frame - page.LastFrameSent < QuietFrames)
            {
                message = null;
            }
            else if (page.NeedsKeyframe)
            {
                if (keyframe is null)
                {
                    encoder.WriteKeyframe(output);
                    keyframe = output.ToArray();
                }

                message = keyframe;
            }
            else
            {
                if (delta is null)
                {
                    encoder.WriteDelta(output);
                    delta = output.ToArray();
                }

                message = delta;
            }

            if (message is not null && page.SendFrame(message))
            {
                page.NeedsKeyframe = false;
                page.LastFrameSent = frame;
            }

            if (pending is not null)
            {
                page.SendText(pending);
            }

            if (page.Debug)
            {
                outlines ??= PageEvents.Message([DebugOutlines.Capture(world)]);
                page.SendOutlines(outlines);
            }
        }
    }

    /// <summary>The game has quit while the host serves on: every page, and each that opens later, shows its goodbye.</summary>
    public void AnnounceEnded()
    {
        byte[] message = PageEvents.Message([new JsonObject { ["t"] = "ended" }]);
        standing = message;
        SendToAll(message);
    }

    /// <summary>The game has started again: the goodbye goes, and each page is sent the new world whole.</summary>
    public void AnnounceRestarted()
    {
        standing = null;
        foreach (PageConnection page in Volatile.Read(ref snapshot))
        {
            page.NeedsKeyframe = true;
        }

        SendToAll(PageEvents.Message([new JsonObject { ["t"] = "restarted" }]));
    }

    /// <summary>Sends one event to every page at once (the host is stopping, for example).</summary>
    public void Broadcast(JsonObject pageEvent)
    {
        SendToAll(PageEvents.Message([pageEvent]));
    }

    private void SendToAll(byte[] message)
    {
        foreach (PageConnection page in Volatile.Read(ref snapshot))
        {
            page.SendText(message);
        }
    }
}
