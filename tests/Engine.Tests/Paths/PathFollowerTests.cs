/*
 * Rides a PathFollower along simple paths and checks its position, facing, end events, clip range,
 * offset and triggers. Rider puts a new follower on a path; a test then sets its speed or calls
 * Restart, and Frames moves time on. With the frame length of 1/64 second set by the fixture, 64
 * frames make one second, so the expected positions are speed times seconds. Event handlers count
 * or collect calls in locals, which the tests read after the ride.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Paths;

public sealed class PathFollowerTests : PathFixture
{
    private static PathFollower Rider(PathSpline path)
    {
        var f = new SceneObject("rider").AddComponent<PathFollower>();
        f.Path = path;
        return f;
    }

    /// <summary>
    /// Both segments are 10 units long, so fractions and distances agree on this path: 0.25 is z =
    /// 5 and 0.5 is z = 10.
    /// </summary>
    private static PathSpline Straight() => NewPath("p", false, Z(0f), Z(10f), Z(20f));

    [Fact]
    public void AFollowerAtNegativeSpeedRidesBackwardAndRaisesItsEndEventOnce()
    {
        var rider = Rider(Straight());
        rider.Restart(1.0);
        var ends = new List<PathDirection>();
        rider.EndReached += ends.Add;
        rider.Speed = -8f;
        // The direction follows from setting the speed alone; no frame has run yet.
        Assert.Equal(PathDirection.Backward, rider.Direction);

        float lastZ = rider.Position.Z;
        // Twenty units at speed 8 take 2.5 seconds. The loop runs for 4, so the rider waits at the
        // start for a while, where a repeated end event would show up in the list.
        for (int i = 0; i < 64 * 4; i++)
        {
            Frames(1);
            Assert.True(rider.Position.Z <= lastZ);
            lastZ = rider.Position.Z;
        }

        Assert.Equal(0f, rider.Position.Z, 4);
        Assert.Equal(new[] { PathDirection.Backward }, ends);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, rider.Transform.Forward) < 1e-4f, "faces its travel direction");
    }

    [Fact]
    public void RidingForwardCoversSpeedTimesTimeAndRaisesTheEndOnceUntilItLeavesTheEnd()
    {
        var rider = Rider(Straight());
        rider.Restart();
        int ends = 0;
        rider.EndReached += _ => ends++;
        rider.Speed = 4f;

        Frames(64);
        Assert.Equal(4f, rider.Position.Z, 3);
        // Five more seconds would carry it to z = 24, so it stops at 20 and spends the last second
        // there without raising the event again.
        Frames(64 * 5);
        Assert.Equal(1, ends);

        // Half a second backward takes it to z = 18, which arms the end event again; the following
        // second forward reaches 20 and raises it a second time.
        rider.Speed = -4f;
        Frames(32);
        rider.Speed = 4f;
        Frames(64);
        Assert.Equal(2, ends);
    }

    /// <summary>
    /// Speed 0 has no sign, so the direction of the previous speed stays: -3 and then 0 is still
    /// Backward. The speed reads back with its sign, so it is not stored as a magnitude.
    /// </summary>
    [Theory]
    [InlineData(3f, PathDirection.Forward, 0f, PathDirection.Forward)]
    [InlineData(-3f, PathDirection.Forward, 0f, PathDirection.Backward)]
    [InlineData(-3f, PathDirection.Forward, 2f, PathDirection.Forward)]
    public void TheSpeedSignSetsTheDirectionAndZeroLeavesIt(float first, PathDirection initial, float second, PathDirection expected)
    {
        var rider = Rider(Straight());
        rider.Direction = initial;
        rider.Speed = first;
        rider.Speed = second;
        Assert.Equal(expected, rider.Direction);
        Assert.Equal(second, rider.Speed);
    }

    [Fact]
    public void RestartPutsItAtTheStartOfItsClipRange()
    {
        var rider = Rider(Straight());
        rider.ClipFrom = 0.25;
        rider.ClipTo = 0.75;
        rider.Speed = 50f;
        int ends = 0;
        rider.EndReached += _ => ends++;
        Frames(64);
        // The range 0.25 to 0.75 covers z = 5 to 15. Speed 50 would overshoot by far within the
        // second, so the ride ends at the clip's end, which counts as an end for the event.
        Assert.Equal(15f, rider.Position.Z, 3);
        Assert.Equal(1, ends);

        // Without an argument the restart goes to ClipFrom, z = 5, and not to the path's own
        // start.
        rider.Restart();
        Assert.Equal(5f, rider.Position.Z, 4);
    }

    [Fact]
    public void MotionOffsetShiftsSidewaysAlongThePathsRightAndUpAlongItsUp()
    {
        var path = NewPath("x", false, Vector3.Zero, new Vector3(10f, 0f, 0f)); // runs along +x, so right is -z
        var rider = Rider(path);
        rider.MotionOffset = new Vector2(2f, 1.5f);
        rider.Restart(0.5);
        // Halfway along the path is (5, 0, 0). Two units to the right give z = -2 and 1.5 up gives
        // y = 1.5.
        Assert.True(Vector3.Distance(new Vector3(5f, 1.5f, -2f), rider.Position) < 1e-4f, $"{rider.Position}");
    }

    /// <summary>
    /// The path runs along +z and the target lies straight along +x from the rider, so the two
    /// directions are 90 degrees apart. Blend 0 keeps the path direction, 1 faces the target, and
    /// 0.5 lands 45 degrees from it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(0.5f, 45f)]
    public void TheFirstRotationKeyBlendsTowardItsLookTarget(float blend, float expectedAngleFromTarget)
    {
        var rider = Rider(Straight());
        var target = new SceneObject("look").Transform;
        target.Position = new Vector3(10f, 0f, 10f); // off to the right of a rider at z = 10
        var key = rider.RotationModifier.FirstKey;
        key.Target = target;
        key.UseTarget = true;
        key.Blend = blend;

        // The key must be set up first, because the restart poses the rider at once and no frame
        // runs before the rotation is read.
        rider.Restart(0.5);

        var toTarget = Vector3.Normalize(target.Position - rider.Position);
        // Rounding can push the dot of two unit vectors just above 1, where Acos gives NaN; the
        // clamp prevents that.
        float angle = MathF.Acos(System.Math.Clamp(Vector3.Dot(rider.Transform.Forward, toTarget), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(expectedAngleFromTarget, angle, 1);
    }

    [Fact]
    public void WithoutFacingTheDirectionItLeavesTheRotationAlone()
    {
        // A path along +x would turn a facing rider to yaw 90, so a remaining yaw of 30 shows that
        // the rotation was not written.
        var rider = Rider(NewPath("x", false, Vector3.Zero, new Vector3(10f, 0f, 0f)));
        rider.FaceDirection = false;
        rider.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
        rider.Speed = 1f;
        Frames(10);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 30f, 0f), rider.Transform.Rotation) < 1e-3f);
    }

    [Fact]
    public void ADisabledFollowerStaysPut()
    {
        var rider = Rider(Straight());
        rider.Restart();
        rider.Speed = 5f;
        rider.Enabled = false;
        Frames(30);
        Assert.Equal(0f, rider.Position.Z);
        rider.Enabled = true;
        Frames(64);
        // The 30 disabled frames are not made up later; otherwise the rider would be about 2.3
        // units further on.
        Assert.Equal(5f, rider.Position.Z, 3);
    }

    [Theory]
    [InlineData(PathTriggerDirection.Forward, 1, 0)]
    [InlineData(PathTriggerDirection.Backward, 0, 1)]
    [InlineData(PathTriggerDirection.Both, 1, 1)]
    public void TriggersFireOncePerPassInTheirDirection(PathTriggerDirection direction, int forwardHits, int backwardHits)
    {
        var path = Straight();
        var trigger = path.AddTriggerGroup().Add(0.5, "mid", direction);
        int hits = 0;
        trigger.Fired += _ => hits++;
        var rider = Rider(path);
        rider.Restart();
        rider.Speed = 10f;
        // Three seconds at speed 10 are enough for 30 units, so each leg crosses the middle once
        // and then rests at the end. The hit count runs on over both legs, hence the sum below.
        Frames(64 * 3);
        Assert.Equal(forwardHits, hits);

        rider.Speed = -10f;
        Frames(64 * 3);
        Assert.Equal(forwardHits + backwardHits, hits);
    }

    [Fact]
    public void APhysicsStepFollowerMovesByTheStepLength()
    {
        var rider = Rider(Straight());
        rider.UpdateMode = PathFollowerUpdate.PhysicsStep;
        rider.Restart();
        rider.Speed = 1f;
        Frames(10, 0.02f);
        // Ten steps of 0.02 seconds at speed 1 give 0.2. One step too many or too few would be off
        // by 0.02, well outside the tolerance.
        Assert.Equal(0.2f, rider.Position.Z, 3);
    }
}
