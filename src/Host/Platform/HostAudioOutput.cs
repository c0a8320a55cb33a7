using System.Text.Json.Nodes;
using PlayIsles.Engine.Audio;

namespace PlayIsles.Host.Platform;

/// <summary>
/// The world's sound as the page plays it: every voice started, stopped, paused, resumed or turned up or
/// down becomes a "voice" event naming the clip by the id the page fetches its data with. Voices still
/// sounding are remembered so a page that connects later starts them too.
/// </summary>
public sealed class HostAudioOutput : IAudioOutput
{
    private readonly AssetTable assets;
    private readonly PageEvents events;
    private readonly Lock gate = new();
    private readonly Dictionary<int, JsonObject> sounding = [];

    public HostAudioOutput(AssetTable assets, PageEvents events)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(events);
        this.assets = assets;
        this.events = events;
    }

    public void StartVoice(AudioPlayback playback)
    {
        var started = new JsonObject
        {
            ["t"] = "voice",
            ["op"] = "start",
            ["voice"] = playback.VoiceId,
            ["clip"] = assets.ClipId(playback.Clip),
            ["name"] = playback.Clip.Name,
            ["length"] = playback.Clip.Length,
            ["volume"] = playback.Volume,
            ["loop"] = playback.Loop,
            ["offset"] = playback.Offset,
        };
        lock (gate)
        {
            sounding[playback.VoiceId] = started;
        }

        events.Add((JsonObject)started.DeepClone());
    }

    public void StopVoice(int voiceId)
    {
        lock (gate)
        {
            sounding.Remove(voiceId);
        }

        events.Add(Op("stop", voiceId));
    }

    public void PauseVoice(int voiceId)
    {
        MarkPaused(voiceId, paused: true);
        events.Add(Op("pause", voiceId));
    }

    public void ResumeVoice(int voiceId)
    {
        MarkPaused(voiceId, paused: false);
        events.Add(Op("resume", voiceId));
    }

    public void SetVoiceVolume(int voiceId, float volume)
    {
        lock (gate)
        {
            if (sounding.TryGetValue(voiceId, out JsonObject? started))
            {
                started["volume"] = volume;
            }
        }

        JsonObject changed = Op("volume", voiceId);
        changed["volume"] = volume;
        events.Add(changed);
    }

    /// <summary>Start events for the voices sounding now, for a page that has just connected.</summary>
    public List<JsonObject> SoundingVoices()
    {
        lock (gate)
        {
            return [.. sounding.Values.Select(static v => (JsonObject)v.DeepClone())];
        }
    }

    private void MarkPaused(int voiceId, bool paused)
    {
        lock (gate)
        {
            if (sounding.TryGetValue(voiceId, out JsonObject? started))
            {
                started["paused"] = paused;
            }
        }
    }

    private static JsonObject Op(string op, int voiceId) => new() { ["t"] = "voice", ["op"] = op, ["voice"] = voiceId };
}
