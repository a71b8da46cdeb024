using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The climax boss that is counted down like an enemy, on an active-ragdoll body. It slides its own
/// body toward the camera and stops 3 units short of it; an arrow in one of its killing muscles knocks
/// the whole ragdoll flying, and it gets up where it lands and comes on again. When its count runs out
/// it falls limp and stays lying.
///
/// <para>Three developer switches of the gun changer act on it: <c>bossInstaKill</c> (any counted hit
/// takes the whole count), <c>bossDusme</c> (killing muscles knock it flying) and
/// <c>bulletFollowerActive</c> (arrows hit with the arrow-camera factors).</para>
/// </summary>
public class StupidBoss : EnemyBase
{
    public Puppet? puppet;
    public List<int> killingMuscles = new();
    public float forceMlp = 1.4f;
    public float unpinMlp = 1f;
    public float forceMlpCamFollow = 10f;
    public float unpinMlpCamFollow = 1f;
    public float moveSpeed = 2f;
    public float rotateBlendSpeed = 12f;

    /// <summary>True while a flight is under way (not the count's death).</summary>
    [NonContent]
    public bool isDead { get; set; }

    [NonContent]
    public Vector3 hitVel;

    [NonContent]
    public Routine? hitVelocityRoutine;

    // The scene's factors; the boss volley divides these, never what an earlier call left.
    private float _forceMlp0;
    private float _unpinMlp0;
    private float _forceMlpCamFollow0;
    private float _unpinMlpCamFollow0;

    private static GunChanger? Changer => Singleton<GunChanger>.I;

    public override void PostAwake()
    {
        _forceMlp0 = forceMlp;
        _unpinMlp0 = unpinMlp;
        _forceMlpCamFollow0 = forceMlpCamFollow;
        _unpinMlpCamFollow0 = unpinMlpCamFollow;
        PrepareRagdollPushBack();
    }

    protected override void OnStart()
    {
        if (LeftOutForParts(puppet, puppet == null ? nameof(puppet) : null))
        {
            return;
        }

        base.OnStart();
        TakeSpringOnce(puppet);
    }

    // ---------------- hits ----------------

    // Ice neither freezes nor slows it.
    public override bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
    {
        var changer = Changer;
        return RagdollHit(puppet, hitBullet, pos, normal, wholeCount: changer == null || changer.bossInstaKill, freezes: false);
    }

    public override void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal)
    {
        if (!KeepStuckArrow(arrow))
        {
            return;
        }

        var receiver = stuckRb != null ? stuckRb.GetComponent<MuscleHitReceiver>() : null;
        var dir = arrow.GetVelocityDirection();
        if (receiver == null)
        {
            PushBack(true, dir);
            return;
        }

        if (!pushBackOnArrowStick || currentCount <= 0)
        {
            // No per-group factors: the arrow camera's pair or the plain one.
            bool follow = Changer is { bulletFollowerActive: true };
            var factors = follow ? (unpinMlpCamFollow, forceMlpCamFollow) : (unpinMlp, forceMlp);
            PushMuscle(receiver, arrow, stickPos, dir, factors, (1f, 1f));
        }
        else
        {
            PushBack(true, dir);
        }

        MuscleHit(receiver.MuscleIndex, dir);
    }

    /// <summary>A hit on muscle <paramref name="index"/> travelling along <paramref name="dir"/>: a living boss struck in a killing muscle flies.</summary>
    public void MuscleHit(int index, Vector3 dir)
    {
        if (currentCount > 0 && Changer is not { bossDusme: false } && killingMuscles.Contains(index)
            && puppet != null && index >= 0 && index < puppet.Muscles.Count && puppet.Muscles[index].Body is { } body)
        {
            Die(body, dir);
        }
    }

    /// <summary>Knocks the body away, driven through <paramref name="stuckRb"/>; one flight at a time. Not the death.</summary>
    public void Die(RigidBody stuckRb, Vector3 dir)
    {
        if (isDead)
        {
            return;
        }

        isDead = true;
        StopRoutine(hitVelocityRoutine);
        hitVelocityRoutine = SceneObject.ActiveInHierarchy ? StartRoutine(BossFly(stuckRb, dir)) : null;
    }

    private IEnumerator BossFly(RigidBody stuckRb, Vector3 dir)
    {
        if (puppet != null)
        {
            puppet.State = PuppetState.Dead;
        }

        var t = Singleton<EnemyController>.I;
        var flat = new Vector3(dir.X, 0f, dir.Z);
        flat = flat.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(flat);
        var d = MathEx.NormalizeSafe(flat + new Vector3(0f, t != null ? t.newBossArrowsUpwards : 0.5f, 0f));
        hitVel = d * (t != null ? t.newBossArrowsVelocity : 20f);
        KickMuscles(puppet, d);

        float timer = t != null ? t.stickyVelocitySetDuration : 2f;
        float drop = t != null ? t.newBossYVelDecreaseRate : 15f;
        while (timer > 0f)
        {
            float step = GameTime.PhysicsStepLength;
            if (stuckRb != null)
            {
                stuckRb.Velocity = hitVel;
            }

            hitVel -= new Vector3(0f, drop * step, 0f);
            timer -= step;
            yield return Wait.PhysicsStep;
        }

        // Killed in the air, it stays down; otherwise it gets up where it landed.
        if (puppet != null && CurrentState != State.Dead)
        {
            puppet.State = PuppetState.Alive;
        }

        isDead = false;
        hitVelocityRoutine = null;
    }

    // ---------------- walking at the camera ----------------

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (CurrentState != State.Walking || puppet == null || puppet.State != PuppetState.Alive || puppet.IsBlending || enemyRb == null)
        {
            return;
        }

        var cam = Camera.Main;
        if (cam == null)
        {
            return;
        }

        float dt = GameTime.PhysicsStepLength;
        var from = enemyRb.Transform.Position;
        var to = cam.Transform.Position;
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float distance = flat.Length();
        var dir = distance < 1e-5f ? Vector3.Zero : flat / distance;
        if (dir != Vector3.Zero)
        {
            enemyRb.Rotation = Rotations.SlerpClamped(enemyRb.Rotation, Rotations.LookRotation(dir, Vector3.UnitY), rotateBlendSpeed * dt);
        }

        if (distance > 3f)
        {
            enemyRb.Position = from + (dir * (moveSpeed * iceSpeedMultiplier * dt));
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

        animator?.CrossFade("Walk", 0.1f);
    }

    // ---------------- push back ----------------

    // No walking character to hold: the boss slides its own body.
    protected override IEnumerator PushBackRoutine(bool didArrow) =>
        RagdollPushBack(puppet, null, null, didArrow, modeBackOnlyWhileAlive: false);

    // ---------------- death ----------------

    /// <summary>Death: a limp ragdoll that stays where it falls.</summary>
    public override void Die() => RagdollDie(puppet);

    // ---------------- set-up by the group ----------------

    public override void SetStartEndScale(float newStart, float newEnd) => RagdollStartEndScale(puppet, newStart, newEnd);

    /// <summary>
    /// Puts the ragdoll back on the animated pose; in the boss volley, whose arrows come a hundred and
    /// more at once, each arrow pushes by its share of the scene's factors.
    /// </summary>
    public override void Init()
    {
        ResetPuppetPose(puppet);
        forceMlp = _forceMlp0;
        unpinMlp = _unpinMlp0;
        forceMlpCamFollow = _forceMlpCamFollow0;
        unpinMlpCamFollow = _unpinMlpCamFollow0;
        var shooter = Singleton<PlayerShooter>.I;
        var changer = Changer;
        if (shooter != null && shooter.multipleBossActive && changer != null)
        {
            float n = changer.ringCount * changer.eachRingArrowCount;
            if (n > 0f)
            {
                forceMlp /= n;
                unpinMlp /= n;
                forceMlpCamFollow /= n;
                unpinMlpCamFollow /= n;
            }
        }
    }
}
