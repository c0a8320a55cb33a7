using System.Globalization;

namespace PlayIsles.Engine.Maths;

/// <summary>An RGBA colour with float channels, nominally in [0, 1].</summary>
public readonly struct Color : IEquatable<Color>
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 1f, 0f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public float R { get; init; }

    public float G { get; init; }

    public float B { get; init; }

    public float A { get; init; }

    public static bool operator ==(Color left, Color right) =>
        left.R == right.R && left.G == right.G && left.B == right.B && left.A == right.A;

    public static bool operator !=(Color left, Color right) => !(left == right);

    /// <summary>Channel-wise blend with t clamped to [0, 1]; t ≥ 1 gives exactly b.</summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(Mathx.Lerp(a.R, b.R, t), Mathx.Lerp(a.G, b.G, t), Mathx.Lerp(a.B, b.B, t), Mathx.Lerp(a.A, b.A, t));

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(
            Mathx.LerpUnclamped(a.R, b.R, t),
            Mathx.LerpUnclamped(a.G, b.G, t),
            Mathx.LerpUnclamped(a.B, b.B, t),
            Mathx.LerpUnclamped(a.A, b.A, t));

    /// <summary>The colour of 8-bit channels, each mapped from [0, 255] to [0, 1].</summary>
    public static Color FromRgba32(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Parses <c>#RRGGBB</c> (opaque) or <c>#RRGGBBAA</c>, hex digits in either case. On failure returns false
    /// and sets color to the default (all zero).
    /// </summary>
    public static bool FromHex(string? hex, out Color color)
    {
        color = default;
        if (hex is null || (hex.Length != 7 && hex.Length != 9) || hex[0] != '#')
        {
            return false;
        }

        Span<byte> channels = [0, 0, 0, 255];
        for (int i = 0; i < (hex.Length - 1) / 2; i++)
        {
            int high = HexValue(hex[1 + (2 * i)]);
            int low = HexValue(hex[2 + (2 * i)]);
            if (high < 0 || low < 0)
            {
                return false;
            }

            channels[i] = (byte)((high << 4) | low);
        }

        color = FromRgba32(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>The 8-bit channels: each clamped to [0, 1], scaled to 255 and rounded to the nearest integer.</summary>
    public (byte R, byte G, byte B, byte A) ToRgba32() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public bool Equals(Color other) =>
        R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override bool Equals(object? obj) => obj is Color other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");

    private static byte ToByte(float channel) => (byte)MathF.Round(Mathx.Clamp01(channel) * 255f);

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
