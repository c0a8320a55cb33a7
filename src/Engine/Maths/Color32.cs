using System.Globalization;
using System.Runtime.InteropServices;

namespace PlayIsles.Engine.Maths;

/// <summary>
/// An RGBA colour of four bytes, laid out as a texture stores its pixels, so a texture's pixels can be
/// viewed as colours of this kind without a copy.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = 4)]
public readonly struct Color32 : IEquatable<Color32>
{
    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public byte R { get; init; }

    public byte G { get; init; }

    public byte B { get; init; }

    public byte A { get; init; }

    public static bool operator ==(Color32 left, Color32 right) => left.Equals(right);

    public static bool operator !=(Color32 left, Color32 right) => !left.Equals(right);

    /// <summary>Each channel clamped to [0, 1], scaled to 255 and rounded, as <see cref="Color.ToRgba32"/>.</summary>
    public static implicit operator Color32(Color color) => FromColor(color);

    public static implicit operator Color(Color32 color) => color.ToColor();

    public static Color32 FromColor(Color color)
    {
        (byte r, byte g, byte b, byte a) = color.ToRgba32();
        return new Color32(r, g, b, a);
    }

    public Color ToColor() => Color.FromRgba32(R, G, B, A);

    public bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA32({R}, {G}, {B}, {A})");
}
