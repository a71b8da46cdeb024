/*
 * Checks what joining paths does to the curve and to what hangs on it: triggers, nodes, followers
 * and their clip ranges. Merge and Append extend the first path in place, and a piece's first
 * point falls together with the last point before it. Fractions go by point index, so they shift
 * when points are added; the tests therefore record world positions or distances before the join
 * and compare them afterwards. The last tests work out the new fractions by hand from the segment
 * counts.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Paths;

public sealed class PathMergeTests : PathFixture
{
    // Three pieces laid end to start; each bends in its middle and runs straight through its ends,
    // so the joined curve is the same curve the pieces make on their own.
    private static PathSpline[] ThreePieces() => new[]
    {
        NewPath("a", true, Z(0f), Z(10f), new Vector3(5f, 0f, 20f), new Vector3(5f, 0f, 30f), new Vector3(5f, 0f, 40f)),
        NewPath("b", true, new Vector3(5f, 0f, 40f), new Vector3(5f, 0f, 50f), new Vector3(-5f, 0f, 60f), new Vector3(-5f, 0f, 70f)),
        NewPath("c", true, new Vector3(-5f, 0f, 70f), new Vector3(-5f, 0f, 80f), new Vector3(0f, 2f, 90f), new Vector3(0f, 2f, 100f)),
    };

    [Fact]
    public void MergingThreePathsGivesOneContinuousPathWhoseLengthIsTheSumAndWhoseTriggersStayPut()
    {
        var pieces = ThreePieces();
        float sum = 0f;
        var triggerSpots = new List<Vector3>();
        var fired = new List<string>();
        for (int i = 0; i < pieces.Length; i++)
        {
            // Lengths and trigger positions have to be taken before the merge, since the first
            // piece itself becomes the merged path.
            sum += pieces[i].Length;
            var group = pieces[i].AddTriggerGroup("g" + i);
            foreach (double f in new[] { 0.2, 0.7 })
            {
                var trigger = group.Add(f, $"{pieces[i].Name}{f}");
                // The trigger variable is declared inside the loop, so each handler captures its
                // own and reports the right name.
                trigger.Fired += _ => fired.Add(trigger.Name);
                triggerSpots.Add(pieces[i].EvaluatePosition(f));
            }
        }

        var merged = PathSpline.Merge(pieces);

        Assert.Same(pieces[0], merged);
        // The pieces have 5, 4 and 4 points; each of the two joints shares one, which leaves 11.
        Assert.Equal(5 + 3 + 3, merged.PointCount);
        Assert.Equal(sum, merged.Length, 2);

        // Continuous: neighbouring samples are never further apart than the step along the curve.
        var previous = merged.EvaluatePosition(0.0);
        for (int i = 1; i <= 2000; i++)
        {
            var p = merged.EvaluatePosition(i / 2000.0);
            // Ten segments share 2000 steps, 200 each. The longest segment is about 14 units, so a
            // step is near 0.07, and 0.2 leaves room for uneven speed but catches a jump.
            Assert.True(Vector3.Distance(previous, p) < 0.2f, $"gap at {i / 2000.0}");
            previous = p;
        }

        // The groups of the three pieces end up in one group, with the triggers in the order of
        // the pieces.
        var triggers = Assert.Single(merged.TriggerGroups).Triggers;
        Assert.Equal(triggerSpots.Count, triggers.Count);
        for (int i = 0; i < triggers.Count; i++)
        {
            Assert.True(Vector3.Distance(triggerSpots[i], merged.EvaluatePosition(triggers[i].Fraction)) < 0.05f, triggers[i].Name);
        }

        // The copies keep their handlers: a ride over the whole path sets all six off in order.
        var rider = new SceneObject("rider").AddComponent<PathFollower>();
        rider.Path = merged;
        rider.Speed = 20f;
        // The path is a little over 100 units long, and 8 seconds at speed 20 would cover 160, so
        // the rider passes the last trigger.
        Frames(64 * 8);
        Assert.Equal(new[] { "a0.2", "a0.7", "b0.2", "b0.7", "c0.2", "c0.7" }, fired);

        // The merged-in pieces keep their own points and triggers.
        Assert.Equal(4, pieces[1].PointCount);
        // Triggers are copied into the merged path, not moved, so the piece still has both of its
        // own.
        Assert.Equal(2, pieces[1].TriggerGroups[0].Triggers.Count);
    }

    [Fact]
    public void ATriggerKeepsItsDistanceFromItsPiecesStart()
    {
        var joined = NewPath("t", false, Z(0f), Z(20f), Z(40f));
        var piece = NewPath("m", false, Z(40f), Z(50f), Z(60f));
        joined.AddTriggerGroup().Add(joined.FractionAtLength(12f), "own");
        piece.AddTriggerGroup().Add(piece.FractionAtLength(5f), "piece");

        joined.Append(piece);

        var triggers = joined.TriggerGroups[0].Triggers;
        // The own trigger sits 12 units along both before and after, although its fraction falls
        // from 0.3 to 0.15 as two segments become four.
        Assert.Equal(12f, joined.LengthAt(triggers[0].Fraction), 3);
        // The piece's trigger lies 5 units past the joint, which is 40 units along: 45, at
        // fraction 0.625.
        Assert.Equal(45f, joined.LengthAt(triggers[1].Fraction), 3);
    }

    [Fact]
    public void AJunctionOnTheFirstPointOfAPieceLandsOnTheFormerLastPoint()
    {
        var joined = NewPath("t", false, Z(0f), Z(1f), Z(2f));
        var piece = NewPath("m", false, Z(2f), Z(3f), Z(4f));
        var first = new SceneObject("n0").AddComponent<PathNode>();
        var last = new SceneObject("n2").AddComponent<PathNode>();
        piece.AttachNode(first, 0);
        piece.AttachNode(last, 2);

        joined.Append(piece);

        // The joint is shared, so the piece's point 0 becomes index 2 of the joined path and its
        // point 2 becomes index 4. The nodes move: the piece loses its junctions, and the node
        // lists just the joined path.
        Assert.Equal(2, joined.IndexOfNode(first));
        Assert.Equal(4, joined.IndexOfNode(last));
        Assert.Empty(piece.Junctions);
        Assert.Equal(new[] { joined }, first.ConnectedPaths);
    }

    /// <summary>
    /// The piece adds a fourth segment to three, so it covers 0.75 to 1 and a fraction f maps to
    /// 0.75 + 0.25 f: 0.5 becomes 0.875. Its length of 10 against segments of 1 has no influence.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0, 0.75, 1.0)]
    [InlineData(0.5, 1.0, 0.875, 1.0)]
    [InlineData(0.0, 0.5, 0.75, 0.875)]
    public void UsersOfAMergedPieceMoveOverWithTheirClipRangeMappedOntoItsPart(double from, double to, double newFrom, double newTo)
    {
        var joined = NewPath("t", false, Z(0f), Z(1f), Z(2f), Z(3f));
        var piece = NewPath("m", false, Z(3f), Z(13f));
        var user = new SceneObject("u").AddComponent<PathFollower>();
        user.Path = piece;
        user.ClipFrom = from;
        user.ClipTo = to;

        joined.Append(piece);

        Assert.Same(joined, user.Path);
        Assert.Empty(piece.Users);
        Assert.Contains(user, joined.Users);
        Assert.Equal(newFrom, user.ClipFrom, 9);
        Assert.Equal(newTo, user.ClipTo, 9);
    }

    [Fact]
    public void AFollowerRidingAPieceKeepsItsPlaceThroughTheMerge()
    {
        var joined = NewPath("t", false, Z(0f), Z(10f));
        var piece = NewPath("m", false, Z(10f), Z(20f), Z(30f));
        var rider = new SceneObject("r").AddComponent<PathFollower>();
        rider.Path = piece;
        rider.Restart(0.5);
        var before = rider.Position;

        joined.Append(piece);
        // This poses the rider from its remapped fraction without letting time pass. Halfway
        // through two segments, after one segment in front, is 2 of 3, and z stays at 20.
        rider.ApplyPose();

        Assert.True(Vector3.Distance(before, rider.Position) < 1e-4f, $"{before} became {rider.Position}");
        Assert.Equal(2.0 / 3.0, rider.Fraction, 9);
    }
}
