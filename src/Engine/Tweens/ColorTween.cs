/*
 * Supplies the colour arithmetic behind ValueTween<Color> and keeps no state of its own, leaving
 * access, end value and duration to the base class.
 */
namespace Fletchline.Engine;

/// <summary>A tween of a colour, channel by channel (alpha included).</summary>
public sealed class ColorTween : ValueTween<Color>
{
    internal ColorTween(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    internal ColorTween(TweenAccess<Color> access, Color endValue, float duration)
        : base(access, endValue, duration)
    {
    }

    protected override Color Add(Color a, Color b) => a + b;

    protected override Color Subtract(Color a, Color b) => a - b;

    protected override Color Scale(Color a, float k) => a * k;

    protected override Color Interpolate(Color a, Color b, float k) => a + ((b - a) * k);

    /// <summary>
    /// Takes the largest change in one channel, not a sum: changes of 0.2, 0.5, 0 and 0.1 give 0.5.
    /// </summary>
    protected override float Distance(Color a, Color b) =>
        MathF.Max(MathF.Max(MathF.Abs(b.R - a.R), MathF.Abs(b.G - a.G)), MathF.Max(MathF.Abs(b.B - a.B), MathF.Abs(b.A - a.A)));
}
