using System.Numerics;

namespace PlayIsles.Engine.Maths;

/// <summary>
/// Rotation helpers over <see cref="Quaternion"/>, with angles in degrees. Euler angles apply z first, then x,
/// then y, so a rotation in the plane is the z angle alone.
/// </summary>
public static class Quat
{
    // Below this cos(x) the z and y axes line up and only their combination is defined; z is then taken as 0.
    private const float GimbalCos = 1e-6f;

    // Below this angle between the quaternions (radians, half the turn) sin(angle) is too small to divide by, and
    // blending linearly is exact to float precision.
    private const float LinearBlendAngle = 1e-3f;

    // Angles between float quaternions carry a few 1e-5 degrees of rounding. Without this slack a turn split into
    // n equal steps would often need an n+1th step of almost nothing before landing on its target.
    private const float ArrivalSlackDegrees = 1e-3f;

    /// <summary>
    /// The rotation a quaternion read from a file stands for: itself when it is of unit length (its bits
    /// kept, so that a round trip is exact), else normalised. False, with the identity, when it is zero
    /// (or so small that its length underflows) or not finite: such a quaternion is no rotation.
    /// </summary>
    public static bool TryUnit(Quaternion q, out Quaternion unit)
    {
        float lengthSquared = q.LengthSquared();
        if (!(lengthSquared > 0f) || !float.IsFinite(lengthSquared))
        {
            unit = Quaternion.Identity;
            return false;
        }

        unit = MathF.Abs(lengthSquared - 1f) <= 1e-5f ? q : Quaternion.Normalize(q);
        if (!float.IsFinite(unit.X) || !float.IsFinite(unit.Y) || !float.IsFinite(unit.Z) || !float.IsFinite(unit.W))
        {
            unit = Quaternion.Identity;
            return false;
        }

        return true;
    }

    /// <summary>The rotation by z about Z, then x about X, then y about Y (degrees).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathx.Deg2Rad, x * Mathx.Deg2Rad, z * Mathx.Deg2Rad);

    /// <inheritdoc cref="Euler(float, float, float)"/>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles (degrees, each in [0, 360)) that <see cref="Euler(float, float, float)"/> turns back into q.
    /// X is kept within [0, 90] or [270, 360); a rotation in the plane gives exactly 0 for X and Y.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        if (!(lengthSquared > 0f) || float.IsInfinity(lengthSquared))
        {
            return Vector3.Zero;
        }

        q = Quaternion.Normalize(q);

        // Entries of the rotation matrix Ry(y)·Rx(x)·Rz(z): m12 = -sin x, (m10, m11) = cos x · (sin z, cos z).
        float m10 = 2f * ((q.X * q.Y) + (q.Z * q.W));
        float m11 = 1f - (2f * ((q.X * q.X) + (q.Z * q.Z)));
        float m12 = 2f * ((q.Y * q.Z) - (q.X * q.W));
        float cosX = MathF.Sqrt((m10 * m10) + (m11 * m11));
        float x = MathF.Atan2(-m12, cosX);
        float z = cosX > GimbalCos ? MathF.Atan2(m10, m11) : 0f;

        // Near the gimbal z is poorly determined; taking y from what remains of q once x and z are undone
        // absorbs that error, so the angles still rebuild q.
        Quaternion yOnly = q * Quaternion.Conjugate(Quaternion.CreateFromYawPitchRoll(0f, x, z));
        float y = 2f * MathF.Atan2(yOnly.Y, yOnly.W);

        return new Vector3(Wrap360(x * Mathx.Rad2Deg), Wrap360(y * Mathx.Rad2Deg), Wrap360(z * Mathx.Rad2Deg));
    }

    /// <summary>The angle in degrees, in [0, 180], of the rotation that takes a to b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // atan2 of the relative rotation's parts stays accurate for small angles, where acos of a dot product
        // near 1 loses most of its digits. Both parts scale alike, so a and b need not be unit length.
        Quaternion relative = Quaternion.Conjugate(a) * b;
        float sinHalf = new Vector3(relative.X, relative.Y, relative.Z).Length();
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(relative.W)) * Mathx.Rad2Deg;
    }

    /// <summary>
    /// Turns from towards to by at most maxDegrees along the shortest arc. Returns exactly to once it is within
    /// reach (up to 0.001 degree of rounding), so repeated calls arrive at a value equal to to.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees + ArrivalSlackDegrees || angle == 0f)
        {
            return to;
        }

        return SlerpUnclamped(from, to, maxDegrees / angle);
    }

    /// <summary>Spherical interpolation along the shortest arc, t clamped to [0, 1]; the ends are exactly from and to.</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t)
    {
        if (t <= 0f)
        {
            return from;
        }

        return t >= 1f ? to : SlerpUnclamped(from, to, t);
    }

    /// <summary>Spherical interpolation along the shortest arc; t outside [0, 1] extrapolates. The result is unit length.</summary>
    public static Quaternion SlerpUnclamped(Quaternion from, Quaternion to, float t)
    {
        from = Quaternion.Normalize(from);
        to = Quaternion.Normalize(to);
        if (Quaternion.Dot(from, to) < 0f)
        {
            to = -to;
        }

        float angle = 2f * MathF.Atan2((from - to).Length(), (from + to).Length());
        if (angle < LinearBlendAngle)
        {
            return Quaternion.Normalize(from + ((to - from) * t));
        }

        float sin = MathF.Sin(angle);
        float wFrom = MathF.Sin((1f - t) * angle) / sin;
        float wTo = MathF.Sin(t * angle) / sin;
        return Quaternion.Normalize((from * wFrom) + (to * wTo));
    }

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>The vector v rotated by q.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    private static float Wrap360(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        // Also turns -0 into 0, and a tiny negative angle that rounded up to 360 into 0.
        return wrapped >= 360f || wrapped == 0f ? 0f : wrapped;
    }
}
