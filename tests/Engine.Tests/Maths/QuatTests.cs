/*
 * Checks the Quat helpers: building rotations from Euler degrees, reading the angles back,
 * measuring the angle between rotations, and stepping or blending between them. Angle sets shared
 * through MemberData feed the round-trip tests. Regular angles must come back as the same numbers,
 * while angles at or past the poles need only rebuild the same rotation. The private assertions at
 * the end compare by effect, because a quaternion and its negation turn vectors alike, and tests
 * that require the very target use Equals or != instead.
 */
using System.Numerics;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Tests.Maths;

public class QuatTests
{
    /// <summary>
    /// Clusters around the quarter and half turns and the full-turn seam, where formulas tend to
    /// switch branch. The tiny negative angles matter because 360 - 1e-6 rounds to 360 as a float,
    /// which is outside the allowed range.
    /// </summary>
    public static TheoryData<float> PlaneAngles =>
    [
        0f, 1e-4f, 0.5f, 45f, 89.999f, 90f, 135f, 179.999f, 180f, 180.001f, 270f, 359.9f, 359.999f, 360f,
        405f, 720f, 1000.5f, -1e-6f, -1e-4f, -30f, -90f, -180f, -359f, -725f,
    ];

    /// <summary>
    /// Every x here is less than 90 degrees from level, counting 271 as -89, so the three angles
    /// have a single answer within one turn and can be compared one by one.
    /// </summary>
    public static TheoryData<float, float, float> RegularAngles =>
    new()
    {
        { 10f, 20f, 30f },
        { 0f, 90f, 0f },
        { 45f, 0f, 0f },
        { 0f, 180f, 90f },
        { 80f, 300f, 200f },
        { 300f, 10f, 350f },
        { 271f, 359f, 1f },
        { 0.001f, 0.002f, 0.003f },
    };

    /// <summary>
    /// Mostly angles at a pole, close to one or past it, where other numbers can describe the same
    /// rotation. They are used only where the rebuilt rotation is compared, not the angles.
    /// </summary>
    public static TheoryData<float, float, float> AnyAngles =>
    new()
    {
        { 90f, 30f, 0f },
        { 90f, 30f, 40f },
        { -90f, 30f, 40f },
        { 89.999f, 30f, 40f },
        { 89.99f, 200f, 100f },
        { 270.01f, 10f, 300f },
        { 120f, 10f, 20f },
        { 200f, 190f, 180f },
        { 180f, 0f, 0f },
        { -45f, -45f, -45f },
    };

    [Fact]
    public void Euler_uses_yaw_pitch_roll_in_radians()
    {
        // CreateFromYawPitchRoll takes y, x, z in that order, hence 20, 10, 30 for the Euler
        // angles 10, 20, 30.
        Assert.Equal(
            Quaternion.CreateFromYawPitchRoll(20f * Mathx.Deg2Rad, 10f * Mathx.Deg2Rad, 30f * Mathx.Deg2Rad),
            Quat.Euler(10f, 20f, 30f));
        Assert.Equal(Quat.Euler(10f, 20f, 30f), Quat.Euler(new Vector3(10f, 20f, 30f)));
    }

    [Fact]
    public void Euler_z_turns_counterclockwise_in_the_plane()
    {
        AssertClose(Vector3.UnitY, Quat.Rotate(Quat.Euler(0f, 0f, 90f), Vector3.UnitX));
        AssertClose(-Vector3.UnitX, Quat.Rotate(Quat.Euler(0f, 0f, 90f), Vector3.UnitY));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var v = new Vector3(1f, 2f, 3f);
        // Read from the inside out: v is turned by 70 about z, then 30 about x, then 50 about y.
        // Any other order gives a different vector.
        Vector3 stepwise = Quat.Rotate(Quat.Euler(0f, 50f, 0f), Quat.Rotate(Quat.Euler(30f, 0f, 0f), Quat.Rotate(Quat.Euler(0f, 0f, 70f), v)));

        AssertClose(stepwise, Quat.Rotate(Quat.Euler(30f, 50f, 70f), v));
    }

    [Theory]
    [MemberData(nameof(PlaneAngles))]
    public void ToEuler_recovers_a_plane_rotation_exactly_in_z(float z)
    {
        Vector3 euler = Quat.ToEuler(Quat.Euler(0f, 0f, z));

        // X and Y are compared without tolerance, so a rotation in the plane must not leak even
        // rounding noise into the other two angles.
        Assert.Equal(0f, euler.X);
        Assert.Equal(0f, euler.Y);
        AssertInTurn(euler.Z);
        // Compared through DeltaAngle because the input may lie outside one turn: -30 comes back
        // as 330, which is a difference of zero.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(z, euler.Z)) < 1e-3f, $"z {z} came back as {euler.Z}");
    }

    [Fact]
    public void ToEuler_gives_positive_zero_for_the_identity()
    {
        Vector3 euler = Quat.ToEuler(Quaternion.Identity);

        Assert.Equal(Vector3.Zero, euler);
        // The equality above also accepts negative zero, since -0 equals 0, so the sign needs its
        // own check.
        Assert.False(float.IsNegative(euler.X) || float.IsNegative(euler.Y) || float.IsNegative(euler.Z));
    }

    [Theory]
    [MemberData(nameof(RegularAngles))]
    public void ToEuler_recovers_the_angles_away_from_the_poles(float x, float y, float z)
    {
        Vector3 euler = Quat.ToEuler(Quat.Euler(x, y, z));

        Assert.True(MathF.Abs(Mathx.DeltaAngle(x, euler.X)) < 1e-3f, $"x {x} came back as {euler.X}");
        Assert.True(MathF.Abs(Mathx.DeltaAngle(y, euler.Y)) < 1e-3f, $"y {y} came back as {euler.Y}");
        Assert.True(MathF.Abs(Mathx.DeltaAngle(z, euler.Z)) < 1e-3f, $"z {z} came back as {euler.Z}");
    }

    [Theory]
    [MemberData(nameof(RegularAngles))]
    [MemberData(nameof(AnyAngles))]
    public void ToEuler_gives_angles_in_one_turn_that_rebuild_the_rotation(float x, float y, float z)
    {
        Quaternion q = Quat.Euler(x, y, z);

        Vector3 euler = Quat.ToEuler(q);

        AssertInTurn(euler.X);
        AssertInTurn(euler.Y);
        AssertInTurn(euler.Z);
        // An x past a pole has to be folded back with half turns on the other axes: (120, 10, 20)
        // is the same rotation as (60, 190, 200).
        Assert.True(euler.X <= 90f || euler.X >= 270f, $"x {euler.X} is beyond the poles");
        AssertSameRotation(q, Quat.Euler(euler));
    }

    [Fact]
    public void ToEuler_at_a_pole_puts_the_whole_turn_into_y()
    {
        Vector3 euler = Quat.ToEuler(Quat.Euler(90f, 30f, 40f));

        Assert.Equal(90f, euler.X, 3);
        Assert.Equal(0f, euler.Z);
        // With x at 90 the y and z turns share one axis and only their difference counts. Z is set
        // to 0 and Y takes 30 - 40 = -10, written as 350.
        Assert.Equal(350f, euler.Y, 3);
    }

    [Fact]
    public void ToEuler_ignores_scale_and_sign_of_the_quaternion()
    {
        Quaternion q = Quat.Euler(10f, 20f, 30f);
        Vector3 expected = Quat.ToEuler(q);

        AssertClose(expected, Quat.ToEuler(q * 3f), 1e-3f);
        AssertClose(expected, Quat.ToEuler(-q), 1e-3f);
        // The default quaternion is all zeros and has no direction, so normalising it would divide
        // by zero; zero angles are expected instead of NaN.
        Assert.Equal(Vector3.Zero, Quat.ToEuler(default));
    }

    /// <summary>
    /// The small angles rule out a plain arccosine of the dot product in floats: for 0.01 degrees
    /// the cosine rounds to 1 and the angle would come out as 0. The 270 case is 90 the other way
    /// round.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(10f, 350f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 270f, 90f)]
    [InlineData(0f, 0.01f, 0.01f)]
    [InlineData(45f, 45.001f, 0.001f)]
    public void Angle_is_the_shortest_turn_between_rotations(float fromZ, float toZ, float expected)
    {
        Assert.Equal(expected, Quat.Angle(Quat.Euler(0f, 0f, fromZ), Quat.Euler(0f, 0f, toZ)), 4);
    }

    [Fact]
    public void Angle_treats_a_negated_quaternion_as_the_same_rotation()
    {
        Quaternion q = Quat.Euler(10f, 20f, 30f);

        Assert.Equal(0f, Quat.Angle(q, -q), 4);
        Assert.Equal(0f, Quat.Angle(q, q), 4);
        // The second rotation is doubled in length, so Angle must not depend on unit input.
        Assert.Equal(90f, Quat.Angle(Quaternion.Identity, Quat.Euler(90f, 0f, 0f) * 2f), 3);
    }

    [Fact]
    public void RotateTowards_steps_by_max_degrees_along_the_arc()
    {
        Quaternion from = Quat.Euler(0f, 0f, 10f);
        Quaternion to = Quat.Euler(0f, 0f, 100f);

        Quaternion step = Quat.RotateTowards(from, to, 30f);

        AssertSameRotation(Quat.Euler(0f, 0f, 40f), step);
    }

    [Fact]
    public void RotateTowards_takes_the_short_way_round()
    {
        // The short way from 350 to 30 is 40 degrees across zero, so a step of 10 lands on 0. The
        // long way would give 340.
        Quaternion step = Quat.RotateTowards(Quat.Euler(0f, 0f, 350f), Quat.Euler(0f, 0f, 30f), 10f);

        AssertSameRotation(Quat.Euler(0f, 0f, 0f), step);
    }

    /// <summary>
    /// The gap is 30 degrees, and 29.9995 still counts as reaching it, so rounding in the measured
    /// angle cannot leave a sliver for another step.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(29.9995f)]
    [InlineData(1000f)]
    public void RotateTowards_returns_the_target_itself_once_within_reach(float maxDegrees)
    {
        Quaternion from = Quat.Euler(0f, 0f, 10f);
        // The scale leaves the target a hair off unit length. A normalised or recomputed copy
        // could then differ in its last bits, and Equals would notice.
        Quaternion to = Quat.Euler(0f, 0f, 40f) * 1.0000001f;

        Assert.True(Quat.RotateTowards(from, to, maxDegrees).Equals(to));
        Assert.True(Quat.RotateTowards(to, to, 0f).Equals(to));
    }

    [Fact]
    public void RotateTowards_does_not_move_with_a_zero_step()
    {
        Quaternion from = Quat.Euler(0f, 0f, 10f);

        AssertSameRotation(from, Quat.RotateTowards(from, Quat.Euler(0f, 0f, 40f), 0f));
    }

    /// <summary>
    /// The expected count is the angle between the rotations divided by the step, rounded up: 90 /
    /// 7 is about 12.9, so 13, and 359 to 1 is 2 degrees, so 4 steps of 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 90f, 3f, 30)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 90f, 7f, 13)]
    [InlineData(10f, 20f, 30f, 200f, 100f, 50f, 12.5f, 15)]
    [InlineData(80f, 0f, 330f, 275f, 180f, 45f, 1f, 177)]
    [InlineData(0f, 0f, 359f, 0f, 0f, 1f, 0.5f, 4)]
    public void Repeated_rotate_towards_arrives_at_the_target_in_the_fewest_steps(
        float fromX, float fromY, float fromZ, float toX, float toY, float toZ, float maxDegrees, int expectedSteps)
    {
        Quaternion to = Quat.Euler(toX, toY, toZ);
        Quaternion current = Quat.Euler(fromX, fromY, fromZ);

        int steps = 0;
        // != compares components, so the loop ends only when RotateTowards hands back the target
        // exactly, sign included. The cap stops a run that never arrives.
        while (current != to && steps < 1000)
        {
            current = Quat.RotateTowards(current, to, maxDegrees);
            steps++;
        }

        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void Slerp_clamps_t_and_ends_exactly_on_the_inputs()
    {
        Quaternion from = Quat.Euler(0f, 0f, 20f);
        // The negated target is the same rotation but has a negative dot product with the start.
        // The blend must flip a sign to take the short arc, yet at t = 1 still return the target
        // with its own sign.
        Quaternion to = -Quat.Euler(0f, 0f, 80f);

        Assert.True(Quat.Slerp(from, to, -1f).Equals(from));
        Assert.True(Quat.Slerp(from, to, 0f).Equals(from));
        Assert.True(Quat.Slerp(from, to, 1f).Equals(to));
        Assert.True(Quat.Slerp(from, to, 5f).Equals(to));
    }

    /// <summary>
    /// The arc is 60 degrees from 20, so t = 0.25 gives 20 + 15 = 35 and t = 0.999 gives 79.94.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 50f)]
    [InlineData(0.25f, 35f)]
    [InlineData(0.999f, 79.94f)]
    public void Slerp_turns_in_proportion_along_the_short_arc(float t, float expectedZ)
    {
        Quaternion from = Quat.Euler(0f, 0f, 20f);
        Quaternion to = Quat.Euler(0f, 0f, 80f);

        AssertSameRotation(Quat.Euler(0f, 0f, expectedZ), Quat.Slerp(from, to, t));
        AssertSameRotation(Quat.Euler(0f, 0f, expectedZ), Quat.Slerp(from, -to, t));
    }

    [Fact]
    public void SlerpUnclamped_extrapolates_and_stays_unit_length()
    {
        // 20 + 60 * 1.5 = 110 degrees. The target is twice unit length, so the inputs or the
        // result have to be normalised for the length check to hold.
        Quaternion result = Quat.SlerpUnclamped(Quat.Euler(0f, 0f, 20f), Quat.Euler(0f, 0f, 80f) * 2f, 1.5f);

        AssertSameRotation(Quat.Euler(0f, 0f, 110f), result);
        Assert.Equal(1f, result.Length(), 5);
    }

    [Fact]
    public void Slerp_between_nearly_equal_rotations_stays_between_them()
    {
        // With only 0.0001 degrees between them the sine of the arc is almost zero, and the usual
        // slerp weights would divide by it. The middle must still be a real halfway point and not
        // snap to one end.
        Quaternion from = Quat.Euler(0f, 0f, 45f);
        Quaternion to = Quat.Euler(0f, 0f, 45.0001f);

        Quaternion mid = Quat.Slerp(from, to, 0.5f);

        Assert.Equal(45.00005f, Quat.ToEuler(mid).Z, 1e-5f);
        Assert.Equal(1f, mid.Length(), 6);
    }

    [Fact]
    public void Inverse_undoes_rotate()
    {
        Quaternion q = Quat.Euler(30f, 60f, 90f);
        var v = new Vector3(1f, -2f, 0.5f);

        AssertClose(v, Quat.Rotate(Quat.Inverse(q), Quat.Rotate(q, v)));
        // A tolerance of 0 asks Rotate for exactly what Vector3.Transform returns, component by
        // component.
        AssertClose(Vector3.Transform(v, q), Quat.Rotate(q, v), 0f);
    }

    private static void AssertInTurn(float degrees) =>
        Assert.True(degrees >= 0f && degrees < 360f, $"{degrees} is outside [0, 360)");

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // Two rotations are the same when they move two independent axes alike.
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // Only the actual value is normalised, so the expected one must already have unit length.
        // Comparing moved axes lets q and -q pass as equal, which comparing components would not.
        AssertClose(Vector3.Transform(Vector3.UnitX, expected), Vector3.Transform(Vector3.UnitX, Quaternion.Normalize(actual)), 1e-4f);
        AssertClose(Vector3.Transform(Vector3.UnitY, expected), Vector3.Transform(Vector3.UnitY, Quaternion.Normalize(actual)), 1e-4f);
    }
}
