/*
 * Scripts a finger on a 1000 by 1800 screen and checks what the touch input does to the runner's
 * sideways offset and speed, to the climax crosshair and to the camera holder. Every test starts a
 * ride, scripts the finger and then steps frames before it asserts. xUnit makes a new instance of
 * the class for each case, so no case sees another's rig, and Dispose closes it afterwards.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Combat;

public sealed class TouchSteeringTests : IDisposable
{
    private readonly RunnerFixture _rig = new(screenWidth: 1000, screenHeight: 1800);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The cases fit (x - 500) / 200 cut to ±2: x = 300 gives -1, while 20 would give -2.4 and is
    /// held at -2.
    /// </summary>
    [Theory]
    [InlineData(100f, -2f)]
    [InlineData(20f, -2f)]
    [InlineData(300f, -1f)]
    [InlineData(500f, 0f)]
    [InlineData(900f, 2f)]
    [InlineData(990f, 2f)]
    public void TheFingersXSteersWithinTheSwerveRange(float x, float expected)
    {
        _rig.StartRide();
        _rig.Script.PressFinger(new Vector2(x, 400f));
        // The offset eases toward its target, so two seconds pass before the settled value is
        // compared.
        _rig.Seconds(2f);
        Assert.Equal(expected, _rig.Follower.MotionOffset.X, 2);
        Assert.Equal(0f, _rig.Follower.MotionOffset.Y, 1);
    }

    [Fact]
    public void SteeringEasesTowardTheFingerAndStopsWhenItIsLifted()
    {
        _rig.StartRide();
        _rig.Script.PressFinger(new Vector2(900f, 400f));
        _rig.Frame();
        float first = _rig.Follower.MotionOffset.X;
        // The target for x = 900 is 2; one frame covers only a small part of the way.
        Assert.InRange(first, 0.1f, 0.3f);
        _rig.Script.ReleaseFinger();
        _rig.Frames(30);
        Assert.Equal(first, _rig.Follower.MotionOffset.X, 3);
    }

    [Fact]
    public void StopModesStartAndStopTheRunnerWithThePress()
    {
        _rig.StartRide();
        _rig.Shooter.stopOnPressing = true;
        // x = 500 steers to 0, so only the press itself is at work here.
        _rig.Script.PressFinger(new Vector2(500f, 400f));
        _rig.Frame();
        Assert.Equal(0f, _rig.Runner.targetSpeed);
        _rig.Script.ReleaseFinger();
        _rig.Frame();
        Assert.Equal(8f, _rig.Runner.targetSpeed);
    }

    [Fact]
    public void APressOutsideTheActionPhasesLeavesTheJoystickAndTheRunnerAlone()
    {
        _rig.StartRide();
        _rig.State = GameStatesController.State.Win;
        _rig.Script.PressFinger(new Vector2(900f, 400f));
        _rig.Frames(10);
        Assert.Equal(Vector2.Zero, _rig.Shooter.joystickCenter);
        Assert.Equal(0f, _rig.Follower.MotionOffset.X);
    }

    [Fact]
    public void TheClimaxCrosshairKeepsItsMarginAndTheCameraHolderItsLimits()
    {
        var holder = new SceneObject("CamHolder").Transform;
        _rig.Shooter.camHolder = holder;
        // This speed is high enough for the drag to push the crosshair against its margins, so the
        // asserts below measure the limits and not the speed.
        _rig.Shooter.crosshairMoveSpeed = 10000f;
        _rig.StartRide();
        _rig.State = GameStatesController.State.FPS;
        _rig.Script.PressFinger(new Vector2(500f, 900f));
        _rig.Frame();

        // Far to the right and up: the crosshair stops 60 px from the edges.
        for (int k = 1; k <= 20; k++)
        {
            _rig.Script.MoveFinger(new Vector2(500f + k * 20f, 900f + k * 20f));
            _rig.Frame();
        }

        var p = _rig.Shooter.CrosshairScreenPosition;
        // 1000 - 60 = 940 across and 1800 - 60 = 1740 up.
        Assert.Equal(940f, p.X, 2);
        Assert.Equal(1740f, p.Y, 2);

        // Held there, the holder turns until its limits and no further, with no roll: toward the
        // crosshair's side sideways, while the crosshair's height tips the view down.
        _rig.Shooter.camRotSpeedHorizontal = 600f;
        _rig.Shooter.camRotSpeedVertical = 600f;
        _rig.Seconds(2f);
        var e = holder.LocalEulerAngles;
        // Euler angles read from 0 to 360, so 350 is turned into -10 before the range check.
        float yaw = e.Y > 180f ? e.Y - 360f : e.Y;
        float pitch = e.X > 180f ? e.X - 360f : e.X;
        Assert.InRange(yaw, 60f, 71f);
        Assert.InRange(pitch, 45f, 56f);
        Assert.True(holder.Forward.X > 0f && holder.Forward.Y < 0f, $"the view looks along {holder.Forward}");
        Assert.Equal(0f, e.Z > 180f ? e.Z - 360f : e.Z, 2);

        // Dragged to the far left, the crosshair keeps its margin there too.
        for (int k = 1; k <= 40; k++)
        {
            _rig.Script.MoveFinger(new Vector2(900f - k * 40f, 1300f - k * 40f));
            _rig.Frame();
        }

        p = _rig.Shooter.CrosshairScreenPosition;
        Assert.Equal(60f, p.X, 2);
        Assert.Equal(60f, p.Y, 2);
    }

    [Fact]
    public void TheJoystickDragsItsCentreAlongAndSetsTheClimaxSpeedOffset()
    {
        _rig.Shooter.isForwardMovementSideSwerveActive = true;
        _rig.StartRide();
        _rig.State = GameStatesController.State.FPS;
        _rig.Script.PressFinger(new Vector2(500f, 900f));
        _rig.Frame();
        float radius = _rig.Shooter.joystickRadius;
        Assert.Equal(30f, radius, 3);

        _rig.Script.MoveFinger(new Vector2(500f, 900f + 3f * radius));
        _rig.Frame();
        // The finger is three radii above the centre, and the centre follows until one radius
        // separates them: 900 + 90 - 30 = 960.
        Assert.Equal(new Vector2(500f, 900f + 2f * radius), _rig.Shooter.joystickCenter);
        Assert.Equal(2f, _rig.Runner.offsetSpeed, 3);

        // Sideways, each event steps the offset by xOffsetSpeed × input x, without frame time, up to the range.
        _rig.Script.MoveFinger(new Vector2(500f + 0.1f * radius, 900f + 2f * radius));
        _rig.Frame();
        // The finger is 3 px beside the centre, 3 / 30 = 0.1 of the radius, and that input steps
        // the offset by 0.5. Unlimited, ten more such steps would reach 5.5; the range holds it at
        // 3.
        Assert.Equal(0.5f, _rig.Follower.MotionOffset.X, 3);
        _rig.Frames(10);
        Assert.Equal(3f, _rig.Follower.MotionOffset.X, 3);

        // Lifting the finger leaves the offset as it was; input y of 0 or below means -2.
        _rig.Script.ReleaseFinger();
        _rig.Frame();
        Assert.Equal(-2f, _rig.Runner.offsetSpeed, 3);
    }
}
