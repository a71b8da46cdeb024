using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// A shake: the value jumps between <see cref="Vibrato"/> random offsets within
/// <see cref="Strength"/> (per axis) and comes back to its start at the end. Each new direction
/// turns away from the opposite of the previous one by up to <see cref="Randomness"/> degrees
/// (0: straight back and forth; 180: any direction). With fade-out the offsets shrink to zero.
/// Offsets are drawn from the engine's random source when the shake starts.
/// </summary>
public sealed class ShakeTween : OffsetTween
{
    private Vector3[] _points = [];

    internal ShakeTween(TweenAccess<Vector3> access, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
        : base(access, duration)
    {
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        Randomness = Math.Clamp(randomness, 0f, 180f);
        FadeOut = fadeOut;
    }

    internal ShakeTween(TweenAccess<Quaternion> access, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
        : base(access, duration)
    {
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        Randomness = Math.Clamp(randomness, 0f, 180f);
        FadeOut = fadeOut;
    }

    public Vector3 Strength { get; }

    /// <summary>Number of random offsets visited over one loop.</summary>
    public int Vibrato { get; }

    /// <summary>Degrees, 0..180.</summary>
    public float Randomness { get; }

    public bool FadeOut { get; }

    protected override void Prepare()
    {
        int n = Vibrato;
        _points = new Vector3[n + 2];
        var dir = Rand.Looks.OnUnitSphere;
        float blend = Randomness / 180f;
        for (int i = 1; i <= n; i++)
        {
            if (i > 1)
            {
                var next = Vector3.Lerp(-dir, Rand.Looks.OnUnitSphere, blend);
                dir = next.LengthSquared() > 1e-8f ? Vector3.Normalize(next) : -dir;
            }

            float fade = FadeOut ? 1f - ((i - 1) / (float)n) : 1f;
            _points[i] = dir * Strength * fade;
        }
    }

    protected override Vector3 OffsetAt(float k)
    {
        if (k <= 0f || k >= 1f || _points.Length < 2)
        {
            return Vector3.Zero;
        }

        float x = k * (_points.Length - 1);
        int i = Math.Min((int)x, _points.Length - 2);
        return Vector3.Lerp(_points[i], _points[i + 1], x - i);
    }

    protected override float SpeedDistance() => Strength.Length();
}
