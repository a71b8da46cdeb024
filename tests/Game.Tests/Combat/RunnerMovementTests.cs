using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Combat;

public sealed class RunnerMovementTests : IDisposable
{
    private readonly RunnerFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    // The critically damped ease as the ride's speed smoothing is defined, with no speed limit.
    private static float Smooth(float current, float target, ref float v, float period, float dt)
    {
        float t = MathF.Max(0.0001f, period);
        float w = 2f / t;
        float x = w * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (v + w * change) * dt;
        v = (v - w * temp) * e;
        float result = target + (change + temp) * e;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            v = 0f;
        }

        return result;
    }

    [Fact]
    public void TheRideReachesItsSpeedAlongTheSmoothingCurveAndMovesDownTheTrack()
    {
        _rig.StartRide();
        float speed = 0f, v = 0f;
        for (int k = 0; k < 60; k++)
        {
            _rig.Frame();
            speed = Smooth(speed, 8f, ref v, 0.1f, RunnerFixture.Dt);
            Assert.Equal(speed, _rig.Follower.Speed, 3);
        }

        Assert.Equal(8f, _rig.Follower.Speed, 3);
        float z = _rig.Runner.Transform.Position.Z;
        _rig.Seconds(1f);
        Assert.Equal(z + 8f, _rig.Runner.Transform.Position.Z, 1);
    }

    [Fact]
    public void TheClimaxJoysticksOffsetIsAddedAfterEachFramesSmoothingSoItCompounds()
    {
        _rig.StartRide();
        _rig.Seconds(1f);
        _rig.Runner.targetSpeed = 3f;
        _rig.Runner.offsetSpeed = 2f;
        float speed = _rig.Follower.Speed, v = _rig.Runner.smoothSpeedDampSpeed;
        for (int k = 0; k < 120; k++)
        {
            _rig.Frame();
            speed = Smooth(speed, 3f, ref v, 0.1f, RunnerFixture.Dt) + 2f;
            Assert.Equal(speed, _rig.Follower.Speed, 3);
        }

        // Each frame starts from the speed that already holds the last offset: at 60 frames per
        // second target 3 with offset 2 settles near 16, not 5.
        Assert.InRange(_rig.Follower.Speed, 15f, 17f);
    }

    [Fact]
    public void SpeedZonesMultiplyAndUnwind()
    {
        _rig.StartRide();
        _rig.Seconds(1f);
        var fast = Zone(2f, immediately: true, period: 0.5f);
        var slow = Zone(0.5f, immediately: false, period: null);

        _rig.Runner.AddSpeedChanger(fast);
        Assert.Equal(16f, _rig.Follower.Speed, 2);
        Assert.Equal(2f, _rig.Runner.mlp);
        Assert.Equal(0.5f, _rig.Runner.accelerationPeriod);

        _rig.Runner.AddSpeedChanger(fast);
        _rig.Runner.AddSpeedChanger(slow);
        Assert.Equal(1f, _rig.Runner.mlp);
        Assert.Equal(2, _rig.Runner.speedChangers.Count);

        // Leaving any zone brings back the default smoothing time, also while the custom one remains.
        _rig.Runner.RemoveSpeedChanger(slow);
        Assert.Equal(2f, _rig.Runner.mlp);
        Assert.Equal(0.1f, _rig.Runner.accelerationPeriod);
        _rig.Runner.RemoveSpeedChanger(fast);
        Assert.Equal(1f, _rig.Runner.mlp);
        Assert.Equal(0.1f, _rig.Runner.accelerationPeriod);

        // A net-speed change drops the zones and leaves the smoothing time; their later exits change nothing.
        _rig.Runner.AddSpeedChanger(fast);
        _rig.Runner.AddSpeedChanger(slow);
        Assert.Equal(0.5f, _rig.Runner.accelerationPeriod);
        _rig.Runner.ChangeNetSpeed(7f);
        Assert.Equal(0.5f, _rig.Runner.accelerationPeriod);
        _rig.Runner.RemoveSpeedChanger(fast);
        Assert.Equal(1f, _rig.Runner.mlp);
        Assert.Empty(_rig.Runner.speedChangers);
        Assert.Equal(0.5f, _rig.Runner.accelerationPeriod);
        _rig.Seconds(3f);
        Assert.Equal(7f, _rig.Follower.Speed, 2);

        // A zero factor could never be left again; it is refused.
        _rig.Runner.AddSpeedChanger(Zone(0f, immediately: false, period: null));
        Assert.Empty(_rig.Runner.speedChangers);
    }

    private static TriggerSpeedChanger Zone(float factor, bool immediately, float? period)
    {
        var zone = new SceneObject("zone").AddComponent<TriggerSpeedChanger>();
        zone.speedMlp = factor;
        zone.changeImmediately = immediately;
        zone.useCustomAccelerationPeriod = period.HasValue;
        zone.accelerationPeriod = period ?? 0f;
        return zone;
    }

    [Fact]
    public void APushBackSlidesBackStandsThenResumesTheFormerSpeedAtOnce()
    {
        _rig.StartRide();
        _rig.Seconds(2f);
        float z0 = _rig.Runner.Transform.Position.Z;
        _rig.Runner.PushBack();
        Assert.True(_rig.Runner.isPushedBack);
        Assert.Equal(-4f, _rig.Follower.Speed, 3);
        Assert.Equal(PathDirection.Backward, _rig.Follower.Direction);
        Assert.False(_rig.Follower.FaceDirection);

        // A second push back while the first runs is refused.
        _rig.Runner.PushBack();
        _rig.Seconds(0.5f);
        Assert.True(_rig.Runner.Transform.Position.Z < z0 - 0.8f, "the runner did not slide back");
        Assert.Equal(0f, _rig.Follower.Speed, 3);

        float standing = _rig.Runner.Transform.Position.Z;
        _rig.Seconds(0.45f);
        Assert.Equal(standing, _rig.Runner.Transform.Position.Z, 3);

        // The recovery goes on from the stop phase's clock: with both durations at 0.5 s it is over,
        // and the former speed is back the moment the stand ends. The runner no longer turns to face
        // its travel direction.
        _rig.Seconds(0.1f);
        Assert.False(_rig.Runner.isPushedBack);
        Assert.Equal(PathDirection.Forward, _rig.Follower.Direction);
        Assert.Equal(8f, _rig.Follower.Speed, 2);
        Assert.False(_rig.Follower.FaceDirection);
    }

    [Fact]
    public void PushBacksHopsAndTheirStopsAllocateNothingOnceTheRunnerIsBuilt()
    {
        _rig.StartRide();
        _rig.Seconds(1f);
        void Round()
        {
            _rig.Runner.PushBack();
            _rig.Seconds(1.2f);
            _rig.Runner.StartHopping();
            _rig.Seconds(0.3f);
            _rig.Runner.StopHopping();
            _rig.Seconds(0.6f);
        }

        // The first round makes what the frames themselves make once; the second is measured.
        Round();
        Assert.Equal(0, Allocations.During(() => Round()));
        Assert.Equal(2, _rig.Runner.pushBackCount);
    }

    [Fact]
    public void APushBackDuringTheClimaxBoostIsRefused()
    {
        _rig.StartRide();
        _rig.Seconds(1f);
        _rig.Runner.ClimaxBoostStart();
        _rig.Seconds(0.5f);

        // The ramp's last frame stops just short of the boost speed and holds there.
        Assert.InRange(_rig.Follower.Speed, 1f, 2f);
        _rig.Runner.PushBack();
        Assert.Equal(PathDirection.Forward, _rig.Follower.Direction);
        _rig.Runner.ClimaxBoostEnd();
        _rig.Seconds(1f);
        Assert.Equal(8f, _rig.Follower.Speed, 2);
    }

    [Fact]
    public void HopsRiseFromRestAndAStopEasesDownToRest()
    {
        _rig.Runner.hopDuration = 1f;
        _rig.StartRide();

        // The first frame at rest, then half a hop up to the apex.
        _rig.Frame();
        Assert.Equal(0f, _rig.Follower.MotionOffset.Y, 3);
        _rig.Seconds(0.5f);
        Assert.Equal(1.1f, _rig.Follower.MotionOffset.Y, 1);

        // The stop's last step falls within a frame of its end, without a final assignment.
        _rig.Runner.StopHopping();
        _rig.Seconds(0.6f);
        float landed = _rig.Follower.MotionOffset.Y;
        Assert.InRange(landed, 0f, 1.1f * RunnerFixture.Dt / 0.5f);

        // Stopping at rest ends at once and leaves the height alone.
        _rig.Follower.MotionOffset = new Vector2(0f, 0f);
        _rig.Runner.StopHopping();
        _rig.Frame();
        Assert.Equal(0f, _rig.Follower.MotionOffset.Y, 4);
    }

    // The landing runs in kept steps begun again for each stop: a stop, a new hop and a stop again
    // before the first landing is over each land from the height they find.
    [Fact]
    public void AStopBegunAgainMidLandingLandsFromWhereItIs()
    {
        _rig.Runner.hopDuration = 1f;
        _rig.StartRide();
        _rig.Seconds(0.5f);
        _rig.Runner.StopHopping();
        _rig.Seconds(0.1f);
        float mid = _rig.Follower.MotionOffset.Y;
        Assert.InRange(mid, 0.5f, 1.05f);

        _rig.Runner.StartHopping();
        _rig.Seconds(0.1f);
        _rig.Runner.StopHopping();
        _rig.Frame();
        Assert.True(_rig.Follower.MotionOffset.Y <= mid + 0.2f);
        _rig.Seconds(0.6f);
        Assert.InRange(_rig.Follower.MotionOffset.Y, 0f, 1.1f * RunnerFixture.Dt / 0.5f);
        Assert.False(_rig.Runner.isHopping);
    }

    [Fact]
    public void OnlyTheForwardEndOfThePathSlowsTime()
    {
        _rig.Runner.levelEndTimeProperties = new TimeController.TimeChangeProperties(0.25f, 0f, null);
        _rig.StartRide();

        // Pushed back at the start, the runner arrives at the path's start backwards: nothing happens.
        _rig.Runner.PushBack();
        _rig.Seconds(0.5f);
        Assert.Equal(1f, GameTime.TimeScale);

        _rig.Runner.targetSpeed = 400f;
        _rig.Seconds(4f);
        Assert.Equal(0.25f, GameTime.TimeScale, 2);
    }

    [Fact]
    public void TheClimaxResetBringsTheRunnerToThePathsCentre()
    {
        _rig.StartRide();
        _rig.Follower.MotionOffset = new Vector2(2f, 0.5f);
        _rig.Runner.ResetOffsetInDuration(0.5f);
        _rig.Seconds(0.25f);
        Assert.InRange(_rig.Follower.MotionOffset.X, 0.8f, 1.2f);
        _rig.Seconds(0.4f);
        Assert.Equal(0f, _rig.Follower.MotionOffset.X, 4);
    }
}
