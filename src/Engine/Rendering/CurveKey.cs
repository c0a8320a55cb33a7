using System.Diagnostics.CodeAnalysis;

namespace PlayIsles.Engine.Rendering;

/// <summary>One keyed point of a <see cref="Curve"/>: a value at a time.</summary>
[Serializable]
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public struct CurveKey : IEquatable<CurveKey>
{
    public float time;

    public float value;

    public CurveKey(float time, float value)
    {
        this.time = time;
        this.value = value;
    }

    public static bool operator ==(CurveKey left, CurveKey right) => left.Equals(right);

    public static bool operator !=(CurveKey left, CurveKey right) => !left.Equals(right);

    public readonly bool Equals(CurveKey other) => time.Equals(other.time) && value.Equals(other.value);

    public override readonly bool Equals(object? obj) => obj is CurveKey other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(time, value);
}
