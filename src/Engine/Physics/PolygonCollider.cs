using System.Numerics;

namespace PlayIsles.Engine.Physics;

/// <summary>
/// A closed outline of local points (shifted by <see cref="Collider.Offset"/>). Convex outlines are tested
/// by separating axes; concave ones by edge crossings, so any simple outline is exact.
/// </summary>
public sealed class PolygonCollider : Collider
{
    [Serialized]
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    private Vector2[]? convexityOf;
    private bool convex;

    /// <summary>A copy of the outline; setting replaces it.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            points = value is null ? [] : (Vector2[])value.Clone();
            convexityOf = null;
            MarkShapeChanged();
        }
    }

    public int PointCount => points.Length;

    public Vector2 GetPoint(int index) => points[index];

    public PolygonCollider()
        : base(ShapeKind.Outline)
    {
    }

    protected internal override void OnFieldsRead() => Points = points;

    private protected override void BuildWorldShape(ShapeFrame frame)
    {
        // Turning, moving and scaling (mirrors included) keep convexity, so it is worked out from the local points.
        if (!ReferenceEquals(convexityOf, points))
        {
            convex = ShapeTests.IsConvex(points);
            convexityOf = points;
        }

        Span<Vector2> world = BeginOutline(points.Length);
        Vector2 offset = Offset;
        for (int i = 0; i < points.Length; i++)
        {
            world[i] = frame.Apply(points[i] + offset);
        }

        CompleteOutline(convex);
    }
}
