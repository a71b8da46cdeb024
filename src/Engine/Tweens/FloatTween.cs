/*
 * Supplies the float arithmetic behind ValueTween<float> and keeps no state of its own.
 */
namespace Fletchline.Engine;

/// <summary>A tween of one float.</summary>
public sealed class FloatTween : ValueTween<float>
{
    internal FloatTween(Func<float> getter, Action<float> setter, float endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    internal FloatTween(TweenAccess<float> access, float endValue, float duration)
        : base(access, endValue, duration)
    {
    }

    protected override float Add(float a, float b) => a + b;

    protected override float Subtract(float a, float b) => a - b;

    protected override float Scale(float a, float k) => a * k;

    /// <summary>
    /// k is not clamped, so overshooting eases pass the end: 0 to 10 at k = 1.1 gives 11.
    /// </summary>
    protected override float Interpolate(float a, float b, float k) => a + ((b - a) * k);

    protected override float Distance(float a, float b) => MathF.Abs(b - a);

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    protected override float Snap(float value) => MathF.Round(value);
}
