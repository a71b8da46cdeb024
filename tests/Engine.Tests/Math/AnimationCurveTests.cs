/*
 * Checks curve evaluation from keys: the ready-made shapes, curves with no key or one, tangents,
 * key order and copying. Outside its keys a curve holds the value of the nearest one, and several
 * tests use such times to read an end key directly.
 */
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.MathHelpers;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)] // before the first key: its value
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    [InlineData(9f, 2f)] // after the last key: its value
    public void LinearCurveIsExactAtKeysBetweenAndOutside(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 2f, 2f).Evaluate(t), 1e-6f);
    }

    /// <summary>
    /// Smoothstep is t * t * (3 - 2t): at 0.25 that is 0.0625 * 2.5 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)] // smoothstep
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOutIsSmoothstep(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 1e-6f);
    }

    [Fact]
    public void EmptyAndSingleKeyCurves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1f, 4f)).Evaluate(-5f));
        Assert.Equal(3f, AnimationCurve.Constant(0f, 1f, 3f).Evaluate(0.4f));
    }

    [Fact]
    public void SteepTangentsOvershootBetweenKeys()
    {
        // The last two arguments are the incoming and outgoing slopes. The cubic through these
        // keys is 4t - 3t², which peaks at 4/3 near t = 0.67 and is back at 1 when t = 1, so
        // values must not be clamped to the range of the keys.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, -2f, 0f));
        float peak = 0f;
        for (int i = 0; i <= 100; i++)
        {
            peak = MathF.Max(peak, curve.Evaluate(i / 100f));
        }

        Assert.True(peak > 1.2f, $"peak {peak}");
        Assert.Equal(1f, curve.Evaluate(1f));
    }

    [Fact]
    public void KeyOrderInTheListDoesNotMatterAndKeysAreEditable()
    {
        var ordered = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 2f), new Keyframe(1f, 1f));
        var shuffled = new AnimationCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f), new Keyframe(0.5f, 2f));
        for (float t = -0.25f; t <= 1.25f; t += 0.125f)
        {
            Assert.Equal(ordered.Evaluate(t), shuffled.Evaluate(t));
        }

        // The curve has been evaluated already, so this edit must still reach the next Evaluate.
        // Time 3 lies past the last key and returns its new value.
        shuffled.Keys[0] = new Keyframe(1f, 5f);
        Assert.Equal(5f, shuffled.Evaluate(3f));
    }

    [Fact]
    public void InfiniteTangentHoldsTheValueUntilTheNextKey()
    {
        // An infinite slope fed into the cubic would give infinity or NaN, so the segment has to
        // be treated as a step.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(3f, curve.Evaluate(1f));
    }

    [Fact]
    public void CloneIsIndependent()
    {
        var a = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var b = (AnimationCurve)((ICloneableData)a).CloneData();
        // If the copy shared its key list with the source, clearing it would empty the source too.
        b.Keys.Clear();
        Assert.Equal(2, a.Keys.Count);
    }
}
