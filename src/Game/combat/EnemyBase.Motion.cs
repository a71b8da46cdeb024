using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// An enemy's walking and push-back. The base only works out where the enemy wants to go and how fast;
/// moving the body is the concrete enemy's business. Close to the runner an enemy that walks to the
/// player keeps re-aiming at a point ahead of the runner; a scale-down enemy the runner has passed is
/// dead at once and dies a moment later.
/// </summary>
public abstract partial class EnemyBase
{
    // The body's kinematic flag as the first of a run of back-to-back push-backs found it: a push-back
    // that replaces a running one must not take the running one's "dynamic" for the original.
    private bool _pushBackWasKinematic;
    private CustomDelegate? _passDie;

    private static PlayerMovementController? Runner => Singleton<PlayerMovementController>.I;

    protected static bool LevelIsOver()
    {
        var states = Singleton<GameStatesController>.I;
        return states != null && states.CurrentState is GameStatesController.State.Lose or GameStatesController.State.Win;
    }

    /// <summary>The position all distance tests use: the main body's, else the enemy's own.</summary>
    protected Vector3 BodyPosition => enemyRb != null ? enemyRb.Transform.Position : Transform.Position;

    /// <summary>Stores the wanted walking direction, normalised (zero for a vector of length 1e-5 or less).</summary>
    public void SetWalkForward(Vector3 v)
    {
        float len = v.Length();
        walkForward = len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>The distance ahead of the runner at which this enemy starts walking at it.</summary>
    protected float TurnToPlayerDistance()
    {
        if (overrideWalkToPlayerDistance)
        {
            return walkToPlayerDistance;
        }

        return Tunables is { } t ? t.walkToPlayerDistance : 3f;
    }

    protected override void OnPhysicsStep()
    {
        if (CurrentState == State.Walking)
        {
            if (LevelIsOver())
            {
                PlayerDead();
            }

            if (walkToPlayerActive)
            {
                var runner = Runner;
                if (!walkingTowardsPlayer)
                {
                    var level = Singleton<LevelManager>.I?.CurrentLevel;
                    if (level != null && level.ZDistanceToPlayer(BodyPosition, false) <= TurnToPlayerDistance())
                    {
                        walkingTowardsPlayer = true;
                    }
                }

                if (walkingTowardsPlayer && runner != null)
                {
                    float offset = Tunables is { } t ? t.followPlayerZOffset : 3f;
                    var target = runner.GetPosition() + (offset * runner.GetForward());
                    var body = BodyPosition;
                    SetWalkForward(new Vector3(target.X - body.X, 0f, target.Z - body.Z));
                }
            }
        }

        PassCheck(0f);
    }

    /// <summary>
    /// A scale-down enemy the runner has passed by more than <paramref name="beyond"/> is dead at once
    /// and dies <see cref="dieDelay"/> seconds later.
    /// </summary>
    protected void PassCheck(float beyond)
    {
        if (!isScaleDownEnemy || CurrentState == State.Dead)
        {
            return;
        }

        var runner = Runner;
        if (runner == null)
        {
            return;
        }

        float dz = runner.Transform.Position.Z - BodyPosition.Z;
        if (dz > 0f && dz > beyond)
        {
            CurrentState = State.Dead;
            _passDie ??= Die;
            After(dieDelay, _passDie);
        }
    }

    public virtual void StartWalking(Vector2 newSpeedRange, float newMaxDuration)
    {
        if (CurrentState == State.Dead)
        {
            return;
        }

        speedRange = newSpeedRange;
        speedMaxDur = newMaxDuration;
        currentSpeed = newSpeedRange.X;
        StopRoutine(speedRoutine);
        speedRoutine = SceneObject.ActiveInHierarchy ? _speedHandle = StartRoutine((_speedStep ??= new SpeedStep(this)).Begin(), _speedHandle ?? speedRoutine) : null;
        CurrentState = State.Walking;
        CrossFade(Tunables is { } t ? t.walkStateName : "Walk");
    }

    public virtual void PlayerDead()
    {
        if (CurrentState == State.Dead)
        {
            return;
        }

        currentSpeed = 0f;
        CurrentState = State.PlayerDead;
        CrossFade(Tunables is { } t ? t.playerDeadStateName : "Idle");
    }

    public void ActivateOutline()
    {
        isOutlineActive = true;
        var block = ReadPropertyBlock(0);
        block.SetFloat("_Outline", outlineWidth);
        WritePropertyBlock(0);
    }

    public void ActivateAnimator()
    {
        if (startAnimatorInactive && animator != null)
        {
            animator.Enabled = true;
        }
    }

    /// <summary>Knocked back away from the runner; <paramref name="didArrow"/> is false for the runner's touch.</summary>
    public virtual void PushBack(bool didArrow) => PushBack(didArrow, Vector3.Zero);

    /// <summary>Knocked back along the horizontal part of <paramref name="pushBackDir"/>, or away from the runner.</summary>
    public virtual void PushBack(bool didArrow, Vector3 pushBackDir)
    {
        var previous = pushBackRoutine;
        StopRoutine(previous);
        pushBackRoutine = null;

        var flat = new Vector3(pushBackDir.X, 0f, pushBackDir.Z);
        if (flat.LengthSquared() >= float.Epsilon)
        {
            pushedBackDir = Normalised(flat);
        }
        else
        {
            var runner = Runner;
            var body = BodyPosition;
            var from = runner != null ? runner.Transform.Position : body;
            var away = new Vector3(body.X - from.X, 0f, body.Z - from.Z);
            pushedBackDir = away.LengthSquared() > 0f ? Normalised(away) : Vector3.UnitZ;
        }

        if (SceneObject.ActiveInHierarchy)
        {
            pushBackRoutine = _pushBackHandle = StartRoutine(PushBackRoutine(didArrow), _pushBackHandle ?? previous);
        }
    }

    /// <summary>Slides the body away from the runner, easing to rest; every enemy kind replaces it.</summary>
    protected virtual IEnumerator PushBackRoutine(bool didArrow)
    {
        // A push-back that replaces a running one keeps the flag the first one found.
        if (!isPushedBack)
        {
            _pushBackWasKinematic = enemyRb != null && enemyRb.IsKinematic;
        }

        isPushedBack = true;
        CrossFade(GetHitStateName());
        if (enemyRb != null)
        {
            enemyRb.IsKinematic = false;
        }

        float t = 0f;
        float s = didArrow ? pushBackArrowSpeed : pushBackPlayerTouchSpeed;
        while (t < pushBackToStopDuration)
        {
            if (enemyRb != null)
            {
                float ease = MathEx.Clamp01(pushBackToStopCurve != null ? pushBackToStopCurve.Evaluate(t / pushBackToStopDuration) : t / pushBackToStopDuration);
                enemyRb.Velocity = pushedBackDir * (s + ((0f - s) * ease));
            }

            yield return Wait.PhysicsStep;
            t += GameTime.PhysicsStepLength;
        }

        if (enemyRb != null)
        {
            enemyRb.IsKinematic = _pushBackWasKinematic;
        }

        isPushedBack = false;
    }

    /// <summary>The get-hit state this enemy plays: its own when it overrides it, else the shared one.</summary>
    protected string GetHitStateName() =>
        overrideGetHitState ? newGetHitStateName : Tunables is { } t ? t.getHitStateName : "GetHit";

    /// <summary>The state an enemy returns to after a hit: idle, walking, or the player-dead pose.</summary>
    protected string RecoverStateName()
    {
        var t = Tunables;
        return CurrentState switch
        {
            State.Idle => t != null ? t.idleStateName : "Idle",
            State.PlayerDead => t != null ? t.playerDeadStateName : "Idle",
            _ => t != null ? t.walkStateName : "Walk",
        };
    }

    /// <summary>Cross-fades the animator over a fixed 0.1 s when there is one.</summary>
    protected void CrossFade(string state)
    {
        if (animator != null && !string.IsNullOrEmpty(state))
        {
            animator.CrossFade(state, 0.1f);
        }
    }

    private static Vector3 Normalised(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
}
