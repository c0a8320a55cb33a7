using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.UI;

/// <summary>
/// Plays a <see cref="VideoClip"/> or a URL in frame time. Preparing completes on a later frame
/// (raising <see cref="Prepared"/>); playing an unprepared video prepares it first. When playback
/// passes the clip's length <see cref="LoopPointReached"/> is raised, and the video either starts
/// over (looping) or stops. A video with neither clip nor URL raises <see cref="ErrorReceived"/>
/// instead of preparing. A URL has no known length here: it plays until stopped, unless
/// <see cref="UrlLength"/> gives one.
/// </summary>
public sealed class VideoPlayer : Component
{
    [Serialized]
    private VideoClip? clip;

    [Serialized]
    private string url = "";

    [Serialized]
    private float urlLength;

    [Serialized]
    private bool playOnEnable;

    [Serialized]
    private bool isLooping;

    private bool preparing;
    private long prepareFrame;
    private bool prepared;
    private bool playRequested;
    private bool playing;
    private bool failed;
    private float time;

    public event Action<VideoPlayer>? Prepared;

    public event Action<VideoPlayer>? Started;

    /// <summary>Raised each time playback passes the end of the video.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Raised instead of preparing when there is nothing to play, with the reason.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>The clip to play; it takes precedence over <see cref="Url"/>. Changing the source unprepares the player.</summary>
    public VideoClip? Clip
    {
        get => clip;
        set
        {
            if (!ReferenceEquals(clip, value))
            {
                clip = value;
                ResetSource();
            }
        }
    }

    public string Url
    {
        get => url;
        set
        {
            string next = value ?? string.Empty;
            if (!string.Equals(url, next, StringComparison.Ordinal))
            {
                url = next;
                ResetSource();
            }
        }
    }

    /// <summary>Seconds a URL video lasts, when the caller knows; zero for unknown.</summary>
    public float UrlLength
    {
        get => urlLength;
        set => urlLength = MathF.Max(0f, value);
    }

    public bool PlayOnEnable
    {
        get => playOnEnable;
        set => playOnEnable = value;
    }

    public bool IsLooping
    {
        get => isLooping;
        set => isLooping = value;
    }

    public bool IsPrepared => prepared;

    public bool IsPlaying => playing;

    /// <summary>Seconds into the video.</summary>
    public float Time => time;

    /// <summary>The video's length in seconds; zero when unknown.</summary>
    public float Length => clip != null ? clip.Length : HasUrl ? urlLength : 0f;

    private bool HasUrl => !string.IsNullOrWhiteSpace(url);

    /// <summary>Starts preparing; <see cref="IsPrepared"/> turns true on a later frame.</summary>
    public void Prepare()
    {
        if (prepared || preparing)
        {
            return;
        }

        preparing = true;
        failed = false;
        prepareFrame = World.Clock.FrameCount;
    }

    /// <summary>Plays from the current time, preparing first if needed.</summary>
    public void Play()
    {
        if (playing)
        {
            return;
        }

        if (!prepared)
        {
            playRequested = true;
            Prepare();
            return;
        }

        StartPlaying();
    }

    public void Pause()
    {
        playing = false;
        playRequested = false;
    }

    /// <summary>Stops and rewinds; the video stays prepared.</summary>
    public void Stop()
    {
        playing = false;
        playRequested = false;
        time = 0f;
    }

    /// <summary>Moves playback on by <paramref name="seconds"/>; the frame's update calls it with the frame time.</summary>
    public void Advance(float seconds)
    {
        if (preparing && World.Clock.FrameCount > prepareFrame)
        {
            FinishPreparing();
        }

        if (!playing || seconds <= 0f)
        {
            return;
        }

        time += seconds;
        float length = Length;
        if (length <= 0f || time < length)
        {
            return;
        }

        if (isLooping)
        {
            time %= length;
        }
        else
        {
            time = length;
            playing = false;
        }

        Raise(LoopPointReached, nameof(LoopPointReached));
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnUpdate() => Advance(World.Clock.Delta);

    private void FinishPreparing()
    {
        preparing = false;
        if (clip == null && !HasUrl)
        {
            failed = true;
            playRequested = false;
            string message = $"VideoPlayer on '{Name}' has neither a clip nor a URL to play.";
            World.Log.Warning(message);
            try
            {
                ErrorReceived?.Invoke(this, message);
            }
#pragma warning disable CA1031 // a failing listener must not stop the frame
            catch (Exception ex)
#pragma warning restore CA1031
            {
                World.Log.Exception(ex, $"{nameof(ErrorReceived)} of VideoPlayer on '{Name}'");
            }

            return;
        }

        prepared = true;
        Raise(Prepared, nameof(Prepared));
        if (playRequested && !failed)
        {
            StartPlaying();
        }
    }

    private void StartPlaying()
    {
        playRequested = false;
        if (Length > 0f && time >= Length)
        {
            time = 0f;
        }

        playing = true;
        Raise(Started, nameof(Started));
    }

    private void ResetSource()
    {
        playing = false;
        prepared = false;
        preparing = false;
        playRequested = false;
        time = 0f;
    }

    private void Raise(Action<VideoPlayer>? handlers, string name)
    {
        try
        {
            handlers?.Invoke(this);
        }
#pragma warning disable CA1031 // a failing listener must not stop the frame
        catch (Exception ex)
#pragma warning restore CA1031
        {
            World.Log.Exception(ex, $"{name} of VideoPlayer on '{Name}'");
        }
    }
}
