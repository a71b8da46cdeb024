/*
 * Checks easing in three ways: the integer values of the Ease members, tweens sampled over time,
 * and Easing.Evaluate at its ends. Sampled tweens are compared with formulas kept in Expected, so
 * a mistake in the engine's curves cannot hide in the test. The fixture's Frames advances time by
 * Dt, which is 1/64 second, so 64 frames play a one-second tween.
 */
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Tweens;

// The test namespace ends in "Tweens", which would hide the facade of that name.
using Tweens = Fletchline.Engine.Tweens;

public sealed class EaseTests : TweenFixture
{
    /// <summary>
    /// Sets the overshoot in the outBack formula: with this value the curve peaks at about 1.1 near
    /// t = 0.58 before it falls back to 1.
    /// </summary>
    private const float S = 1.70158f;

    /// <summary>
    /// Renumbering a member would change the meaning of values already stored, so a failure here
    /// calls for restoring the number, not for editing the row.
    /// </summary>
    [Theory]
    [InlineData(Ease.Default, 0)]
    [InlineData(Ease.Linear, 1)]
    [InlineData(Ease.InQuad, 5)]
    [InlineData(Ease.OutQuad, 6)]
    [InlineData(Ease.OutBack, 27)]
    [InlineData(Ease.InOutCirc, 22)]
    [InlineData(Ease.OutBounce, 30)]
    [InlineData(Ease.InOutFlash, 35)]
    [InlineData(Ease.Custom, 37)]
    public void EaseNumbersAreTheStoredFormat(Ease ease, int number) => Assert.Equal(number, (int)ease);

    public static TheoryData<string, int> Samples()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in new[] { "linear", "inQuad", "outBack", "inOutCirc", "default", "curve" })
        {
            // These give t = 0.125, 0.25, 0.5, 0.75 and 0.875; the middle one lands where
            // inOutCirc changes branch.
            foreach (int frames in new[] { 8, 16, 32, 48, 56 })
            {
                data.Add(name, frames);
            }
        }

        return data;
    }

    // The expected progress by the textbook formulas, independent of the implementation.
    private static float Expected(string name, float t) => name switch
    {
        "linear" => t,
        "inQuad" => t * t,
        "outBack" => 1f + ((S + 1f) * MathF.Pow(t - 1f, 3)) + (S * MathF.Pow(t - 1f, 2)),
        "inOutCirc" => t < 0.5f ? (1f - MathF.Sqrt(1f - MathF.Pow(2f * t, 2))) / 2f : (MathF.Sqrt(1f - MathF.Pow((-2f * t) + 2f, 2)) + 1f) / 2f,
        "default" => 1f - ((1f - t) * (1f - t)),
        "curve" => (3f * t * t) - (2f * t * t * t), // the smoothstep of an ease-in-out curve
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void ATweenSampledAtFixedTimesFollowsItsEase(string name, int frames)
    {
        float value = 10f;
        var tween = Tweens.Value(() => value, v => value = v, 30f, 1f);
        // "default" has no case, so that tween keeps the ease it was created with, which must
        // match 1 - (1 - t)².
        switch (name)
        {
            case "linear": tween.SetEase(Ease.Linear); break;
            case "inQuad": tween.SetEase(Ease.InQuad); break;
            case "outBack": tween.SetEase(Ease.OutBack); break;
            case "inOutCirc": tween.SetEase(Ease.InOutCirc); break;
            case "curve": tween.SetEase(AnimationCurve.EaseInOut(0f, 0f, 1f, 1f)); break;
        }

        Frames(frames);

        float t = frames * Dt;
        // The tween runs from 10 to 30. For inQuad at 32 frames, t is 0.5 and progress 0.25, so
        // the value is 15.
        Assert.Equal(10f + (20f * Expected(name, t)), value, 3);
    }

    [Fact]
    public void OutBackOvershootsTheEndBeforeSettlingOnIt()
    {
        float value = 0f;
        float peak = 0f;
        // The peak is gathered on each update, because the final value alone would not show the
        // overshoot.
        Tweens.Value(() => value, v => value = v, 1f, 1f).SetEase(Ease.OutBack).OnUpdate(() => peak = MathF.Max(peak, value));
        Frames(70);

        Assert.Equal(1.1f, peak, 1);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void ACustomCurveMapsTimeToProgressEvenWhenItRunsBackward()
    {
        float value = 0f;
        var tween = Tweens.Value(() => value, v => value = v, 8f, 1f).SetEase(AnimationCurve.Linear(0f, 1f, 1f, 0f));
        Assert.Equal(Ease.Custom, tween.Ease);

        Frames(16);
        // The curve falls from 1 to 0, so a quarter of the way in progress is 0.75 and the value 8
        // × 0.75 = 6. It finishes at progress 0, back at the start value and not at 8.
        Assert.Equal(6f, value, 4);
        Frames(60);
        Assert.Equal(0f, value, 4);
        Assert.True(tween.IsComplete || tween.IsKilled);
    }

    [Theory]
    [InlineData(Ease.InElastic)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.Flash)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.Step)]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // A point inside the range catches a NaN or infinity that the two ends would miss.
        Assert.True(float.IsFinite(Easing.Evaluate(ease, 0.37f)));
    }
}
