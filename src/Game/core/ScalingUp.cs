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

    // A pickup grows just after it is thrown, and is made ahead of its throw: the steps of its growth
    // are made with it, not in the run, and every growth runs in them. The blend is stepped by them
    // rather than nested, as a nested step would take a step stack of the scheduler's.
    private readonly Routine _handle;
    private readonly WaitSeconds _delayWait = new(0f);
    private readonly EffectSteps.ScaleBlend _blend = new();
    private readonly RunSteps _run;
    private Transform? _target;

    public ScalingUp()
    {
        _handle = PrepareRoutine();
        _run = new RunSteps(this);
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
        scaleUpRoutine = StartRoutine(_handle.IsRunning ? Run() : _run.Begin(), _handle);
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

    // The steps of Run, one for one, with the blend's steps taken in place: a nested step is taken
    // in the same pass as the step that yields it, and the step after it in the pass it ends.
    private sealed class RunSteps(ScalingUp owner) : IEnumerator
    {
        private const int Delay = 0;
        private const int AfterDelay = 1;
        private const int Blending = 2;
        private const int Done = 3;

        private Transform? _target;
        private int _state = Done;

        public object? Current { get; private set; }

        public RunSteps Begin()
        {
            _state = Delay;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case Delay:
                    _target = owner._target!;
                    owner._target = null;
                    owner._delayWait.Seconds = owner.delay;
                    Current = owner._delayWait;
                    _state = AfterDelay;
                    return true;
                case AfterDelay:
                    if (_target == null)
                    {
                        return End();
                    }

                    owner._blend.Begin(_target, owner.targetScale, owner.scaleDur, owner.scaleCurve);
                    _state = Blending;
                    return Blend();
                case Blending:
                    return Blend();
                default:
                    return false;
            }
        }

        private bool Blend()
        {
            if (owner._blend.MoveNext())
            {
                Current = owner._blend.Current;
                return true;
            }

            var target = _target;
            End();
            if (target != null)
            {
                owner.Finish();
            }

            return false;
        }

        private bool End()
        {
            _state = Done;
            _target = null;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void Finish()
    {
        var callback = _pendingCallback;
        _pendingCallback = null;
        callback?.Invoke();
    }
}
