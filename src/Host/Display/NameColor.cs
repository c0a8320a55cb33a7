using PlayIsles.Engine.Maths;

namespace PlayIsles.Host.Display;

/// <summary>A steady, fairly bright colour for a name, so shapes drawn without art are told apart at a glance.</summary>
public static class NameColor
{
    public static Color Of(string? name)
    {
        // FNV-1a over the characters: the same name gives the same colour on every run.
        uint hash = 2166136261;
        foreach (char c in name ?? string.Empty)
        {
            hash = (hash ^ c) * 16777619;
        }

        float hue = (hash % 360u) / 360f;
        float saturation = 0.45f + (((hash >> 9) % 20u) / 100f);
        float lightness = 0.55f + (((hash >> 17) % 15u) / 100f);
        return FromHsl(hue, saturation, lightness);
    }

    private static Color FromHsl(float hue, float saturation, float lightness)
    {
        float chroma = (1f - MathF.Abs((2f * lightness) - 1f)) * saturation;
        float sector = hue * 6f;
        float x = chroma * (1f - MathF.Abs((sector % 2f) - 1f));
        (float r, float g, float b) = (int)sector switch
        {
            0 => (chroma, x, 0f),
            1 => (x, chroma, 0f),
            2 => (0f, chroma, x),
            3 => (0f, x, chroma),
            4 => (x, 0f, chroma),
            _ => (chroma, 0f, x),
        };
        float m = lightness - (chroma * 0.5f);
        return new Color(r + m, g + m, b + m);
    }
}
