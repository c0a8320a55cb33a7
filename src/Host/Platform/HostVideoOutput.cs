using System.Text.Json.Nodes;
using PlayIsles.Engine.UI;
using PlayIsles.Host.Page;

namespace PlayIsles.Host.Platform;

/// <summary>
/// The world's videos as the page plays them, in a video element over the canvas: each prepare, play,
/// pause, stop and release becomes a "video" event naming the video by its player's id, with the address
/// the page loads it from (the host's "/video/{id}" for a clip file, the clip's or player's own address
/// otherwise, none when there is neither). The page reports back "prepared", "ended" and "error"
/// (<see cref="PageInput"/>). Videos still held are remembered, so a page that connects later loads them
/// too, and plays the one that is playing.
/// </summary>
public sealed class HostVideoOutput : IVideoOutput
{
    private readonly AssetTable assets;
    private readonly PageEvents events;
    private readonly Lock gate = new();
    private readonly Dictionary<int, Held> held = [];

    public HostVideoOutput(AssetTable assets, PageEvents events)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(events);
        this.assets = assets;
        this.events = events;
    }

    public bool ReportsPlayback => true;

    public void PrepareVideo(VideoPlayback playback)
    {
        ArgumentNullException.ThrowIfNull(playback);
        var prepare = new JsonObject
        {
            ["t"] = "video",
            ["op"] = "prepare",
            ["video"] = playback.VideoId,
            ["name"] = playback.Name,
            ["loop"] = playback.Loop,
        };
        int clipId = assets.VideoId(playback.Clip);
        if (clipId != 0)
        {
            prepare["src"] = "/video/" + clipId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            prepare["type"] = ContentTypes.Of(assets.VideoPath(clipId)!);
        }
        else if (Uri.TryCreate(playback.Address, UriKind.Absolute, out Uri? address) && address.Scheme is "http" or "https")
        {
            prepare["src"] = address.AbsoluteUri;
        }

        lock (gate)
        {
            held[playback.VideoId] = new Held(prepare);
        }

        events.Add((JsonObject)prepare.DeepClone());
    }

    public void PlayVideo(int videoId, float time)
    {
        lock (gate)
        {
            if (held.TryGetValue(videoId, out Held? video))
            {
                video.Playing = true;
                video.From = time;
            }
        }

        JsonObject play = Op("play", videoId);
        play["time"] = float.IsFinite(time) ? time : 0f;
        events.Add(play);
    }

    public void PauseVideo(int videoId)
    {
        MarkStopped(videoId);
        events.Add(Op("pause", videoId));
    }

    public void StopVideo(int videoId)
    {
        MarkStopped(videoId);
        events.Add(Op("stop", videoId));
    }

    public void ReleaseVideo(int videoId)
    {
        lock (gate)
        {
            held.Remove(videoId);
        }

        events.Add(Op("release", videoId));
    }

    /// <summary>Whether a player holds this video now (the page may only report on those).</summary>
    public bool IsHeld(int videoId)
    {
        lock (gate)
        {
            return held.ContainsKey(videoId);
        }
    }

    /// <summary>Prepare events for the videos held now, and play events for those playing, for a page that has just connected.</summary>
    public List<JsonObject> HeldVideos()
    {
        var result = new List<JsonObject>();
        lock (gate)
        {
            foreach ((int id, Held video) in held)
            {
                result.Add((JsonObject)video.Prepare.DeepClone());
                if (video.Playing)
                {
                    JsonObject play = Op("play", id);
                    play["time"] = video.From;
                    result.Add(play);
                }
            }
        }

        return result;
    }

    private void MarkStopped(int videoId)
    {
        lock (gate)
        {
            if (held.TryGetValue(videoId, out Held? video))
            {
                video.Playing = false;
            }
        }
    }

    private static JsonObject Op(string op, int videoId) => new() { ["t"] = "video", ["op"] = op, ["video"] = videoId };

    private sealed class Held(JsonObject prepare)
    {
        public JsonObject Prepare { get; } = prepare;

        public bool Playing { get; set; }

        public float From { get; set; }
    }
}
