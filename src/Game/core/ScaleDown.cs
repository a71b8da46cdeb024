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

    // The shrink's steps and its end call, reused by every shrink (a pooled arrow shrinks once a flight).
    private EffectSteps.ScaleBlend? _shrink;
    private Action? _finish;

    public bool IsRunning => scaleDownRoutine is { IsRunning: true };

    // Made with the object (an enemy's hips and a gate's parts are new with every level), so the first
    // shrink in play makes neither its steps nor its handle.
    protected override void OnCreate() => MakeRoomAhead();

    /// <summary>Makes the shrink's steps and handle now (a copy made ahead and shown later in play makes them with itself).</summary>
    public void MakeRoomAhead()
    {
        _shrink ??= new EffectSteps.ScaleBlend();
        _finish ??= Finish;
        _runHandle ??= PrepareRoutine();
    }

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

        // The local scale from where it is to the goal, one physics step at a time, exactly the goal at
        // the end, then the callback (none when the target was destroyed meanwhile).
        MakeRoomAhead();
        scaleDownRoutine = _runHandle = StartRoutine(_shrink!.Begin(effectTarget, targetScale, scaleDur, scaleCurve, _finish), _runHandle);
    }

    /// <summary>Drops a shrink under way without its callback (its object is being put away for reuse).</summary>
    public void Forget()
    {
        StopRoutine(scaleDownRoutine);
        scaleDownRoutine = null;
        _pendingCallback = null;
    }

    private void Finish()
    {
        var callback = _pendingCallback;
        _pendingCallback = null;
        callback?.Invoke();
    }
}
