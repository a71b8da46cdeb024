using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// One limb of the hit-reaction rig: a hit dips the limb's pin and muscle weights, holds them and lets
/// them recover, pushes the limb with a fading force, and passes on to related limbs: from the struck
/// limb to all of them, then from a limb on the same level up and down, from one above further up and
/// across, from one below further down and across. A limb takes a hit once, however the relations
/// loop back to it.
/// </summary>
public class EnemyLimbTest : Component
{
    public int muscleIndex;
    public List<EnemyLimbEffectProps> limbEffectProps = new();

    [NonContent]
    public float targetPinWeight = 1f;

    [NonContent]
    public float targetMuscleWeight = 1f;

    private EnemyTest? _test;
    private Routine? _pinRoutine;
    private Routine? _weightRoutine;
    private Routine? _forceRoutine;

    private Muscle? TheMuscle =>
        _test?.puppet is { } p && muscleIndex >= 0 && muscleIndex < p.Muscles.Count ? p.Muscles[muscleIndex] : null;

    protected override void OnStart()
    {
        _test = GetComponentInParent<EnemyTest>();
        if (TheMuscle is { } m)
        {
            targetPinWeight = MathEx.Clamp01(m.PinWeight);
            targetMuscleWeight = MathEx.Clamp01(m.MuscleWeight);
        }
    }

    public void Hit(Vector3 dir)
    {
        var seen = new HashSet<EnemyLimbTest> { this };
        React(dir, 1f, 1f, 1f);
        for (int i = 0; i < limbEffectProps.Count; i++)
        {
            var e = limbEffectProps[i];
            if (e?.limb != null)
            {
                e.limb.PassOn(e.relation, dir, e.pinWeightEffect, e.muscleWeightEffect, e.forceEffect, seen);
            }
        }
    }

    public void HitSame(Vector3 dir, float pinMlp, float muscleWeightMlp, float forceMlp) =>
        PassOn(RelationLevel.Same, dir, pinMlp, muscleWeightMlp, forceMlp, new HashSet<EnemyLimbTest>());

    public void HitTowardsUp(Vector3 dir, float pinMlp, float muscleWeightMlp, float forceMlp) =>
        PassOn(RelationLevel.Up, dir, pinMlp, muscleWeightMlp, forceMlp, new HashSet<EnemyLimbTest>());

    public void HitTowardsDown(Vector3 dir, float pinMlp, float muscleWeightMlp, float forceMlp) =>
        PassOn(RelationLevel.Down, dir, pinMlp, muscleWeightMlp, forceMlp, new HashSet<EnemyLimbTest>());

    private void PassOn(RelationLevel reached, Vector3 dir, float pinMlp, float weightMlp, float forceMlp, HashSet<EnemyLimbTest> seen)
    {
        if (!seen.Add(this))
        {
            return;
        }

        React(dir, pinMlp, weightMlp, forceMlp);
        for (int i = 0; i < limbEffectProps.Count; i++)
        {
            var e = limbEffectProps[i];
            if (e?.limb == null || !Follows(reached, e.relation))
            {
                continue;
            }

            e.limb.PassOn(e.relation, dir, pinMlp * e.pinWeightEffect, weightMlp * e.muscleWeightEffect, forceMlp * e.forceEffect, seen);
        }
    }

    // From a limb on the same level a hit goes up and down; from one above, across and further up;
    // from one below, across and further down.
    private static bool Follows(RelationLevel reached, RelationLevel next) => reached switch
    {
        RelationLevel.Same => next is RelationLevel.Up or RelationLevel.Down,
        RelationLevel.Up => next is RelationLevel.Same or RelationLevel.Up,
        _ => next is RelationLevel.Same or RelationLevel.Down,
    };

    private void React(Vector3 dir, float pinMlp, float weightMlp, float forceMlp)
    {
        var t = _test;
        if (t == null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        targetPinWeight = MathEx.Clamp01(targetPinWeight - (t.oneHitPinReduction * pinMlp));
        targetMuscleWeight = MathEx.Clamp01(targetMuscleWeight - (t.oneHitWeightReduction * weightMlp));
        StopRoutine(_pinRoutine);
        _pinRoutine = StartRoutine(Weight(true));
        StopRoutine(_weightRoutine);
        _weightRoutine = StartRoutine(Weight(false));
        _forceRoutine = StartRoutine(Push(dir, forceMlp));
    }

    // Down to the target along the reduction curve, a hold, then back to 1 along the recovery curve.
    private IEnumerator Weight(bool pin)
    {
        var t = _test!;
        var m = TheMuscle;
        if (m == null)
        {
            yield break;
        }

        float from = pin ? m.PinWeight : m.MuscleWeight;
        float to = pin ? targetPinWeight : targetMuscleWeight;
        float down = pin ? t.oneHitPinReductionDuration : t.oneHitWeightReductionDuration;
        float stay = pin ? t.oneHitPinStayDuration : t.oneHitWeightStayDuration;
        float up = pin ? t.oneHitPinRecoverDuration : t.oneHitWeightRecoverDuration;
        var downCurve = pin ? t.oneHitPinReductionCurve : t.oneHitWeightReductionCurve;
        var upCurve = pin ? t.oneHitPinRecoverCurve : t.oneHitWeightRecoverCurve;
        for (float x = 0f; x < down; x += GameTime.DeltaTime)
        {
            Set(m, pin, from + ((to - from) * Eval(downCurve, x / down)));
            yield return null;
        }

        Set(m, pin, to);
        yield return new WaitSeconds(stay);
        for (float x = 0f; x < up; x += GameTime.DeltaTime)
        {
            Set(m, pin, to + ((1f - to) * Eval(upCurve, x / up)));
            yield return null;
        }

        Set(m, pin, 1f);
    }

    private static void Set(Muscle m, bool pin, float value)
    {
        if (pin)
        {
            m.PinWeight = value;
        }
        else
        {
            m.MuscleWeight = value;
        }
    }

    private static float Eval(AnimationCurve? curve, float x) => MathEx.Clamp01(curve != null ? curve.Evaluate(x) : x);

    private IEnumerator Push(Vector3 dir, float factor)
    {
        var t = _test!;
        var body = TheMuscle?.Body;
        if (body == null)
        {
            yield break;
        }

        var d = MathEx.NormalizeSafe(MathEx.NormalizeSafe(new Vector3(dir.X, 0f, dir.Z)) + new Vector3(0f, t.oneHitForceUpwards, 0f));
        var start = d * t.oneHitForce * factor;
        for (float x = 0f; x <= t.oneHitForceDuration; x += GameTime.PhysicsStepLength)
        {
            float share = t.oneHitForceDuration > 0f ? x / t.oneHitForceDuration : 1f;
            body.AddForce(start * (1f - MathEx.Clamp01(t.oneHitForceCurve != null ? t.oneHitForceCurve.Evaluate(share) : share)), t.oneHitForceMode);
            yield return Wait.PhysicsStep;
        }

        _forceRoutine = null;
    }
}
