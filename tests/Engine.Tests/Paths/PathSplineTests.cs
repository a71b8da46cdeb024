/*
 * Checks the geometry of a path: evaluating points, measuring and travelling distances, finding
 * the nearest point, smoothing, and attaching nodes. Paths are built by NewPath and queried
 * directly, with no frames run, so edits have to take effect at once. Many tests use a path with
 * segments of 1 and 10 units, on which a fraction and a share of the length differ, so mixing them
 * up fails.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Paths;

public sealed class PathSplineTests : PathFixture
{
    // Straight segments of lengths 1 and 10: fractions go by point index, not by distance.
    private static PathSpline Uneven() => NewPath("p", false, Z(0f), Z(1f), Z(11f));

    /// <summary>
    /// Each of the two segments takes half the fraction range. At 0.75 the point is halfway along
    /// the second one: 1 + 5 = 6, whereas three quarters of the length would be 8.25.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.25, 0.5f)]
    [InlineData(0.5, 1f)]
    [InlineData(0.75, 6f)]
    [InlineData(1.0, 11f)]
    public void FractionsAreParametricByPointIndex(double fraction, float z)
    {
        var path = Uneven();
        Assert.Equal(z, path.EvaluatePosition(fraction).Z, 4);
        Assert.Equal(z, path.LengthAt(fraction), 4);
    }

    /// <summary>
    /// Distance is converted through the length: from 0.75, z = 6, going back 5.5 reaches z = 0.5,
    /// which is fraction 0.25. A negative distance reverses the direction, and 100 units stop at
    /// the end instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(0.5, 5f, PathDirection.Forward, 0.75)]
    [InlineData(0.75, 5.5f, PathDirection.Backward, 0.25)]
    [InlineData(0.75, -5.5f, PathDirection.Forward, 0.25)]
    [InlineData(0.25, 100f, PathDirection.Forward, 1.0)]
    [InlineData(0.25, 100f, PathDirection.Backward, 0.0)]
    public void TravelMovesByDistanceAndStopsAtTheEnds(double from, float distance, PathDirection direction, double expected)
    {
        Assert.Equal(expected, Uneven().Travel(from, distance, direction), 4);
    }

    [Fact]
    public void LengthsBetweenFractionsAndTheTotal()
    {
        var path = Uneven();
        Assert.Equal(11f, path.Length, 4);
        Assert.Equal(5.5f, path.LengthBetween(0.25, 0.75), 4);
        // Swapping the fractions gives the same positive length.
        Assert.Equal(5.5f, path.LengthBetween(0.75, 0.25), 4);
    }

    [Fact]
    public void NearestFractionFindsTheClosestPointOnThePath()
    {
        var path = Uneven();
        // The point is off to the side, and its nearest place is z = 6, fraction 0.75. A point
        // past the end gives the end itself.
        Assert.Equal(0.75, path.NearestFraction(new Vector3(3f, 1f, 6f)), 3);
        Assert.Equal(1.0, path.NearestFraction(Z(50f)), 6);
    }

    [Fact]
    public void ASmoothPathPassesThroughItsPointsAndIsLongerThanTheChordsOfABend()
    {
        var pts = new[] { Z(0f), new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 20f) };
        var path = NewPath("s", true, pts);
        for (int i = 0; i < pts.Length; i++)
        {
            Assert.True(Vector3.Distance(pts[i], path.EvaluatePosition(path.FractionOfPoint(i))) < 1e-4f);
        }

        // The three chords add up to 30, so a curve through the same points must be longer; 36
        // keeps it from swinging out too far.
        Assert.True(path.Length > 30f);
        Assert.True(path.Length < 36f);
        // Fraction 0.5 is the middle of the middle segment, which runs along +x. With up at +y,
        // right is then -z.
        var s = path.Evaluate(0.5);
        Assert.True(s.Forward.X > 0.9f, $"forward {s.Forward}");
        Assert.Equal(Vector3.UnitY, s.Up);
        Assert.True(s.Right.Z < -0.9f, $"right {s.Right}");
        Assert.Equal(0f, Vector3.Dot(s.Right, s.Forward), 5);
    }

    [Fact]
    public void PointsAreKeptRelativeToTheObjectAndFollowIt()
    {
        var path = NewPath("m", false, Z(0f), Z(4f));
        // The points were given in world space while the object stood at the origin. Moving it
        // shifts what EvaluatePosition and GetPoint return, but leaves the length alone.
        path.Transform.Position = new Vector3(3f, 0f, 0f);
        Assert.Equal(new Vector3(3f, 0f, 4f), path.EvaluatePosition(1.0));
        Assert.Equal(new Vector3(3f, 0f, 0f), path.GetPoint(0));
        Assert.Equal(4f, path.Length, 5);
    }

    [Fact]
    public void SettingAPointRebuildsAtOnce()
    {
        var path = NewPath("m", false, Z(0f), Z(4f));
        path.SetPoint(1, Z(9f));
        // The length is read straight after the edit, with no frame in between that could refresh
        // it.
        Assert.Equal(9f, path.Length, 5);
    }

    [Fact]
    public void NodesAttachAtPointIndicesAndMoveOrLeave()
    {
        var path = NewPath("n", false, Z(0f), Z(1f), Z(2f));
        var node = new SceneObject("node").AddComponent<PathNode>();
        path.AttachNode(node, 1);
        Assert.Same(node, path.NodeAt(1));
        Assert.Contains(path, node.ConnectedPaths);

        // Attaching a node that is already on the path moves it, so index 1 becomes free and the
        // node is not listed twice.
        path.AttachNode(node, 2); // reconnect elsewhere
        Assert.Null(path.NodeAt(1));
        Assert.Equal(2, path.IndexOfNode(node));

        // Detaching returns the node and clears the link on both sides, the node's list and the
        // path's junctions.
        Assert.Same(node, path.DetachNodeAt(2));
        Assert.Empty(node.ConnectedPaths);
        Assert.Empty(path.Junctions);
    }
}
