using System.Numerics;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Rendering;

/// <summary>Box arithmetic shared by the drawn components.</summary>
internal static class RenderBounds
{
    /// <summary>The axis-aligned box around <paramref name="local"/> carried through <paramref name="localToWorld"/>.</summary>
    public static Bounds ToWorld(Bounds local, Matrix4x4 localToWorld)
    {
        Vector3 min = local.Min;
        Vector3 max = local.Max;
        Vector3 first = Vector3.Transform(min, localToWorld);
        var result = Bounds.FromMinMax(first, first);
        result.Encapsulate(Vector3.Transform(new Vector3(max.X, min.Y, min.Z), localToWorld));
        result.Encapsulate(Vector3.Transform(new Vector3(min.X, max.Y, min.Z), localToWorld));
        result.Encapsulate(Vector3.Transform(new Vector3(max.X, max.Y, min.Z), localToWorld));
        if (max.Z != min.Z)
        {
            result.Encapsulate(Vector3.Transform(new Vector3(min.X, min.Y, max.Z), localToWorld));
            result.Encapsulate(Vector3.Transform(new Vector3(max.X, min.Y, max.Z), localToWorld));
            result.Encapsulate(Vector3.Transform(new Vector3(min.X, max.Y, max.Z), localToWorld));
            result.Encapsulate(Vector3.Transform(max, localToWorld));
        }

        return result;
    }

    /// <summary>Mirrors a local box through the origin on the flipped axes (a flipped sprite is drawn mirrored about its pivot).</summary>
    public static Bounds Flip(Bounds local, bool flipX, bool flipY)
    {
        if (!flipX && !flipY)
        {
            return local;
        }

        Vector3 min = local.Min;
        Vector3 max = local.Max;
        if (flipX)
        {
            (min.X, max.X) = (-max.X, -min.X);
        }

        if (flipY)
        {
            (min.Y, max.Y) = (-max.Y, -min.Y);
        }

        return Bounds.FromMinMax(min, max);
    }

    /// <summary>An empty box at the node's position, for components with nothing to draw.</summary>
    public static Bounds AtNode(SceneNode node) => new(node.Position, Vector3.Zero);
}
