using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A test rig: an active-ragdoll enemy whose stuck arrows knock the whole body away like the count
/// boss's flight, after which it stands up again. Otherwise it is the ragdoll enemy, except that ice
/// does not freeze it and it greys at once when it dies.
/// </summary>
public class CamArrowEnemy : BasicEnemy
{
    [NonContent]
    public Vector3 hitVel;

    [NonContent]
    public Routine? hitVelocityRoutine;

    protected override bool FreezesOnHit => false;

    public override void Die()
    {
        var t = Singleton<EnemyController>.I;
        SetColor(t != null ? t.enemyDeadColor : new Color(0f, 0f, 0f, 0f));

        base.Die();
    }

    public override void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal)
    {
        if (arrow == null)
        {
            return;
        }

        AddStuckArrow(arrow);
        if ((currentCount <= 0 && stickyOnDeath) || didSticky)
        {
            return;
        }

        StickFake(arrow.GetVelocityDirection(), stuckRb);
    }

    /// <summary>The knock of a stuck arrow without an arrow.</summary>
    public void StickFake(Vector3 dir, RigidBody? stuckRb)
    {
        var t = Singleton<EnemyController>.I;
        var d = MathEx.NormalizeSafe(new Vector3(dir.X, 0f, dir.Z) + new Vector3(0f, t != null ? t.newBossArrowsUpwards : 0.5f, 0f));
        hitVel = d * (t != null ? t.newBossArrowsVelocity : 20f);
        KickMuscles(puppet, d);

        StopRoutine(hitVelocityRoutine);
        hitVelocityRoutine = stuckRb != null && SceneObject.ActiveInHierarchy ? StartRoutine(HitVelocity(stuckRb)) : null;
    }

    private IEnumerator HitVelocity(RigidBody struck)
    {
        var t = Singleton<EnemyController>.I;
        float timer = t != null ? t.stickyVelocitySetDuration : 2f;
        float drop = t != null ? t.newBossYVelDecreaseRate : 15f;
        while (timer > 0f)
        {
            float step = GameTime.PhysicsStepLength;
            if (struck != null)
            {
                struck.Velocity = hitVel;
            }

            hitVel -= new Vector3(0f, drop * step, 0f);
            timer -= step;
            yield return Wait.PhysicsStep;
        }

        if (puppet != null)
        {
            puppet.State = PuppetState.Alive;
        }

        hitVelocityRoutine = null;
    }
}
