namespace PlayIsles.Engine.Audio;

/// <summary>One sounding clip: a source's main clip or one of its one-shots.</summary>
internal sealed class AudioVoice
{
    public AudioVoice(int id, AudioSource source, AudioClip clip, float scale, bool loop, bool oneShot)
    {
        Id = id;
        Source = source;
        Clip = clip;
        Scale = scale;
        Loop = loop;
        OneShot = oneShot;
    }

    public int Id { get; }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public float Scale { get; }

    public bool Loop { get; set; }

    public bool OneShot { get; }

    /// <summary>The frame time at which the clip was (or would have been) at its start.</summary>
    public float StartTime { get; set; }

    public bool Paused { get; set; }

    public float PausedPosition { get; set; }

    public bool Live { get; set; } = true;

    /// <summary>Seconds played since the clip's start (not wrapped for loops).</summary>
    public float Elapsed(float now) => Paused ? PausedPosition : now - StartTime;

    /// <summary>Whether a clip that does not loop is over: on the first frame whose time reaches its start plus its length.</summary>
    public bool HasEnded(float now) => !Loop && (Paused ? PausedPosition >= Clip.Length : now >= StartTime + Clip.Length);
}
