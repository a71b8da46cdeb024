using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// A particle emitter simulated by <see cref="EffectsWorld"/>. A cycle lasts <see cref="Duration"/>
/// seconds; bursts fire at their times in each cycle and <see cref="EmissionRate"/> emits
/// continuously while playing. A looping system starts a new cycle at the end of each one; a
/// non-looping one stops emitting and stops playing once its last particle dies. Enabling the
/// object restarts the system from the beginning when <see cref="PlayOnEnable"/> is set; disabling
/// clears it. Particles live in preallocated storage of <see cref="MaxParticles"/>; emission beyond
/// that is dropped. Play, Stop, Clear and Restart act on child systems too unless told otherwise.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> Scratch = new();
    private static readonly Vector3 WorldGravity = new(0f, -9.81f, 0f);

    /// <summary>The largest cap whose storage is made when the cap is set.</summary>
    public const int StorageAtSetLimit = 256;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _maxParticles = 1000;
    // Which bursts of the cycle have fired: the first 64 as bits (a pooled effect's first play in the
    // run makes no flags), any beyond in an array made when a system has that many.
    private ulong _burstsFired;
    private bool[]? _laterBurstsFired;
    private int _burstsKnown;
    private int _count;
    private float _time;
    private float _delayLeft;
    private float _emitCarry;
    private bool _playing;
    private bool _emitting;

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Seconds after Play before the first cycle starts.</summary>
    public float StartDelay { get; set; }

    /// <summary>Seconds a particle lives (a random value up to <see cref="StartLifetimeMax"/> when that is larger).</summary>
    public float StartLifetime { get; set; } = 5f;

    public float StartLifetimeMax { get; set; }

    /// <summary>Units per second at emission (random up to <see cref="StartSpeedMax"/> when that is larger).</summary>
    public float StartSpeed { get; set; } = 5f;

    public float StartSpeedMax { get; set; }

    /// <summary>World-unit diameter at emission (random up to <see cref="StartSizeMax"/> when that is larger).</summary>
    public float StartSize { get; set; } = 1f;

    public float StartSizeMax { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplier of the world's gravity (0 = none, 1 = full).</summary>
    public float Gravity { get; set; }

    /// <summary>Continuous emission on or off; bursts and <see cref="Emit"/> are not affected.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = new();

    /// <summary>
    /// The most particles alive at once. A cap of up to <see cref="StorageAtSetLimit"/> (what content gives its
    /// effects) gets its storage when it is set, as the effect is built, rather than at its first play in
    /// the middle of a run; larger caps still get theirs at the first play.
    /// </summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = value;
            if (value <= StorageAtSetLimit)
            {
                EnsureStorage();
            }
        }
    }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Size multiplier over a particle's life (time 0..1); null keeps the start size.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Colour multiplier over a particle's life (time 0..1); null keeps the start colour.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Runs on unscaled time (keeps going in slow motion and pause).</summary>
    public bool UseUnscaledTime { get; set; }

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Drawn with additive blending (glows) instead of alpha blending.</summary>
    public bool Additive { get; set; }

    /// <summary>Playing: emitting, or waiting for its last particles of a finished cycle to die.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _playing && _emitting;

    public bool IsStopped => !_playing && _count == 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles (positions in world or local space, see <see cref="SimulationSpace"/>).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>A particle's size now.</summary>
    public float SizeOf(in Particle p) => SizeOverLifetime is { } curve ? p.StartSize * curve.Evaluate(p.NormalizedAge) : p.StartSize;

    /// <summary>A particle's colour now.</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(p.NormalizedAge) : p.StartColor;

    /// <summary>A particle's position in the world.</summary>
    public Vector3 WorldPositionOf(in Particle p) => SimulationSpace == SimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            ForChildren(static s => s.Play(false));
            return;
        }

        if (_playing && _emitting)
        {
            return;
        }

        BeginCycle();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren)
        {
            if (clear)
            {
                ForChildren(static s => s.Stop(false, true));
            }
            else
            {
                ForChildren(static s => s.Stop(false, false));
            }

            return;
        }

        _emitting = false;
        if (clear)
        {
            _count = 0;
        }

        if (_count == 0)
        {
            _playing = false;
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren)
        {
            ForChildren(static s => s.Clear(false));
            return;
        }

        _count = 0;
        if (!_emitting)
        {
            _playing = false;
        }
    }

    /// <summary>Clears and plays from the start of the first cycle.</summary>
    public void Restart(bool withChildren = true)
    {
        if (withChildren)
        {
            ForChildren(static s => s.Restart(false));
            return;
        }

        _count = 0;
        BeginCycle();
    }

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        var t = Transform;
        bool world = SimulationSpace == SimulationSpace.World;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            float life = Pick(StartLifetime, StartLifetimeMax);
            if (!(life > 0f))
            {
                return;
            }

            ShapePoint(out var pos, out var dir);
            float speed = Pick(StartSpeed, StartSpeedMax);
            ref var p = ref _particles[_count++];
            p.Position = world ? t.TransformPoint(pos) : pos;
            p.Velocity = (world ? t.TransformDirection(dir) : dir) * speed;
            p.Age = 0f;
            p.Lifetime = life;
            p.StartSize = Pick(StartSize, StartSizeMax);
            p.StartColor = StartColor;
        }
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the effects system calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        Age(dt);
        if (_playing && _emitting)
        {
            Advance(dt);
        }

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    private void BeginCycle()
    {
        EnsureStorage();
        _time = 0f;
        _emitCarry = 0f;
        _delayLeft = MathF.Max(0f, StartDelay);
        ClearBursts();
        _playing = true;
        _emitting = true;
    }

    private void Age(float dt)
    {
        if (_count == 0)
        {
            return;
        }

        var g = WorldGravity * Gravity;
        if (SimulationSpace == SimulationSpace.Local && Gravity != 0f)
        {
            g = Transform.InverseTransformDirection(g);
        }

        var dv = g * dt;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last particle in; its turn is taken at this index again.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }

            p.Velocity += dv;
            p.Position += p.Velocity * dt;
        }
    }

    private void Advance(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }

            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        float duration = MathF.Max(0.0001f, Duration);
        float remaining = dt;
        int guard = 0;
        while (remaining > 0f && guard++ < 16)
        {
            float span = MathF.Min(remaining, duration - _time);
            float end = _time + span;
            FireBursts(end);
            if (EmissionEnabled && EmissionRate > 0f)
            {
                _emitCarry += EmissionRate * span;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                Emit(n);
            }

            _time = end;
            remaining -= span;
            if (_time >= duration - 1e-6f)
            {
                if (!Loop)
                {
                    _time = duration;
                    _emitting = false;
                    return;
                }

                _time = 0f;
                ClearBursts();
                if (remaining <= 0f)
                {
                    // Bursts at the very start of the next cycle fire now, as they would for a new play.
                    FireBursts(0f);
                }
            }
        }
    }

    private void FireBursts(float upTo)
    {
        var bursts = Bursts;
        if (bursts is null || bursts.Count == 0)
        {
            return;
        }

        if (bursts.Count != _burstsKnown)
        {
            // A list changed since the flags were set starts over with none fired.
            _burstsKnown = bursts.Count;
            _burstsFired = 0;
            _laterBurstsFired = bursts.Count > 64 ? new bool[bursts.Count - 64] : null;
        }

        for (int k = 0; k < bursts.Count; k++)
        {
            var b = bursts[k];
            if (!Fired(k) && b is not null && b.Time <= upTo)
            {
                MarkFired(k);
                Emit(System.Math.Max(0, b.Count));
            }
        }
    }

    private bool Fired(int k) => k < 64 ? (_burstsFired & (1UL << k)) != 0 : _laterBurstsFired![k - 64];

    private void MarkFired(int k)
    {
        if (k < 64)
        {
            _burstsFired |= 1UL << k;
        }
        else
        {
            _laterBurstsFired![k - 64] = true;
        }
    }

    private void ClearBursts()
    {
        _burstsFired = 0;
        if (_laterBurstsFired is not null)
        {
            Array.Clear(_laterBurstsFired);
        }
    }

    private void EnsureStorage()
    {
        int max = System.Math.Clamp(MaxParticles, 0, 100_000);
        if (_particles.Length != max)
        {
            var next = new Particle[max];
            _count = System.Math.Min(_count, max);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
    }

    private static float Pick(float min, float max) => max > min ? Rand.Looks.Range(min, max) : min;

    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        float r = MathF.Max(0f, ShapeRadius);
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                dir = Rand.Looks.OnUnitSphere;
                if (Shape == ParticleShape.Hemisphere && dir.Z < 0f)
                {
                    dir.Z = -dir.Z;
                }

                pos = dir * (r * Rand.Looks.Value);
                break;
            default:
                var d = Rand.Looks.InsideUnitCircle;
                float tan = MathF.Tan(System.Math.Clamp(ShapeAngle, 0f, 89.9f) * MathF.PI / 180f);
                pos = new Vector3(d.X * r, d.Y * r, 0f);
                dir = Vector3.Normalize(new Vector3(d.X * tan, d.Y * tan, 1f));
                break;
        }
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        // The actions called here never recurse, so one shared list serves every call.
        Scratch.Clear();
        SceneObject.GetComponentsInChildren(Scratch, includeInactive: false);
        if (Scratch.Count == 0 || !ReferenceEquals(Scratch[0], this))
        {
            action(this);
        }

        for (int i = 0; i < Scratch.Count; i++)
        {
            action(Scratch[i]);
        }

        Scratch.Clear();
    }

    protected internal override void OnEnable()
    {
        EffectsWorld.Of(this).Add(this);
        if (PlayOnEnable)
        {
            Restart(false);
        }
    }

    protected internal override void OnDisable()
    {
        EffectsWorld.Of(this).Remove(this);
        _count = 0;
        _playing = false;
        _emitting = false;
    }
}
