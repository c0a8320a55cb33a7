using System.Numerics;

namespace Library.Extensions
{
    /// <summary>Small helpers over 3D vectors; each returns a new vector.</summary>
    public static class Vector3Extension
    {
        public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);

        public static Vector3 SetY(this Vector3 v, float y) => new(v.X, y, v.Z);

        public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);

        public static Vector3 SetXYZ(this Vector3 v, float x, float y, float z) => new(x, y, z);

        public static Vector3 Clone(this Vector3 v) => v;

        /// <summary>The eased point at <paramref name="alpha"/> clamped to [0, 1], per coordinate.</summary>
        public static Vector3 Lerp(Vector3 start, Vector3 end, float alpha, EasingFunction function)
        {
            ArgumentNullException.ThrowIfNull(function);
            float t = Math.Clamp(alpha, 0f, 1f);
            return new Vector3(function(start.X, end.X, t), function(start.Y, end.Y, t), function(start.Z, end.Z, t));
        }

        public static Vector3 Rotate2D(this Vector3 v, Vector2 origin, float degrees)
        {
            Vector2 rotated = new Vector2(v.X, v.Y).Rotate(origin, degrees);
            return new Vector3(rotated.X, rotated.Y, 0f);
        }
    }
}
