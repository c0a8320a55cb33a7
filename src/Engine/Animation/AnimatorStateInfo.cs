namespace PlayIsles.Engine.Animation;

/// <summary>
/// Where a layer is: its state, how far through it (normalised time: 1 is the end of the clip; a
/// looping state counts on, its whole part being the loops completed) and the clip's length.
/// </summary>
public readonly struct AnimatorStateInfo : IEquatable<AnimatorStateInfo>
{
    private readonly string? name;
    private readonly string? clipName;

    internal AnimatorStateInfo(string name, string clipName, float normalizedTime, float length, bool loop, float speed)
    {
        this.name = name;
        this.clipName = clipName;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    /// <summary>The state's name; empty when the layer has no state.</summary>
    public string Name => name ?? string.Empty;

    public string ClipName => clipName ?? string.Empty;

    public float NormalizedTime { get; }

    /// <summary>The clip's length in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public float Speed { get; }

    public static bool operator ==(AnimatorStateInfo left, AnimatorStateInfo right) => left.Equals(right);

    public static bool operator !=(AnimatorStateInfo left, AnimatorStateInfo right) => !left.Equals(right);

    public bool IsName(string stateName) => string.Equals(Name, stateName, StringComparison.Ordinal);

    public bool Equals(AnimatorStateInfo other) =>
        IsName(other.Name) && string.Equals(ClipName, other.ClipName, StringComparison.Ordinal)
        && NormalizedTime.Equals(other.NormalizedTime) && Length.Equals(other.Length) && Loop == other.Loop && Speed.Equals(other.Speed);

    public override bool Equals(object? obj) => obj is AnimatorStateInfo other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Name, NormalizedTime, Length);

    public override string ToString() => Name;
}
