namespace PlayIsles.Engine.UI;

/// <summary>The default video output: shows nothing, reports nothing (players keep time themselves) and records what it was told.</summary>
public sealed class RecordingVideoOutput : IVideoOutput
{
    private readonly List<string> events = [];
    private readonly Dictionary<int, string> names = [];

    public bool ReportsPlayback => false;

    /// <summary>What the output was told, in order: "prepare Name", "play Name", "pause Name", "stop Name", "release Name".</summary>
    public IReadOnlyList<string> Events => events;

    public void PrepareVideo(VideoPlayback playback)
    {
        ArgumentNullException.ThrowIfNull(playback);
        names[playback.VideoId] = playback.Name;
        events.Add("prepare " + playback.Name);
    }

    public void PlayVideo(int videoId, float time) => events.Add("play " + NameOf(videoId));

    public void PauseVideo(int videoId) => events.Add("pause " + NameOf(videoId));

    public void StopVideo(int videoId) => events.Add("stop " + NameOf(videoId));

    public void ReleaseVideo(int videoId)
    {
        events.Add("release " + NameOf(videoId));
        names.Remove(videoId);
    }

    private string NameOf(int videoId) => names.GetValueOrDefault(videoId, "#" + videoId.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
