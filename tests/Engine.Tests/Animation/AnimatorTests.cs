/*
 * Checks how the Animator moves between named states on a humanoid rig: immediate plays, timed
 * cross-fades, speed, parameters, transitions and unknown names. Each test takes a fresh character
 * from the fixture, calls the animator and then steps the runtime with Frames or Runtime.Frame,
 * because fades, state times and triggers advance only when a frame runs. Values read straight
 * after a call therefore show the state before any time has passed. Frames steps by a sixtieth of
 * a second, which is how the expected times and weights are worked out.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.Animation;

public sealed class AnimatorTests : AnimationFixture
{
    [Theory]
    [InlineData(0.5f, false, 0.5f)] // fixed seconds
    [InlineData(0.2f, true, 0.24f)] // a fifth of "Death" (1.2 s)
    public void CrossFadeBlendsStateWeightsOverItsDuration(float amount, bool normalized, float seconds)
    {
        var (_, animator) = Character();
        Frames(3);
        Assert.Equal("Idle", animator.CurrentStateName);

        // This step divides both durations evenly: 0.5 s takes 25 steps and 0.24 s takes 12.
        const float dt = 0.02f;
        if (normalized)
        {
            animator.CrossFadeNormalized("Death", amount);
        }
        else
        {
            animator.CrossFade("Death", amount);
        }

        Assert.True(animator.IsInTransition);
        // The current state is the destination from the moment the fade starts, even though its
        // weight is still zero.
        Assert.Equal("Death", animator.CurrentStateName);
        // Rounding comes before the cast because a float quotient can land just under the whole
        // number, and the cast alone would drop a step. The loop stops one step short, so the
        // fade's end is checked separately.
        int steps = (int)MathF.Round(seconds / dt);
        for (int i = 1; i < steps; i++)
        {
            Runtime.Frame(dt);
            // The weight grows linearly: after step 3 of the 0.24 s fade, Death has 0.06 / 0.24 =
            // 0.25 and Idle 0.75.
            float expected = i * dt / seconds;
            Assert.Equal(expected, animator.GetStateWeight("Death"), 3);
            Assert.Equal(1f - expected, animator.GetStateWeight("Idle"), 3);
            Assert.Equal(2, animator.ActiveStateCount);
        }

        // The last step ends the fade and drops the old state, so the weights are compared
        // exactly, without a tolerance.
        Runtime.Frame(dt);
        Assert.False(animator.IsInTransition);
        Assert.Equal(1, animator.ActiveStateCount);
        Assert.Equal(1f, animator.GetStateWeight("Death"));
        Assert.Equal(0f, animator.GetStateWeight("Idle"));
    }

    [Fact]
    public void CrossFadeMidFadeKeepsWeightsSummingToOneAndSameDestinationIsIgnored()
    {
        var (_, animator) = Character();
        Frames(1);
        animator.CrossFade("Walk", 0.4f);
        Frames(12); // 0.2 s: Walk at one half
        animator.CrossFade("Walk", 0.4f); // already fading there: ignored
        Assert.Equal(0.5f, animator.GetStateWeight("Walk"), 2);

        animator.CrossFade("GetHit", 0.2f);
        Frames(6);
        // The interrupted fade leaves Idle and Walk at one half each. Halfway through the new fade
        // both are scaled to 0.25 and GetHit has 0.5, which adds up to one.
        Assert.Equal(3, animator.ActiveStateCount);
        float sum = animator.GetStateWeight("Idle") + animator.GetStateWeight("Walk") + animator.GetStateWeight("GetHit");
        Assert.Equal(1f, sum, 4);
        Assert.Equal(0.5f, animator.GetStateWeight("GetHit"), 2);
        Assert.Equal(0.25f, animator.GetStateWeight("Walk"), 2); // half of what it had when the fade began
    }

    [Fact]
    public void PlaySwitchesAtOnceAndRestartsWhileCrossFadeKeepsTheOldState()
    {
        var (_, animator) = Character();
        animator.Play("Walk");
        Frames(30);
        Assert.Equal(0.5f, animator.NormalizedTime, 2);

        // Playing the current state again restarts it, unlike a cross-fade to the state already
        // being faded to.
        animator.Play("Walk");
        Assert.Equal(0f, animator.NormalizedTime);
        Assert.Equal(1, animator.ActiveStateCount);
        Assert.False(animator.IsInTransition);

        // The second argument is a normalized start time, so Death begins halfway through.
        animator.Play("Death", 0.5f);
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
        Assert.Equal(1f, animator.GetStateWeight("Death"));

        animator.CrossFade("Idle", 0.1f);
        // No frame has run since the cross-fade began, so the old state still holds the full
        // weight.
        Assert.Equal(1f, animator.GetStateWeight("Death"));
        Assert.Equal(0f, animator.GetStateWeight("Idle"));

        animator.CrossFade(Animator.StringToHash("GetHit"), 0f); // no time: a plain play
        Assert.Equal("GetHit", animator.CurrentStateName);
        Assert.Equal(1, animator.ActiveStateCount);
    }

    [Fact]
    public void SpeedZeroFreezesStatesAndFadesUntilResumed()
    {
        var (rig, animator) = Character();
        animator.Play("Walk");
        Frames(10);
        animator.CrossFade("Death", 0.5f);
        Frames(6);
        // Taken 0.1 s into a 0.5 s fade, so both the state's time and its weight are partway and
        // any movement during the freeze would show.
        float time = animator.NormalizedTime;
        float weight = animator.GetStateWeight("Death");
        var leg = rig.GetBone(HumanBone.LeftUpperLeg)!.LocalRotation;

        animator.Speed = 0f;
        Frames(30);
        Assert.Equal(time, animator.NormalizedTime);
        Assert.Equal(weight, animator.GetStateWeight("Death"));
        Assert.Equal(leg, rig.GetBone(HumanBone.LeftUpperLeg)!.LocalRotation);

        animator.Speed = 2f;
        Frames(6);
        Assert.True(animator.NormalizedTime > time);
        Assert.True(animator.GetStateWeight("Death") > weight);
    }

    [Fact]
    public void UnknownStateIsLoggedOnceAndIgnored()
    {
        // The character gets its own name so the test can check that the warning says whose
        // animator it was.
        var (_, animator) = Character("Grunt");
        animator.Play("Walk");
        animator.Play("Dance");
        animator.CrossFade("Dance", 0.1f);
        animator.CrossFadeNormalized("Dance", 0.5f);
        Frames(2);

        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.False(animator.IsInTransition);
        // Three calls through three different methods must leave one warning between them.
        var lines = LogLines.Where(l => l.Text.Contains("'Dance'", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, lines[0].Level);
        Assert.Contains("Grunt", lines[0].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ParametersKeepTheirValuesAndMissingOnesReadAsZero()
    {
        var (_, animator) = Character();
        animator.SetFloat("Forward", -0.5f);
        animator.SetInt("Tier", 3);
        animator.SetBool("fill", true);
        Frames(2);

        Assert.Equal(-0.5f, animator.GetFloat("Forward"));
        Assert.Equal(3, animator.GetInt("Tier"));
        Assert.True(animator.GetBool("fill"));
        Assert.Equal(0f, animator.GetFloat("holdBlend"));
        Assert.False(animator.GetBool("missing"));
        // Reading holdBlend above returned zero without creating it: only setting a parameter
        // makes it exist.
        Assert.False(animator.HasParameter("holdBlend"));
        Assert.True(animator.TryGetParameterKind("fill", out var kind) && kind == AnimatorParameterKind.Bool);

        animator.SetBool("fill", false);
        Assert.False(animator.GetBool("fill"));
        Assert.Equal(Animator.StringToHash("Forward"), Animator.StringToHash("Forward"));
        Assert.NotEqual(Animator.StringToHash("GetHit"), Animator.StringToHash("Get Hit"));
    }

    [Fact]
    public void TriggerFiresItsTransitionOnceAndAnUnusedTriggerLastsOneUpdate()
    {
        var (_, animator) = Character();
        // With a duration of zero the transition switches in a single frame, with no fade to wait
        // for.
        animator.Transitions.Add(new AnimatorTransition { Parameter = "collect", Condition = AnimatorCondition.Trigger, State = "Pressed", Duration = 0f });

        animator.SetTrigger("collect");
        // No transition listens to this trigger. It must be gone after one update, so that it
        // cannot fire something much later.
        animator.SetTrigger("unused");
        Assert.True(animator.GetTrigger("unused"));
        Frames(1);
        Assert.Equal("Pressed", animator.CurrentStateName);
        Assert.False(animator.GetTrigger("collect"));
        Assert.False(animator.GetTrigger("unused"));

        Frames(10);
        Assert.True(animator.NormalizedTime > 0.3f); // not replayed: consumed once

        // Set and reset before any frame runs, so the transition never sees the trigger and
        // Pressed plays on instead of starting again.
        animator.SetTrigger("collect");
        animator.ResetTrigger("collect");
        Frames(1);
        Assert.True(animator.NormalizedTime > 0.3f);
    }

    [Fact]
    public void BoolTransitionFiresOnlyWhenNotAlreadyThere()
    {
        var (_, animator) = Character();
        animator.Transitions.Add(new AnimatorTransition { Parameter = "fill", Condition = AnimatorCondition.IsTrue, State = "Walk", Duration = 0.1f });
        animator.Transitions.Add(new AnimatorTransition { Parameter = "fill", Condition = AnimatorCondition.IsFalse, FromState = "Walk", State = "Idle", Duration = 0.1f });
        // The parameter has not been set yet and reads as false, but the second transition leaves
        // only from Walk, so Idle stays.
        Frames(2);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetBool("fill", true);
        Frames(20);
        Assert.Equal("Walk", animator.CurrentStateName);
        // Twenty frames are a third of a second, and Walk lasts one second, so its time is near
        // 0.33; a restart on each frame would hold it near zero.
        Assert.True(animator.NormalizedTime > 0.2f); // not restarted every frame

        animator.SetBool("fill", false);
        Frames(1);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void DisabledAnimatorLeavesTheBonesToOthers()
    {
        var (rig, animator) = Character();
        animator.Play("Death");
        // Ninety frames are 1.5 s, past the 1.2 s that Death lasts, so the pose read next is its
        // final one.
        Frames(90);
        var hips = rig.GetBone(HumanBone.Hips)!;
        var fallen = hips.LocalRotation;
        Frames(30);
        Assert.Equal(fallen, hips.LocalRotation); // a one-shot state holds its last pose

        animator.Enabled = false;
        float time = animator.NormalizedTime;
        hips.LocalRotation = Rotations.Euler(10f, 20f, 30f);
        // The rotation is read back from the bone, so the comparison below is with the value the
        // bone itself reports.
        var moved = hips.LocalRotation;
        hips.LocalPosition = new Vector3(1f, 2f, 3f);
        Frames(10);
        // An enabled animator would write its pose over these values; while disabled it must leave
        // the bones alone and its own time stopped.
        Assert.Equal(moved, hips.LocalRotation);
        Assert.Equal(new Vector3(1f, 2f, 3f), hips.LocalPosition);
        Assert.Equal(time, animator.NormalizedTime);
    }
}
