using System.Globalization;
using System.Numerics;

namespace PlayIsles.Engine.Maths;

/// <summary>An axis-aligned box. Its faces belong to it: containment and intersection include the boundary.</summary>
public struct Bounds : IEquatable<Bounds>
{
    // Stored as corners rather than centre and extents, so that a point passed to Encapsulate is
    // contained exactly: rebuilding a corner as centre ± extents can land an ulp inside it.
    private Vector3 min;
    private Vector3 max;

    public Bounds(Vector3 center, Vector3 size)
    {
        Vector3 extents = size * 0.5f;
        min = center - extents;
        max = center + extents;
    }

    public Vector3 Center
    {
        readonly get => (min + max) * 0.5f;
        set
        {
            Vector3 extents = Extents;
            min = value - extents;
            max = value + extents;
        }
    }

    /// <summary>The full edge lengths; setting keeps the centre.</summary>
    public Vector3 Size
    {
        readonly get => max - min;
        set => Extents = value * 0.5f;
    }

    /// <summary>Half of <see cref="Size"/>; setting keeps the centre.</summary>
    public Vector3 Extents
    {
        readonly get => (max - min) * 0.5f;
        set
        {
            Vector3 center = Center;
            min = center - value;
            max = center + value;
        }
    }

    /// <summary>The lowest corner; setting keeps <see cref="Max"/>.</summary>
    public Vector3 Min
    {
        readonly get => min;
        set => min = value;
    }

    /// <summary>The highest corner; setting keeps <see cref="Min"/>.</summary>
    public Vector3 Max
    {
        readonly get => max;
        set => max = value;
    }

    public static bool operator ==(Bounds left, Bounds right) => left.min == right.min && left.max == right.max;

    public static bool operator !=(Bounds left, Bounds right) => !(left == right);

    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        Bounds bounds = default;
        bounds.SetMinMax(min, max);
        return bounds;
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly bool Contains(Vector3 point) =>
        point.X >= min.X && point.X <= max.X
        && point.Y >= min.Y && point.Y <= max.Y
        && point.Z >= min.Z && point.Z <= max.Z;

    /// <summary>True when the boxes share at least one point; boxes that only touch intersect.</summary>
    public readonly bool Intersects(Bounds other) =>
        min.X <= other.max.X && max.X >= other.min.X
        && min.Y <= other.max.Y && max.Y >= other.min.Y
        && min.Z <= other.max.Z && max.Z >= other.min.Z;

    /// <summary>Grows the box, if needed, to contain point.</summary>
    public void Encapsulate(Vector3 point)
    {
        min = Vector3.Min(min, point);
        max = Vector3.Max(max, point);
    }

    /// <summary>Grows the box, if needed, to contain other.</summary>
    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.min);
        Encapsulate(other.max);
    }

    /// <summary>Adds amount to the size along every axis, keeping the centre.</summary>
    public void Expand(float amount)
    {
        Vector3 half = new(amount * 0.5f);
        min -= half;
        max += half;
    }

    /// <summary>The point of the box nearest to point: point itself when it is inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

    public readonly bool Equals(Bounds other) => min.Equals(other.min) && max.Equals(other.max);

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(min, max);

    public override readonly string ToString()
    {
        Vector3 center = Center;
        Vector3 size = Size;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"Bounds(center ({center.X:F3}, {center.Y:F3}, {center.Z:F3}), size ({size.X:F3}, {size.Y:F3}, {size.Z:F3}))");
    }
}
