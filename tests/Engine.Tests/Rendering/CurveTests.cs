/*
 * Checks that a curve is linear between its keys, holds the end values outside them and reads one
 * without keys.
 */
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Tests.Rendering;

public sealed class CurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 1.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(5f, 3f)]
    public void Values_are_linear_between_keys_and_flat_beyond(float time, float expected)
    {
        // Keys deliberately out of order.
        var curve = new Curve(new CurveKey(1f, 3f), new CurveKey(0f, 2f), new CurveKey(0.5f, 1f));

        // Time 0.25 lies halfway between keys (0, 2) and (0.5, 1), which gives 1.5.
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void A_curve_without_keys_reads_one()
    {
        Assert.Equal(1f, new Curve().Evaluate(0.3f));
        Assert.Equal(4f, Curve.Constant(4f).Evaluate(9f));
    }
}
