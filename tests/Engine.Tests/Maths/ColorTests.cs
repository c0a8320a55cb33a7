/*
 * Pins down how Color blends, compares, prints and converts to and from bytes and hex text. Each
 * test builds its own values and shares no state, so they can run in any order. The expected
 * values are exact floats with no tolerance, so a change in rounding or in the order of arithmetic
 * inside Color can fail a test even when the colour looks the same.
 */
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Tests.Maths;

public class ColorTests
{
    [Fact]
    public void Alpha_defaults_to_opaque_and_with_changes_one_channel()
    {
        var color = new Color(0.2f, 0.4f, 0.6f);

        Assert.Equal(1f, color.A);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), color with { A = 0.5f });
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Lerp_clamps_t(float t, float expected)
    {
        // The expected colour repeats one number in all four channels, which works because the
        // ends are all zeros and all ones: the blend then equals the clamped t, alpha included.
        Color result = Color.Lerp(Color.Clear, Color.White, t);

        Assert.Equal(new Color(expected, expected, expected, expected), result);
    }

    [Fact]
    public void LerpUnclamped_extrapolates_each_channel()
    {
        var from = new Color(0f, 0.5f, 1f, 1f);
        var to = new Color(1f, 0.5f, 0f, 0f);

        // Red goes 0 + (1 - 0) * 2 = 2 and blue 1 + (0 - 1) * 2 = -1, so results outside 0 to 1
        // must be kept. Green has equal ends and stays at 0.5.
        Assert.Equal(new Color(2f, 0.5f, -1f, -1f), Color.LerpUnclamped(from, to, 2f));
        Assert.Equal(new Color(-1f, 0.5f, 2f, 2f), Color.LerpUnclamped(from, to, -1f));
    }

    [Fact]
    public void Lerp_ends_exactly_on_the_target_colour()
    {
        // -6.920764 + (18.399267 - -6.920764) rounds to 18.399265, not 18.399267.
        var from = new Color(-6.920764f, 0f, 0f);
        var to = new Color(18.399267f, 0f, 0f);

        Assert.Equal(to, Color.Lerp(from, to, 1f));
    }

    [Fact]
    public void Equality_compares_all_four_channels()
    {
        var color = new Color(0.1f, 0.2f, 0.3f, 0.4f);

        Assert.True(color == new Color(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.Equal(color.GetHashCode(), new Color(0.1f, 0.2f, 0.3f, 0.4f).GetHashCode());
        Assert.True(color != color with { A = 1f });
        Assert.NotEqual(color, color with { R = 0f });
        // Goes through the object overload, which must answer false for a foreign type instead of
        // throwing on a cast.
        Assert.False(color.Equals((object)"RGBA"));
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "RGBA(1.000, 0.500, 0.000, 1.000)")]
    [InlineData(0.12345f, 0.98765f, -0.5f, 2f, "RGBA(0.123, 0.988, -0.500, 2.000)")]
    public void ToString_uses_three_decimals_with_a_dot(float r, float g, float b, float a, string expected)
    {
        Assert.Equal(expected, new Color(r, g, b, a).ToString());
    }

    [Fact]
    public void Rgba32_round_trips_every_byte()
    {
        for (int value = 0; value <= 255; value++)
        {
            byte b = (byte)value;

            // Scaling by 1/255 and back can land just below a whole number, so a conversion that
            // cut off the fraction could lose one step.
            Assert.Equal((b, b, b, b), Color.FromRgba32(b, b, b, b).ToRgba32());
        }
    }

    [Fact]
    public void FromRgba32_is_opaque_by_default()
    {
        Assert.Equal(new Color(1f, 0f, 51f / 255f, 1f), Color.FromRgba32(255, 0, 51));
    }

    [Fact]
    public void ToRgba32_clamps_and_rounds_to_nearest()
    {
        // 0.5 * 255 = 127.5 goes up to 128 and 0.6 rounds to 1. The first two channels must be
        // clamped before the cast to byte.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)1), new Color(1.5f, -0.25f, 0.5f, 0.6f / 255f).ToRgba32());
    }

    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("#1a2B3c80", 0x1A, 0x2B, 0x3C, 0x80)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void FromHex_reads_opaque_and_translucent_forms(string hex, int r, int g, int b, int a)
    {
        Assert.True(Color.FromHex(hex, out Color color));
        Assert.Equal(Color.FromRgba32((byte)r, (byte)g, (byte)b, (byte)a), color);
    }

    /// <summary>
    /// Valid text is a # with exactly six or eight hex digits. The last two rows have the right
    /// length, so only a check of each character rejects the sign and the x.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF8000")]
    [InlineData("FF800080")]
    [InlineData("#FFF")]
    [InlineData("#FF800")]
    [InlineData("#FF8000F")]
    [InlineData("#FF8000FF0")]
    [InlineData("#GG8000")]
    [InlineData("#FF80 0")]
    [InlineData(" #FF8000")]
    [InlineData("#FF8000 ")]
    [InlineData("#+F8000")]
    [InlineData("#0xFF00")]
    public void FromHex_rejects_malformed_text_and_leaves_the_default(string? hex)
    {
        Assert.False(Color.FromHex(hex, out Color color));
        Assert.Equal(default, color);
    }
}
