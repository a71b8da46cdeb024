/*
 * Checks the scalar, angle and vector helpers of MathEx, mostly at the inputs where a plain
 * formula goes wrong: zero lengths, NaN, halves, wrap-around and single-precision rounding. The
 * tests share no state. The SmoothDamp tests carry a velocity from call to call by reference, so
 * each new motion needs its own starting velocity.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.MathHelpers;

public class MathExTests
{
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)] // relative to the magnitude
    [InlineData(0f, 1e-45f, true)] // within 8 smallest floats of 0
    [InlineData(0f, 1e-40f, false)] // a subnormal is not 0
    [InlineData(0f, -0f, true)]
    public void ApproximatelyIsRelativeWithAFloorOfEightSmallestFloats(float a, float b, bool expected)
    {
        Assert.Equal(expected, MathEx.Approximately(a, b));
    }

    /// <summary>
    /// The result is t - floor(t / length) * length: for -10 and 360 that is -10 + 360 = 350. The
    /// tiny negative case would round up to the length itself, which lies outside the half-open
    /// range, so it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(370f, 360f, 10f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(-1e-7f, 360f, 0f)] // rounding would give exactly 360
    [InlineData(5.5f, 2f, 1.5f)]
    public void RepeatIsANonNegativeFloatRemainder(float t, float length, float expected)
    {
        float r = MathEx.Repeat(t, length);
        Assert.Equal(expected, r, 1e-4f);
        Assert.True(r >= 0f && r < length);
    }

    /// <summary>
    /// The difference is wrapped to a full turn, and only results above 180 have 360 taken off: 10
    /// to 350 gives 340, then -20. Exactly half a turn stays +180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngleIsTheShortSignedWay(float current, float target, float expected)
    {
        Assert.Equal(expected, MathEx.DeltaAngle(current, target), 1e-4f);
    }

    /// <summary>
    /// The short way from 350 to 10 is +20. A step of 5 gives 355; a step of 30 covers the whole
    /// way, so the target itself is returned.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    public void MoveTowardsAngleCrossesZeroTheShortWay(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, MathEx.MoveTowardsAngle(current, target, step), 1e-4f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1e-45f, 1f)]
    [InlineData(-1e-45f, -1f)]
    [InlineData(-3f, -1f)]
    public void SignPositiveZeroPutsZeroOnThePositiveSide(float x, float expected)
    {
        Assert.Equal(expected, MathEx.SignPositiveZero(x));
    }

    /// <summary>
    /// Comparisons with NaN are false, so a clamp that only tests for below 0 and above 1 would let
    /// NaN through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(7f, 1f)]
    public void Clamp01KeepsNaNOut(float x, float expected)
    {
        Assert.Equal(expected, MathEx.Clamp01(x));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.5f, 0)]
    [InlineData(2.6f, 3)]
    public void RoundToIntRoundsHalvesToEven(float x, int expected)
    {
        Assert.Equal(expected, MathEx.RoundToInt(x));
        Assert.Equal(expected, MathEx.RoundHalfToEven(x));
    }

    [Fact]
    public void IntegerConversionsFloorCeilAndTruncateApart()
    {
        Assert.Equal(11, MathEx.CeilToInt(10f * 1.1f)); // single precision: exactly 11
        Assert.Equal(-16, MathEx.FloorToInt(-15.5f));
        Assert.Equal(-15, MathEx.TruncateToInt(-15.5f));
        // The C# remainder of -1 by 5 is -1, so it has to be moved up to 4. A divisor of 0 gives 0
        // here, where the plain operator would throw.
        Assert.Equal(4, MathEx.PositiveModulo(-1, 5));
        Assert.Equal(0, MathEx.PositiveModulo(7, 0));
    }

    /// <summary>
    /// Short vectors become zero instead of being scaled up from rounding noise, and a zero vector
    /// must not be divided by its own length, which would give NaN.
    /// </summary>
    [Theory]
    [InlineData(0.00001f, 0f)]
    [InlineData(0.00002f, 1f)]
    [InlineData(0f, 0f)]
    public void NormalizeSafeGivesZeroAtOrBelowTheThreshold(float length, float expectedLength)
    {
        var n = MathEx.NormalizeSafe(new Vector3(0f, length, 0f));
        Assert.Equal(expectedLength, n.Length(), 1e-6f);
        Assert.False(float.IsNaN(n.X));
    }

    [Fact]
    public void ProjectOnAxisIsZeroForAnAxisWithoutLength()
    {
        Assert.Equal(Vector3.Zero, MathEx.ProjectOnAxis(new Vector3(1f, 2f, 3f), Vector3.Zero));
        // The axis needs no unit length: dot 10 over squared length 25 is 0.4, and 0.4 * 5 = 2.
        Assert.Equal(new Vector3(0f, 2f, 0f), MathEx.ProjectOnAxis(new Vector3(1f, 2f, 3f), new Vector3(0f, 5f, 0f)));
    }

    [Fact]
    public void VectorLerpAndMoveTowards()
    {
        var a = Vector3.Zero;
        var b = new Vector3(10f, 0f, 0f);
        Assert.Equal(b, MathEx.Lerp(a, b, 3f));
        Assert.Equal(new Vector3(30f, 0f, 0f), MathEx.LerpUnclamped(a, b, 3f));
        Assert.Equal(new Vector3(4f, 0f, 0f), MathEx.MoveTowards(a, b, 4f));
        Assert.Equal(b, MathEx.MoveTowards(a, b, 40f));
        // Start and target are the same, so the distance is 0 and must not be used as a divisor.
        Assert.Equal(b, MathEx.MoveTowards(b, b, 1f));
    }

    /// <summary>
    /// Removing the normal's part from (1, 1, 0) leaves (1, 0, 0). In the parallel case nothing is
    /// left, and in the last there is no normal to begin with, so a substitute direction must be
    /// picked for a unit-length result.
    /// </summary>
    public static TheoryData<Vector3, Vector3> OrthoCases => new()
    {
        { new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 0f) },
        { new Vector3(1f, 1f, 1f), new Vector3(2f, 2f, 2f) }, // parallel
        { Vector3.Zero, Vector3.UnitX }, // no normal
    };

    [Theory]
    [MemberData(nameof(OrthoCases))]
    public void OrthoNormalizeGivesUnitPerpendicularVectors(Vector3 normal, Vector3 tangent)
    {
        // Both vectors are passed by reference and overwritten, so the checks read the results and
        // not the inputs.
        MathEx.OrthoNormalize(ref normal, ref tangent);
        Assert.Equal(1f, normal.Length(), 1e-5f);
        Assert.Equal(1f, tangent.Length(), 1e-5f);
        Assert.Equal(0f, Vector3.Dot(normal, tangent), 1e-5f);
    }

    [Fact]
    public void SmoothDampMatchesHandComputedSteps()
    {
        // T = 1, dt = 0.1: w = 2, x = 0.2, e = 1 / 1.22108.
        float v = 0f;
        // The offset is 0 - 10 = -10 and the step term (0 + 2 * -10) * 0.1 = -2. The value is then
        // 10 + (-10 - 2) * e = 0.172634, and the velocity (0 - 2 * -2) * e = 3.275789.
        float c = MathEx.SmoothDamp(0f, 10f, ref v, 1f, 0.1f);
        Assert.Equal(0.172634f, c, 1e-5f);
        Assert.Equal(3.275789f, v, 1e-5f);
        // Continues from the value and velocity of the first step, so an error in the velocity
        // handed back shows up here.
        c = MathEx.SmoothDamp(c, 10f, ref v, 1f, 0.1f);
        Assert.Equal(0.610558f, c, 1e-5f);
        Assert.Equal(5.365396f, v, 1e-5f);

        v = 0f;
        Assert.Equal(4.936343f, MathEx.SmoothDamp(5f, -3f, ref v, 0.5f, 1f / 30f), 1e-5f);
        Assert.Equal(-3.734750f, v, 1e-5f);
    }

    [Fact]
    public void SmoothDampThatWouldPassTheTargetLandsOnItAndStops()
    {
        // With this speed the step term is (200 - 20) * 0.1 = 18, and 10 + (-10 + 18) / 1.22108 is
        // about 16.6. That is past the target, so the value must snap to 10 and the velocity to 0.
        float v = 200f;
        Assert.Equal(10f, MathEx.SmoothDamp(0f, 10f, ref v, 1f, 0.1f));
        Assert.Equal(0f, v);

        var vv = new Vector3(200f, 0f, 0f);
        Assert.Equal(new Vector3(10f, 0f, 0f), MathEx.SmoothDamp(Vector3.Zero, new Vector3(10f, 0f, 0f), ref vv, 1f, 0.1f));
        Assert.Equal(Vector3.Zero, vv);
    }

    [Theory]
    [InlineData(0.3f, 1f / 60f)]
    [InlineData(0f, 1f / 60f)] // the 0.0001 floor
    [InlineData(0.1f, 0.5f)] // long frames
    public void SmoothDampConvergesWithoutPassingTheTarget(float smoothTime, float dt)
    {
        float c = 0f, v = 0f;
        var cv = Vector3.Zero;
        var vv = Vector3.Zero;
        var target = new Vector3(10f, -10f, 5f);
        for (int i = 0; i < 600; i++)
        {
            float next = MathEx.SmoothDamp(c, 10f, ref v, smoothTime, dt);
            Assert.True(next >= c && next <= 10f, $"step {i}: {c} -> {next}");
            c = next;
            cv = MathEx.SmoothDamp(cv, target, ref vv, smoothTime, dt);
            // The offset still to go must point the same way as the target seen from the origin; a
            // negative dot product would mean overshoot. The small margin allows for rounding.
            Assert.True(Vector3.Dot(target - cv, target) >= -1e-4f, $"step {i}: {cv} passed the target");
        }

        Assert.Equal(10f, c, 1e-3f);
        Assert.True(Vector3.Distance(target, cv) < 1e-3f);
    }

    [Fact]
    public void SmoothDampWithASpeedLimitMovesNoFasterThanIt()
    {
        float c = 0f, v = 0f;
        for (int i = 0; i < 120; i++)
        {
            c = MathEx.SmoothDamp(c, 1000f, ref v, 0.5f, 1f / 60f, maxSpeed: 3f);
        }

        // The lower bound leaves time for speeding up from rest, and also fails a value that
        // barely moves.
        Assert.InRange(c, 4f, 6.01f); // 2 s at up to 3 units/s
    }

    [Fact]
    public void ApproachFactorIsOneMinusExp()
    {
        // Rate 5 over 0.1 s gives 1 - exp(-0.5), about 0.393. What remains after several steps
        // multiplies as exponentials, so splitting a frame into shorter ones covers the same
        // share.
        Assert.Equal(1f - MathF.Exp(-0.5f), MathEx.ApproachFactor(5f, 0.1f), 1e-6f);
        Assert.Equal(0f, MathEx.ApproachFactor(5f, 0f));
    }
}
