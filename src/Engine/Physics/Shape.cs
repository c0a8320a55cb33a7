using System.Numerics;

namespace PlayIsles.Engine.Physics;

/// <summary>A world-space shape for exact tests: a circle, or a closed outline of points (a box is four).</summary>
internal readonly ref struct Shape
{
    public Shape(Vector2 center, float radius)
    {
        IsCircle = true;
        Center = center;
        Radius = radius;
        Points = default;
        IsConvex = true;
    }

    public Shape(ReadOnlySpan<Vector2> points, bool isConvex, bool isBox = false)
    {
        IsCircle = false;
        Center = default;
        Radius = 0f;
        Points = points;
        IsConvex = isConvex;
        IsBox = isBox && points.Length == 4;
    }

    public bool IsCircle { get; }

    public Vector2 Center { get; }

    public float Radius { get; }

    public ReadOnlySpan<Vector2> Points { get; }

    public bool IsConvex { get; }

    /// <summary>A parallelogram of four corners in order (a turned, scaled box), for the quicker box tests.</summary>
    public bool IsBox { get; }
}
