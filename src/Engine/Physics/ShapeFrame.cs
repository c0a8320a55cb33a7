using System.Numerics;

namespace PlayIsles.Engine.Physics;

/// <summary>A node's 2D placement: position, z rotation (as cosine and sine) and lossy scale.</summary>
internal readonly struct ShapeFrame
{
    public ShapeFrame(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = new Vector2(position.X, position.Y);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        float length = MathF.Sqrt((right.X * right.X) + (right.Y * right.Y));
        if (length > 1e-6f)
        {
            Cos = right.X / length;
            Sin = right.Y / length;
        }
        else
        {
            Cos = 1f;
            Sin = 0f;
        }

        Scale = new Vector2(scale.X, scale.Y);
    }

    public Vector2 Position { get; }

    public float Cos { get; }

    public float Sin { get; }

    public Vector2 Scale { get; }

    /// <summary>The larger of the absolute axis scales: what a circle's radius grows by.</summary>
    public float MaxAbsScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    public Vector2 Apply(Vector2 local)
    {
        float x = local.X * Scale.X;
        float y = local.Y * Scale.Y;
        return new Vector2(Position.X + (x * Cos) - (y * Sin), Position.Y + (x * Sin) + (y * Cos));
    }
}
