/*
 * Checks where a ray meets a horizontal plane, including a plane behind its origin, and that a ray
 * keeps its direction at unit length.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.MathHelpers;

public class RayPlaneTests
{
    /// <summary>
    /// The ray that climbs from y = 5 needs a negative distance to reach y = 0, so its answer lies
    /// at z = -5; a ray that runs level gives zero instead.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Cases => new()
    {
        { new Vector3(0f, 5f, 0f), new Vector3(1f, 0f, 1f), 0f, Vector3.Zero }, // horizontal: parallel
        { new Vector3(0f, 5f, 0f), new Vector3(0f, -1f, 1f), 0f, new Vector3(0f, 0f, 5f) },
        { new Vector3(2f, 5f, 0f), new Vector3(0f, -2f, 0f), 1f, new Vector3(2f, 1f, 0f) },
        { new Vector3(0f, 5f, 0f), new Vector3(0f, 1f, 1f), 0f, new Vector3(0f, 0f, -5f) }, // plane behind
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void IntersectMeetsTheHorizontalPlaneOrGivesZero(Vector3 origin, Vector3 direction, float planeY, Vector3 expected)
    {
        var p = RayPlane.Intersect(new Ray(origin, direction), planeY);
        Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"expected {expected}, got {p}");
    }

    [Fact]
    public void RayNormalisesItsDirection()
    {
        // GetPoint counts in world units because length 4 is scaled to 1: two units from z = 1
        // give z = 3. A zero direction stays zero rather than turning into NaN.
        var ray = new Ray(Vector3.One, new Vector3(0f, 0f, 4f));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(new Vector3(1f, 1f, 3f), ray.GetPoint(2f));
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, Vector3.Zero).Direction);
    }
}
