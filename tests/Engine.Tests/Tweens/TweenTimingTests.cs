/*
 * Checks when tweens move and what they hold at a given time: time scale, physics stepping, loops,
 * delays, speed-based length, pausing and rewinding. Each test starts a tween on a local variable
 * or a transform, steps the runtime by whole frames and compares the value reached. A default
 * frame is 1/64 s, so frame counts turn into exact times, such as 48 frames for 0.75 s. Linear
 * easing is set where a value is read part-way, because it makes that value plain proportion.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Tweens;

// The test namespace ends in "Tweens", which would hide the facade of that name.
using Tweens = Fletchline.Engine.Tweens;

public sealed class TweenTimingTests : TweenFixture
{
    [Fact]
    public void AnUnscaledTweenAdvancesAtTimeScaleZeroAndAScaledOneDoesNot()
    {
        // With the time scale at zero only unscaled tweens see time pass. The 40 frames are 0.625
        // s, enough for a 0.5 s tween to end, and a finished tween drops out of the active ones by
        // itself.
        GameTime.TimeScale = 0f;
        float scaled = 0f, unscaled = 0f, lateUnscaled = 0f;
        Tweens.Value(() => scaled, v => scaled = v, 1f, 0.5f);
        var u = Tweens.Value(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUnscaled();
        Tweens.Value(() => lateUnscaled, v => lateUnscaled = v, 1f, 0.5f).SetUpdate(TweenUpdate.Late, unscaled: true);

        Frames(40);

        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.Equal(1f, lateUnscaled);
        Assert.False(u.IsActive);
    }

    /// <summary>
    /// Five frames of 0.02 s make 0.1 s. That is 5 steps of 0.02 or 10 steps of 0.01, and either
    /// way half of the 0.2 s tween, so the value is 0.5 in both cases while the update count
    /// differs.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 5)]
    [InlineData(0.01f, 10)]
    public void APhysicsTweenAdvancesOncePerPhysicsStepByTheStepLength(float step, int expectedSteps)
    {
        GameTime.PhysicsStepLength = step;
        float value = 0f;
        int updates = 0;
        Tweens.Value(() => value, v => value = v, 1f, 0.2f).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Physics).OnUpdate(() => updates++);

        Frames(5, 0.02f);

        Assert.Equal(expectedSteps, updates);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void APhysicsTweenDoesNotMoveInAFrameWithoutAPhysicsStep()
    {
        float value = 0f;
        Tweens.Value(() => value, v => value = v, 1f, 1f).SetUpdate(TweenUpdate.Physics);
        // A frame of 0.01 s is too short for a physics step to fall due, so the tween must not use
        // the frame's own delta.
        Frames(1, 0.01f);
        Assert.Equal(0f, value);
    }

    /// <summary>
    /// With an end value of 2, Restart ends at 2, Yoyo ends at 0 after an even number of loops and
    /// at 2 after an odd one, and Incremental adds 2 per loop, giving 6 after three.
    /// </summary>
    public static TheoryData<LoopType, int, float, int> LoopCases() => new()
    {
        // loop type, loops, value at the end, step completions
        { LoopType.Restart, 3, 2f, 3 },
        { LoopType.Yoyo, 2, 0f, 2 },
        { LoopType.Yoyo, 3, 2f, 3 },
        { LoopType.Incremental, 3, 6f, 3 },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void LoopsEndWhereTheirTypeSays(LoopType type, int loops, float end, int steps)
    {
        float value = 0f;
        int stepCount = 0, completeCount = 0;
        Tweens.Value(() => value, v => value = v, 2f, 0.25f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => stepCount++).OnComplete(() => completeCount++);

        // 100 frames are about 1.56 s, twice the 0.75 s that three loops need. The surplus shows
        // that the value stays put and that completion is reported once, not once per loop.
        Frames(100);

        Assert.Equal(end, value, 4);
        Assert.Equal(steps, stepCount);
        Assert.Equal(1, completeCount);
    }

    /// <summary>
    /// The first loop takes 0.5 s to reach 4. The other 0.25 s is half of the second loop, so the
    /// value has come back to 4 × (1 - 0.5) = 2.
    /// </summary>
    [Fact]
    public void AYoyoTweenIsOnItsWayBackInItsSecondLoop()
    {
        float value = 0f;
        Tweens.Value(() => value, v => value = v, 4f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Frames(48); // 0.75 s: a quarter of a loop back from the end
        Assert.Equal(2f, value, 4);
    }

    [Fact]
    public void EndlessLoopsKeepGoingUntilKilled()
    {
        float value = 0f;
        int steps = 0;
        var t = Tweens.Value(() => value, v => value = v, 1f, 0.25f).SetLoops(-1).OnStepComplete(() => steps++);
        Frames(64 * 3);
        Assert.True(t.IsPlaying);
        // Three seconds hold 12 loops of 0.25 s, and the twelfth ends right on the last frame, so
        // the range accepts it as counted or not yet counted.
        Assert.InRange(steps, 11, 12);
        t.Kill();
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// 32 frames are 0.5 s, just the delay, so the value is still 0. 48 frames leave 0.25 s of the
    /// 0.5 s tween, giving 0.5. A delay of -3 starts at once and is done after 32 frames.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 32, 0f)]
    [InlineData(0.5f, 48, 0.5f)]
    [InlineData(-3f, 32, 1f)]
    public void ADelayHoldsTheStartAndANegativeDelayCountsAsNone(float delay, int frames, float expected)
    {
        float value = 0f;
        Tweens.Value(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(delay);
        Frames(frames);
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void TheStartValueIsReadWhenTheDelayEnds()
    {
        // The delay is 16 frames, and the move to 6 falls in the middle of it. The last 16 frames
        // are half the tween: 6 + (10 - 6) × 0.5 = 8. A start value read at creation would give 5.
        var t = NewTransform();
        Tweens.Move(t, new Vector3(10f, 0f, 0f), 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);
        Frames(8);
        t.Position = new Vector3(6f, 0f, 0f); // moved during the delay
        Frames(8 + 16);
        Assert.Equal(8f, t.Position.X, 3);
    }

    [Fact]
    public void ASpeedBasedTweenTakesItsDurationFromTheDistance()
    {
        var t = NewTransform();
        // SetSpeedBased turns the last argument from seconds into units per second: 10 units at 5
        // per second take 2 s, so one second of frames covers half the way.
        var tween = Tweens.Move(t, new Vector3(0f, 0f, 10f), 5f).SetSpeedBased().SetEase(Ease.Linear);
        Frames(64);
        Assert.Equal(2f, tween.Duration, 4);
        Assert.Equal(5f, t.Position.Z, 3);
        Frames(64);
        Assert.Equal(10f, t.Position.Z, 4);
    }

    /// <summary>
    /// A duration of zero must not end in a division by zero: the first frame sets the exact end
    /// value and reports completion.
    /// </summary>
    [Fact]
    public void AZeroLengthTweenEndsOnItsFirstStep()
    {
        float value = 0f;
        bool done = false;
        Tweens.Value(() => value, v => value = v, 3f, 0f).OnComplete(() => done = true);
        Frames(1);
        Assert.Equal(3f, value);
        Assert.True(done);
    }

    [Fact]
    public void PauseHoldsAndPlayResumesWithAPlayCallbackEachTime()
    {
        float value = 0f;
        int plays = 0;
        var tween = Tweens.Value(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).OnPlay(() => plays++);
        Frames(16);
        tween.Pause();
        Frames(16);
        Assert.Equal(0.25f, value, 4);
        tween.Play();
        Frames(16);
        Assert.Equal(0.5f, value, 4);
        // The first start counts as a play and so does the resume, hence two.
        Assert.Equal(2, plays);
    }

    [Fact]
    public void RestartAndRewindGoBackToTheStartValues()
    {
        float value = 0f;
        int rewinds = 0;
        // Without SetAutoKill(false) the tween would no longer be active after its end, and there
        // would be nothing to restart.
        var tween = Tweens.Value(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnRewind(() => rewinds++);
        Frames(40);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);

        tween.Restart();
        Assert.Equal(0f, value);
        Frames(16);
        Assert.Equal(0.5f, value, 4);

        // Both calls put the start value back at once, without a frame. Restart then runs on,
        // while Rewind stays there, and only Rewind raises the rewind callback, so the count is 1.
        tween.Rewind();
        Assert.Equal(0f, value);
        Assert.Equal(1, rewinds);
        Frames(16);
        Assert.Equal(0f, value);
    }
}
