using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Shakes its object's local pose (put it on the camera, or on the camera's own child holder).
/// Shakes add up. The offset is a view-only layer: it is applied after every late step of the
/// frame, just before drawing, and taken off again at the end of the frame, so the camera rig and
/// game code always see and move the unshaken pose, and once every shake is over the pose is
/// exactly what the rig left. Noise is smooth and seeded, so a run with the same seed shakes the
/// same way.
/// </summary>
public sealed class CameraShaker : Component
{
    /// <summary>At most this many shakes run at once; a new one then replaces the weakest.</summary>
    public const int MaxShakes = 16;

    private readonly ShakeState[] _shakes = new ShakeState[MaxShakes];
    private int _count;
    private uint _rng;
    private bool _applied;
    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private Vector3 _writtenPosition;
    private Quaternion _writtenRotation;

    /// <summary>Units of movement per unit of magnitude when a shake names no influence.</summary>
    public static Vector3 DefaultPositionInfluence => new(0.01f, 0.01f, 0.01f);

    /// <summary>Degrees of turning per unit of magnitude when a shake names no influence.</summary>
    public static Vector3 DefaultRotationInfluence => new(0.15f, 0.15f, 0.15f);

    /// <summary>The current runtime's shaker enabled last (the game's one shaker), or null.</summary>
    public static CameraShaker? Instance => EngineRuntime.Current?.Systems.Get<CameraShakeSystem>()?.Latest;

    /// <summary>Shake on real time, ignoring the time scale (slow motion does not slow the shake).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed of the noise; shakes started in the same order shake the same way.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Influences used by <see cref="ShakeOnce(float, float, float, float)"/>.</summary>
    public Vector3 PositionInfluence { get; set; } = DefaultPositionInfluence;

    public Vector3 RotationInfluence { get; set; } = DefaultRotationInfluence;

    /// <summary>Shakes running now.</summary>
    public int ActiveShakes => _count;

    /// <summary>The offset of the current frame (local position change, local Euler degrees); zero when still.</summary>
    public Vector3 CurrentPositionOffset { get; private set; }

    public Vector3 CurrentRotationOffset { get; private set; }

    /// <summary>Starts a shake that builds up over fade-in, then dies away over fade-out, with this shaker's influences.</summary>
    public void ShakeOnce(float magnitude, float roughness, float fadeIn, float fadeOut) =>
        ShakeOnce(magnitude, roughness, fadeIn, fadeOut, PositionInfluence, RotationInfluence);

    public void ShakeOnce(float magnitude, float roughness, float fadeIn, float fadeOut, Vector3 positionInfluence, Vector3 rotationInfluence)
    {
        if (!float.IsFinite(magnitude) || magnitude == 0f)
        {
            return;
        }

        int slot = _count < MaxShakes ? _count++ : Weakest();
        if (_rng == 0)
        {
            _rng = unchecked((uint)Seed * 2654435761u) | 1u;
        }

        _shakes[slot] = new ShakeState
        {
            Magnitude = magnitude,
            Roughness = MathF.Max(0f, roughness),
            FadeIn = MathF.Max(0f, fadeIn),
            FadeOut = MathF.Max(0f, fadeOut),
            PositionInfluence = positionInfluence,
            RotationInfluence = rotationInfluence,
            NoiseX = NextOffset(),
            NoiseY = NextOffset(),
            NoiseZ = NextOffset(),
        };
    }

    public void Shake(CameraShakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ShakeOnce(settings.Magnitude, settings.Roughness, settings.FadeIn, settings.FadeOut, settings.PositionInfluence, settings.RotationInfluence);
    }

    /// <summary>Ends every shake; the pose is left unshaken from this frame on.</summary>
    public void StopAll() => _count = 0;

    protected internal override void OnEnable() => SceneObject.Runtime.Systems.GetOrAdd<CameraShakeSystem>().Add(this);

    protected internal override void OnDisable()
    {
        Restore();
        SceneObject.Runtime.Systems.Get<CameraShakeSystem>()?.Remove(this);
    }

    /// <summary>Advances the shakes and lays this frame's offset over the pose (after the late steps).</summary>
    internal void Apply(float deltaTime, float unscaledDeltaTime)
    {
        float dt = UseUnscaledTime ? unscaledDeltaTime : deltaTime;
        var pos = Vector3.Zero;
        var rot = Vector3.Zero;
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref _shakes[i];
            s.Age += dt;
            s.NoiseTime += dt * s.Roughness;
            float strength = s.Strength();
            if (strength <= 0f && s.Age >= s.FadeIn)
            {
                _shakes[i] = _shakes[--_count];
                i--;
                continue;
            }

            var noise = new Vector3(Noise(s.NoiseTime + s.NoiseX), Noise(s.NoiseTime + s.NoiseY), Noise(s.NoiseTime + s.NoiseZ)) * (s.Magnitude * strength);
            pos += noise * s.PositionInfluence;
            rot += noise * s.RotationInfluence;
        }

        CurrentPositionOffset = pos;
        CurrentRotationOffset = rot;
        if (_count == 0)
        {
            return;
        }

        var t = Transform;
        _restPosition = t.LocalPosition;
        _restRotation = t.LocalRotation;
        t.LocalPosition = _restPosition + pos;
        t.LocalRotation = _restRotation * Rotations.Euler(rot);

        // Read back: the transform normalises rotations, and Restore compares with what it holds.
        _writtenPosition = t.LocalPosition;
        _writtenRotation = t.LocalRotation;
        _applied = true;
    }

    /// <summary>
    /// Takes this frame's offset off again (end of frame). A pose someone set after the offset was
    /// laid on is theirs and is kept.
    /// </summary>
    internal void Restore()
    {
        if (!_applied)
        {
            return;
        }

        _applied = false;
        if (IsDestroyed || SceneObjectOrNull is null || SceneObject.IsDestroyed)
        {
            return;
        }

        var t = Transform;
        if (t.LocalPosition == _writtenPosition)
        {
            t.LocalPosition = _restPosition;
        }

        if (t.LocalRotation == _writtenRotation)
        {
            t.LocalRotation = _restRotation;
        }
    }

    private int Weakest()
    {
        int best = 0;
        float weakest = float.MaxValue;
        for (int i = 0; i < _count; i++)
        {
            float s = MathF.Abs(_shakes[i].Magnitude) * _shakes[i].Strength();
            if (s < weakest)
            {
                weakest = s;
                best = i;
            }
        }

        return best;
    }

    private float NextOffset()
    {
        // xorshift32: a private stream so shakes do not disturb the game's random draws.
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng & 0xFFFF) * 0.37f;
    }

    /// <summary>Smooth 1-D gradient noise in about [-1, 1], 0 at whole numbers.</summary>
    private static float Noise(float x)
    {
        float fl = MathF.Floor(x);
        int i = (int)fl;
        float f = x - fl;
        float g0 = Gradient(i);
        float g1 = Gradient(i + 1);
        float u = f * f * f * ((f * ((f * 6f) - 15f)) + 10f);
        return 2f * (((1f - u) * g0 * f) + (u * g1 * (f - 1f)));
    }

    private static float Gradient(int i)
    {
        uint h = unchecked((uint)i * 0x9E3779B1u);
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        return ((h & 0xFFFF) / 32767.5f) - 1f;
    }

    private struct ShakeState
    {
        public float Magnitude;
        public float Roughness;
        public float FadeIn;
        public float FadeOut;
        public Vector3 PositionInfluence;
        public Vector3 RotationInfluence;
        public float NoiseX;
        public float NoiseY;
        public float NoiseZ;
        public float Age;
        public float NoiseTime;

        // 0 -> 1 over the fade-in, then 1 -> 0 over the fade-out.
        public readonly float Strength()
        {
            if (Age < FadeIn)
            {
                return FadeIn > 0f ? Age / FadeIn : 1f;
            }

            if (FadeOut <= 0f)
            {
                return 0f;
            }

            return MathF.Max(0f, 1f - ((Age - FadeIn) / FadeOut));
        }
    }
}
