/*
 * Supplies the Vector2 arithmetic that ValueTween calls to work out the end value, blend each step
 * and measure distance; the start and end values are kept in the base class.
 */
using System.Numerics;

namespace Fletchline.Engine;

/// <summary>A tween of a two-float vector.</summary>
public sealed class Vector2Tween : ValueTween<Vector2>
{
    internal Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    internal Vector2Tween(TweenAccess<Vector2> access, Vector2 endValue, float duration)
        : base(access, endValue, duration)
    {
    }

    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    protected override Vector2 Scale(Vector2 a, float k) => a * k;

    protected override Vector2 Interpolate(Vector2 a, Vector2 b, float k) => a + ((b - a) * k);

    protected override float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    /// <summary>
    /// MathF.Round sends midpoints to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    protected override Vector2 Snap(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));
}
