namespace PlayIsles.Engine.UI;

/// <summary>
/// What shows the world's videos. An output that <see cref="ReportsPlayback"/> plays the media itself and
/// tells the world, through <see cref="VideoSystem.Report"/>, when a video is ready, when it reaches its end
/// and when it cannot be played; the players wait for those reports. Otherwise the players keep time
/// themselves: preparing takes a frame and a video ends when frame time passes its length.
/// Calls arrive on the frame thread.
/// </summary>
public interface IVideoOutput
{
    bool ReportsPlayback { get; }

    /// <summary>Loads a video (it may be played, paused, stopped and played again until released).</summary>
    void PrepareVideo(VideoPlayback playback);

    /// <summary>Shows and plays a prepared video from <paramref name="time"/> seconds.</summary>
    void PlayVideo(int videoId, float time);

    void PauseVideo(int videoId);

    /// <summary>Stops, rewinds and hides the video; it stays loaded.</summary>
    void StopVideo(int videoId);

    /// <summary>Forgets the video: its player changed its source or is gone.</summary>
    void ReleaseVideo(int videoId);
}
