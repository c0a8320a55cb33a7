/*
 * Checks the scalar and vector helpers of Mathx against hand-computed results, with no state
 * shared between tests. Most of the cases sit at the edges: t outside 0 to 1, empty or inverted
 * ranges, negative input, angles across the 0/360 seam and targets within one step. Comparisons
 * without a precision argument demand the exact float, while those with a digit count allow for
 * rounding in the formula.
 */
using System.Numerics;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Tests.Maths;

public class MathxTests
{
    [Theory]
    [InlineData(-0.5f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(0.25f, 15f)]
    [InlineData(1f, 30f)]
    [InlineData(1.5f, 30f)]
    public void Lerp_clamps_t(float t, float expected)
    {
        Assert.Equal(expected, Mathx.Lerp(10f, 30f, t));
    }

    /// <summary>
    /// The same ends as the clamped test, but t passes through: 10 + 20 * -0.5 = 0 and 10 + 20 *
    /// 1.5 = 40.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 40f)]
    public void LerpUnclamped_extrapolates(float t, float expected)
    {
        Assert.Equal(expected, Mathx.LerpUnclamped(10f, 30f, t));
    }

    [Fact]
    public void Lerp_ends_exactly_on_b()
    {
        // a + (b - a) rounds to 18.399265 here.
        const float a = -6.920764f;
        const float b = 18.399267f;

        Assert.Equal(b, Mathx.Lerp(a, b, 1f));
        Assert.Equal(new Vector2(b, a), Mathx.Lerp(new Vector2(a, b), new Vector2(b, a), 1f));
        // A t of 2 is clamped to 1 first, so the exact landing on b must hold on that path too.
        Assert.Equal(new Vector3(b), Mathx.Lerp(new Vector3(a), new Vector3(b), 2f));
    }

    [Fact]
    public void Vector_lerp_clamps_t()
    {
        var a = new Vector3(0f, 10f, -2f);
        var b = new Vector3(4f, 20f, 2f);

        Assert.Equal(a, Mathx.Lerp(a, b, -1f));
        Assert.Equal(new Vector3(1f, 12.5f, -1f), Mathx.Lerp(a, b, 0.25f));
        Assert.Equal(new Vector2(4f, 20f), Mathx.Lerp(new Vector2(0f, 10f), new Vector2(4f, 20f), 7f));
    }

    /// <summary>
    /// Descending ranges work because the signs cancel: (15 - 30) / (10 - 30) = 0.75. Equal ends
    /// would divide by zero, so they give 0 whatever the value, as the last row shows with 9
    /// outside the range.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 15f, 0.25f)]
    [InlineData(30f, 10f, 15f, 0.75f)]
    [InlineData(10f, 30f, 40f, 1f)]
    [InlineData(10f, 30f, 0f, 0f)]
    [InlineData(5f, 5f, 5f, 0f)]
    [InlineData(5f, 5f, 9f, 0f)]
    public void InverseLerp_is_clamped_and_zero_for_an_empty_range(float a, float b, float value, float expected)
    {
        Assert.Equal(expected, Mathx.InverseLerp(a, b, value));
    }

    [Theory]
    [InlineData(-1f, 0f, 2f, 0f)]
    [InlineData(1.5f, 0f, 2f, 1.5f)]
    [InlineData(3f, 0f, 2f, 2f)]
    [InlineData(5f, 1f, 1f, 1f)]
    public void Clamp_limits_floats(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, Mathx.Clamp(value, min, max));
    }

    [Theory]
    [InlineData(-1, 0, 2, 0)]
    [InlineData(1, 0, 2, 1)]
    [InlineData(3, 0, 2, 2)]
    [InlineData(int.MinValue, -5, 5, -5)]
    public void Clamp_limits_ints(int value, int min, int max, int expected)
    {
        Assert.Equal(expected, Mathx.Clamp(value, min, max));
    }

    [Fact]
    public void Clamp_does_not_throw_for_an_inverted_range()
    {
        // Math.Clamp throws when min exceeds max, so this cannot simply forward to it. With value
        // 0, min 2 and max 1 the lower bound decides and the result is 2; applying max last would
        // give 1.
        Assert.Equal(2f, Mathx.Clamp(0f, 2f, 1f));
        Assert.Equal(2, Mathx.Clamp(0, 2, 1));
    }

    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.1f, 1f)]
    public void Clamp01_limits_to_the_unit_range(float value, float expected)
    {
        Assert.Equal(expected, Mathx.Clamp01(value));
    }

    /// <summary>
    /// The step stops at the target instead of passing it: 9 + 3 gives 10, not 12. A negative
    /// maxDelta moves away from the target, so 5 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 10f, 0f, 10f)]
    [InlineData(5f, 10f, -1f, 4f)]
    public void MoveTowards_steps_by_at_most_max_delta(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Mathx.MoveTowards(current, target, maxDelta));
    }

    /// <summary>
    /// The result lies in 0 up to but not including length, so 3 wraps to 0. The % operator alone
    /// would keep the sign of t and return -1 for -1, where 2 is expected.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    public void Repeat_wraps_into_the_length(float t, float length, float expected)
    {
        Assert.Equal(expected, Mathx.Repeat(t, length), 5);
    }

    /// <summary>
    /// The curve is t * t * (3 - 2t). At 0.25 that is 0.0625 * 2.5 = 0.15625, and 10 + 20 * 0.15625
    /// = 13.125. At 0.75 it mirrors this, 3.125 short of the end.
    /// </summary>
    [Theory]
    [InlineData(-1f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(0.25f, 13.125f)]
    [InlineData(0.5f, 20f)]
    [InlineData(0.75f, 26.875f)]
    [InlineData(1f, 30f)]
    [InlineData(2f, 30f)]
    public void SmoothStep_eases_in_and_out_with_t_clamped(float t, float expected)
    {
        Assert.Equal(expected, Mathx.SmoothStep(10f, 30f, t), 4);
    }

    [Fact]
    public void SmoothStep_runs_downwards_when_to_is_below_from()
    {
        // The same 0.15625 share of the way, now downwards: 30 - 20 * 0.15625 = 26.875.
        Assert.Equal(26.875f, Mathx.SmoothStep(30f, 10f, 0.25f), 4);
    }

    /// <summary>
    /// The allowed gap grows with the operands: 0.5 passes at a million, while 0.00001 is too much
    /// at 1. Near zero a relative gap shrinks to nothing, so a tiny absolute floor is needed for
    /// the smallest subnormal to pass; 1e-40 is already above it.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(1e6f, 1000002f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-40f, false)]
    [InlineData(-1f, 1f, false)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathx.Approximately(a, b));
        // Swapping the arguments must not change the answer, so the tolerance has to depend on
        // both operands alike.
        Assert.Equal(expected, Mathx.Approximately(b, a));
    }

    /// <summary>
    /// Results lie above -180 and up to 180 inclusive, which is why a target of -180 comes back as
    /// 180. From 350 to 10 the raw difference is -340, and adding one turn gives 20.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(30f, 10f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-90f, 90f, 180f)]
    public void DeltaAngle_is_the_shortest_turn(float current, float target, float expected)
    {
        Assert.Equal(expected, Mathx.DeltaAngle(current, target), 4);
    }

    /// <summary>
    /// The result is a plus a share of the shortest turn and is not wrapped back into one turn: 350
    /// + 20 * 0.5 = 360, and 10 - 20 = -10 once t is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(10f, 350f, 2f, -10f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void LerpAngle_takes_the_shortest_turn_with_t_clamped(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Mathx.LerpAngle(a, b, t), 4);
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_treats_zero_as_positive(float value, float expected)
    {
        Assert.Equal(expected, Mathx.Sign(value));
    }

    [Fact]
    public void Sign_of_negative_zero_is_positive()
    {
        // Negative zero compares equal to zero, so a >= 0 test gives 1, whereas reading the sign
        // bit would give -1.
        Assert.Equal(1f, Mathx.Sign(-0f));
    }

    [Fact]
    public void Degree_and_radian_factors_invert_each_other()
    {
        Assert.Equal(MathF.PI, 180f * Mathx.Deg2Rad, 6);
        Assert.Equal(90f, MathF.PI / 2f * Mathx.Rad2Deg, 4);
    }

    [Fact]
    public void Vector_move_towards_lands_exactly_on_a_target_within_reach()
    {
        var target = new Vector3(0.1f, 0.2f, 0.3f);

        Assert.Equal(target, Mathx.MoveTowards(new Vector3(0.11f, 0.19f, 0.3f), target, 0.5f));
        // Start and target coincide, so the distance is zero and must not be used as a divisor;
        // the result would be NaN.
        Assert.Equal(target, Mathx.MoveTowards(target, target, 0f));
        // The distance is exactly 5, the same as the step, so reaching the target counts as within
        // reach.
        Assert.Equal(new Vector2(3f, 4f), Mathx.MoveTowards(Vector2.Zero, new Vector2(3f, 4f), 5f));
    }

    [Fact]
    public void Vector_move_towards_steps_max_delta_along_the_line()
    {
        Vector2 step2 = Mathx.MoveTowards(Vector2.Zero, new Vector2(3f, 4f), 1f);
        Vector3 step3 = Mathx.MoveTowards(new Vector3(1f, 1f, 1f), new Vector3(1f, 1f, 11f), 2.5f);

        // The unit direction of (3, 4) is (0.6, 0.8), so one unit of travel ends there. Moving
        // each axis by maxDelta on its own would give (1, 1).
        Assert.Equal(0.6f, step2.X, 6);
        Assert.Equal(0.8f, step2.Y, 6);
        Assert.Equal(new Vector3(1f, 1f, 3.5f), step3);
    }

    [Fact]
    public void Vector_move_towards_arrives_after_a_whole_number_of_steps()
    {
        var position = Vector2.Zero;
        var target = new Vector2(0.7f, -2.9f);
        int steps = 0;
        // The loop needs exact equality to finish, which holds only if the last step returns the
        // target itself. The cap of 100 turns a miss into a failed assertion instead of an endless
        // loop.
        while (position != target && steps < 100)
        {
            position = Mathx.MoveTowards(position, target, 0.1f);
            steps++;
        }

        Assert.Equal(target, position);
        // The distance is sqrt(0.49 + 8.41), about 2.983. After 29 steps of 0.1 some 0.083 is
        // left, and the thirtieth step covers it.
        Assert.Equal(30, steps);
    }
}
