using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// An enemy whose body is one animated rigid body with ragdoll parts that stay kinematic until it dies.
/// It walks by setting its body's velocity along its facing, turns smoothly towards the wanted direction,
/// stands for a moment when hit, backs off when hit or touched by the runner, and falls apart as a
/// ragdoll (or plays its death animation) when it dies. A boss registers itself so the in-run booster
/// can drive it far back.
/// </summary>
public class EnemyClassic : EnemyBase
{
    public float knockBackMultiplierPlayer = 3f;
    public float knockBackMultiplierArrow = 3f;
    public List<RigidBody> ragdollRbs = new();
    public bool isBoss;
    public bool isStoppingOnPassPlayerZ = true;
    public bool dieOnPushBack;
    public SceneObject? bossFailTrigger;

    private float speedMlp = 1f;

    /// <summary>The last boss that was created; a destroyed boss reads as none. Only bosses take the slot.</summary>
    public static EnemyClassic? bossInstance => Singleton<EnemyClassic>.Registered;

    /// <summary>Factor on the walking velocity: negative while backing off, 0 while standing, 1 otherwise.</summary>
    public float SpeedMultiplier => speedMlp;

    public override void PostAwake()
    {
        if (isBoss)
        {
            Singleton<EnemyClassic>.Register(this);
        }
    }

    public override void SetRagdoll(bool to)
    {
        if (enemyCol != null)
        {
            enemyCol.Enabled = !to;
        }

        if (enemyRb != null)
        {
            enemyRb.IsKinematic = to;
        }

        if (to && destroyInsteadOfRagdoll)
        {
            animator?.CrossFadeNormalized("Death", 0.2f);
            if (isBoss)
            {
                var fx = ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.BossDie, Transform.Position + new Vector3(0f, 3f, 0f), Quaternion.Identity, null);
                if (fx != null)
                {
                    fx.Transform.LocalScale *= 2f;
                }
            }

            return;
        }

        for (int i = 0; i < ragdollRbs.Count; i++)
        {
            var rb = ragdollRbs[i];
            if (rb == null)
            {
                continue;
            }

            rb.IsKinematic = !to;
            rb.UseGravity = to;
        }
    }

    protected override void OnPhysicsStep()
    {
        var runner = Singleton<PlayerMovementController>.I;
        if (CurrentState == State.Walking && enemyRb != null)
        {
            if (LevelIsOver())
            {
                PlayerDead();
            }

            var p = runner != null ? runner.Transform.Position : BodyPosition;
            var e = enemyRb.Transform.Position;
            float dz = p.Z - e.Z;
            if (walkToPlayerActive && runner != null)
            {
                if (walkingTowardsPlayer)
                {
                    float o = Singleton<EnemyController>.I is { } t ? t.followPlayerZOffset : 3f;
                    var f = runner.Transform.Forward;
                    SetWalkForward(new Vector3(p.X - e.X + (o * f.X), 0f, dz + (o * f.Z)));
                }
                else
                {
                    var level = Singleton<LevelManager>.I?.CurrentLevel;
                    if (level != null && level.ZDistanceToPlayer(e, false) <= TurnToPlayerDistance())
                    {
                        walkingTowardsPlayer = true;
                    }
                }
            }

            var rot = enemyRb.Rotation;
            if (walkForward.LengthSquared() > 1e-10f)
            {
                rot = Rotations.SlerpClamped(rot, Rotations.LookRotation(walkForward, Vector3.UnitY), 24f * GameTime.PhysicsStepLength);
                enemyRb.Rotation = rot;
            }

            float k = !isStopping || isPushedBack ? 1f : 0f;
            var forward = Vector3.Transform(Vector3.UnitZ, rot);
            if (!enemyRb.IsKinematic)
            {
                enemyRb.Velocity = forward * currentSpeed * iceSpeedMultiplier * k * speedMlp;
            }
        }
        else if (enemyRb != null && !enemyRb.IsKinematic)
        {
            enemyRb.AngularVelocity = Vector3.Zero;
            enemyRb.Velocity = Vector3.Zero;
        }

        PassCheck(isStoppingOnPassPlayerZ ? 0f : 15f);
    }

    public override void GetHit()
    {
        base.GetHit();
        if (CurrentState == State.Dead || (group != null && !group.getHitStop))
        {
            return;
        }

        CrossFade(GetHitStateName());
        if (pushBackOnArrowStick)
        {
            PushBack(true, Vector3.UnitZ);
        }

        StopRoutine(stopRoutine);
        isStopping = true;
        var tunables = Singleton<EnemyController>.I;
        stopRoutine = SceneObject.ActiveInHierarchy ? StartRoutine(GG(tunables != null ? tunables.getHitStopDuration : 1f), stopRoutine) : null;
    }

    // A wait's length is read when it is yielded, so one wait serves every hit stop and one every
    // knock-back, even the boss's drives that overlap.
    private readonly WaitSeconds _hitStopWait = new(0f);
    private readonly WaitSeconds _knockBackWait = new(0f);

    /// <summary>The get-hit stop: stands for <paramref name="duration"/> seconds, then walks on.</summary>
    private IEnumerator GG(float duration)
    {
        _hitStopWait.Seconds = duration;
        yield return _hitStopWait;
        if (CurrentState != State.Dead)
        {
            isStopping = false;
            CrossFade(RecoverStateName());
        }
    }

    protected override IEnumerator PushBackRoutine(bool didArrow) => KnockBack(didArrow, 1f, false);

    /// <summary>Knocks the boss far back; the booster and a developer key call it on <see cref="bossInstance"/>.</summary>
    public void BossPushbackDrive()
    {
        bossFailTrigger?.SetActive(false);

        // A second drive does not stop the first: both push at once, and each shows the fail trigger
        // again when its own stop phase ends.
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(BossPushbackRoutine(false));
        }
    }

    private IEnumerator BossPushbackRoutine(bool didArrow) => KnockBack(didArrow, 4f, true);

    /// <summary>
    /// Backs off along the facing at up to m times the walking speed while the runner's push-back curve
    /// eases out, stands, then walks on along the runner's recovery curve.
    /// </summary>
    private IEnumerator KnockBack(bool didArrow, float boost, bool showFailTrigger)
    {
        var runner = Singleton<PlayerMovementController>.I;
        float stopDuration = runner != null ? runner.pushBackToStopDuration : 0.5f;
        float delay = runner != null ? runner.stopToBeforeSpeedDelay : 0.5f;
        float recoverDuration = runner != null ? runner.stopToBeforeSpeedDuration : 0.5f;
        var stopCurve = runner?.pushBackToStopCurve;
        var recoverCurve = runner?.stopToBeforeSpeedCurve;

        isPushedBack = true;
        float t = 0f;
        CrossFade(GetHitStateName());
        float m = didArrow ? knockBackMultiplierArrow : knockBackMultiplierPlayer;
        while (t < stopDuration)
        {
            float x = t / stopDuration;
            speedMlp = -boost * m * (1f - MathEx.Clamp01(stopCurve != null ? stopCurve.Evaluate(x) : x));
            yield return Wait.EndOfFrame;
            t += GameTime.DeltaTime;
        }

        speedMlp = 0f;
        if (showFailTrigger)
        {
            bossFailTrigger?.SetActive(true);
        }

        _knockBackWait.Seconds = delay;
        yield return _knockBackWait;
        CrossFade(RecoverStateName());
        while (t < recoverDuration)
        {
            float x = t / recoverDuration;
            speedMlp = MathEx.Clamp01(recoverCurve != null ? recoverCurve.Evaluate(x) : x);
            yield return Wait.EndOfFrame;
            t += GameTime.DeltaTime;
        }

        speedMlp = 1f;
        isPushedBack = false;
        if (dieOnPushBack)
        {
            Die();
        }
    }

    public override void Die()
    {
        base.Die();
        if (enemyRb != null)
        {
            enemyRb.Velocity = Vector3.Zero;
            enemyRb.IsKinematic = true;
        }

        var t = Singleton<EnemyController>.I;
        int layer = t != null ? t.deadEnemyLayer : 0;
        for (int i = 0; i < ragdollRbs.Count; i++)
        {
            if (ragdollRbs[i] != null)
            {
                ragdollRbs[i].SceneObject.Layer = layer;
            }
        }

        // A fallen boss takes the boss booster's button away.
        if (isBoss)
        {
            InGameRewardedPowerupManager.Instance?.CloseActiveButton();
        }
    }

    public override void PlayerDead()
    {
        if (CurrentState == State.Dead)
        {
            return;
        }

        currentSpeed = 0f;
        CurrentState = State.PlayerDead;
        if (enemyRb != null)
        {
            if (!enemyRb.IsKinematic)
            {
                enemyRb.AngularVelocity = Vector3.Zero;
                enemyRb.Velocity = Vector3.Zero;
            }

            enemyRb.AngularDrag = 10f;
            enemyRb.Drag = 10f;
        }

        CrossFade(Singleton<EnemyController>.I is { } t ? t.playerDeadStateName : "Idle");
    }
}
