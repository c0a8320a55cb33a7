using System.Numerics;

namespace PlayIsles.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider.Offset"/>, turning and scaling with its node.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized]
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (size == value)
            {
                return;
            }

            size = value;
            MarkShapeChanged();
        }
    }

    public BoxCollider()
        : base(ShapeKind.Box)
    {
    }

    private protected override void BuildWorldShape(ShapeFrame frame)
    {
        Vector2 half = size * 0.5f;
        Vector2 center = Offset;
        Span<Vector2> corners = BeginOutline(4);
        corners[0] = frame.Apply(center + new Vector2(-half.X, -half.Y));
        corners[1] = frame.Apply(center + new Vector2(half.X, -half.Y));
        corners[2] = frame.Apply(center + new Vector2(half.X, half.Y));
        corners[3] = frame.Apply(center + new Vector2(-half.X, half.Y));
        CompleteOutline(convex: true);
    }
}
