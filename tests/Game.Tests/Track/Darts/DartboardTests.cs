/*
 * Follows a single dartboard from its first arrow to its delivery at the triple door, along with
 * its swing and its sideways movement. DartFixture builds board and door from their templates, and
 * its Hit sticks an arrow without any flight. Arrows settle into their slots over the following
 * frames, so the tests step a few before reading positions. A board leaves either when its
 * capacity is reached or when GetCollected is called on it, then travels to a door further along
 * +z and is destroyed there.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Darts;

public sealed class DartboardTests
{
    // Eight arrows one at a time on a 6-per-ring board: the centre, six slots of radius 0.3 at 60° steps,
    // then the first slot of radius 0.6 at 30°.
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0.3f, 60f)]
    [InlineData(2, 0.3f, 120f)]
    [InlineData(5, 0.3f, 300f)]
    [InlineData(6, 0.3f, 360f)]
    [InlineData(7, 0.6f, 30f)]
    public void ArrowsStuckOneAtATimeAreLaidOutInRings(int index, float radius, float degrees)
    {
        using var f = new DartFixture();
        var board = f.Board();
        f.Frames(1);
        var arrows = new List<BulletInGame>();
        for (int k = 0; k < 8; k++)
        {
            arrows.Add(f.Hit(board));
            // Three frames let this arrow settle before the next one strikes, which sets this case
            // apart from the volley in the next test.
            f.Frames(3);
        }

        var t = arrows[index].Transform;
        float rad = degrees * MathF.PI / 180f;
        Assert.Same(board.targetMeshTrf, t.Parent);
        // The board's face lies in its local X and Z, with the angle running toward -Z. Index 1,
        // at radius 0.3 and 60°, lands at X 0.15 and Z -0.26; index 7, at 0.6 and 30°, at X 0.52
        // and Z -0.3.
        Assert.Equal(radius * MathF.Cos(rad), t.LocalPosition.X, 3);
        Assert.Equal(-radius * MathF.Sin(rad), t.LocalPosition.Z, 3);
        Assert.Equal(8, board.orderedArrowCount);
    }

    [Fact]
    public void ArrowsStuckInOneFrameStillTakeTheirOwnSlots()
    {
        using var f = new DartFixture();
        var board = f.Board();
        f.Frames(1);
        // No frame passes between these hits, so the three are placed together.
        var a = new[] { f.Hit(board), f.Hit(board), f.Hit(board) };
        f.Frames(3);

        // The second and third of a volley take ring slots 1 and 2, not slots picked by the volley's size.
        Assert.Equal(Vector3.Zero with { Y = a[0].Transform.LocalPosition.Y }, a[0].Transform.LocalPosition);
        Assert.Equal(0.3f * MathF.Cos(MathF.PI / 3f), a[1].Transform.LocalPosition.X, 3);
        // Slot 1 at 60° gives X 0.15 and slot 2 at 120° gives X -0.15.
        Assert.Equal(0.3f * MathF.Cos(2f * MathF.PI / 3f), a[2].Transform.LocalPosition.X, 3);
    }

    // A full board shows 0, its checkmark and tilts by 50° on its way; a board ridden through delivers
    // what it holds, without the tilt or the checkmark.
    [Theory]
    [InlineData(100, false, true)]
    [InlineData(37, true, false)]
    [InlineData(0, true, false)]
    public void ABoardDeliversItsWholeCountToTheDoorAhead(int arrows, bool riddenThrough, bool filled)
    {
        using var f = new DartFixture();
        var door = f.Door(40f);
        var board = f.Board(0f, 100f);
        f.Frames(2);
        for (int k = 0; k < arrows; k++)
        {
            // All hits fall in one frame, and the hundredth fills the board at once, so the state
            // below can be checked without stepping.
            f.Hit(board);
        }

        if (riddenThrough)
        {
            board.GetCollected();
        }

        Assert.True(board.collected);
        Assert.Equal(filled, board.filledAll);
        Assert.Equal(filled, board.checkmark!.ActiveSelf);
        if (filled)
        {
            // The sign counts down what is still missing, so a full board reads 0.
            Assert.Equal("0", board.countBoard!.Text);
        }

        float tilt = 0f;
        var boardTransform = board.Transform;
        f.Until(() =>
        {
            if (!board.IsDestroyed)
            {
                // The tilt comes and goes during the ride, so the largest angle seen in any frame
                // is kept. It is read only while the board exists, since the ride ends by
                // destroying it.
                tilt = MathF.Max(tilt, Rotations.Angle(Quaternion.Identity, boardTransform.LocalRotation));
            }

            return board.IsDestroyed;
        }, 600);

        Assert.True(board.IsDestroyed, "the board never reached its door");
        // Precision 0 compares whole degrees, because the sampled frames need not hit the peak
        // exactly.
        Assert.Equal(filled ? 50f : 0f, tilt, 0);
        // The door takes its delivery in steps, so the total is read only after they have had time
        // to finish.
        f.Seconds(3f);
        Assert.Equal(arrows, door.currentArrowCount);
    }

    [Fact]
    public void ArrowsReachingAFullBoardAreNotCounted()
    {
        using var f = new DartFixture();
        f.Door(40f);
        var board = f.Board(0f, 3f);
        f.Frames(2);
        for (int k = 0; k < 5; k++)
        {
            f.Hit(board);
        }

        // The third hit fills the board; the fourth and fifth change neither the count nor the
        // list of arrows to deliver.
        Assert.Equal(3, board.arrowCount);
        Assert.Equal(3, board.arrowsCollected.Count);
        Assert.All(board.colliders, c => Assert.False(c.Enabled));
    }

    // A second hit 0.1 s into a swing carries it on from 0.095 s; one after 0.2 s starts it afresh.
    [Theory]
    [InlineData(0.1f, 0.095f)]
    [InlineData(0.25f, 0f)]
    public void AHitEarlyInASwingCarriesItOn(float into, float resumedAt)
    {
        using var f = new DartFixture();
        var board = f.Board();
        f.Frames(1);
        board.RestartSwing();
        // Moves the swing to the wanted moment by hand, so that the restart after it meets a known
        // elapsed time and not one rounded to frames.
        board.Swing(into);
        board.RestartSwing();
        Assert.Equal(resumedAt, board.oscilationElapsedTime, 4);
    }

    [Fact]
    public void TheSwingDiesAwayAndRestoresTheRestPose()
    {
        using var f = new DartFixture();
        var board = f.Board();
        f.Frames(1);
        var rest = board.oscilationHubTrf!.LocalRotation;
        f.Hit(board);
        f.Seconds(0.3f);
        Assert.True(board.isOscilating);
        Assert.True(Rotations.Angle(rest, board.oscilationHubTrf.LocalRotation) > 0.5f);
        // Still swinging at 2.2 s and at rest by 2.6 s: the two checks bracket the swing's length.
        f.Seconds(1.9f);
        Assert.True(board.isOscilating);
        f.Seconds(0.4f);
        Assert.False(board.isOscilating);
        // The comparison is exact, so a pose that has merely decayed close to rest does not pass.
        Assert.Equal(rest, board.oscilationHubTrf.LocalRotation);
    }

    [Fact]
    public void WithoutTheSceneWideTuningABoardPullsArrowsInsideItsCircle()
    {
        using var f = new DartFixture(withDartVariables: false);
        f.Logs.Expect("No Global Dart Variables Component At Game Variables Object!");
        var board = f.Board();
        f.Frames(1);
        Assert.False(board.usePredefinedOrder);

        // The limit is the edge reference's distance, 0.9: an arrow at (1.2, y, 0.9) is pulled to 0.9 on its
        // direction, one inside keeps its place; the height never changes.
        var pulled = board.CircleLimit(new Vector3(1.2f, 0.2f, 0.9f));
        // (1.2, 0.9) is 1.5 from the centre, so X and Z are scaled by 0.9 / 1.5 = 0.6, giving 0.72
        // and 0.54.
        Assert.Equal(0.72f, pulled.X, 4);
        Assert.Equal(0.2f, pulled.Y);
        Assert.Equal(0.54f, pulled.Z, 4);
        Assert.Equal(new Vector3(0.5f, 0.2f, 0.6f), board.CircleLimit(new Vector3(0.5f, 0.2f, 0.6f)));
        // Height does not count toward the distance: this point is 5 up but at the centre, and it
        // must come back unchanged.
        Assert.Equal(new Vector3(0f, 5f, 0f), board.CircleLimit(new Vector3(0f, 5f, 0f)));
    }

    [Fact]
    public void ABoardBuiltBeforeItsDoorFindsTheDoorAtDelivery()
    {
        using var f = new DartFixture();
        var board = f.Board(0f, 2f);
        f.Frames(2);
        // The board has already started and found nothing; the search has to be made again when it
        // leaves.
        Assert.Null(board.progressedPowerupDoorHolder);
        var door = f.Door(30f);
        f.Frames(1);
        f.Hit(board);
        f.Hit(board);
        f.Seconds(4f);
        Assert.Same(door, board.progressedPowerupDoorHolder);
        Assert.Equal(2, door.currentArrowCount);
    }

    [Fact]
    public void ABoardWithNoDoorAheadSaysSoOnceAndStillLeaves()
    {
        using var f = new DartFixture();
        // The door stands behind the board, as the track runs toward +z, so it must not be chosen.
        f.Door(-10f);
        var board = f.Board(0f, 1f);
        f.Frames(2);
        f.Hit(board);
        f.Seconds(2f);
        Assert.True(board.IsDestroyed);
        Assert.Single(f.Logs.Warnings, w => w.Contains("no triple door at or ahead", StringComparison.Ordinal));
    }

    [Fact]
    public void AMovingBoardTurnsAtTheEndsOfItsRange()
    {
        using var f = new Fletchline.Testing.RuntimeFixture();
        var obj = new SceneObject("Board");
        var move = obj.AddComponent<DartBoardMovement>();
        move.movementRange = 5f;
        move.moveSpeed = 2f;
        f.FrameDelta = 0.02f;
        f.Frames(1);
        float x0 = obj.Transform.Position.X;
        // At speed 2 the range of 5 is reached after 2.5 s, or 125 frames of 0.02 s.
        f.Seconds(2.5f);
        Assert.Equal(5f, obj.Transform.Position.X - x0, 1);
        // Two more frames carry the board to its limit and let the direction flip, whatever
        // rounding the summed steps bring.
        f.Seconds(0.04f);
        Assert.Equal(-1, move.currentDirection);
        // From one end to the other is 10 units, or 5 s at speed 2; the two frames already stepped
        // make up the rest.
        f.Seconds(4.96f);
        Assert.Equal(-5f, obj.Transform.Position.X - x0, 1);
        f.Seconds(0.04f);
        Assert.Equal(1, move.currentDirection);
    }
}
