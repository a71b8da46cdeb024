using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A quick scale pulse: up to <see cref="lastScaleMultiplier"/> times the rest scale and back,
/// once or endlessly, by physics-step tweens or a hand-stepped routine. The rest scale is the
/// object's whole local scale when created, so non-uniform objects keep their proportions.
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

    /// <summary>The rest scale's x (kept for callers that read it as one number).</summary>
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
    private Action? _onRiseDone;
    private Action? _onFallDone;

    /// <summary>Endless bumping stops after the running cycle once this is cleared.</summary>
    public bool CanInfiniteBump { get; set; } = true;

    /// <summary>The whole rest scale the bump starts from and returns to.</summary>
    public Vector3 RestScale => _restScale;

    protected override void OnCreate()
    {
        _restScale = Transform.LocalScale;
        firstScale = _restScale.X;
        scaledUpTargetScale = firstScale * lastScaleMultiplier;
        _peakScale = _restScale * lastScaleMultiplier;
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
            if (bumpTween is { IsActive: true })
            {
                bumpTween.Kill(false);
            }

            Transform.LocalScale = _restScale;
            bumpTween = Tweens.Scale(Transform, _peakScale, scaleUpDur)
                .SetEase(scaleUpCurve)
                .SetUpdate(TweenUpdate.Physics)
                .OnComplete(_onRiseDone ??= OnRiseDone);
            return;
        }

        Transform.LocalScale = _restScale;
        StopRoutine(bumpRoutine);
        bumpRoutine = StartRoutine(HandBump());
    }

    private void OnRiseDone()
    {
        bumpTween = Tweens.Scale(Transform, _restScale, scaleDownDur)
            .SetEase(scaleDownCurve)
            .SetUpdate(TweenUpdate.Physics)
            .OnComplete(_onFallDone ??= OnFallDone);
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
