namespace PlayIsles.Engine.UI;

/// <summary>What an output that plays videos itself reports back about one of them.</summary>
public enum VideoReport
{
    /// <summary>It is loaded and can play.</summary>
    Prepared,

    /// <summary>Playback reached its end (a looping video starts over and reports each end).</summary>
    LoopPointReached,

    /// <summary>It cannot be played (a missing or unreadable file, an unsupported format, a failed download).</summary>
    Error,
}
