/*
 * Checks the effects that change an object's scale: bumps that rise and fall back, a shrink and a
 * growth. Bump and Hidden build the object while it is inactive, so that its scale is set before
 * the component wakes; PeakOver and Near then measure how high a bump rises. Steps advances time
 * by 0.02 s each, so the counts in the tests are durations: 40 steps are 0.8 s. Many checks come
 * straight after a start, with no step between, because a restart has to set its first scale
 * within the call. The expected peak is the rest scale times 1.1.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

public sealed class ScaleEffectTests : EffectsFixture
{
    /// <summary>
    /// handStepped picks between the two ways a bump can run, by tween or stepped by hand; tests
    /// that take it expect the same result from both.
    /// </summary>
    private static BumpGeneric Bump(bool handStepped, Vector3 scale)
    {
        var obj = new SceneObject("bumped");
        obj.SetActive(false);
        obj.Transform.LocalScale = scale;
        var bump = obj.AddComponent<BumpGeneric>();
        bump.dontTrustTween = handStepped;
        obj.SetActive(true);
        return bump;
    }

    // The largest x scale over the next frames.
    private float PeakOver(int frames, BumpGeneric bump)
    {
        // This advances the scene as it measures, so what a test checks afterwards is the state
        // after these frames.
        float peak = 0f;
        for (int k = 0; k < frames; k++)
        {
            Steps(1);
            peak = MathF.Max(peak, bump.Transform.LocalScale.X);
        }

        return peak;
    }

    /// <summary>
    /// A frame may miss the exact peak by a little, so 0.005 is allowed either way.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.005f, expected + 0.005f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BumpRisesToThePeakAndFallsBackInItsDurations(bool handStepped)
    {
        var bump = Bump(handStepped, Vector3.One);
        bump.BumpObj();
        Near(1.1f, PeakOver(40, bump));
        Assert.Equal(Vector3.One, bump.Transform.LocalScale);
    }

    // A bumping object gone mid-bump leaves its tweens for the next objects' first bumps; one gone at
    // rest leaves tweens still kept. Either way two new objects bumped together (one may take them, the
    // other makes its own) rise and fall alike, frame by frame, from their own rest scale.
    [Theory]
    [InlineData(5)]
    [InlineData(60)]
    public void FirstBumpsAfterABumpingObjectWasDestroyedPlayAsNewOnes(int framesBeforeDestroy)
    {
        var gone = Bump(false, Vector3.One);
        gone.BumpObj();
        Steps(framesBeforeDestroy);
        // The extra steps after this let the destruction complete, so the tweens are free before
        // the new objects ask for theirs.
        EngineObject.Destroy(gone.SceneObject);
        Steps(2);

        // The new objects rest at 2 while the destroyed one rested at 1, so a reused tween that
        // still held its old scales would peak near 1.1 and not 2.2.
        var a = Bump(false, new Vector3(2f));
        var b = Bump(false, new Vector3(2f));
        a.BumpObj();
        b.BumpObj();
        float peak = 0f;
        for (int k = 0; k < 40; k++)
        {
            Steps(1);
            Assert.Equal(b.Transform.LocalScale, a.Transform.LocalScale);
            peak = MathF.Max(peak, a.Transform.LocalScale.X);
        }

        Near(2.2f, peak);
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);
    }

    // A bump made ahead (its object first shown in the run, as the crosshair and a chest's pickups are)
    // takes the tweens made then: shown and bumped beside one made at its showing, with a scale set
    // between the making and the showing, both rise and fall alike, frame by frame, from the scale shown.
    [Fact]
    public void ABumpMadeAheadOfItsShowingPlaysAsOneMadeThen()
    {
        var ahead = Hidden(Vector3.One);
        // The duration differs from the default and is set before MakeAhead, so the tweens made
        // there have to carry it.
        ahead.scaleUpDur = 0.2f;
        ahead.MakeAhead();
        var plain = Hidden(Vector3.One);
        plain.scaleUpDur = 0.2f;
        Steps(3);

        foreach (var b in new[] { ahead, plain })
        {
            // The scale goes from 1 to 3 after the tweens were made. A bump that kept the earlier
            // scale would peak at 1.1, not at 3.3.
            b.Transform.LocalScale = new Vector3(3f);
            b.SceneObject.SetActive(true);
            b.BumpObj();
        }

        float peak = 0f;
        for (int k = 0; k < 40; k++)
        {
            Steps(1);
            Assert.Equal(plain.Transform.LocalScale, ahead.Transform.LocalScale);
            peak = MathF.Max(peak, ahead.Transform.LocalScale.X);
        }

        Near(3.3f, peak);
        Assert.Equal(new Vector3(3f), ahead.Transform.LocalScale);
    }

    /// <summary>
    /// Unlike Bump, this leaves the object inactive, so its component has not woken when the test
    /// gets it.
    /// </summary>
    private static BumpGeneric Hidden(Vector3 scale)
    {
        var obj = new SceneObject("hidden");
        obj.SetActive(false);
        obj.Transform.LocalScale = scale;
        return obj.AddComponent<BumpGeneric>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SecondBumpRestartsFromRestWhichIsTheXScaleOnEveryAxis(bool handStepped)
    {
        // An object of scale (2, 1, 1) bumps from and back to (2, 2, 2).
        var bump = Bump(handStepped, new Vector3(2, 1, 1));
        bump.BumpObj();
        // The y and z scales jump from 1 to 2 as soon as the bump starts, since the x scale is
        // used for the three axes.
        Assert.Equal(new Vector3(2f), bump.Transform.LocalScale);
        Steps(10);
        Assert.True(bump.Transform.LocalScale.X > 2.05f);
        bump.BumpObj();
        // The restart goes back to the rest scale, not on from the 2.05 or more reached by now;
        // otherwise repeated bumps would grow the object.
        Assert.Equal(new Vector3(2f), bump.Transform.LocalScale);
        Steps(16);
        var peak = bump.Transform.LocalScale;
        Near(2.2f, peak.X);
        Near(2.2f, peak.Y);
        Steps(30);
        Assert.Equal(new Vector3(2f), bump.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false, 25)] // during the fall
    [InlineData(false, 45)] // after a whole bump
    [InlineData(true, 25)]
    public void ABumpDuringTheFallOrAfterItRisesAndFallsAgainInFull(bool handStepped, int framesBefore)
    {
        var bump = Bump(handStepped, Vector3.One);
        bump.BumpObj();
        Steps(framesBefore);
        bump.BumpObj();
        // The scale is back at rest before any step, both when the fall was cut short and when it
        // had ended.
        Assert.Equal(Vector3.One, bump.Transform.LocalScale);
        Near(1.1f, PeakOver(40, bump));
        Assert.Equal(Vector3.One, bump.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EndlessBumpStopsAfterTheCycleInWhichItWasCleared(bool handStepped)
    {
        var bump = Bump(handStepped, Vector3.One);
        bump.bumpInfinite = true;
        bump.BumpObj();
        Steps(70); // into the third rise
        Assert.True(bump.Transform.LocalScale.X > 1.01f);
        // Clearing this does not cut the running bump off: it finishes its rise and fall, then no
        // other begins, so the object ends exactly at its rest scale.
        bump.CanInfiniteBump = false;
        Steps(60);
        Assert.Equal(Vector3.One, bump.Transform.LocalScale);
    }

    [Fact]
    public void HandSteppedBumpClampsAnOvershootingCurveWhileTheAsymmetricalBumpOvershoots()
    {
        // At its middle key the curve gives 1.5. Unclamped, the bump from 1 to 1.1 would reach
        // 1.15; the asymmetrical one from 1 to 2 really does go to about 2.5.
        var overshoot = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1.5f), new Keyframe(1, 1));
        var bump = Bump(true, Vector3.One);
        bump.scaleUpCurve = overshoot;
        var asym = On<AsymmetricalBump>("asym");
        asym.yBumpActive = true;
        asym.yBumpFirstScale = 1f;
        asym.yBumpLastScale = 2f;
        asym.yBumpCurve = overshoot;
        asym.duration = 0.3f;
        asym.Transform.LocalScale = new Vector3(3, 1, 4);

        bump.BumpObj();
        asym.Activate();
        float bumpPeak = 0f, asymPeak = 0f;
        for (int k = 0; k < 30; k++)
        {
            Steps(1);
            bumpPeak = MathF.Max(bumpPeak, bump.Transform.LocalScale.X);
            asymPeak = MathF.Max(asymPeak, asym.Transform.LocalScale.Y);
            // Only the y axis is active, so x and z must keep their odd values of 3 and 4
            // throughout.
            Assert.Equal((3f, 4f), (asym.Transform.LocalScale.X, asym.Transform.LocalScale.Z));
        }

        Assert.True(bumpPeak <= 1.1f + 1e-5f);
        Assert.True(asymPeak > 2.4f);
        Assert.Equal(2f, asym.Transform.LocalScale.Y);
    }

    [Fact]
    public void BumpOnAHiddenObjectDoesNothing()
    {
        var bump = Bump(false, Vector3.One);
        bump.SceneObject.SetActive(false);
        bump.BumpObj();
        // A null tween shows that the call was turned away before anything was made, not that a
        // bump was started and stopped.
        Assert.Null(bump.bumpTween);
    }

    [Fact]
    public void ScaleDownCallsBackOnceAtTheEndAndARestartShrinksFromWhereItIs()
    {
        var fx = On<ScaleDown>("arrow");
        int calls = 0;
        // Both activations share this callback, so a total of one call at the end means that the
        // interrupted run did not call back.
        CustomDelegate done = () => calls++;
        fx.Activate(done);
        Steps(20); // 0.4 s
        float reached = fx.Transform.LocalScale.X;
        Assert.InRange(reached, 0.4f, 0.6f);

        fx.Activate(done);
        Assert.Equal(reached, fx.Transform.LocalScale.X);
        // The second run takes the full 40 steps again although it starts from about half the
        // scale, so at 39 it is not yet done.
        Steps(39);
        Assert.Equal(0, calls);
        Assert.True(fx.Transform.LocalScale.X > 0f);
        Steps(2);
        Assert.Equal(1, calls);
        Assert.Equal(Vector3.Zero, fx.Transform.LocalScale);
        Steps(50);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ScaleDownCallsBackAnInactiveTargetAtOnceAndARestartDropsTheEarlierCallback()
    {
        var fx = On<ScaleDown>("holder");
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var log = new List<string>();
        fx.TriggerDeactivationEffect(hidden.Transform, () => log.Add("hidden"));
        // The callback has come before any step, so a caller waiting for it is not stuck on a
        // hidden target, whose scale is left alone.
        Assert.Equal(new[] { "hidden" }, log);
        Assert.Equal(Vector3.One, hidden.Transform.LocalScale);

        // A second run shrinks from the scale reached so far over a full duration; only its callback comes.
        var target = new SceneObject("target");
        fx.TriggerDeactivationEffect(target.Transform, () => log.Add("first"));
        Steps(20);
        float reached = target.Transform.LocalScale.X;
        Assert.InRange(reached, 0.3f, 0.7f);
        fx.TriggerDeactivationEffect(target.Transform, () => log.Add("second"));
        Steps(39);
        // The first run would have ended after 40 steps, and 59 have passed since it began, so its
        // callback is really gone and not just late.
        Assert.Equal(new[] { "hidden" }, log);
        Assert.True(target.Transform.LocalScale.X > 0f);
        Steps(3);
        Assert.Equal(new[] { "hidden", "second" }, log);
        Assert.Equal(Vector3.Zero, target.Transform.LocalScale);
    }

    [Fact]
    public void ScalingUpReachesItsGoalInItsDurationMeasuredInPhysicsSteps()
    {
        var fx = On<ScalingUp>("bow");
        fx.Transform.LocalScale = new Vector3(2f);
        int calls = 0;
        fx.ActivateRespawnEffect(fx.Transform, () => calls++);
        // The scale at the moment of the call, here 2, is remembered as the goal, and the object
        // is then shrunk to nothing at once.
        Assert.Equal(Vector3.Zero, fx.Transform.LocalScale);
        Steps(1); // the growth starts on a later frame even without a delay
        Assert.Equal(Vector3.Zero, fx.Transform.LocalScale);

        Steps(39); // 39 steps of the 40 in 0.8 s
        Assert.True(fx.Transform.LocalScale.X is > 1.8f and < 2f);
        Assert.Equal(0, calls);
        Steps(2);
        Assert.Equal(new Vector3(2f), fx.Transform.LocalScale);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ScalingUpStaysInvisibleForItsDelayAndARestartEndsAtTheScaleReachedSoFar()
    {
        var fx = On<ScalingUp>("gate");
        fx.delay = 0.5f;
        fx.ActivateRespawnEffect(fx.Transform, null);
        Steps(25);
        // 25 steps are exactly the 0.5 s of delay, so growth has not begun; the next 20 are part
        // of the 0.8 s growth. No callback is given here, and null is accepted.
        Assert.Equal(Vector3.Zero, fx.Transform.LocalScale);
        Steps(20);
        float reached = fx.Transform.LocalScale.X;
        Assert.True(reached > 0.1f);

        fx.ActivateRespawnEffect(fx.Transform, null); // restart mid-growth
        // 80 steps are 1.6 s, more than the 0.5 s delay and 0.8 s growth together, so the second
        // run has ended. Its goal was the scale found at the restart, not the original 1.
        Steps(80);
        Assert.Equal(new Vector3(reached), fx.Transform.LocalScale);
        Assert.True(reached < 1f);
    }

    [Fact]
    public void StoppedScalingUpStaysWhereItIs()
    {
        var fx = On<ScalingUp>("bow");
        fx.ActivateRespawnEffect(fx.Transform, null);
        Steps(21);
        fx.Stop();
        var held = fx.Transform.LocalScale;
        Steps(50);
        Assert.Equal(held, fx.Transform.LocalScale);
        // Being strictly between 0 and 1 shows that the growth was stopped midway; an object not
        // yet started or already finished would also have held still.
        Assert.True(held.X is > 0f and < 1f);
    }
}
