namespace PlayIsles.Engine.Rendering;

/// <summary>A video asset: a name and a length in seconds (the frames are the platform's business).</summary>
public sealed class VideoClip : EngineObject
{
    public VideoClip(string name, float length)
        : base(name)
    {
        Length = MathF.Max(0f, length);
    }

    public VideoClip(World world, string name, float length)
        : base(world, name)
    {
        Length = MathF.Max(0f, length);
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Where the host finds the clip's data (a resource or bundle path), if it has any.</summary>
    public string? SourcePath { get; init; }
}
