using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Grows a target from nothing to its own scale after <see cref="delay"/>, stepped by physics
/// steps, then calls back. A restart on the target it is still growing keeps the original goal
/// (taking the half-grown scale as the goal would leave the object smaller for good) and keeps a
/// different earlier callback, run first.
/// </summary>
public class ScalingUp : RespawnEffect
{
    public float scaleDur = 0.8f;
    public AnimationCurve scaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Vector3 targetScale = Vector3.One;

    [NonContent]
    public Routine? scaleUpRoutine;

    private Transform? _growing;
    private CustomDelegate? _pendingCallback;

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

        // Still unfinished on this target (running, or cut off when this object was hidden).
        bool restart = _growing != null && ReferenceEquals(_growing, effectTarget);
        var callback = onEffectComplete;
        if (restart && IsRunning && _pendingCallback is not null && !_pendingCallback.Equals(onEffectComplete))
        {
            callback = _pendingCallback + onEffectComplete;
        }

        StopRoutine(scaleUpRoutine);
        scaleUpRoutine = null;
        if (!restart)
        {
            targetScale = effectTarget.LocalScale;
        }

        _growing = effectTarget;
        _pendingCallback = callback;
        effectTarget.LocalScale = Vector3.Zero;

        if (!SceneObject.ActiveInHierarchy)
        {
            // The growth runs on this component's object; when that is hidden, end at once rather
            // than leave the target invisible.
            effectTarget.LocalScale = targetScale;
            Finish();
            return;
        }

        scaleUpRoutine = StartRoutine(Run(effectTarget));
    }

    /// <summary>Stops the growth where it is; no callback comes.</summary>
    public void Stop()
    {
        StopRoutine(scaleUpRoutine);
        scaleUpRoutine = null;
        _growing = null;
        _pendingCallback = null;
    }

    private IEnumerator Run(Transform target)
    {
        // A wait even for a zero delay: the growth starts on a later frame.
        yield return new WaitSeconds(delay);
        if (target == null)
        {
            yield break;
        }

        yield return EffectSteps.Scale(target, targetScale, scaleDur, scaleCurve);
        if (target != null)
        {
            Finish();
        }
    }

    private void Finish()
    {
        _growing = null;
        var callback = _pendingCallback;
        _pendingCallback = null;
        callback?.Invoke();
    }
}
