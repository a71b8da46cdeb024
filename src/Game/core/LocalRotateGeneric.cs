using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Swings the local rotation out to <see cref="rotate"/> and back to <see cref="rotateStart"/>,
/// once or endlessly; each half takes half of <see cref="rotateDur"/>. The tween turns the short way
/// round; the hand-stepped form blends the Euler angles axis by axis, which can take the long way.
/// </summary>
public class LocalRotateGeneric : Component
{
    public float rotateDur = 0.3f;
    public AnimationCurve rotateFirstEase = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve rotateResetEase = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Vector3 rotateStart;
    public Vector3 rotate;
    public bool dontTrustTween;
    public bool bumpOnAwake;
    public bool infinite;

    [NonContent]
    public Tween? bumpTween;

    [NonContent]
    public Routine? bumpRoutine;

    private Action? _onOutDone;
    private Action? _onBackDone;

    protected override void OnCreate()
    {
        if (bumpOnAwake)
        {
            BumpObj();
        }
    }

    public void BumpObj()
    {
        float half = rotateDur * 0.5f;
        if (!dontTrustTween)
        {
            if (bumpTween is { IsActive: true })
            {
                bumpTween.Kill(false);
            }

            Transform.LocalEulerAngles = rotateStart;
            bumpTween = Tweens.LocalRotate(Transform, rotate, half, RotateMode.Fast)
                .SetEase(rotateFirstEase)
                .OnComplete(_onOutDone ??= OnOutDone);
            return;
        }

        Transform.LocalEulerAngles = rotateStart;
        StopRoutine(bumpRoutine);
        bumpRoutine = null;
        if (SceneObject.ActiveInHierarchy)
        {
            bumpRoutine = StartRoutine(HandSwing());
        }
    }

    private void OnOutDone()
    {
        bumpTween = Tweens.LocalRotate(Transform, rotateStart, rotateDur * 0.5f, RotateMode.Fast)
            .SetEase(rotateResetEase)
            .OnComplete(_onBackDone ??= OnBackDone);
    }

    private void OnBackDone()
    {
        bumpTween = null;
        if (infinite)
        {
            BumpObj();
        }
    }

    private IEnumerator HandSwing()
    {
        do
        {
            Transform.LocalEulerAngles = rotateStart;
            yield return EffectSteps.Euler(Transform, rotate, rotateDur * 0.5f, rotateFirstEase);
            yield return EffectSteps.Euler(Transform, rotateStart, rotateDur * 0.5f, rotateResetEase);
        }
        while (infinite);
    }
}
