namespace Fletchline.Engine;

/// <summary>
/// Advances every enabled animator once per frame, in the systems' frame step (after the
/// components' frame steps and the routines, before the late steps), so game code that sets
/// parameters or starts fades in its frame step is seen in the same frame and late-step code
/// (cameras, followers) reads the posed bones.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new();
    private bool _updating;
    private bool _holes;

    /// <summary>After tweens (which run at the default order) so a tweened parameter shows at once.</summary>
    public override int Order => 100;

    /// <summary>Enabled animators that are being advanced.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _animators.Count; i++)
            {
                if (_animators[i] is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    internal void Remove(Animator animator)
    {
        int i = _animators.IndexOf(animator);
        if (i < 0)
        {
            return;
        }

        if (_updating)
        {
            _animators[i] = null;
            _holes = true;
        }
        else
        {
            _animators.RemoveAt(i);
        }
    }

    protected internal override void Update(float deltaTime, float unscaledDeltaTime)
    {
        _updating = true;
        try
        {
            int count = _animators.Count;
            for (int i = 0; i < count; i++)
            {
                var a = _animators[i];
                if (a is null || !a.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    a.Advance(a.UseUnscaledTime ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Animator on '{a.Name}'");
                }
            }
        }
        finally
        {
            _updating = false;
        }

        if (_holes)
        {
            _holes = false;
            _animators.RemoveAll(static a => a is null);
        }
    }

    protected internal override void Shutdown() => _animators.Clear();
}
