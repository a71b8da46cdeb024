namespace Fletchline.Engine;

/// <summary>
/// The enabled world effects the host draws (particle systems, trails, lines, world texts, sprite
/// renderers). It simulates particles in its Update and records trail points in its LateUpdate,
/// after everything has moved for the frame.
/// </summary>
public sealed class EffectsWorld : EngineSystem
{
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<WorldText> _texts = new();
    private readonly List<SpriteRenderer> _sprites = new();

    /// <summary>After tweens and animation have moved things.</summary>
    public override int Order => 100;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    public IReadOnlyList<TrailRenderer> Trails => _trails;

    public IReadOnlyList<LineRenderer> Lines => _lines;

    public IReadOnlyList<WorldText> WorldTexts => _texts;

    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    /// <summary>
    /// Room in the enabled lists for every effect the loaded scenes hold, shown or not: pooled effects
    /// are first shown in the middle of play, and a list growing there was garbage in the run.
    /// </summary>
    protected internal override void SceneLoaded(Scene scene)
    {
        _madeParticles = Reserve(_particles);
        _madeTrails = Reserve(_trails);
        _madeLines = Reserve(_lines);
        _madeTexts = Reserve(_texts);
        _madeSprites = Reserve(_sprites);
    }

    private int Reserve<T>(List<T> list)
        where T : Component
    {
        var all = new List<T>();
        Runtime.FindAllOfType(all, includeInactive: true);
        list.EnsureCapacity(all.Count);
        return all.Count;
    }

    // Effects the last load found, and those created (less those destroyed) since (a level's pieces are built after its
    // scene loads, and shown first in the run): the lists keep room for every one of them.
    private int _madeParticles;
    private int _madeTrails;
    private int _madeLines;
    private int _madeTexts;
    private int _madeSprites;

    /// <summary>Room for an effect just created, in the list it joins when shown.</summary>
    internal static void Created(Component c) => Count(c, 1);

    /// <summary>A created effect is destroyed: one fewer to keep room for.</summary>
    internal static void Destroyed(Component c) => Count(c, -1);

    private static void Count(Component c, int change)
    {
        if (c.SceneObject.Runtime.Systems.Get<EffectsWorld>() is not { } world)
        {
            return;
        }

        switch (c)
        {
            case ParticleSystem:
                Room(world._particles, ref world._madeParticles, change);
                break;
            case TrailRenderer:
                Room(world._trails, ref world._madeTrails, change);
                break;
            case LineRenderer:
                Room(world._lines, ref world._madeLines, change);
                break;
            case WorldText:
                Room(world._texts, ref world._madeTexts, change);
                break;
            case SpriteRenderer:
                Room(world._sprites, ref world._madeSprites, change);
                break;
        }
    }

    private static void Room<T>(List<T> list, ref int made, int change)
    {
        made = Math.Max(0, made + change);
        if (list.Capacity < made)
        {
            list.Capacity = Math.Max(made, list.Capacity * 2);
        }
    }

    internal static EffectsWorld Of(Component c) => c.SceneObject.Runtime.Systems.GetOrAdd<EffectsWorld>();

    internal void Add(ParticleSystem p) => AddOnce(_particles, p);

    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    internal void Add(TrailRenderer t) => AddOnce(_trails, t);

    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    internal void Add(LineRenderer l) => AddOnce(_lines, l);

    internal void Remove(LineRenderer l) => _lines.Remove(l);

    internal void Add(WorldText t) => AddOnce(_texts, t);

    internal void Remove(WorldText t) => _texts.Remove(t);

    internal void Add(SpriteRenderer s) => AddOnce(_sprites, s);

    internal void Remove(SpriteRenderer s) => _sprites.Remove(s);

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    protected internal override void Update(float deltaTime, float unscaledDeltaTime)
    {
        // Index loop: a system disabled by a callback leaves the list mid-walk.
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            try
            {
                p.Simulate(p.UseUnscaledTime ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"particle system '{p.Name}'");
            }
        }
    }

    protected internal override void LateUpdate(float deltaTime, float unscaledDeltaTime)
    {
        double now = Runtime.Clock.TimeAsDouble;
        for (int i = 0; i < _trails.Count; i++)
        {
            _trails[i].Record(now);
        }
    }
}
