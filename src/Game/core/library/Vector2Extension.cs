using System.Numerics;

namespace Library.Extensions
{
    /// <summary>Small helpers over 2D vectors.</summary>
    public static class Vector2Extension
    {
        public static Vector2 SetX(this Vector2 v, float x) => new(x, v.Y);

        public static Vector2 SetY(this Vector2 v, float y) => new(v.X, y);

        public static Vector2 SetXY(this Vector2 v, float x, float y) => new(x, y);

        public static Vector2 Lerp(Vector2 start, Vector2 end, float alpha, EasingFunction function)
        {
            ArgumentNullException.ThrowIfNull(function);
            float t = Math.Clamp(alpha, 0f, 1f);
            return new Vector2(function(start.X, end.X, t), function(start.Y, end.Y, t));
        }

        /// <summary>Counter-clockwise rotation about <paramref name="origin"/> for positive degrees.</summary>
        public static Vector2 Rotate(this Vector2 v, Vector2 origin, float degrees)
        {
            float r = degrees * MathF.PI / 180f;
            Vector2 d = v - origin;
            float cos = MathF.Cos(r);
            float sin = MathF.Sin(r);
            return origin + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
        }
    }
}
