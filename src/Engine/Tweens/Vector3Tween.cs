/*
 * Supplies the Vector3 arithmetic behind ValueTween's relative ends, loop offsets, blending and
 * speed distance, while the base class keeps the values and calls the delegates.
 */
using System.Numerics;

namespace Fletchline.Engine;

/// <summary>A tween of a three-float vector (positions, scales, Euler angles...).</summary>
public sealed class Vector3Tween : ValueTween<Vector3>
{
    internal Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    internal Vector3Tween(TweenAccess<Vector3> access, Vector3 endValue, float duration)
        : base(access, endValue, duration)
    {
    }

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    /// <summary>
    /// Incremental loops pass the loop index as k: a step of (2, 0, 0) at index 3 shifts the start
    /// by (6, 0, 0).
    /// </summary>
    protected override Vector3 Scale(Vector3 a, float k) => a * k;

    protected override Vector3 Interpolate(Vector3 a, Vector3 b, float k) => a + ((b - a) * k);

    protected override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    protected override Vector3 Snap(Vector3 value) => new(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
}
