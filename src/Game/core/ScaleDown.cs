using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Shrinks a target to nothing, stepped by physics steps, then calls back. A new call cancels the
/// running shrink, whose callback then never comes, and shrinks from the scale reached so far.
/// Callers release or recycle objects in the callback, so a target that is inactive (nothing to
/// show) calls back at once instead of never.
/// </summary>
public class ScaleDown : DeactivateEffect
{
    public float scaleDur = 0.8f;
    public AnimationCurve scaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Vector3 targetScale = Vector3.Zero;

    [NonContent]
    public Routine? scaleDownRoutine;

    private CustomDelegate? _pendingCallback;

    // The last shrink's handle, kept after a new call forgets it, for a later shrink to run in.
    private Routine? _runHandle;

    public bool IsRunning => scaleDownRoutine is { IsRunning: true };

    public void Activate(CustomDelegate? onEffectComplete) => TriggerDeactivationEffect(Transform, onEffectComplete);

    public override void TriggerDeactivationEffect(Transform? effectTarget, CustomDelegate? onEffectComplete)
    {
        if (effectTarget == null)
        {
            Log.Once($"fx-scaledown-target:{InstanceId}", LogLevel.Warning, $"ScaleDown on '{Name}': no target to shrink; calling back at once");
            onEffectComplete?.Invoke();
            return;
        }

        if (!effectTarget.SceneObject.ActiveInHierarchy)
        {
            onEffectComplete?.Invoke();
            return;
        }

        StopRoutine(scaleDownRoutine);
        scaleDownRoutine = null;
        targetScale = Vector3.Zero;
        _pendingCallback = onEffectComplete;

        if (!SceneObject.ActiveInHierarchy)
        {
            // The shrink runs on this component's object; when that is hidden, end at once.
            effectTarget.LocalScale = targetScale;
            Finish();
            return;
        }

        scaleDownRoutine = _runHandle = StartRoutine(Run(effectTarget), _runHandle);
    }

    private IEnumerator Run(Transform target)
    {
        yield return EffectSteps.Scale(target, targetScale, scaleDur, scaleCurve);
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
