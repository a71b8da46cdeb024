/*
 * Each test puts one moving component on a fresh scene object, advances a RuntimeFixture in 0.02 s
 * frames and compares the transform with the expected pose at chosen moments. The moments are
 * cumulative, so a changed duration shifts every later check in the same test.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Testing;

namespace Fletchline.Game.Tests.Track.Props;

public sealed class MovingObstacleTests
{
    [Fact]
    public void ALinearObstacleGoesToItsOffsetAndBackFiveSecondsEachWay()
    {
        using var rt = new RuntimeFixture();
        rt.FrameDelta = 0.02f;
        var obj = new SceneObject("Wall");
        var rb = obj.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var move = obj.AddComponent<LinearObstacle>();
        move.rigidbodyToMove = rb;
        move.offsetPointFromObject = new Vector3(4f, 0f, 0f);
        // Half of the 5 s leg covers half of the 4 unit offset, hence X = 2; the last check, 2.5 s
        // into the next leg, expects the same value again.
        rt.Seconds(2.5f);
        Assert.Equal(2f, obj.Transform.Position.X, 1);
        rt.Seconds(2.5f);
        Assert.Equal(4f, obj.Transform.Position.X, 1);
        rt.Seconds(5f);
        Assert.Equal(0f, obj.Transform.Position.X, 1);
        rt.Seconds(2.5f);
        Assert.Equal(2f, obj.Transform.Position.X, 1);
    }

    [Fact]
    public void ARewindingRotatorTurnsSixtyOneWayPausesInRealTimeAndTurnsBack()
    {
        using var rt = new RuntimeFixture();
        rt.FrameDelta = 0.02f;
        var obj = new SceneObject("Sweeper");
        var turn = obj.AddComponent<RotatingObject>();
        turn.shouldRewindEachTour = true;
        turn.axisToRotateAround = Vector3.UnitY;

        // First delay 1 s, then 5 s counter-clockwise: -60° about y.
        rt.Seconds(6.02f);
        // Euler angles are read back as positive here, so -60° appears as 300.
        Assert.Equal(300f, obj.Transform.EulerAngles.Y, 0);

        // Slow motion stretches the turns but not the 0.4 s pause between them.
        GameTime.TimeScale = 0.5f;
        rt.Seconds(0.3f);
        Assert.Equal(300f, obj.Transform.EulerAngles.Y, 0);
        GameTime.TimeScale = 1f;
        // About 0.1 s of the pause remains, then the 5 s turn back; the rest is slack.
        rt.Seconds(0.2f + 0.2f + 5f);
        // The signed difference lets 359.9° count as close to 0°.
        Assert.Equal(0f, MathEx.DeltaAngle(0f, obj.Transform.EulerAngles.Y), 0);
    }
}
