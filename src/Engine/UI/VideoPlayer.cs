using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.UI;

/// <summary>
/// Plays a <see cref="VideoClip"/> or a URL through the world's video output (<see cref="VideoSystem"/>).
/// Preparing completes on a later frame (raising <see cref="Prepared"/>); playing an unprepared video
/// prepares it first. When playback passes the end <see cref="LoopPointReached"/> is raised, and the video
/// either starts over (looping) or stops. A video that cannot be played raises <see cref="ErrorReceived"/>
/// instead, with the reason, and is no longer prepared or playing: a player with neither clip nor URL on
/// the frame after preparing starts, one the output cannot play as soon as the output says so.
/// With an output that plays videos itself (the host's page), readiness, ends and errors are what the
/// output reports; otherwise the player keeps frame time: it is ready a frame after preparing and ends
/// when its time passes the length, and a URL without a known length (<see cref="UrlLength"/>) plays
/// until stopped.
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
    private bool withOutput;
    private float time;

    public event Action<VideoPlayer>? Prepared;

    public event Action<VideoPlayer>? Started;

    /// <summary>Raised each time playback passes the end of the video.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Raised when the video cannot be played, with the reason.</summary>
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

    private bool HasSource => clip != null || HasUrl;

    private bool OutputReports => withOutput && World.Video.Output.ReportsPlayback;

    /// <summary>Starts preparing; <see cref="IsPrepared"/> turns true on a later frame.</summary>
    public void Prepare()
    {
        if (prepared || preparing)
        {
            return;
        }

        preparing = true;
        prepareFrame = World.Clock.FrameCount;
        if (HasSource)
        {
            VideoSystem video = World.Video;
            video.Hold(this);
            withOutput = true;
            video.Output.PrepareVideo(new VideoPlayback(InstanceId, clip != null ? clip.Name : Name, clip, url, isLooping));
        }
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
        if (playing && withOutput)
        {
            World.Video.Output.PauseVideo(InstanceId);
        }

        playing = false;
        playRequested = false;
    }

    /// <summary>Stops and rewinds; the video stays prepared.</summary>
    public void Stop()
    {
        if ((playing || time > 0f) && withOutput)
        {
            World.Video.Output.StopVideo(InstanceId);
        }

        playing = false;
        playRequested = false;
        time = 0f;
    }

    /// <summary>Moves playback on by <paramref name="seconds"/>; the frame's update calls it with the frame time.</summary>
    public void Advance(float seconds)
    {
        if (preparing && World.Clock.FrameCount > prepareFrame)
        {
            if (!HasSource)
            {
                Fail($"VideoPlayer on '{Name}' has neither a clip nor a URL to play.");
            }
            else if (!OutputReports)
            {
                FinishPreparing();
            }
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

        if (OutputReports)
        {
            // The output says when the video really ends; until then the time holds at the end.
            time = isLooping ? time % length : length;
            return;
        }

        ReachEnd();
    }

    /// <summary>A report of the output, on the frame thread.</summary>
    internal void OnReport(VideoReport report, string? message)
    {
        if (!withOutput || IsDestroyPending)
        {
            return;
        }

        switch (report)
        {
            case VideoReport.Prepared when preparing:
                FinishPreparing();
                break;
            case VideoReport.LoopPointReached when playing:
                ReachEnd();
                break;
            case VideoReport.Error when preparing || prepared:
                string what = clip != null ? $"the clip '{clip.Name}'" : $"'{url}'";
                Fail($"VideoPlayer on '{Name}' cannot play {what}: {(string.IsNullOrWhiteSpace(message) ? "the platform refused it" : message)}");
                break;
        }
    }

    protected internal override void OnFieldsRead()
    {
        Url = url;
        UrlLength = urlLength;
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Release();

    protected internal override void OnUpdate() => Advance(World.Clock.Delta);

    private void FinishPreparing()
    {
        preparing = false;
        prepared = true;
        Raise(Prepared, nameof(Prepared));
        if (playRequested && prepared)
        {
            StartPlaying();
        }
    }

    private void ReachEnd()
    {
        float length = Length;
        if (isLooping)
        {
            time = length > 0f ? time % length : 0f;
        }
        else
        {
            time = length > 0f ? length : time;
            playing = false;

            // Told, so that a page that connects later does not play again what has ended.
            if (withOutput)
            {
                World.Video.Output.StopVideo(InstanceId);
            }
        }

        Raise(LoopPointReached, nameof(LoopPointReached));
    }

    private void Fail(string message)
    {
        preparing = false;
        prepared = false;
        playing = false;
        playRequested = false;
        if (withOutput)
        {
            World.Video.Output.StopVideo(InstanceId);
        }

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
    }

    private void StartPlaying()
    {
        playRequested = false;
        if (Length > 0f && time >= Length)
        {
            time = 0f;
        }

        playing = true;
        if (withOutput)
        {
            World.Video.Output.PlayVideo(InstanceId, time);
        }

        Raise(Started, nameof(Started));
    }

    private void ResetSource()
    {
        Release();
        playing = false;
        prepared = false;
        preparing = false;
        playRequested = false;
        time = 0f;
    }

    private void Release()
    {
        if (!withOutput)
        {
            return;
        }

        withOutput = false;
        VideoSystem video = World.Video;
        video.Let(this);
        video.Output.ReleaseVideo(InstanceId);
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
