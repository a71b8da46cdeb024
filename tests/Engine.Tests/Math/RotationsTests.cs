/*
 * Pins down the rotation helpers: Euler angles in degrees, look rotations, angles between
 * rotations, slerp, limited turning and from-to turns. Most checks build a quaternion, then either
 * compare it with an expected one through AssertSameRotation or turn axis vectors with it and
 * compare those through AssertNear. Quaternions are compared up to sign, since q and -q turn
 * vectors alike. The tests share no state, so their order does not matter.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.MathHelpers;

public class RotationsTests
{
    // Same rotation up to sign, to about 0.003 degrees.
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float tol = 2e-5f)
    {
        // A negative dot product means the two quaternions lie on opposite sides of the sign
        // ambiguity, so the actual one is flipped before subtracting. Without this, equal
        // rotations could differ by up to 2 in a component.
        float s = Quaternion.Dot(expected, actual) < 0f ? -1f : 1f;
        var d = expected - actual * s;
        // The largest component difference is used rather than an angle from the dot product: a
        // component error of 2e-5 changes the dot by about 1e-10, which a float near 1 cannot
        // show.
        float err = MathF.Max(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)), MathF.Max(MathF.Abs(d.Z), MathF.Abs(d.W)));
        Assert.True(err < tol, $"expected {expected}, got {actual} (error {err})");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-30f, 200f, 10f)]
    [InlineData(359.9f, 359.9f, 359.9f)]
    [InlineData(45f, -135f, 720f)]
    [InlineData(120f, 10f, 0f)] // pitch beyond 90 reads back as a different but equal triple
    [InlineData(90f, 30f, 0f)] // gimbal lock, looking straight down
    [InlineData(-90f, 30f, 0f)] // gimbal lock, looking straight up
    [InlineData(90f, 30f, 40f)] // gimbal lock with roll: yaw and roll fold together
    [InlineData(-90f, -70f, 25f)]
    [InlineData(89.999f, 10f, 20f)]
    [InlineData(89.9f, 10f, 20f)]
    [InlineData(270f, 0f, 180f)]
    public void EulerRoundTripRebuildsTheRotationAndReadsBackIn0To360(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var e = Rotations.ToEuler(q);
        foreach (float c in new[] { e.X, e.Y, e.Z })
        {
            Assert.InRange(c, 0f, 359.99999f);
        }

        // Rotations are compared, not angles, because several triples can describe one rotation:
        // (120, 10, 0) equals (60, 190, 180). At pitch 90 just the difference of yaw and roll
        // counts, so (90, 30, 40) equals (90, 350, 0).
        AssertSameRotation(q, Rotations.Euler(e));
    }

    /// <summary>
    /// Here the numbers themselves must come back, with negative angles raised by 360: -30 reads as
    /// 330 and -90 as 270. The comparison does not wrap, so a full turn of 360 has to read back
    /// near 0, not just below 360.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(90f, 30f, 0f, 90f, 30f, 0f)]
    [InlineData(-90f, 30f, 0f, 270f, 30f, 0f)]
    [InlineData(0f, 360f, 0f, 0f, 0f, 0f)]
    public void ToEulerReadsBackTheAnglesItWasBuiltFrom(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.Equal(ex, e.X, 0.01f);
        Assert.Equal(ey, e.Y, 0.01f);
        Assert.Equal(ez, e.Z, 0.01f);
    }

    [Fact]
    public void EulerRoundTripHoldsForManyRandomRotations()
    {
        var rng = new RandomSource(7);
        for (int i = 0; i < 500; i++)
        {
            var q = rng.RotationUniform;
            // This trip starts from a quaternion instead of angles, and the rebuilt one may carry
            // the opposite sign, which the helper accepts.
            AssertSameRotation(q, Rotations.Euler(Rotations.ToEuler(q)));
        }
    }

    [Fact]
    public void EulerConventionMatchesTheWorldAxesAndYawPitchRoll()
    {
        AssertNear(Vector3.UnitX, Rotations.Rotate(Rotations.Euler(0f, 90f, 0f), Vector3.UnitZ)); // yaw right
        AssertNear(-Vector3.UnitY, Rotations.Rotate(Rotations.Euler(90f, 0f, 0f), Vector3.UnitZ)); // pitch down
        AssertNear(Vector3.UnitY, Rotations.Rotate(Rotations.Euler(0f, 0f, 90f), Vector3.UnitX)); // roll
        const float d = MathF.PI / 180f;
        // The argument orders differ: the library call takes yaw, pitch, roll in radians, while
        // Euler takes pitch, yaw, roll in degrees. Pitch 20 and yaw 50 therefore change places
        // between the two calls.
        AssertSameRotation(Quaternion.CreateFromYawPitchRoll(50f * d, 20f * d, -35f * d), Rotations.Euler(20f, 50f, -35f));
    }

    [Fact]
    public void LookRotationOfAZeroForwardIsIdentity()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));
        // A forward of length 1e-7 is not zero but still counts as having no direction, so it
        // gives identity instead of normalising rounding noise.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(new Vector3(1e-7f, 0f, 0f)));
    }

    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(1f, 0.5f, -2f), Vector3.UnitY },
        { new Vector3(0f, -3f, 0.01f), Vector3.UnitY },
        { new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 1f) },
        { Vector3.UnitY, Vector3.UnitY }, // forward parallel to up
        { -Vector3.UnitY, Vector3.UnitY },
        { new Vector3(2f, 1f, 0f), Vector3.Zero }, // up without length
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotationPointsForwardAndKeepsUpAsCloseAsPossible(Vector3 forward, Vector3 up)
    {
        var q = Rotations.LookRotation(forward, up);
        Assert.Equal(1f, q.Length(), 1e-5f);
        var f = Vector3.Normalize(forward);
        AssertNear(f, Rotations.Forward(q));
        var u = Rotations.Up(q);
        Assert.Equal(0f, Vector3.Dot(u, f), 1e-5f);
        // Removing the part of up that lies along forward leaves the closest up that is
        // perpendicular to it. For forward (1, 0, 0) and up (0, 1, 1) nothing is removed, and the
        // expected up is (0, 0.707, 0.707).
        var wanted = up - f * Vector3.Dot(up, f);
        // When up is zero or parallel to forward nothing remains to aim at, so any perpendicular
        // up passes. The steep case (0, -3, 0.01) leaves a length of about 0.0033 and is still
        // checked.
        if (wanted.Length() > 1e-3f)
        {
            AssertNear(Vector3.Normalize(wanted), u);
        }
    }

    /// <summary>
    /// The dot product is the cosine of half the angle. At 0.05 degrees it is about 0.9999999, past
    /// the snapping limit, so 0 is expected, and the 0.01 tolerance would reject 0.05. At 350
    /// degrees the dot is negative, and its absolute value gives 10.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)] // |dot| > 0.999999: snapped
    [InlineData(10f, 10f)]
    [InlineData(180f, 180f)]
    [InlineData(350f, 10f)] // the shorter way
    public void AngleBetweenRotationsSnapsNearEqualToZero(float degrees, float expected)
    {
        var a = Rotations.Euler(10f, 20f, 30f);
        var b = a * Rotations.AngleAxis(degrees, new Vector3(1f, 2f, 3f));
        Assert.Equal(expected, Rotations.Angle(a, b), 0.01f);
    }

    [Fact]
    public void AngleIgnoresTheQuaternionSign()
    {
        var q = Rotations.Euler(10f, 20f, 30f);
        Assert.Equal(0f, Rotations.Angle(q, Quaternion.Negate(q)));
    }

    /// <summary>
    /// With t = -1 the clamped form stays at the start, while the other goes 60 degrees backward;
    /// with t = 2 they give 60 and 120.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, -60f)]
    [InlineData(0.5f, 30f, 30f)]
    [InlineData(2f, 60f, 120f)]
    public void SlerpClampsTAndTheUnclampedFormExtrapolates(float t, float clampedYaw, float unclampedYaw)
    {
        var a = Quaternion.Identity;
        var b = Rotations.Euler(0f, 60f, 0f);
        AssertSameRotation(Rotations.Euler(0f, clampedYaw, 0f), Rotations.SlerpClamped(a, b, t));
        AssertSameRotation(Rotations.Euler(0f, unclampedYaw, 0f), Rotations.SlerpUnclamped(a, b, t));
    }

    [Fact]
    public void SlerpTakesTheShortWayAcrossTheSignFlip()
    {
        var a = Rotations.Euler(0f, 170f, 0f);
        var b = Quaternion.Negate(Rotations.Euler(0f, -170f, 0f));
        // The yaws 170 and -170 are 20 degrees apart through 180 but 340 apart through 0, so
        // halfway along the short way is 180.
        AssertSameRotation(Rotations.Euler(0f, 180f, 0f), Rotations.SlerpClamped(a, b, 0.5f));
    }

    /// <summary>
    /// A limit of 200 exceeds the 90 degrees to go and must stop at the target without
    /// overshooting; a limit of 0 leaves the start rotation unchanged.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(200f, 90f)]
    [InlineData(0f, 0f)]
    public void RotateTowardsTurnsAtMostTheGivenAngle(float maxDegrees, float expectedYaw)
    {
        var q = Rotations.RotateTowards(Quaternion.Identity, Rotations.Euler(0f, 90f, 0f), maxDegrees);
        AssertSameRotation(Rotations.Euler(0f, expectedYaw, 0f), q);
    }

    /// <summary>
    /// Opposite vectors have a zero cross product and so give no turning axis; the method has to
    /// choose one. The cases with longer vectors show that length plays no part.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(1f, 2f, 3f), new Vector3(-2f, 0.5f, 1f) },
        { Vector3.UnitZ, -Vector3.UnitZ }, // opposite
        { Vector3.UnitY, -Vector3.UnitY }, // opposite along up
        { new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotationTurnsFromIntoTo(Vector3 from, Vector3 to)
    {
        var q = Rotations.FromToRotation(from, to);
        AssertNear(Vector3.Normalize(to), Rotations.Rotate(q, Vector3.Normalize(from)));
    }

    [Fact]
    public void HorizontalReversalIsATurnAboutUp()
    {
        var q = Rotations.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ);
        // Any axis perpendicular to Z would reverse it, so the vector check above cannot tell them
        // apart. A half turn about Y keeps up at +Y, whereas one about X would turn the object
        // upside down.
        AssertNear(Vector3.UnitY, Rotations.Up(q));
    }

    [Fact]
    public void AngleAxisAndInverse()
    {
        // The axis has length 3 to show that it is normalised before use. A zero axis cannot be,
        // and gives exactly identity.
        var q = Rotations.AngleAxis(90f, new Vector3(0f, 3f, 0f));
        AssertNear(Vector3.UnitX, Rotations.Forward(q));
        AssertNear(-Vector3.UnitZ, Rotations.Right(q));
        AssertSameRotation(Quaternion.Identity, q * Rotations.Inverse(q));
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(45f, Vector3.Zero));
    }
}
