using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// A punch: the value springs toward start + strength and swings back and forth around its start,
/// <see cref="Vibrato"/> swings in all, dying away to rest at the end. <see cref="Elasticity"/> (0..1)
/// sets how far the swings go past the start on the opposite side (0: never past it).
/// </summary>
public sealed class PunchTween : OffsetTween
{
    internal PunchTween(TweenAccess<Vector3> access, Vector3 strength, float duration, int vibrato, float elasticity)
        : base(access, duration)
    {
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    internal PunchTween(TweenAccess<Quaternion> access, Vector3 strength, float duration, int vibrato, float elasticity)
        : base(access, duration)
    {
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    public Vector3 Strength { get; private set; }

    /// <summary>Number of swings (at least 1: out and back).</summary>
    public int Vibrato { get; private set; }

    public float Elasticity { get; private set; }

    /// <summary>As the vector constructor, on a spare punch (see <see cref="Tween.IsSpare"/>).</summary>
    internal void ResetAsNew(TweenAccess<Vector3> access, Vector3 strength, float duration, int vibrato, float elasticity)
    {
        ResetAsNew(access, duration);
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    protected override Vector3 OffsetAt(float k)
    {
        if (k <= 0f || k >= 1f)
        {
            return Vector3.Zero;
        }

        // Half-sine swings; full height up to the first peak, then a linear fade to rest.
        float n = Vibrato;
        float wave = MathF.Sin(MathF.PI * n * k);
        if (wave < 0f)
        {
            wave *= Elasticity;
        }

        float firstPeak = 0.5f / n;
        float envelope = k <= firstPeak ? 1f : 1f - ((k - firstPeak) / (1f - firstPeak));
        return Strength * (wave * envelope);
    }

    protected override float SpeedDistance() => Strength.Length();
}
