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

    public override void PostAwake() => PrepareRagdollPushBack();

    protected override void OnStart()
    {
        if (LeftOutForParts(puppet, MissingPart()))
        {
            return;
        }

        base.OnStart();
        TakeSpringOnce(puppet);
        if (kinematicWhileNotActive)
        {
            puppet!.Mode = PuppetMode.Kinematic;
        }
    }

    // ---------------- hits ----------------

    /// <summary>Whether an ice arrow freezes it.</summary>
    protected virtual bool FreezesOnHit => true;

    public override bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal) =>
        RagdollHit(puppet, hitBullet, pos, normal, wholeCount: false, freezes: FreezesOnHit);

    public override void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal)
    {
        if (!KeepStuckArrow(arrow))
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

        var group = receiver.Muscle?.Group ?? MuscleGroup.Hips;
        PushMuscle(receiver, arrow, stickPos, direction, (allUnpinMlp, allForceMlp), GroupFactors(group));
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

    // A body that died under the push stays as death left it.
    protected override IEnumerator PushBackRoutine(bool didArrow) =>
        RagdollPushBack(puppet, characterController, enemyAI, didArrow, modeBackOnlyWhileAlive: true);

    // ---------------- death ----------------

    public override void Die()
    {
        // It never walks or gets up again.
        if (enemyAI != null)
        {
            enemyAI.IsMoving = false;
        }

        if (balanceBehaviour != null)
        {
            balanceBehaviour.CanGetUp = false;
        }

        RagdollDie(puppet);
        VanishLater();
    }

    protected override bool DestroysWhenVanished => true;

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

    public override void SetStartEndScale(float newStart, float newEnd) => RagdollStartEndScale(puppet, newStart, newEnd);

    /// <summary>Puts the ragdoll back on the animated pose.</summary>
    public override void Init() => ResetPuppetPose(puppet);
}
