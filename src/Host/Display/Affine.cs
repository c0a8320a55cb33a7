using System.Numerics;

namespace PlayIsles.Host.Display;

/// <summary>
/// A 2D affine map as a canvas takes it: x' = A·x + C·y + E, y' = B·x + D·y + F.
/// </summary>
internal readonly record struct Affine(float A, float B, float C, float D, float E, float F)
{
    public Vector2 Apply(float x, float y) => new((A * x) + (C * y) + E, (B * x) + (D * y) + F);

    /// <summary>This map applied after a node's local-to-world matrix (row vectors, as System.Numerics keeps them), for points at local z = 0.</summary>
    public Affine After(in Matrix4x4 local) => new(
        (A * local.M11) + (C * local.M12),
        (B * local.M11) + (D * local.M12),
        (A * local.M21) + (C * local.M22),
        (B * local.M21) + (D * local.M22),
        (A * local.M41) + (C * local.M42) + E,
        (B * local.M41) + (D * local.M42) + F);

    /// <summary>Mirrors the local x and/or y axis (a flipped sprite is drawn mirrored about its pivot).</summary>
    public Affine Flipped(bool flipX, bool flipY) => new(
        flipX ? -A : A,
        flipX ? -B : B,
        flipY ? -C : C,
        flipY ? -D : D,
        E,
        F);
}
