/*
 * Runs from creation to destruction on the death events of the enemy groups. OnCreate hooks the
 * gate and its two detail-level switchers to each group and fills aliveGroups; OnAllDead empties
 * that list and turns the gate green at zero. Hit and GetCollected stand apart from the colour,
 * each guarded by a flag of its own: canHitEffect reopens after a cooldown, while canCollect is
 * closed by the first pass. OnDestroyed unhooks whatever OnCreate hooked.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A money gate of fixed reward: red while any of its enemy groups is alive, green once the last
/// has died. Riding through pays <see cref="winMoney"/> into the level's coins once, whatever its
/// colour. Arrows only show the hit.
/// </summary>
public class GateMoney : PowerUpHit, IPlayerCollectable
{
    public List<EnemyGroup> groups = new();
    public List<SceneObject> greenObjs = new();
    public List<SceneObject> redObjs = new();
    public LODPowerUp? green;
    public LODPowerUp? red;

    [NonContent]
    public List<EnemyGroup> aliveGroups = new();

    public List<SceneObject> collectedCloseObjs = new();
    public List<SceneObject> collectedOpenObjs = new();
    public SceneObject? collectedParticle;
    public EffectModulesContainer onCollectModules = new();
    public bool canCollect = true;
    public SceneObject? hitParticleHolder;
    public float hitEffectCooldown = 0.3f;

    [NonContent]
    public bool canHitEffect = true;

    public AsymmetricalBump? hitBump;
    public int winMoney = 100;

    /// <summary>
    /// Each handler is kept beside its group, so OnDestroyed removes exactly what was added, the
    /// switchers' handlers included, even if the groups list or the switchers have changed since.
    /// </summary>
    private readonly List<(EnemyGroup Group, Action<EnemyGroup> Handler)> subscriptions = new();
    // Made with the gate: its first hit is in the run.
    private readonly CustomDelegate resetHitEffect;

    /// <summary>
    /// A field initializer cannot refer to an instance method, so the delegate is bound here.
    /// </summary>
    public GateMoney() => resetHitEffect = ResetHitEffect;

    /// <summary>True once every group of the gate has died.</summary>
    public bool IsGreen { get; private set; }

    public void SetGreen(bool on)
    {
        IsGreen = on;
        for (int k = 0; k < greenObjs.Count; k++)
        {
            if (greenObjs[k] != null)
            {
                greenObjs[k].SetActive(on);
            }
        }

        for (int k = 0; k < redObjs.Count; k++)
        {
            if (redObjs[k] != null)
            {
                redObjs[k].SetActive(!on);
            }
        }
    }

    /// <summary>
    /// A group that is not in aliveGroups, such as one already counted, leaves the colour alone.
    /// </summary>
    public void OnAllDead(EnemyGroup group)
    {
        if (!aliveGroups.Remove(group))
        {
            return;
        }

        if (aliveGroups.Count == 0)
        {
            SetGreen(true);
        }
    }

    /// <summary>
    /// Returns false for every arrow and does not call the base, so onHit is not run here. The
    /// pooled effect shows on each hit; the bump and holder only outside the cooldown. At 0.3
    /// seconds, hits at 0, 0.1 and 0.4 bump on the first and third.
    /// </summary>
    public override bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
    {
        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.GateHit, pos, Quaternion.Identity, null);
        if (canHitEffect)
        {
            canHitEffect = false;
            hitBump?.Activate();
            if (hitParticleHolder != null)
            {
                // Switching off first gives a holder that is still active a fresh activation.
                hitParticleHolder.SetActive(false);
                hitParticleHolder.SetActive(true);
            }

            var timer = Singleton<UtilityRoutines>.I;
            if (timer != null)
            {
                timer.After(hitEffectCooldown, resetHitEffect);
            }
            else
            {
                // With no timer to reopen the flag, it reopens at once; otherwise the first bump
                // would be the last.
                canHitEffect = true;
            }
        }

        return false;
    }

    /// <summary>The runner passes: pays once, red or green.</summary>
    public void GetCollected()
    {
        if (!canCollect)
        {
            return;
        }

        // Closed before the effects and the payment, so a second call made during them pays
        // nothing.
        canCollect = false;
        SetAll(collectedCloseObjs, false);
        SetAll(collectedOpenObjs, true);
        if (collectedParticle != null)
        {
            collectedParticle.SetActive(false);
            collectedParticle.SetActive(true);
        }

        onCollectModules?.Activate(false);
        var collector = Singleton<PlayerCollect>.I;
        var effect = collector != null ? collector.collectParticleFPSDouble : null;
        if (effect != null)
        {
            effect.SceneObject.SetActive(false);
            effect.SceneObject.SetActive(true);
        }

        Singleton<CurrencyManager>.I?.GainCurrency(true, winMoney);
    }

    protected override void OnCreate()
    {
        // The base copies the global tilt settings that its physics step uses.
        base.OnCreate();
        for (int k = 0; k < groups.Count; k++)
        {
            var group = groups[k];
            if (group == null)
            {
                continue;
            }

            // The switchers' handlers run on each group's death, not just the last: with two
            // groups, the first death already fixes both looks while the gate stays red.
            Subscribe(group, OnAllDead);
            if (green != null)
            {
                Subscribe(group, green.OnAllDead);
            }

            if (red != null)
            {
                Subscribe(group, red.OnAllDead);
            }
        }

        SetGreen(false);
        aliveGroups = new List<EnemyGroup>(groups.Count);
        for (int k = 0; k < groups.Count; k++)
        {
            // Null entries are left out because no death would ever remove them: three entries
            // with one null count 2, 1, 0 and then turn green.
            if (groups[k] != null)
            {
                aliveGroups.Add(groups[k]);
            }
        }
    }

    protected override void OnDestroyed()
    {
        for (int k = 0; k < subscriptions.Count; k++)
        {
            var (group, handler) = subscriptions[k];
            if (group != null)
            {
                group.onAllDead -= handler;
            }
        }

        subscriptions.Clear();
    }

    private void Subscribe(EnemyGroup group, Action<EnemyGroup> handler)
    {
        group.onAllDead += handler;
        subscriptions.Add((group, handler));
    }

    private void ResetHitEffect() => canHitEffect = true;

    private static void SetAll(List<SceneObject> objs, bool active)
    {
        for (int k = 0; k < objs.Count; k++)
        {
            if (objs[k] != null)
            {
                objs[k].SetActive(active);
            }
        }
    }
}
