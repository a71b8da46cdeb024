using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A quick scale pulse: up to <see cref="lastScaleMultiplier"/> times the rest scale and back,
/// once or endlessly, by physics-step tweens or a hand-stepped routine. The rest scale is the
/// object's local x scale when created, on all three axes: a bumped object ends uniform.
/// </summary>
public class BumpGeneric : Component
{
    public float scaleUpDur = 0.3f;
    public AnimationCurve scaleUpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float lastScaleMultiplier = 1.1f;
    public float scaleDownDur = 0.3f;
    public AnimationCurve scaleDownCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public bool dontTrustTween;
    public bool bumpOnAwake;
    public bool bumpInfinite;

    /// <summary>The rest scale: the local x scale when created.</summary>
    [NonContent]
    public float firstScale;

    /// <summary><see cref="firstScale"/> times <see cref="lastScaleMultiplier"/>.</summary>
    [NonContent]
    public float scaledUpTargetScale;

    [NonContent]
    public Tween? bumpTween;

    [NonContent]
    public Routine? bumpRoutine;

    private Vector3 _restScale = Vector3.One;
    private Vector3 _peakScale = Vector3.One;
    private readonly Action _onRiseDone;
    private Tween? _rise;
    private Tween? _fall;
    private readonly Action _onFallDone;

    // Made with the object, not at its first showing: a pickup made ahead is first shown in the run.
    public BumpGeneric()
    {
        _onRiseDone = OnRiseDone;
        _onFallDone = OnFallDone;
    }

    /// <summary>Endless bumping stops after the running cycle once this is cleared.</summary>
    public bool CanInfiniteBump { get; set; } = true;

    /// <summary>The rest scale the bump starts from and returns to, on all three axes.</summary>
    public Vector3 RestScale => _restScale;

    protected override void OnCreate()
    {
        firstScale = Transform.LocalScale.X;
        scaledUpTargetScale = firstScale * lastScaleMultiplier;
        _restScale = new Vector3(firstScale);
        _peakScale = new Vector3(scaledUpTargetScale);
        if (!dontTrustTween)
        {
            // Made with the scene and set aside until the first bump plays them: every hex, gate and
            // enemy of a level is new, and would make its two tweens in the run.
            _rise = Tweens.Shelve(MakeRise());
            _fall = Tweens.Shelve(MakeFall());
        }

        if (bumpOnAwake)
        {
            BumpObj();
        }
    }

    public void BumpObj()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (!dontTrustTween)
        {
            if (bumpTween is { IsActive: true } && bumpTween != _rise && bumpTween != _fall)
            {
                bumpTween.Kill(false);
            }

            // The rise and the fall are made once and replayed: a bow bumps on every shot.
            _fall?.Pause();
            Transform.LocalScale = _restScale;
            if (_rise is { IsActive: true })
            {
                _rise.Restart();
            }
            else
            {
                _rise = MakeRise();
            }

            bumpTween = _rise;
            return;
        }

        Transform.LocalScale = _restScale;
        StopRoutine(bumpRoutine);
        bumpRoutine = StartRoutine(HandBump());
    }

    private void OnRiseDone()
    {
        if (_fall is { IsActive: true })
        {
            _fall.Restart();
        }
        else
        {
            _fall = MakeFall();
        }

        bumpTween = _fall;
    }

    // The rise and the fall, kept (not killed at their ends) and replayed by every later bump.
    private Vector3Tween MakeRise() => Tweens.Scale(Transform, _peakScale, scaleUpDur, TakeSpare())
        .SetEase(scaleUpCurve)
        .SetUpdate(TweenUpdate.Physics)
        .SetAutoKill(false)
        .OnComplete(_onRiseDone);

    private Vector3Tween MakeFall() => Tweens.Scale(Transform, _restScale, scaleDownDur, TakeSpare())
        .SetEase(scaleDownCurve)
        .SetUpdate(TweenUpdate.Physics)
        .SetAutoKill(false)
        .OnComplete(_onFallDone);

    // The rise and fall of bumping objects gone with their scene (or destroyed), for the next objects
    // to make theirs in. The scene's unload kills them; one not yet killed and out of the loop is
    // passed over.
    private const int KeptSpares = 512;
    private static readonly RuntimeLocal<Stack<Vector3Tween>> Spares = new();

    protected override void OnDestroyed()
    {
        if (EngineRuntime.Current is not { } runtime)
        {
            return;
        }

        var spares = Spares.GetOrCreate(runtime, static () => new Stack<Vector3Tween>(64));
        Keep(spares, _rise);
        Keep(spares, _fall);
        _rise = null;
        _fall = null;
        bumpTween = null;
    }

    private static void Keep(Stack<Vector3Tween> spares, Tween? tween)
    {
        if (tween is Vector3Tween kept && spares.Count < KeptSpares)
        {
            // One never played is in no list, so no unload kills it: it is killed here, a spare at once.
            if (kept.IsShelved)
            {
                kept.Kill();
            }

            spares.Push(kept);
        }
    }

    /// <summary>
    /// Makes the bump's two tweens now, for an object that is created only when first shown in the
    /// middle of play (the crosshair, a chest's pickups): its creation then takes these instead of
    /// making them there. Nothing plays until the object is created and bumps.
    /// </summary>
    public void MakeAhead()
    {
        if (dontTrustTween || _rise is not null || _ahead is not null)
        {
            return;
        }

        _ahead = Tweens.Spare(Tweens.Scale(Transform, Vector3.One, scaleUpDur));
        _aheadSecond = Tweens.Spare(Tweens.Scale(Transform, Vector3.One, scaleDownDur));
    }

    private Vector3Tween? _ahead;
    private Vector3Tween? _aheadSecond;

    private Vector3Tween? TakeSpare()
    {
        if (_ahead is { } ahead)
        {
            _ahead = _aheadSecond;
            _aheadSecond = null;
            return ahead;
        }

        var spares = Spares.Value;
        while (spares is { Count: > 0 })
        {
            var spare = spares.Pop();
            if (spare.IsKilled)
            {
                return spare;
            }
        }

        return null;
    }

    private void OnFallDone()
    {
        bumpTween = null;
        if (bumpInfinite && CanInfiniteBump)
        {
            BumpObj();
        }
    }

    private IEnumerator HandBump()
    {
        do
        {
            Transform.LocalScale = _restScale;
            yield return EffectSteps.Scale(Transform, _peakScale, scaleUpDur, scaleUpCurve);
            yield return EffectSteps.Scale(Transform, _restScale, scaleDownDur, scaleDownCurve);
        }
        while (bumpInfinite && CanInfiniteBump);
    }
}
