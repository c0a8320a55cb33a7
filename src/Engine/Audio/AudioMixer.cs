namespace PlayIsles.Engine.Audio;

/// <summary>
/// A world's sound: the voices of its audio sources, the master volume, and the output that hears them
/// (a <see cref="RecordingAudioOutput"/> unless the host sets its own, before anything plays). A voice
/// that is not looping ends on the first frame whose time reaches its start plus the clip's length.
/// </summary>
public sealed class AudioMixer
{
    private readonly World world;
    private readonly List<AudioVoice> voices = [];
    private IAudioOutput output;
    private float masterVolume = 1f;
    private int nextVoiceId;

    internal AudioMixer(World world)
    {
        this.world = world;
        Recording = new RecordingAudioOutput(world.Clock);
        output = Recording;
        world.AddInputPhase(EndFinishedVoices);
    }

    /// <summary>Scales every voice, from 0 to 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (clamped == masterVolume)
            {
                return;
            }

            masterVolume = clamped;
            foreach (AudioVoice voice in voices)
            {
                Output.SetVoiceVolume(voice.Id, VolumeOf(voice));
            }
        }
    }

    public IAudioOutput Output
    {
        get => output;
        set => output = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The default output, which keeps recording only while it is <see cref="Output"/>.</summary>
    public RecordingAudioOutput Recording { get; }

    /// <summary>Voices started and not yet ended or stopped (paused ones included).</summary>
    public int VoiceCount => voices.Count;

    internal float Now => world.Clock.Time;

    internal AudioVoice Start(AudioSource source, AudioClip clip, float scale, bool loop, bool oneShot, float offset)
    {
        var voice = new AudioVoice(++nextVoiceId, source, clip, scale, loop, oneShot) { StartTime = Now - offset };
        voices.Add(voice);
        Output.StartVoice(new AudioPlayback(voice.Id, clip, source.Name, VolumeOf(voice), loop, offset));
        return voice;
    }

    internal void Stop(AudioVoice voice)
    {
        if (!voice.Live)
        {
            return;
        }

        voice.Live = false;
        voices.Remove(voice);
        Output.StopVoice(voice.Id);
    }

    internal void Pause(AudioVoice voice)
    {
        if (voice.Live && !voice.Paused)
        {
            voice.PausedPosition = voice.Elapsed(Now);
            voice.Paused = true;
            Output.PauseVoice(voice.Id);
        }
    }

    internal void Resume(AudioVoice voice)
    {
        if (voice.Live && voice.Paused)
        {
            voice.Paused = false;
            voice.StartTime = Now - voice.PausedPosition;
            Output.ResumeVoice(voice.Id);
        }
    }

    internal void RefreshVolume(AudioVoice voice)
    {
        if (voice.Live)
        {
            Output.SetVoiceVolume(voice.Id, VolumeOf(voice));
        }
    }

    private float VolumeOf(AudioVoice voice) => voice.Source.Mute ? 0f : voice.Source.Volume * voice.Scale * masterVolume;

    private void EndFinishedVoices()
    {
        float now = Now;
        int i = 0;
        while (i < voices.Count)
        {
            AudioVoice voice = voices[i];
            if (voice.HasEnded(now))
            {
                Stop(voice);
            }
            else
            {
                i++;
            }
        }
    }
}
