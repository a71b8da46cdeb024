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
    protected internal override void SceneLoaded(Scene scene) => ReserveRoom();

    /// <summary>
    /// Room as a scene load gives, for the effects there are now: for a scene that builds more of
    /// itself after its load (a level's pieces), called once that is done.
    /// </summary>
    public static void ReserveRoomNow() => EngineRuntime.Current?.Systems.Get<EffectsWorld>()?.ReserveRoom();

    private void ReserveRoom()
    {
        Reserve(_particles);
        Reserve(_trails);
        Reserve(_lines);
        Reserve(_texts);
        Reserve(_sprites);
    }

    private void Reserve<T>(List<T> list)
        where T : Component
    {
        var all = new List<T>();
        Runtime.FindAllOfType(all, includeInactive: true);
        list.EnsureCapacity(all.Count);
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
