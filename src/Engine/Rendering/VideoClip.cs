namespace PlayIsles.Engine.Rendering;

/// <summary>
/// A video asset: a name and a length in seconds (the frames are the platform's business), and where
/// the platform finds it: a file (<see cref="SourcePath"/>) or an address (<see cref="Url"/>).
/// </summary>
public sealed class VideoClip : EngineObject
{
    public VideoClip(string name, float length)
        : base(name)
    {
        Length = float.IsFinite(length) ? MathF.Max(0f, length) : 0f;
    }

    public VideoClip(World world, string name, float length)
        : base(world, name)
    {
        Length = float.IsFinite(length) ? MathF.Max(0f, length) : 0f;
    }

    /// <summary>Seconds; zero when unknown.</summary>
    public float Length { get; }

    /// <summary>Where the host finds the clip's file (a resource or bundle path), if it is a file.</summary>
    public string? SourcePath { get; init; }

    /// <summary>The address the clip is played from, if it is not a file of the content.</summary>
    public string? Url { get; init; }
}
