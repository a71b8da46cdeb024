/*
 * Tests the controller that moves GameTime.TimeScale along a curve and scales the physics step
 * with it. Frames stands in for real time at 60 frames a second, so each expected scale follows
 * from a frame count. Changes are timed in real seconds, while the limit between them runs in game
 * seconds, which pass 20 times slower at a scale of 0.05. The constructor loads the scene that
 * holds the controller and steps past the limit's first half second.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Core;

public sealed class TimeControllerTests : CoreFixture
{
    private readonly TimeController _time;

    /// <summary>
    /// Only scene 1 creates a controller, so loading it again replaces the old one with a new one.
    /// </summary>
    public TimeControllerTests()
        : base(new CoreScenes(() => { }, () => new SceneObject("time").AddComponent<TimeController>()))
    {
        Rt.LoadSceneNow(1);
        _time = Singleton<TimeController>.I!;
        _time.timeChangeCurve = AnimationCurve.Linear(0, 0, 1, 1);

        // The rate limit counts from game time 0; start past it.
        Frames(40);
    }

    /// <summary>
    /// The target is 0.05 along a straight line, so progress equals the share of the duration that
    /// has passed. A duration of 0 applies the target within the call itself.
    /// </summary>
    private static TimeController.TimeChangeProperties Slow(float duration = 1f) =>
        new(0.05f, duration, AnimationCurve.Linear(0, 0, 1, 1));

    [Fact]
    public void ChangeFollowsTheCurveInRealTimeAndKeepsThePhysicsStepInProportion()
    {
        int ends = 0;
        _time.ChangeTime(Slow(), () => ends++);
        Frames(30);
        // 30 frames are half of the 1 s duration: 1 - 0.95 * 0.5 = 0.525, with a physics step of
        // 0.02 * 0.525 = 0.0105.
        float expected = 1f + (0.05f - 1f) * 0.5f;
        Assert.Equal(expected, GameTime.TimeScale, 3);
        Assert.Equal(0.02f * GameTime.TimeScale, GameTime.PhysicsStepLength, 6);
        Assert.Equal(0, ends);

        // This makes 61 frames, one more than the second needs, so the end value is exact and the
        // callback has run.
        Frames(31);
        Assert.Equal(0.05f, GameTime.TimeScale);
        Assert.Equal(0.02f * 0.05f, GameTime.PhysicsStepLength, 6);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void ChangesWithinTheDelayOfGameTimeAreRefused()
    {
        _time.ChangeTime(Slow(0f), null);
        Assert.Equal(0.05f, GameTime.TimeScale);

        // 0.3 s of game time at 0.05 is 6 s of real time: still inside the limit.
        Frames(360);
        int ends = 0;
        _time.ChangeTime(new TimeController.TimeChangeProperties(1f, 0f, null), () => ends++);
        // A refused change leaves the scale alone and does not run its callback either.
        Assert.Equal(0.05f, GameTime.TimeScale);
        Assert.Equal(0, ends);

        // Past 0.5 s of game time (10 s real) it is accepted.
        Frames(300);
        // 660 frames have now passed since the slowdown: 11 s real, or 0.55 s of game time.
        _time.ChangeTime(new TimeController.TimeChangeProperties(1f, 0f, null), () => ends++);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void ChangeTowardThePresentScaleDoesNothing()
    {
        int ends = 0;
        // The scale is already 1, so neither call has anything to change. The 90 frames outlast a
        // 1 s change, which would have run its callback by then, and lastTime at 0 shows that an
        // ignored call does not start the rate limit.
        _time.ChangeTime(new TimeController.TimeChangeProperties(-1f, 1f, null), () => ends++);
        _time.NormalTime(null, () => ends++);
        Frames(90);
        Assert.Equal(0, ends);
        Assert.Equal(0f, _time.lastTime);
    }

    [Fact]
    public void NegativeRecordValuesMeanTheOperationsDefaults()
    {
        // Default target (slowTime) and default duration (1 s), but the record's curve: a step at the end.
        var stepCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.99f, 0), new Keyframe(1, 1));
        _time.SlowTime(new TimeController.TimeChangeProperties(-1f, -1f, stepCurve), null);
        // At 50 frames, 0.83 s, the step curve is still at 0 and the scale at 1; the controller's
        // own linear curve would already give about 0.21.
        Frames(50);
        Assert.Equal(1f, GameTime.TimeScale, 3);
        Frames(20);
        Assert.Equal(0.05f, GameTime.TimeScale);

        _time.NormalTime();
        Frames(30);
        // Halfway from 0.05 back to 1 is 0.525, which shows that a call without arguments uses
        // timeChangeCurve and 1 s.
        Assert.InRange(GameTime.TimeScale, 0.52f, 0.53f);
        Frames(40);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void ResetTimeSetsNormalTimeAtOnceButTheChangeInProgressGoesOn()
    {
        int ends = 0;
        _time.ChangeTime(Slow(), () => ends++);
        Frames(20);
        _time.ResetTime();
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(0.02f, GameTime.PhysicsStepLength);
        // The running change sets the scale again from its own progress, about 0.67 after 21
        // frames, so the reset lasts only until the next frame.
        Frames(1);
        Assert.True(GameTime.TimeScale < 1f, "the change did not go on");
        Frames(120);
        Assert.Equal(0.05f, GameTime.TimeScale, 4);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void SlowMotionNeverLeaksIntoTheNextScene()
    {
        _time.ChangeTime(Slow(0f), null);
        Assert.Equal(0.05f, GameTime.TimeScale);
        Scenes.Load(1);
        Frames(2);
        var next = Singleton<TimeController>.I!;
        Assert.NotSame(_time, next);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(0.02f, GameTime.PhysicsStepLength);
        // The new controller's own base values matter too: a normal scale of 0.05 would make a
        // later return to normal stay slow.
        Assert.Equal(1f, next.normalTimeScale);
        Assert.Equal(0.02f, next.fixedDeltaTime);
    }
}
