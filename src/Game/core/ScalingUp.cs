using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Grows a target from nothing to its own scale after <see cref="delay"/>, stepped by physics
/// steps, then calls back. A new call cancels the running one: the scale reached so far becomes
/// the new goal, so a growth restarted midway ends smaller than before.
/// </summary>
public class ScalingUp : RespawnEffect
{
    public float scaleDur = 0.8f;
    public AnimationCurve scaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Vector3 targetScale = Vector3.One;

    [NonContent]
    public Routine? scaleUpRoutine;

    private CustomDelegate? _pendingCallback;

    // A pickup grows once, just after it is thrown, and is made ahead of its throw: the steps of its
    // growth are made with it, not in the run. A growth started again reuses the handle and the blend,
    // and only makes its own outer steps.
    private readonly Routine _handle;
    private readonly WaitSeconds _delayWait = new(0f);
    private readonly EffectSteps.ScaleBlend _blend = new();
    private IEnumerator? _firstRun;
    private Transform? _target;

    public ScalingUp()
    {
        _handle = PrepareRoutine();
        _firstRun = Run();
    }

    /// <summary>Seconds of game time before the growth starts.</summary>
    public float delay { get; set; }

    public float GetScaleDur => scaleDur;

    public bool IsRunning => scaleUpRoutine is { IsRunning: true };

    public override void ActivateRespawnEffect(Transform? effectTarget, CustomDelegate? onEffectComplete)
    {
        if (effectTarget == null)
        {
            Log.Once($"fx-scalingup-target:{InstanceId}", LogLevel.Warning, $"ScalingUp on '{Name}': no target to grow; calling back at once");
            onEffectComplete?.Invoke();
            return;
        }

        StopRoutine(scaleUpRoutine);
        scaleUpRoutine = null;
        targetScale = effectTarget.LocalScale;
        _pendingCallback = onEffectComplete;
        effectTarget.LocalScale = Vector3.Zero;

        if (!SceneObject.ActiveInHierarchy)
        {
            // The growth runs on this component's object; when that is hidden, end at once rather
            // than leave the target invisible.
            effectTarget.LocalScale = targetScale;
            Finish();
            return;
        }

        _target = effectTarget;
        var steps = _firstRun ?? Run();
        _firstRun = null;
        scaleUpRoutine = StartRoutine(steps, _handle);
    }

    /// <summary>Stops the growth where it is; no callback comes.</summary>
    public void Stop()
    {
        StopRoutine(scaleUpRoutine);
        scaleUpRoutine = null;
        _pendingCallback = null;
    }

    // Runs on the target set just before it starts (its first step is taken at once).
    private IEnumerator Run()
    {
        var target = _target!;
        _target = null;

        // A wait even for a zero delay: the growth starts on a later frame.
        _delayWait.Seconds = delay;
        yield return _delayWait;
        if (target == null)
        {
            yield break;
        }

        yield return _blend.Begin(target, targetScale, scaleDur, scaleCurve);
        if (target != null)
        {
            Finish();
        }
    }

    private void Finish()
    {
        var callback = _pendingCallback;
        _pendingCallback = null;
        callback?.Invoke();
    }
}
