using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The treasure chest at the end of the shooting section. Arrows cannot touch it while its own groups
/// live; then each arrow takes its damage off the chest's health with a shake, a flash (at most one per
/// <see cref="hitParticleCooldown"/>) and a hit effect, until the chest opens. A track trigger may open it
/// from outside. It opens once: whichever comes second, the trigger or the killing hit, does nothing.
/// </summary>
public class LevelEndTreasure : PowerUpHitSide
{
    public const string GetHitState = "GetHit";
    public const string OpeningState = "Modifier Treasure Chest Opening";

    public SceneObject? hitObjHolder;
    public Animator? animator;

    /// <summary>Raised once, when the chest opens.</summary>
    public event CustomDelegate? onOpen;

    public float hitParticleCooldown = 0.3f;
    public List<EnemyGroup> groups = new();
    public bool openableWithHit = true;
    public ModifierChestCollectedHolder? collectedHolder;

    [NonContent]
    public bool canHit;

    [NonContent]
    public bool canHitParticle = true;

    [NonContent]
    public List<EnemyGroup> aliveGroups = new();

    [NonContent]
    public bool isOpened;

    private readonly Action<EnemyGroup> onGroupDead;
    private readonly List<EnemyGroup> subscribed = new(4);

    public LevelEndTreasure()
    {
        onGroupDead = OnAllDead;
        cooldown = new CooldownSteps(this);
        cooldownHandle = PrepareRoutine();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        SetActive(deathParticleHolder != null ? deathParticleHolder.SceneObject : null, false);
        SetActive(hitObjHolder, false);
        canHit = true;
        aliveGroups.Clear();
        for (int k = 0; k < groups.Count; k++)
        {
            var g = groups[k];
            if (g == null)
            {
                continue;
            }

            if (!g.AllEnemiesDead)
            {
                canHit = false;
                aliveGroups.Add(g);
            }
        }

        Subscribe();
    }

    /// <summary>
    /// Hears its groups' deaths from now on, for a chest first shown in the middle of play: subscribing
    /// there made the groups' handler lists anew in the run. A death heard before the chest is created
    /// changes nothing (it has no live groups yet); once created it counts the groups it finds alive.
    /// </summary>
    public void Subscribe()
    {
        for (int k = 0; k < groups.Count; k++)
        {
            var g = groups[k];
            if (g != null && !subscribed.Contains(g))
            {
                g.onAllDead += onGroupDead;
                subscribed.Add(g);
            }
        }
    }

    protected override void OnDestroyed()
    {
        for (int k = 0; k < subscribed.Count; k++)
        {
            if (subscribed[k] != null)
            {
                subscribed[k].onAllDead -= onGroupDead;
            }
        }

        subscribed.Clear();
    }

    public void OnAllDead(EnemyGroup dead)
    {
        if (aliveGroups.Remove(dead) && aliveGroups.Count == 0)
        {
            canHit = true;
        }
    }

    /// <summary>Takes one arrow once the chest's groups are dead; true on the hit that opens it.</summary>
    public override bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
    {
        if (!canHit || IsDead || !openableWithHit)
        {
            return false;
        }

        health -= hitBullet != null ? hitBullet.GetIntDamage() : 1;
        if (health <= 0)
        {
            health = 0;
            SetCountText();
            IsDead = true;
            SetActive(deathParticleHolder != null ? deathParticleHolder.SceneObject : null, true);
            Activate();
            return true;
        }

        animator?.Play(GetHitState);
        if (canHitParticle && hitObjHolder != null)
        {
            // Off and on again restarts the flash effect.
            hitObjHolder.SetActive(false);
            hitObjHolder.SetActive(true);
            canHitParticle = false;
            cooldownHandle = StartRoutine(cooldown.Begin(), cooldownHandle);
        }

        var look = normal.LengthSquared() > 0f ? Rotations.LookRotation(normal, Vector3.UnitY) : Quaternion.Identity;
        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.TreasureHit, pos, look, null);
        SetCountText();
        return false;
    }

    /// <summary>Opens the chest: opening animation, the next buff's model, <see cref="onOpen"/>. Once.</summary>
    public override void Activate()
    {
        if (isOpened)
        {
            return;
        }

        isOpened = true;

        // An outside opening counts as the chest's end too, so that no later arrow opens it again.
        IsDead = true;
        base.Activate();
        animator?.CrossFade(OpeningState, 0.1f);
        collectedHolder?.CreateCollectible();
        var handlers = onOpen;
        if (handlers == null)
        {
            return;
        }

        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                h();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"onOpen of '{Name}'");
            }
        }
    }

    /// <summary>Opens the chest from outside (the runner's trigger at the chest).</summary>
    public void TriggerExternal() => Activate();

    // The flash's cooldown runs at most every few hits; its wait and handle are kept.
    private readonly WaitSeconds cooldownWait = new(0f);
    private readonly CooldownSteps cooldown;
    private Routine? cooldownHandle;

    private sealed class CooldownSteps(LevelEndTreasure chest) : IEnumerator
    {
        private int state = 2;

        public object? Current => state == 1 ? chest.cooldownWait : null;

        public CooldownSteps Begin()
        {
            state = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (state == 0)
            {
                chest.cooldownWait.Seconds = chest.hitParticleCooldown;
                state = 1;
                return true;
            }

            if (state == 1)
            {
                state = 2;
                chest.canHitParticle = true;
            }

            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null)
        {
            obj.SetActive(active);
        }
    }
}
