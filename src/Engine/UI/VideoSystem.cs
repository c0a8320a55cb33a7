namespace PlayIsles.Engine.UI;

/// <summary>
/// A world's videos: the output that shows them (a <see cref="RecordingVideoOutput"/> unless the host sets
/// its own, before anything plays) and the way back for its reports, which may come from any thread and
/// reach the player at the start of the next frame.
/// </summary>
public sealed class VideoSystem
{
    private readonly World world;
    private readonly Dictionary<int, VideoPlayer> players = [];
    private IVideoOutput output;

    internal VideoSystem(World world)
    {
        this.world = world;
        Recording = new RecordingVideoOutput();
        output = Recording;
    }

    /// <summary>The output made with the world, which records what it is told.</summary>
    public RecordingVideoOutput Recording { get; }

    public IVideoOutput Output
    {
        get => output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            output = value;
        }
    }

    /// <summary>Reports on a video to its player (safe from any thread); reports on a video no player holds any more are dropped.</summary>
    public void Report(int videoId, VideoReport report, string? message = null) =>
        world.MainThread.Enqueue(() =>
        {
            if (players.TryGetValue(videoId, out VideoPlayer? player) && player != null)
            {
                player.OnReport(report, message);
            }
        });

    internal void Hold(VideoPlayer player) => players[player.InstanceId] = player;

    internal void Let(VideoPlayer player) => players.Remove(player.InstanceId);
}
