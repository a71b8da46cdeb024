namespace Fletchline.Engine;

/// <summary>
/// Advances the running tweens: frame tweens in the frame phase, late tweens after the late steps,
/// physics tweens in every physics step (by the step length, after the components' physics-step
/// calls and before the simulation). Frame and late tweens marked unscaled use the real frame time,
/// so they keep moving at time scale 0. Tweens made during a pass start advancing on the next pass.
/// Every tween is killed when a scene is unloaded.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    // Room for the tweens a level has alive at once at its busiest, so the first level does not grow it in play.
    private readonly List<Tween> _tweens = new(256);
    private bool _dirty;
    private int _passDepth;

    /// <summary>Runs before the other systems of a phase, so tweened bodies are in place for the simulation.</summary>
    public override int Order => -100;

    /// <summary>The ease that <see cref="Ease.Default"/> stands for.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens advanced by this system and not killed yet (sequence children not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (!t.IsKilled && t.Parent is null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.System = this;
        if (tween.EaseSetting == Ease.Default)
        {
            tween.EaseSetting = DefaultEase == Ease.Default ? Ease.OutQuad : DefaultEase;
        }

        _tweens.Add(tween);
    }

    /// <summary>
    /// Takes a top-level tween out of the list at once. Its place, during a pass, is left to a killed
    /// stand-in that every pass skips and the next compaction drops, so no other tween is skipped or
    /// stepped twice.
    /// </summary>
    internal void Remove(Tween tween)
    {
        int at = _tweens.LastIndexOf(tween);
        if (at >= 0)
        {
            if (_passDepth > 0)
            {
                _tweens[at] = _vacated ??= Vacated();
                _dirty = true;
            }
            else
            {
                _tweens.RemoveAt(at);
            }
        }

        tween.System = null;
    }

    private Tween? _vacated;

    private static TweenSequence Vacated()
    {
        var stand = new TweenSequence();
        stand.KillQuietly();
        return stand;
    }

    internal void Detach(Tween tween)
    {
        tween.System = null;
        _dirty = true;
    }

    internal void MarkDirty() => _dirty = true;

    protected internal override void PhysicsStep(float dt) => Run(TweenUpdate.Physics, dt, dt);

    protected internal override void Update(float deltaTime, float unscaledDeltaTime) => Run(TweenUpdate.Frame, deltaTime, unscaledDeltaTime);

    protected internal override void LateUpdate(float deltaTime, float unscaledDeltaTime) => Run(TweenUpdate.Late, deltaTime, unscaledDeltaTime);

    protected internal override void SceneUnloading(Scene scene) => KillAll(false);

    protected internal override void Shutdown() => KillAll(false);

    private void Run(TweenUpdate slot, float dt, float unscaledDt)
    {
        _passDepth++;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.UpdateSetting != slot || t.IsKilled || t.Parent is not null)
                {
                    continue;
                }

                try
                {
                    t.Tick(t.UnscaledSetting ? unscaledDt : dt);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"tween on {t.Target?.ToString() ?? "no target"}");
                    t.KillQuietly();
                }
            }
        }
        finally
        {
            _passDepth--;
        }

        Compact();
    }

    private void Compact()
    {
        if (!_dirty || _passDepth > 0)
        {
            return;
        }

        _dirty = false;
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsKilled || t.Parent is not null)
            {
                if (ReferenceEquals(t.System, this) && t.Parent is null)
                {
                    t.System = null;
                }

                continue;
            }

            _tweens[write++] = t;
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    // ---- queries and bulk operations ----

    public int KillAll(bool complete)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsKilled && t.Parent is null)
            {
                t.Kill(complete);
                n++;
            }
        }

        Compact();
        return n;
    }

    public int CompleteAll()
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsKilled && t.Parent is null && !t.IsComplete)
            {
                t.Complete();
                n++;
            }
        }

        Compact();
        return n;
    }

    /// <summary>Applies an operation to every live top-level tween whose target (or id) matches.</summary>
    internal int ForEach(object key, bool byId, TweenOperation op, bool complete = false)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsKilled || t.Parent is not null)
            {
                continue;
            }

            bool match = byId ? Equals(t.Id, key) : ReferenceEquals(t.Target, key);
            if (!match)
            {
                continue;
            }

            switch (op)
            {
                case TweenOperation.Kill:
                    t.Kill(complete);
                    break;
                case TweenOperation.Complete:
                    if (t.IsComplete)
                    {
                        continue;
                    }

                    t.Complete();
                    break;
                case TweenOperation.Pause:
                    t.Pause();
                    break;
                case TweenOperation.Play:
                    t.Play();
                    break;
                case TweenOperation.Restart:
                    t.Restart();
                    break;
                case TweenOperation.Rewind:
                    t.Rewind();
                    break;
                case TweenOperation.Count:
                    if (t.IsComplete)
                    {
                        continue;
                    }

                    break;
            }

            n++;
        }

        Compact();
        return n;
    }

    /// <summary>Fills <paramref name="results"/> with the live top-level tweens on <paramref name="target"/>.</summary>
    public void GetTweensOf(object target, List<Tween> results)
    {
        results.Clear();
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsKilled && t.Parent is null && ReferenceEquals(t.Target, target))
            {
                results.Add(t);
            }
        }
    }
}
