using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The hand-stepped blends of the bump, shrink, growth and swing effects. They advance once per
/// physics step by the step length, so they keep pace with slow motion and with the physics-step
/// tweens of the same effects; the first step runs at once.
/// </summary>
internal static class EffectSteps
{
    private static float Progress(AnimationCurve? curve, float t, float duration) =>
        MathEx.Clamp01(curve is null ? t / duration : curve.Evaluate(t / duration));

    /// <summary>Local scale from its current value to <paramref name="goal"/>; exactly the goal at the end.</summary>
    public static IEnumerator Scale(Transform target, Vector3 goal, float duration, AnimationCurve? curve)
    {
        var start = target.LocalScale;
        if (duration > 0f)
        {
            float t = 0f;
            while (t <= duration)
            {
                target.LocalScale = start + ((goal - start) * Progress(curve, t, duration));
                yield return Wait.PhysicsStep;
                if (target == null)
                {
                    yield break;
                }

                t += GameTime.PhysicsStepLength;
            }
        }

        target.LocalScale = goal;
    }

    /// <summary>
    /// Local Euler angles from their current values (as the transform reports them, each in [0, 360))
    /// to <paramref name="goal"/>, blended axis by axis and not by the shorter way: a rest angle of -10
    /// (read back as 350) swinging to 10 turns through 340 degrees. Exactly the goal angles at the end.
    /// </summary>
    public static IEnumerator Euler(Transform target, Vector3 goal, float duration, AnimationCurve? curve)
    {
        var start = target.LocalEulerAngles;
        var delta = goal - start;
        if (duration > 0f)
        {
            float t = 0f;
            while (t <= duration)
            {
                target.LocalEulerAngles = start + (delta * Progress(curve, t, duration));
                yield return Wait.PhysicsStep;
                if (target == null)
                {
                    yield break;
                }

                t += GameTime.PhysicsStepLength;
            }
        }

        target.LocalEulerAngles = goal;
    }

    /// <summary>The signed turn from <paramref name="from"/> to <paramref name="to"/> in (-180, 180].</summary>
    public static float ShortDelta(float from, float to)
    {
        float d = MathEx.Repeat(to - from, 360f);
        return d > 180f ? d - 360f : d;
    }
}
