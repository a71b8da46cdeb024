/*
 * Turns a tween's time into progress with pure functions that share no mutable state. Evaluate
 * settles both ends first, then picks a formula by ease. Simple curves are worked out in place,
 * while the back, elastic, bounce and flash kinds go through private helpers. Most Out kinds are
 * the In curve mirrored, 1 - f(1 - t), and InOut kinds generally join a half-size In curve to its
 * mirror at t = 0.5.
 */
namespace Fletchline.Engine;

/// <summary>
/// The easing functions: map the normalised time t (0..1) of a tween to its progress (0 at the
/// start, 1 at the end; back and elastic kinds overshoot). The parameter is the overshoot of the
/// back kinds, the amplitude of the elastic kinds and the number of swings of the flash kinds; the
/// period shapes the elastic kinds (0 picks their usual period).
/// </summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Progress of <paramref name="ease"/> at <paramref name="t"/>; <see cref="Ease.Default"/> and <see cref="Ease.Custom"/> read as <see cref="Ease.OutQuad"/>.</summary>
    public static float Evaluate(Ease ease, float t, float parameter = DefaultOvershoot, float period = 0f)
    {
        // Pins both ends exactly, whatever the formula gives: InExpo alone would start at 2^-10,
        // about 0.001, and Step would never reach 1.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - (4f * Pow(1f - t, 3));
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - (8f * Pow(1f - t, 4));
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - (16f * Pow(1f - t, 5));
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, (20f * t) - 10f) : 1f - (0.5f * MathF.Pow(2f, (-20f * t) + 10f));
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - (t * t));
            case Ease.OutCirc: return MathF.Sqrt(1f - ((t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - (4f * t * t)))
                    : 0.5f * (MathF.Sqrt(1f - (((2f * t) - 2f) * ((2f * t) - 2f))) + 1f);
            case Ease.InElastic: return InElastic(t, parameter, period > 0f ? period : 0.3f);
            case Ease.OutElastic: return 1f - InElastic(1f - t, parameter, period > 0f ? period : 0.3f);
            case Ease.InOutElastic:
                {
                    float p = period > 0f ? period : 0.45f;
                    // The first half runs the In curve at double speed and half height; the second
                    // runs it mirrored, so t = 0.75 uses InElastic(0.5).
                    return t < 0.5f ? 0.5f * InElastic(2f * t, parameter, p) : 1f - (0.5f * InElastic(2f - (2f * t), parameter, p));
                }

            case Ease.InBack: return InBack(t, parameter);
            case Ease.OutBack: return 1f - InBack(1f - t, parameter);
            case Ease.InOutBack:
                {
                    // Each half is drawn at half height, which would shrink the overshoot, so the
                    // parameter is enlarged first: 1.70158 becomes about 2.595.
                    float s = parameter * 1.525f;
                    return t < 0.5f ? 0.5f * InBack(2f * t, s) : 1f - (0.5f * InBack(2f - (2f * t), s));
                }

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - (2f * t))) : 0.5f * (1f + OutBounce((2f * t) - 1f));
            case Ease.Flash: return Flash(t, parameter);
            case Ease.InFlash: return Flash(t * t, parameter);
            case Ease.OutFlash: return Flash(1f - ((1f - t) * (1f - t)), parameter);
            // Only time is reshaped by the quad curve; the swings themselves stay linear in the
            // reshaped time.
            case Ease.InOutFlash: return Flash(Evaluate(Ease.InOutQuad, t), parameter);
            case Ease.Step: return 0f;
            default: return 1f - ((1f - t) * (1f - t)); // OutQuad, and the library default
        }
    }

    /// <summary>
    /// Repeated multiplication for whole powers; n must be at least 1, since any lower n still
    /// returns x.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++)
        {
            r *= x;
        }

        return r;
    }

    /// <summary>
    /// Negative while t is below s / (s + 1), which makes the pull back: t = 0.5 with s = 1.70158
    /// gives about -0.088.
    /// </summary>
    private static float InBack(float t, float s) => t * t * (((s + 1f) * t) - s);

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        float a = amplitude;
        float s;
        // Asin(1 / a) is NaN for an amplitude under 1, so it is raised to 1, where the phase shift
        // is a quarter period.
        if (a < 1f)
        {
            a = 1f;
            s = period / 4f;
        }
        else
        {
            // This shift makes the sine equal 1 / a at t = 1, so the curve lands on 1 for any
            // amplitude.
            s = period / TwoPi * MathF.Asin(1f / a);
        }

        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    /// <summary>
    /// Four parabolas of equal steepness, each shifted and raised to meet its neighbour at 1. For t
    /// = 0.5 the second applies: 7.5625 * 0.0455² + 0.75, about 0.766.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    // Swings start -> end -> start ... in equal parts and always finishes on the end value.
    private static float Flash(float t, float swings)
    {
        int n = Math.Max(1, (int)MathF.Round(swings));
        // An odd number of parts makes the last one rise to the end value; the default parameter
        // rounds to 2 and so gives 3.
        if ((n & 1) == 0)
        {
            n++;
        }

        float x = t * n;
        // The cap keeps x = n in the last part, with u = 1, instead of opening a falling part.
        // With n = 3, t = 0.4 gives part 1, u = 0.2 and progress 0.8.
        int part = Math.Min((int)x, n - 1);
        float u = x - part;
        return (part & 1) == 0 ? u : 1f - u;
    }
}
