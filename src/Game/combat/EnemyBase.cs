using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The least of an enemy that the player's arrows and the player's kill trigger rely on: a count of
/// hits, its state, its body, its group and its contact answers. The enemies' own work (count display,
/// shrinking, colours, ragdoll death, sticky arrows) completes and replaces it.
/// </summary>
public abstract class EnemyBase : Component, IHittable, IStickable
{
    public int currentCount = 1;
    public bool isScaleDownEnemy;
    public bool isDeadlyEnemy;
    public bool groupPushBack = true;
    public bool arrowApplyForceOnDeath = true;
    public float stickArrowScale = 1f;
    public RigidBody? enemyRb;
    public EnemyGroup? group;

    [NonContent]
    public State CurrentState { get; set; }

    /// <summary>Arrows stuck in this enemy, in the order they struck.</summary>
    [NonContent]
    public readonly List<BulletInGame> stuckArrows = new();

    public bool IsDead => CurrentState == State.Dead;

    /// <summary>Whether the boss volley's ring arrows measure their slide from this enemy's body.</summary>
    public virtual bool IsVolleyBoss => false;

    public virtual bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
    {
        if (IsDead)
        {
            return true;
        }

        currentCount -= hitBullet != null ? hitBullet.GetIntDamage() : 0;
        if (currentCount <= 0)
        {
            CurrentState = State.Dead;
            Singleton<PlayerHealthController>.I?.RemoveKiller(this);
            return true;
        }

        return false;
    }

    public virtual IStickable.StickType GetStickType() => IStickable.StickType.Parent;

    public virtual void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal)
    {
        if (arrow != null)
        {
            stuckArrows.Add(arrow);
        }
    }

    /// <summary>Seconds an arrow stays stuck in this enemy before it shrinks away.</summary>
    public float stuckArrowLifetime = 3f;

    public virtual float GetBulletLifetime() => stuckArrowLifetime;

    public virtual bool ScaleDownOnDestroy() => true;

    /// <summary>Takes the arrow whose hit killed it as a sticky arrow instead of a plain stick.</summary>
    public virtual void AddArrow(BulletInGame arrow)
    {
        if (arrow != null)
        {
            stuckArrows.Add(arrow);
        }
    }

    public virtual void DeathForce(RigidBody? hitRb, Vector3 direction, Vector3 point)
    {
    }

    public virtual void StickyArrows(BulletInGame arrow, Vector3 direction)
    {
    }

    /// <summary>Knocked back; <paramref name="byArrow"/> is false for a contact with the runner.</summary>
    public virtual void PushBack(bool byArrow)
    {
    }

    protected override void OnStart()
    {
        if (!isScaleDownEnemy)
        {
            Singleton<PlayerHealthController>.I?.AddKiller(this);
        }
    }

    public enum State
    {
        Idle = 0,
        Walking = 1,
        Dead = 2,
        PlayerDead = 3,
    }
}
