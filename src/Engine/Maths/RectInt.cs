using System.Globalization;

namespace PlayIsles.Engine.Maths;

/// <summary>
/// A rectangle of whole pixels from a corner (<see cref="X"/>, <see cref="Y"/>) and a size; empty when
/// either side is zero or less.
/// </summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>One past the right edge.</summary>
    public int XMax => X + Width;

    /// <summary>One past the top edge.</summary>
    public int YMax => Y + Height;

    public int Area => IsEmpty ? 0 : Width * Height;

    /// <summary>The smallest rectangle holding both; an empty one adds nothing.</summary>
    public RectInt Union(RectInt other)
    {
        if (other.IsEmpty)
        {
            return this;
        }

        if (IsEmpty)
        {
            return other;
        }

        int x = Math.Min(X, other.X);
        int y = Math.Min(Y, other.Y);
        return new RectInt(x, y, Math.Max(XMax, other.XMax) - x, Math.Max(YMax, other.YMax) - y);
    }

    /// <summary>The part inside both; empty when they do not meet.</summary>
    public RectInt Intersect(RectInt other)
    {
        int x = Math.Max(X, other.X);
        int y = Math.Max(Y, other.Y);
        int width = Math.Min(XMax, other.XMax) - x;
        int height = Math.Min(YMax, other.YMax) - y;
        return width <= 0 || height <= 0 ? default : new RectInt(x, y, width, height);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y}, {Width}x{Height})");
}
