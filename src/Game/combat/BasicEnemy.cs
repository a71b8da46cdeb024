using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The enemy whose body is an active ragdoll: its puppet follows the animated character, which its
/// walker steers at the runner and the walk's root motion carries; arrows that stick push single
/// limbs, and at death the body falls limp. It counts hits like every enemy; a hit shrinks it and
/// weakens its muscles with the square of its size.
///
/// <para>The enemy's own object stands still where it was placed: the character (its body, capsule and
/// animator) walks below it beside the puppet, so the ragdoll is never dragged by a moving parent. A
/// change of size keeps the character where it is.</para>
/// </summary>
public class BasicEnemy : EnemyBase
{
    public Puppet? puppet;
    public BalanceBehaviour? balanceBehaviour;
    public UserControlAIEnemy? enemyAI;
    public Fletchline.Engine.CharacterController? characterController;
    public float allUnpinMlp = 1f;
    public float allForceMlp = 1f;
    public float armUnpinMlp = 1f;
    public float armForceMlp = 1f;
    public float spineUnpinMlp = 1f;
    public float spineForceMlp = 1f;
    public float headUnpinMlp = 1f;
    public float headForceMlp = 1f;

    private bool _springTaken;
    private bool _pushBackWasKinematic;
    private PuppetMode _pushBackMode;
    private CustomDelegate? _onShrunk;
    private CustomDelegate? _grey;

    /// <summary>The parts a working enemy needs, or the first missing one's field name.</summary>
    private string? MissingPart()
    {
        if (puppet == null)
        {
            return nameof(puppet);
        }

        if (balanceBehaviour == null)
        {
            return nameof(balanceBehaviour);
        }

        if (enemyAI == null)
        {
            return nameof(enemyAI);
        }

        return characterController == null ? nameof(characterController) : null;
    }

    protected override void OnStart()
    {
        if (MissingPart() is { } field)
        {
            Log.Error($"Enemy '{Name}': field '{field}' is not set; the enemy is left out");
            LeaveOut();
            return;
        }

        if (!puppet!.IsValid)
        {
            // The puppet said what is wrong with it.
            LeaveOut();
            return;
        }

        base.OnStart();

        // Only a level-end group sets the size range and takes the spring then; any other enemy takes
        // it here, or its first hit would leave it without muscles.
        if (!_springTaken)
        {
            TakeDefaultSpring(puppet);
            _springTaken = true;
        }

        if (kinematicWhileNotActive)
        {
            puppet.Mode = PuppetMode.Kinematic;
        }
    }

    // ---------------- hits ----------------

    /// <summary>Whether an ice arrow freezes it.</summary>
    protected virtual bool FreezesOnHit => true;

    public override bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
    {
        if (CurrentState == State.Dead)
        {
            return true;
        }

        if (group != null && !group.canDieBeforeActivation && !group.IsActive())
        {
            return false;
        }

        if (countActive)
        {
            currentCount -= hitBullet != null ? hitBullet.GetIntDamage() : 1;
            if (FreezesOnHit && hitBullet != null && hitBullet.GetIsFreezing())
            {
                Freeze();
            }

            if (RagdollCountedHit(puppet, pos, normal))
            {
                return false;
            }
        }
        else
        {
            getDamagedBump?.BumpObj();
        }

        Die();
        return true;
    }

    public override void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal)
    {
        if (arrow == null)
        {
            return;
        }

        stuckArrows.Add(arrow);
        if ((currentCount <= 0 && stickyOnDeath) || didSticky)
        {
            return;
        }

        var receiver = stuckRb != null ? stuckRb.GetComponent<MuscleHitReceiver>() : null;
        var direction = arrow.GetVelocityDirection();
        if (receiver == null || (currentCount > 0 && pushBackOnArrowStick))
        {
            PushBack(true, direction);
            return;
        }

        var template = arrow.BulletTemplate;
        float unpin = (template != null ? template.GetUnpin() : 0f) * allUnpinMlp;
        float force = (template != null ? template.GetForce() : 0f) * allForceMlp;
        var group = receiver.Muscle?.Group ?? MuscleGroup.Hips;
        var (u, f) = GroupFactors(group);
        var at = arrow.rb != null ? arrow.rb.Transform.Position : stickPos;
        receiver.Hit(unpin * u, direction * (force * f), at);
    }

    /// <summary>The extra unpin and force factors an arrow in a muscle of <paramref name="group"/> takes.</summary>
    public (float Unpin, float Force) GroupFactors(MuscleGroup group) => group switch
    {
        MuscleGroup.Spine => (spineUnpinMlp, spineForceMlp),
        MuscleGroup.Head => (headUnpinMlp, headForceMlp),
        MuscleGroup.Arm or MuscleGroup.Hand or MuscleGroup.Prop => (armUnpinMlp, armForceMlp),
        _ => (1f, 1f),
    };

    // ---------------- push back ----------------

    protected override IEnumerator PushBackRoutine(bool didArrow)
    {
        // A push back that replaces a running one keeps what the first one found, so the end puts the
        // enemy back in the mode and body it had before any of them.
        if (!isPushedBack)
        {
            _pushBackWasKinematic = enemyRb != null && enemyRb.IsKinematic;
            _pushBackMode = puppet != null ? puppet.Mode : PuppetMode.Active;
        }

        isPushedBack = true;
        if (characterController != null)
        {
            characterController.FullRootMotion = true;
        }

        if (enemyAI != null)
        {
            enemyAI.State.IsKnockBack = true;
        }

        if (puppet != null)
        {
            puppet.Mode = PuppetMode.Kinematic;
        }

        var t = Singleton<EnemyController>.I;
        animator?.CrossFade(t != null ? t.getHitStateName : "GetHit", 0.1f);
        if (enemyRb != null)
        {
            enemyRb.IsKinematic = false;
        }

        float time = 0f;
        float target = didArrow ? pushBackArrowSpeed : pushBackPlayerTouchSpeed;
        while (time < pushBackToStopDuration)
        {
            if (enemyRb != null)
            {
                float x = time / pushBackToStopDuration;
                float ease = MathEx.Clamp01(pushBackToStopCurve != null ? pushBackToStopCurve.Evaluate(x) : x);
                enemyRb.Velocity = pushedBackDir * (target + ((0f - target) * ease));
            }

            yield return Wait.PhysicsStep;
            time += GameTime.PhysicsStepLength;
        }

        if (puppet != null && puppet.State == PuppetState.Alive)
        {
            puppet.Mode = _pushBackMode;
        }

        if (enemyAI != null)
        {
            enemyAI.State.IsKnockBack = false;
        }

        if (enemyRb != null)
        {
            enemyRb.IsKinematic = _pushBackWasKinematic;
        }

        if (characterController != null)
        {
            characterController.FullRootMotion = false;
        }

        isPushedBack = false;
    }

    // ---------------- death ----------------

    public override void Die()
    {
        Singleton<PlayerHealthController>.I?.RemoveKiller(this);
        _grey ??= TurnGrey;
        After(MathF.Min(grayDelay, vanishDelay), _grey);

        SetRagdoll(true);
        StopRoutine(stopRoutine);
        stopRoutine = null;
        if (animator != null)
        {
            animator.Enabled = false;
        }

        if (enemyCol != null)
        {
            enemyCol.Enabled = false;
        }

        if (enemyAI != null)
        {
            enemyAI.IsMoving = false;
        }

        if (puppet != null)
        {
            puppet.State = PuppetState.Dead;
        }

        if (balanceBehaviour != null)
        {
            balanceBehaviour.CanGetUp = false;
        }

        CurrentState = State.Dead;
        RaiseOnDie();
        MuscleBodiesToDeadLayer(puppet);

        var c = levelEndGroup != null ? levelEndGroup.GetColorFromCount(currentCount, 0f) : startColor;
        var at = scaleDownHips != null ? scaleDownHips.Transform.Position : BodyPosition;
        var particle = ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.EnemyVanishStart, at, Quaternion.Identity, null);
        if (particle != null && particle.GetComponent<EnemyDieParticle>() is { } dp)
        {
            dp.SetColor(c);
        }

        if (!stickyOnDeath)
        {
            After(vanishDelay, ShrinkAway);
        }
        else
        {
            StopRoutine(stickyVanishRoutine);
            stickyVanishRoutine = SceneObject.ActiveInHierarchy ? StartRoutine(StickyVanishRoutine()) : null;
        }
    }

    private void TurnGrey()
    {
        var t = Singleton<EnemyController>.I;
        SetColor(t != null ? t.enemyDeadColor : new Color(0f, 0f, 0f, 0f));
    }

    private void ShrinkAway()
    {
        if (this == null || scaleDownHips == null)
        {
            return;
        }

        _onShrunk ??= OnShrunk;
        scaleDownHips.TriggerDeactivationEffect(scaleDownHips.Transform, _onShrunk);
    }

    // Gone for good: the arrows that stuck in it leave first, so none is destroyed with it.
    private void OnShrunk()
    {
        ReturnStuckArrows();
        After(0.02f, () =>
        {
            if (this != null)
            {
                Destroy(SceneObject);
            }
        });
    }

    // ---------------- the body ----------------

    public override void ForceWholeBody(Vector3 direction, float forceAmount, ForceMode mode)
    {
        if (puppet == null)
        {
            return;
        }

        var muscles = puppet.Muscles;
        for (int i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            m.ClearVelocities();
            m.Body?.AddForce(direction * forceAmount, mode);
        }
    }

    public override bool StickOnce(RigidBody? stickingRb, Vector3 stickPos, Vector3 stickNormal)
    {
        if (!CanStick())
        {
            return false;
        }

        // Pinned to a wall, the body stiffens threefold per pin and stops where it is.
        if (puppet != null)
        {
            puppet.MuscleDamper *= 3f;
            var muscles = puppet.Muscles;
            for (int i = 0; i < muscles.Count; i++)
            {
                muscles[i].ClearVelocities();
            }
        }

        return base.StickOnce(stickingRb, stickPos, stickNormal);
    }

    public override void PlayerDead()
    {
        base.PlayerDead();
        if (enemyAI != null)
        {
            enemyAI.IsMoving = false;
        }
    }

    public override void StartWalking(Vector2 newSpeedRange, float newMaxDuration)
    {
        if (CurrentState == State.Dead)
        {
            return;
        }

        base.StartWalking(newSpeedRange, newMaxDuration);
        if (kinematicWhileNotActive && puppet != null)
        {
            puppet.Mode = PuppetMode.Active;
        }

        if (enemyAI != null)
        {
            enemyAI.IsMoving = true;
        }
    }

    public override void SetRagdoll(bool to)
    {
        if (enemyCol != null)
        {
            enemyCol.Enabled = !to;
        }

        if (puppet != null)
        {
            puppet.State = to ? PuppetState.Dead : PuppetState.Alive;
        }
    }

    public override void SetStartEndScale(float newStart, float newEnd)
    {
        TakeDefaultSpring(puppet);
        _springTaken = true;
        if (puppet != null)
        {
            puppet.MuscleSpring = newStart * newStart * defaultMuscleSpring;
        }

        SetSizeAboutBody(newStart);
        startScale = newStart;
        endScale = newEnd;
    }

    /// <summary>Switches the puppet off and on, which puts the ragdoll back on the animated pose.</summary>
    public override void Init()
    {
        if (puppet != null)
        {
            puppet.SceneObject.SetActive(false);
            puppet.SceneObject.SetActive(true);
        }
    }
}
