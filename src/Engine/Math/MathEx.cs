using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Scalar and vector helpers the game leans on, written so their edge cases are explicit:
/// zero vectors stay zero instead of turning into NaN, the sign of 0 is +1, integer ranges and
/// moduli never throw, and rounding is half to even (the .NET default, kept on purpose).
/// All angles are degrees.
/// </summary>
public static class MathEx
{
    /// <summary>Degrees to radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Radians to degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Below this length a vector counts as having no direction.</summary>
    public const float NormalizeThreshold = 0.00001f;

    /// <summary>
    /// Relative float comparison: |a − b| &lt; max(1e-6 · max(|a|, |b|), 8 · float.Epsilon).
    /// Note that float.Epsilon is the smallest positive float, so comparing with 0 means "is 0".
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>True when |x| is at most the smallest positive float, i.e. x is 0.</summary>
    public static bool IsZero(float x) => MathF.Abs(x) <= float.Epsilon;

    /// <summary>Clamps to [0, 1]. NaN gives 0, so a 0/0 share cannot leak through a clamp.</summary>
    public static float Clamp01(float value)
    {
        if (value > 0f)
        {
            return value < 1f ? value : 1f;
        }

        return 0f; // also NaN
    }

    /// <summary>Clamps to [min, max]; NaN gives min.</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value > min)
        {
            return value < max ? value : max;
        }

        return min;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Blends angles the short way round.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float d = target - current;
        return MathF.Abs(d) <= maxDelta ? target : current + MathF.Sign(d) * maxDelta;
    }

    /// <summary>Float remainder in [0, length) for positive lengths: Repeat(-10, 360) is 350.</summary>
    public static float Repeat(float t, float length)
    {
        float r = t - MathF.Floor(t / length) * length;
        // Rounding can land exactly on length (e.g. a tiny negative t): fold it to 0.
        return r >= length ? 0f : Clamp(r, 0f, length);
    }

    /// <summary>Bounces t between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        float r = Repeat(t, length * 2f);
        return length - MathF.Abs(r - length);
    }

    /// <summary>Shortest signed difference from current to target, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }

        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Sign with 0 on the positive side: x ≥ 0 gives 1, otherwise −1 (Math.Sign(0) would be 0).</summary>
    public static float SignPositiveZero(float x) => x >= 0f ? 1f : -1f;

    /// <summary>The fraction 1 − e^(−rate·dt) that an exponential approach covers in one step.</summary>
    public static float ApproachFactor(float rate, float deltaTime) => 1f - MathF.Exp(-rate * deltaTime);

    // ---- rounding -------------------------------------------------------------------------

    /// <summary>Nearest value, halves to the even neighbour (2.5 → 2, 3.5 → 4). This is MathF.Round's default.</summary>
    public static float RoundHalfToEven(float x) => MathF.Round(x);

    /// <summary>Nearest integer, halves to even.</summary>
    public static int RoundToInt(float x) => (int)MathF.Round(x);

    public static int FloorToInt(float x) => (int)MathF.Floor(x);

    /// <summary>Single-precision ceiling: 10 × 1.1f is exactly 11 in float and stays 11.</summary>
    public static int CeilToInt(float x) => (int)MathF.Ceiling(x);

    /// <summary>Truncation toward zero (−15.7 → −15), unlike FloorToInt.</summary>
    public static int TruncateToInt(float x) => (int)x;

    /// <summary>Remainder in [0, |m|); 0 when m is 0 instead of throwing.</summary>
    public static int PositiveModulo(int value, int m)
    {
        if (m == 0)
        {
            return 0;
        }

        int r = value % m;
        return r < 0 ? r + Math.Abs(m) : r;
    }

    /// <summary>a + b held at the int limits instead of wrapping: a stored count that only rises stops at its limit.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    // ---- vectors --------------------------------------------------------------------------

    /// <summary>The unit vector, or the zero vector when the length is 0.00001 or less.</summary>
    public static Vector3 NormalizeSafe(Vector3 v)
    {
        float len = v.Length();
        return len > NormalizeThreshold ? v / len : Vector3.Zero;
    }

    /// <summary>The unit vector, or the zero vector when the length is 0.00001 or less.</summary>
    public static Vector2 NormalizeSafe(Vector2 v)
    {
        float len = v.Length();
        return len > NormalizeThreshold ? v / len : Vector2.Zero;
    }

    /// <summary>Projection of v on the axis; the zero vector for an axis without length.</summary>
    public static Vector3 ProjectOnAxis(Vector3 v, Vector3 axis)
    {
        float sq = axis.LengthSquared();
        return sq < float.Epsilon ? Vector3.Zero : axis * (Vector3.Dot(v, axis) / sq);
    }

    /// <summary>v without its part along the plane's normal; v itself for a normal without length.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - ProjectOnAxis(v, planeNormal);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        return current + d * (maxDistanceDelta / MathF.Sqrt(sq));
    }

    /// <summary>Unsigned angle between two directions in degrees; 0 when either has no length.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }

        float c = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(c) * Rad2Deg;
    }

    /// <summary>
    /// Gram–Schmidt: normal becomes unit length and tangent unit length and perpendicular to it.
    /// A normal without length becomes +Y; a tangent parallel to the normal (or without length)
    /// is replaced by some perpendicular direction.
    /// </summary>
    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent)
    {
        normal = NormalizeSafe(normal);
        if (normal == Vector3.Zero)
        {
            normal = Vector3.UnitY;
        }

        var t = tangent - normal * Vector3.Dot(tangent, normal);
        t = NormalizeSafe(t);
        if (t == Vector3.Zero)
        {
            t = AnyPerpendicular(normal);
        }

        tangent = t;
    }

    /// <summary>Gram–Schmidt for three vectors; the binormal keeps its side of the (normal, tangent) plane.</summary>
    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent, ref Vector3 binormal)
    {
        OrthoNormalize(ref normal, ref tangent);
        var b = binormal - normal * Vector3.Dot(binormal, normal) - tangent * Vector3.Dot(binormal, tangent);
        b = NormalizeSafe(b);
        if (b == Vector3.Zero)
        {
            b = Vector3.Cross(normal, tangent);
        }

        binormal = b;
    }

    /// <summary>A unit vector perpendicular to the given unit vector.</summary>
    internal static Vector3 AnyPerpendicular(Vector3 unit)
    {
        var reference = MathF.Abs(unit.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(unit, reference));
    }

    // ---- critically damped smoothing -----------------------------------------------------

    /// <summary>
    /// Critically damped ease of <paramref name="current"/> toward <paramref name="target"/>.
    /// T = max(0.0001, smoothTime); w = 2 / T; x = w·dt; e = 1 / (1 + x + 0.48x² + 0.235x³);
    /// change = current − target (limited to maxSpeed·T); temp = (v + w·change)·dt;
    /// v = (v − w·temp)·e; result = target + (change + temp)·e. A result that has passed the
    /// target (beyond it, on the far side from current) becomes the target, with v = 0.
    /// </summary>
    public static float SmoothDamp(
        float current,
        float target,
        ref float velocity,
        float smoothTime,
        float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        float e = SmoothDampDecay(smoothTime, deltaTime, out float time, out float omega);
        float change = current - target;
        float goal = target;
        if (!float.IsPositiveInfinity(maxSpeed))
        {
            float maxChange = maxSpeed * time;
            change = Clamp(change, -maxChange, maxChange);
            goal = current - change;
        }

        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * e;
        float result = goal + (change + temp) * e;
        bool passed = (target > current && result > target) || (target < current && result < target);
        if (passed)
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }

    // The step's constants, shared by both forms: T, w and the decay e.
    private static float SmoothDampDecay(float smoothTime, float deltaTime, out float time, out float omega)
    {
        time = MathF.Max(0.0001f, smoothTime);
        omega = 2f / time;
        float x = omega * deltaTime;
        return 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
    }

    /// <summary>
    /// The vector form of <see cref="SmoothDamp(float, float, ref float, float, float, float)"/>:
    /// the same constants on every axis, the speed limit on the change's length, and the overshoot
    /// test along the line from current to target.
    /// </summary>
    public static Vector3 SmoothDamp(
        Vector3 current,
        Vector3 target,
        ref Vector3 velocity,
        float smoothTime,
        float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        float e = SmoothDampDecay(smoothTime, deltaTime, out float time, out float omega);
        var change = current - target;
        var goal = target;
        if (!float.IsPositiveInfinity(maxSpeed))
        {
            float maxChange = maxSpeed * time;
            float sq = change.LengthSquared();
            if (sq > maxChange * maxChange)
            {
                change *= maxChange / MathF.Sqrt(sq);
            }

            goal = current - change;
        }

        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * e;
        var result = goal + (change + temp) * e;
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }

        return result;
    }
}
