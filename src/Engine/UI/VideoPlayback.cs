using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.UI;

/// <summary>One video as an output is asked to prepare it.</summary>
/// <param name="VideoId">The player's id, which the output's reports name.</param>
/// <param name="Name">The clip's or the player's name, for logs.</param>
/// <param name="Clip">The clip (a file, or a URL of its own), or none when the player plays <paramref name="Url"/>.</param>
/// <param name="Url">The address to play when there is no clip.</param>
/// <param name="Loop">Whether it starts over at its end.</param>
public sealed record VideoPlayback(int VideoId, string Name, VideoClip? Clip, string Url, bool Loop)
{
    /// <summary>The address the video is found at: the clip's URL, or the player's; none for a clip that is a file.</summary>
    public string? Address => Clip != null ? Clip.Url : Url;
}
