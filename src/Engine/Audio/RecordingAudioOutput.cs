namespace PlayIsles.Engine.Audio;

/// <summary>The default output: plays nothing and records everything, for tests and headless runs.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly FrameClock clock;
    private readonly List<AudioEvent> events = [];
    private readonly Dictionary<int, AudioEvent> sounding = [];

    public RecordingAudioOutput(FrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
    }

    /// <summary>Everything the output was told, in order.</summary>
    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>Voices started and not stopped (paused ones included).</summary>
    public int SoundingCount => sounding.Count;

    /// <summary>The names of the clips started, in order (a clip started twice appears twice).</summary>
    public List<string> StartedClips() => events.Where(static e => e.Kind == AudioEventKind.Started).Select(static e => e.ClipName).ToList();

    /// <summary>Whether a voice of the named clip is started and not stopped.</summary>
    public bool IsSounding(string clipName) => sounding.Values.Any(e => string.Equals(e.ClipName, clipName, StringComparison.Ordinal));

    /// <summary>The current volume of the first sounding voice of the named clip, or none.</summary>
    public float? VolumeOf(string clipName)
    {
        foreach (AudioEvent voice in sounding.Values.OrderBy(static e => e.VoiceId))
        {
            if (string.Equals(voice.ClipName, clipName, StringComparison.Ordinal))
            {
                return voice.Volume;
            }
        }

        return null;
    }

    public void Clear() => events.Clear();

    public void StartVoice(AudioPlayback playback)
    {
        var started = new AudioEvent(AudioEventKind.Started, playback.VoiceId, playback.Clip.Name, playback.SourceName, playback.Volume, playback.Loop, playback.Offset, clock.Time, clock.FrameCount);
        sounding[playback.VoiceId] = started;
        events.Add(started);
    }

    public void StopVoice(int voiceId)
    {
        if (sounding.Remove(voiceId, out AudioEvent voice))
        {
            events.Add(voice with { Kind = AudioEventKind.Stopped, Time = clock.Time, Frame = clock.FrameCount });
        }
    }

    public void PauseVoice(int voiceId) => Record(voiceId, AudioEventKind.Paused, null);

    public void ResumeVoice(int voiceId) => Record(voiceId, AudioEventKind.Resumed, null);

    public void SetVoiceVolume(int voiceId, float volume) => Record(voiceId, AudioEventKind.VolumeChanged, volume);

    private void Record(int voiceId, AudioEventKind kind, float? volume)
    {
        if (!sounding.TryGetValue(voiceId, out AudioEvent voice))
        {
            return;
        }

        if (volume is { } newVolume)
        {
            voice = voice with { Volume = newVolume };
            sounding[voiceId] = voice;
        }

        events.Add(voice with { Kind = kind, Time = clock.Time, Frame = clock.FrameCount });
    }
}
