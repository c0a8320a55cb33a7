namespace PlayIsles.Engine.Audio;

/// <summary>A sound asset: a name and a length in seconds (the samples are the platform's business).</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, float length)
        : base(name)
    {
        Length = length;
    }

    public AudioClip(World world, string name, float length)
        : base(world, name)
    {
        Length = length;
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Where the host finds the clip's data (a resource or bundle path), if it has any.</summary>
    public string? SourcePath { get; init; }
}
