using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Audio;

/// <summary>
/// Plays clips from its node: one main clip (<see cref="Play"/>, <see cref="Stop"/>, <see cref="Pause"/>)
/// and any number of one-shots over it. Playback follows frame time and the clip's length. Disabling or
/// deactivating the source stops it; <see cref="PlayOnEnable"/> starts the clip whenever it is enabled.
/// </summary>
public sealed class AudioSource : Component
{
    [Serialized]
    private AudioClip? clip;

    [Serialized]
    private float volume = 1f;

    [Serialized]
    private bool loop;

    [Serialized]
    private bool mute;

    [Serialized]
    private bool playOnEnable;

    private readonly List<AudioVoice> oneShots = [];
    private AudioVoice? main;

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>From 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float clamped = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
            if (clamped == volume)
            {
                // Set every frame by some scenes: the voices already sound at it.
                return;
            }

            volume = clamped;
            RefreshVolumes();
        }
    }

    /// <summary>Turning it off while the clip plays lets the current pass finish.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value)
            {
                return;
            }

            loop = value;
            if (IsLiveVoice(main))
            {
                float now = Mixer.Now;
                float length = main.Clip.Length;
                if (!value && length > 0f)
                {
                    // Keep the position within the current pass, so the clip ends when this pass does.
                    float position = Mathx.Repeat(main.Elapsed(now), length);
                    if (main.Paused)
                    {
                        main.PausedPosition = position;
                    }
                    else
                    {
                        main.StartTime = now - position;
                    }
                }

                main.Loop = value;
            }
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value)
            {
                return;
            }

            mute = value;
            RefreshVolumes();
        }
    }

    public bool PlayOnEnable
    {
        get => playOnEnable;
        set => playOnEnable = value;
    }

    /// <summary>Whether the main clip or a one-shot is sounding (not paused, not ended).</summary>
    public bool IsPlaying
    {
        get
        {
            float now = World.Clock.Time;
            if (IsSounding(main, now))
            {
                return true;
            }

            foreach (AudioVoice voice in oneShots)
            {
                if (IsSounding(voice, now))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The main clip's playback position in seconds (0 when stopped); setting it seeks a playing or paused clip.</summary>
    public float Time
    {
        get
        {
            if (!IsLiveVoice(main))
            {
                return 0f;
            }

            float elapsed = main.Elapsed(World.Clock.Time);
            float length = main.Clip.Length;
            if (length <= 0f)
            {
                return 0f;
            }

            return main.Loop ? Mathx.Repeat(elapsed, length) : (elapsed >= length ? 0f : elapsed);
        }

        set
        {
            if (!IsLiveVoice(main))
            {
                return;
            }

            bool paused = main.Paused;
            AudioClip playing = main.Clip;
            float offset = Mathx.Clamp(value, 0f, MathF.Max(0f, playing.Length));
            Mixer.Stop(main);
            main = Mixer.Start(this, playing, 1f, loop, oneShot: false, offset);
            if (paused)
            {
                Mixer.Pause(main);
            }
        }
    }

    private AudioMixer Mixer => World.Audio;

    /// <summary>Plays the clip from its start (restarting it if it was playing).</summary>
    public void Play()
    {
        if (!CanPlay("Play"))
        {
            return;
        }

        if (clip == null)
        {
            World.Log.Warning($"AudioSource on '{Name}' has no clip to play.");
            return;
        }

        StopMain();
        main = Mixer.Start(this, clip, 1f, loop, oneShot: false, 0f);
    }

    /// <summary>Plays a clip once over whatever else plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot"))
        {
            return;
        }

        if (oneShot == null)
        {
            World.Log.Warning($"AudioSource on '{Name}' was asked to play a missing clip once.");
            return;
        }

        oneShots.RemoveAll(static v => !v.Live);
        oneShots.Add(Mixer.Start(this, oneShot, MathF.Max(0f, volumeScale), false, oneShot: true, 0f));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (AudioVoice voice in oneShots)
        {
            Mixer.Stop(voice);
        }

        oneShots.Clear();
    }

    /// <summary>Holds the main clip where it is.</summary>
    public void Pause()
    {
        if (IsLiveVoice(main))
        {
            Mixer.Pause(main);
        }
    }

    public void UnPause()
    {
        if (IsLiveVoice(main))
        {
            Mixer.Resume(main);
        }
    }

    protected internal override void OnFieldsRead() => Volume = volume;

    protected internal override void OnEnable()
    {
        if (playOnEnable && clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        if (main is not null || oneShots.Count > 0)
        {
            Stop();
        }
    }

    private static bool IsLiveVoice([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] AudioVoice? voice) => voice is not null && voice.Live;

    private static bool IsSounding(AudioVoice? voice, float now) => IsLiveVoice(voice) && !voice.Paused && !voice.HasEnded(now);

    private bool CanPlay(string what)
    {
        if (IsLive)
        {
            return true;
        }

        World.Log.Warning($"{what} on the AudioSource of '{Name}' ignored: the source is disabled or inactive.");
        return false;
    }

    private void StopMain()
    {
        if (main is not null)
        {
            Mixer.Stop(main);
            main = null;
        }
    }

    private void RefreshVolumes()
    {
        if (IsLiveVoice(main))
        {
            Mixer.RefreshVolume(main);
        }

        foreach (AudioVoice voice in oneShots)
        {
            Mixer.RefreshVolume(voice);
        }
    }
}
