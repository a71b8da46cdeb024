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
public partial class EnemyClassic : EnemyBase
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
        _stopHandle = PrepareRoutine();
        _hitStop = new WaitThen(EndHitStop);
        _knockBack = new KnockBackStep(this);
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
        float duration = tunables != null ? tunables.getHitStopDuration : 1f;
        stopRoutine = SceneObject.ActiveInHierarchy ? _stopHandle = StartRoutine((_hitStop ??= new WaitThen(EndHitStop)).Begin(duration), _stopHandle ?? stopRoutine) : null;
    }

    // The get-hit stop (stands for the stop's length, then walks on) and the push-back's knock-back,
    // kept and started again on every hit; the handle the stop runs in is made with the enemy.
    private Routine? _stopHandle;
    private WaitThen? _hitStop;
    private KnockBackStep? _knockBack;

    private void EndHitStop()
    {
        if (CurrentState != State.Dead)
        {
            isStopping = false;
            CrossFade(RecoverStateName());
        }
    }

    // A push-back stops the one before it first, so the kept knock-back is free unless a push-back is
    // still running in it.
    protected override IEnumerator PushBackRoutine(bool didArrow) =>
        (_knockBack is null || PushBackRunning ? _knockBack = new KnockBackStep(this) : _knockBack).Begin(didArrow, 1f, false);

    /// <summary>Knocks the boss far back; the booster and a developer key call it on <see cref="bossInstance"/>.</summary>
    public void BossPushbackDrive()
    {
        bossFailTrigger?.SetActive(false);

        // A second drive does not stop the first: both push at once, and each shows the fail trigger
        // again when its own stop phase ends.
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(new KnockBackStep(this).Begin(false, 4f, true));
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
