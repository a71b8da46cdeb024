using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Quaternion helpers in degrees over System.Numerics.
/// <para>
/// Euler convention, used everywhere Euler angles appear (content, transforms, tweens):
/// q = Ry(y) · Rx(x) · Rz(z), so a vector is rolled about Z first, then pitched about X, then
/// turned about Y. This equals <c>Quaternion.CreateFromYawPitchRoll(y, x, z)</c> in radians.
/// Positive yaw turns +Z toward +X; positive pitch tips +Z down toward −Y.
/// Read-back angles are each in [0, 360), with pitch in [0, 90] ∪ [270, 360).
/// </para>
/// </summary>
public static class Rotations
{
    // Below this cos(pitch) the yaw and roll axes coincide; roll is then reported as 0.
    private const double GimbalCosThreshold = 1e-5;

    // |dot| above this counts as the same rotation.
    private const float SameRotationDot = 0.999999f;

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Rotation from Euler angles in degrees: q = Ry(y) · Rx(x) · Rz(z).</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        // Computed in double so large or repeated angles rebuild the same quaternion bit for bit.
        const double halfDeg = Math.PI / 360.0;
        double hx = x * halfDeg, hy = y * halfDeg, hz = z * halfDeg;
        double sx = Math.Sin(hx), cx = Math.Cos(hx);
        double sy = Math.Sin(hy), cy = Math.Cos(hy);
        double sz = Math.Sin(hz), cz = Math.Cos(hz);
        return new Quaternion(
            (float)(cy * sx * cz + sy * cx * sz),
            (float)(sy * cx * cz - cy * sx * sz),
            (float)(cy * cx * sz - sy * sx * cz),
            (float)(cy * cx * cz + sy * sx * sz));
    }

    /// <summary>
    /// Euler angles in degrees of a rotation, each in [0, 360), in the convention of
    /// <see cref="Euler(float, float, float)"/>. Near pitch ±90 roll is folded into yaw and read as 0.
    /// A zero quaternion reads as (0, 0, 0).
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double w = q.W, x = q.X, y = q.Y, z = q.Z;
        double n = Math.Sqrt(w * w + x * x + y * y + z * z);
        if (n < 1e-12)
        {
            return Vector3.Zero;
        }

        w /= n;
        x /= n;
        y /= n;
        z /= n;

        // Entries of the rotation matrix R = Ry·Rx·Rz (column vectors):
        // R12 = −sin(pitch), R02 = sin(yaw)cos(pitch), R22 = cos(yaw)cos(pitch),
        // R10 = cos(pitch)sin(roll), R11 = cos(pitch)cos(roll).
        double r12 = 2 * (y * z - w * x);
        double r02 = 2 * (x * z + w * y);
        double r22 = 1 - 2 * (x * x + y * y);
        double r10 = 2 * (x * y + w * z);
        double r11 = 1 - 2 * (x * x + z * z);
        double cosPitch = Math.Sqrt(r10 * r10 + r11 * r11);
        double pitch = Math.Atan2(-r12, cosPitch);
        double yaw, roll;
        if (cosPitch > GimbalCosThreshold)
        {
            yaw = Math.Atan2(r02, r22);
            roll = Math.Atan2(r10, r11);
        }
        else
        {
            // With roll = 0: R00 = cos(yaw), R20 = −sin(yaw), whatever the pitch.
            double r00 = 1 - 2 * (y * y + z * z);
            double r20 = 2 * (x * z - w * y);
            yaw = Math.Atan2(-r20, r00);
            roll = 0;
        }

        return new Vector3(Wrap360(pitch), Wrap360(yaw), Wrap360(roll));
    }

    private static float Wrap360(double radians)
    {
        double deg = radians * (180.0 / Math.PI);
        deg %= 360.0;
        if (deg < 0)
        {
            deg += 360.0;
        }

        float f = (float)deg;
        return f >= 360f ? 0f : f;
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/>; identity for an axis without length.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float len = axis.Length();
        if (len < 1e-12f)
        {
            return Quaternion.Identity;
        }

        double half = degrees * (Math.PI / 360.0);
        float s = (float)Math.Sin(half) / len;
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, (float)Math.Cos(half));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The rotation whose local +Z points along <paramref name="forward"/> and whose local +Y is as
    /// close to <paramref name="up"/> as possible. Identity for a forward without length. When
    /// forward is parallel to up (or up has no length) there is no preferred roll: the result is the
    /// shortest turn from +Z to forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float fl = forward.Length();
        if (fl <= MathEx.NormalizeThreshold || !float.IsFinite(fl))
        {
            return Quaternion.Identity;
        }

        var f = forward / fl;
        var right = Vector3.Cross(up, f);
        float rl = right.Length();
        if (rl <= 1e-6f * MathF.Max(up.Length(), 1e-30f) || rl == 0f)
        {
            return FromToRotation(Vector3.UnitZ, f);
        }

        right /= rl;
        var u = Vector3.Cross(f, right);
        return FromBasis(right, u, f);
    }

    /// <summary>Quaternion of the rotation matrix with columns right, up, forward (orthonormal, right-handed as a matrix).</summary>
    internal static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float m00 = right.X, m10 = right.Y, m20 = right.Z;
        float m01 = up.X, m11 = up.Y, m21 = up.Z;
        float m02 = forward.X, m12 = forward.Y, m22 = forward.Z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }

        return Quaternion.Normalize(q);
    }

    /// <summary>The shortest rotation turning direction <paramref name="from"/> into <paramref name="to"/>; identity when either has no length.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = MathEx.NormalizeSafe(from);
        var b = MathEx.NormalizeSafe(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        float d = Vector3.Dot(a, b);
        if (d >= 1f - 1e-7f)
        {
            return Quaternion.Identity;
        }

        if (d <= -1f + 1e-6f)
        {
            // Half turn: prefer an axis near world up so a horizontal reversal is a turn about Y.
            var axis = Vector3.UnitY - a * a.Y;
            axis = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : MathEx.AnyPerpendicular(a);
            return new Quaternion(axis, 0f);
        }

        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>
    /// Angle between two rotations in degrees: 2·acos(min(|dot|, 1)), and exactly 0 once
    /// |dot| &gt; 0.999999 so near-equal rotations do not read as a fraction of a degree apart.
    /// </summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Abs(Quaternion.Dot(a, b));
        if (d > SameRotationDot)
        {
            return 0f;
        }

        return 2f * MathF.Acos(MathF.Min(d, 1f)) * MathEx.Rad2Deg;
    }

    /// <summary>Spherical blend the short way with t clamped to [0, 1].</summary>
    public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, MathEx.Clamp01(t));

    /// <summary>Spherical blend the short way; t outside [0, 1] extrapolates along the same arc.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        double ax = a.X, ay = a.Y, az = a.Z, aw = a.W;
        double bx = b.X, by = b.Y, bz = b.Z, bw = b.W;
        double na = Math.Sqrt(ax * ax + ay * ay + az * az + aw * aw);
        double nb = Math.Sqrt(bx * bx + by * by + bz * bz + bw * bw);
        if (na < 1e-12 || nb < 1e-12)
        {
            return Quaternion.Identity;
        }

        ax /= na; ay /= na; az /= na; aw /= na;
        bx /= nb; by /= nb; bz /= nb; bw /= nb;
        double dot = ax * bx + ay * by + az * bz + aw * bw;
        if (dot < 0)
        {
            dot = -dot;
            bx = -bx; by = -by; bz = -bz; bw = -bw;
        }

        double s0, s1;
        if (dot > 0.9999995)
        {
            s0 = 1 - t;
            s1 = t;
        }
        else
        {
            double theta = Math.Acos(dot);
            double sin = Math.Sin(theta);
            s0 = Math.Sin((1 - t) * theta) / sin;
            s1 = Math.Sin(t * theta) / sin;
        }

        double rx = s0 * ax + s1 * bx, ry = s0 * ay + s1 * by, rz = s0 * az + s1 * bz, rw = s0 * aw + s1 * bw;
        double n = Math.Sqrt(rx * rx + ry * ry + rz * rz + rw * rw);
        return n < 1e-12 ? Quaternion.Identity : new Quaternion((float)(rx / n), (float)(ry / n), (float)(rz / n), (float)(rw / n));
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f)
        {
            return to;
        }

        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>The inverse rotation (conjugate over the squared norm).</summary>
    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>The rotation's local +Z in world space.</summary>
    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>The rotation's local +X in world space.</summary>
    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    /// <summary>The rotation's local +Y in world space.</summary>
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    /// <summary>v turned by q (q * v * inverse(q) for a unit q).</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
