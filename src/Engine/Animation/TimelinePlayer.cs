namespace PlayIsles.Engine.Animation;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> in frame time: raises each signal as playback passes it and
/// <see cref="Stopped"/> when the sequence reaches its end or is stopped.
/// </summary>
public sealed class TimelinePlayer : Component
{
    [Serialized]
    private TimelineAsset? asset;

    [Serialized]
    private bool playOnEnable;

    private bool playing;
    private bool includeStart;
    private float time;
    private TimelineSignal[] ordered = [];

    /// <summary>Raised on the frame playback ends, or when <see cref="Stop"/> stops it.</summary>
    public event Action<TimelinePlayer>? Stopped;

    /// <summary>Raised for each signal playback passes, in time order.</summary>
    public event Action<TimelinePlayer, TimelineSignal>? SignalRaised;

    public TimelineAsset? Asset
    {
        get => asset;
        set
        {
            if (!ReferenceEquals(asset, value))
            {
                Stop();
                asset = value;
            }
        }
    }

    public bool PlayOnEnable
    {
        get => playOnEnable;
        set => playOnEnable = value;
    }

    /// <summary>The sequence's length in seconds; zero without one.</summary>
    public float Duration => asset == null ? 0f : MathF.Max(0f, asset.duration);

    /// <summary>Seconds into the sequence; setting seeks without raising the signals skipped.</summary>
    public float Time
    {
        get => time;
        set
        {
            time = Math.Clamp(value, 0f, Duration);
            includeStart = true;
        }
    }

    public bool IsPlaying => playing;

    /// <summary>Plays from the start, or resumes from a seek; a sequence already playing goes on.</summary>
    public void Play()
    {
        if (asset == null)
        {
            World.Log.Warning($"TimelinePlayer on '{Name}' has no sequence to play.");
            return;
        }

        if (playing)
        {
            return;
        }

        if (time >= Duration)
        {
            time = 0f;
        }

        // Ordered once per play (stable, so signals sharing a time keep the asset's order).
        ordered = [.. asset.signals.Where(static s => s is not null).OrderBy(static s => s.time)];
        playing = true;
        includeStart = true;
    }

    /// <summary>Stops and rewinds; <see cref="Stopped"/> is raised if it was playing.</summary>
    public void Stop()
    {
        time = 0f;
        if (!playing)
        {
            return;
        }

        playing = false;
        Stopped?.Invoke(this);
    }

    /// <summary>Moves playback on by <paramref name="seconds"/>; the frame's update calls it with the frame time.</summary>
    public void Advance(float seconds)
    {
        if (!playing || asset == null)
        {
            return;
        }

        float from = time;
        float to = MathF.Min(Duration, from + MathF.Max(0f, seconds));
        bool inclusive = includeStart;
        includeStart = false;
        time = to;
        RaiseSignals(from, to, inclusive);
        if (playing && time >= Duration)
        {
            playing = false;
            Stopped?.Invoke(this);
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnUpdate() => Advance(World.Clock.Delta);

    private void RaiseSignals(float from, float to, bool inclusive)
    {
        foreach (TimelineSignal signal in ordered)
        {
            if (signal.time > to)
            {
                return;
            }

            if (signal.time < from || (signal.time == from && !inclusive))
            {
                continue;
            }

            RaiseSignal(signal);
            if (!playing)
            {
                return;
            }
        }
    }

    private void RaiseSignal(TimelineSignal signal)
    {
        try
        {
            SignalRaised?.Invoke(this, signal);
        }
#pragma warning disable CA1031 // a failing receiver must not stop playback
        catch (Exception ex)
#pragma warning restore CA1031
        {
            World.Log.Exception(ex, $"timeline signal '{signal.name}' on '{Name}'");
        }
    }
}
