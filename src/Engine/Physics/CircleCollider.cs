using System.Numerics;

namespace PlayIsles.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider.Offset"/>; its radius grows with the larger axis scale.</summary>
public sealed class CircleCollider : Collider
{
    [Serialized]
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value)
            {
                return;
            }

            radius = value;
            MarkShapeChanged();
        }
    }

    public CircleCollider()
        : base(ShapeKind.Circle)
    {
    }

    private protected override void BuildWorldShape(ShapeFrame frame) =>
        SetCircle(frame.Apply(Offset), MathF.Max(0f, radius) * frame.MaxAbsScale);
}
