using System.Collections;
using Fletchline.Engine;

/// <summary>
/// Slow motion: eases the global time scale along a curve over real seconds and keeps the physics
/// step in proportion, so the number of physics steps per real second stays the same. The normal
/// values are the engine's on the first frame; the engine restores time scale and physics step on
/// every scene load, so a level that ended slowed never makes its slowed values the next level's normal.
/// </summary>
public sealed class TimeController : Singleton<TimeController>
{
    // The engine refuses shorter physics steps.
    private const float MinimumPhysicsStep = 0.0001f;

    public float slowTime = 0.05f;
    public float defaultTimeChangeDuration = 1f;
    public float changeTimeDelay = 0.5f;
    public AnimationCurve? timeChangeCurve;

    [NonContent]
    public float normalTimeScale = 1f;

    [NonContent]
    public float fixedDeltaTime = Clock.DefaultPhysicsStep;

    [NonContent]
    public float lastTime;

    private Routine? timeChangeRoutine;

    protected override void OnStart()
    {
        normalTimeScale = GameTime.TimeScale;
        fixedDeltaTime = GameTime.PhysicsStepLength;
    }

    /// <summary>Changes toward <c>props.targetTime</c> (negative: the normal scale); refused within <see cref="changeTimeDelay"/> of game time after the last accepted call.</summary>
    public void ChangeTime(TimeChangeProperties props, CustomDelegate? onEnd)
    {
        if (GameTime.Time - lastTime <= changeTimeDelay)
        {
            return;
        }

        float to = props.targetTime >= 0f ? props.targetTime : normalTimeScale;
        if (MathF.Abs(GameTime.TimeScale - to) <= float.Epsilon)
        {
            return;
        }

        lastTime = GameTime.Time;
        StartChange(to, props, onEnd);
    }

    public void NormalTime(TimeChangeProperties? props = null, CustomDelegate? onEnd = null) =>
        ChangeWithoutLimit(normalTimeScale, props, onEnd);

    public void SlowTime(TimeChangeProperties? props = null, CustomDelegate? onEnd = null) =>
        ChangeWithoutLimit(slowTime, props, onEnd);

    /// <summary>Normal time at once. A change still running goes on and overwrites it at its next step.</summary>
    public void ResetTime()
    {
        GameTime.TimeScale = normalTimeScale;
        GameTime.PhysicsStepLength = fixedDeltaTime;
    }

    public float GetTimeMultiplier() => normalTimeScale / GameTime.TimeScale;

    protected override void OnDestroyed() => StopChange();

    private void ChangeWithoutLimit(float defaultTarget, TimeChangeProperties? props, CustomDelegate? onEnd)
    {
        float to = props is not null && props.targetTime >= 0f ? props.targetTime : defaultTarget;
        if (MathF.Abs(GameTime.TimeScale - to) <= float.Epsilon)
        {
            return;
        }

        StartChange(to, props, onEnd);
    }

    private void StartChange(float to, TimeChangeProperties? props, CustomDelegate? onEnd)
    {
        StopChange();
        var routine = StartRoutine(ChangeRoutine(to, props, onEnd));

        // A change that finished inside the call (zero duration) may have started another from its callback.
        if (routine.IsRunning)
        {
            timeChangeRoutine = routine;
        }
    }

    private void StopChange()
    {
        timeChangeRoutine?.Stop();
        timeChangeRoutine = null;
    }

    private IEnumerator ChangeRoutine(float to, TimeChangeProperties? props, CustomDelegate? onEnd)
    {
        float dur = defaultTimeChangeDuration;
        if (props is not null)
        {
            if (props.changeDuration >= 0f)
            {
                dur = props.changeDuration;
            }

            if (props.targetTime >= 0f)
            {
                to = props.targetTime;
            }
        }
        else
        {
            props = new TimeChangeProperties(to, defaultTimeChangeDuration, timeChangeCurve);
        }

        float timer = 0f;
        float start = GameTime.TimeScale;
        while (timer < dur)
        {
            float p = MathEx.Clamp01(EvaluateCurve(props.tChangeCurve, MathEx.Clamp01(timer / dur)));
            Apply(start + (to - start) * p);

            // One step per frame, counted in real time so the slow motion does not slow itself.
            yield return null;
            timer += GameTime.UnscaledDeltaTime;
        }

        Apply(to);
        timeChangeRoutine = null;
        onEnd?.Invoke();
    }

    private void Apply(float scale)
    {
        GameTime.TimeScale = scale;
        GameTime.PhysicsStepLength = MathF.Max(MinimumPhysicsStep, fixedDeltaTime * (scale / normalTimeScale));
    }

    // A change without a curve runs linearly.
    private static float EvaluateCurve(AnimationCurve? curve, float t) =>
        curve is null || curve.Keys.Count == 0 ? t : curve.Evaluate(t);

    /// <summary>One time-scale change: target (negative: the operation's default), real-time duration (negative: the default), curve.</summary>
    public sealed class TimeChangeProperties
    {
        public float targetTime;
        public float changeDuration;
        public AnimationCurve? tChangeCurve;

        public TimeChangeProperties()
        {
        }

        public TimeChangeProperties(float targetTime, float changeDuration, AnimationCurve? tChangeCurve)
        {
            this.targetTime = targetTime;
            this.changeDuration = changeDuration;
            this.tChangeCurve = tChangeCurve;
        }
    }
}
