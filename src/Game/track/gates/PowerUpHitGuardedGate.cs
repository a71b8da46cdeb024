using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// What the four pickup gates share: a breakable <see cref="GateBlocker"/> may stand in front of the
/// gate. While it stands, arrows that hit the gate hit the blocker too (and still count for the gate
/// once it is affectable), and riding into the gate fails once instead of collecting. Once it is
/// broken, or when there is none, a pass collects the gate's reward once, closes the listed
/// neighbours, hides the closed objects and runs the collect effects.
/// </summary>
public abstract class PowerUpHitGuardedGate : PowerUpHit, IPlayerCollectable
{
    public List<SceneObject> closedObjs = new();
    public List<PowerUpHitFireRateGate> gatesToClose = new();
    public List<PowerUpHitMultipleShootGate> gatesToClose2 = new();
    public EffectModulesContainer onCollectModules = new();
    public bool canCollect = true;
    public SceneObject? hitParticleHolder;
    public float hitEffectCooldown = 0.3f;

    [NonContent]
    public bool canHitEffect = true;

    public AsymmetricalBump? hitBump;

    /// <summary>The blocker in front, found when the gate first starts.</summary>
    [NonContent]
    public GateBlocker? blocker;

    // Made with the gate: its first hit is in the run.
    private readonly CustomDelegate resetHitEffect;

    protected PowerUpHitGuardedGate() => resetHitEffect = ResetHitEffect;

    /// <summary>Set when the gate's own data is unusable: it has removed itself and does nothing.</summary>
    protected bool IsRemoved { get; private set; }

    /// <summary>Whether a pass needs the activator's switch; the filler collects without it.</summary>
    protected virtual bool CollectNeedsAffectable => true;

    /// <summary>Whether the hit effects play after the arrow is counted rather than before.</summary>
    protected virtual bool EffectsAfterCounting => false;

    /// <summary>True while a blocker stands in front of the gate.</summary>
    public bool IsBlockerActive() => blocker != null && !blocker.IsDead;

    public void DisableCollect() => canCollect = false;

    /// <summary>Passes the arrow to a standing blocker (otherwise shows the plain hit), then counts it for the gate once it is affectable.</summary>
    public override bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
    {
        if (IsRemoved)
        {
            return false;
        }

        if (IsBlockerActive())
        {
            blocker!.Hit(hitBullet, pos, normal);
        }
        else
        {
            ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.GateHit, pos, Quaternion.Identity, null);
        }

        if (!canBeAffected)
        {
            return false;
        }

        if (EffectsAfterCounting)
        {
            CountHit(hitBullet);
            PlayHitEffectsIfReady();
        }
        else
        {
            PlayHitEffectsIfReady();
            CountHit(hitBullet);
        }

        return false;
    }

    /// <summary>The runner rides into the gate: a standing blocker fails the pass once; otherwise the gate is collected once.</summary>
    public void GetCollected()
    {
        if (IsRemoved)
        {
            return;
        }

        if (IsBlockerActive())
        {
            if (!bouncedBackFromBlocker)
            {
                Singleton<GameStatesController>.I?.Lose(false);
            }

            OnBounceBackFromBlocker();
            return;
        }

        if (!canCollect || (CollectNeedsAffectable && !canBeAffected))
        {
            return;
        }

        canCollect = false;
        for (int k = 0; k < gatesToClose.Count; k++)
        {
            if (gatesToClose[k] != null)
            {
                gatesToClose[k].canCollect = false;
            }
        }

        for (int k = 0; k < gatesToClose2.Count; k++)
        {
            if (gatesToClose2[k] != null)
            {
                gatesToClose2[k].DisableCollect();
            }
        }

        GiveReward();
        for (int k = 0; k < closedObjs.Count; k++)
        {
            if (closedObjs[k] != null)
            {
                closedObjs[k].SetActive(false);
            }
        }

        onCollectModules?.Activate(false);
    }

    /// <summary>Counts one arrow for the gate itself (levels, steps or segments).</summary>
    protected virtual void CountHit(BulletInMagazine hitBullet)
    {
    }

    /// <summary>The collect sound and what the gate hands the runner.</summary>
    protected abstract void GiveReward();

    /// <summary>
    /// Finds the blocker: the first active one on the gate's parent or below it, which must stand on
    /// the gate's own track piece. The blocker learns which gate it guards.
    /// </summary>
    protected void FindBlocker()
    {
        var found = SearchBlocker();
        if (found == null)
        {
            return;
        }

        if (found.HasDataError)
        {
            // The blocker reported its fault when it was created; the pair goes together.
            Remove(found);
            return;
        }

        var ownPiece = SceneObject.GetComponentInParent<LevelGenerationElement>(true);
        var blockerPiece = found.SceneObject.GetComponentInParent<LevelGenerationElement>(true);
        if (ownPiece != blockerPiece)
        {
            Log.Error($"Gate '{PiecePath.Of(SceneObject)}': field 'blocker': the first blocker found, '{PiecePath.Of(found.SceneObject)}', stands on another track piece; the gate is left without it");
            return;
        }

        blocker = found;
        blocker.powerUp = this;
    }

    /// <summary>Reports a field the gate cannot work with and takes the gate, and its blocker, out of the piece.</summary>
    protected void RemoveForBadData(string field, string problem)
    {
        Log.Error($"Gate '{PiecePath.Of(SceneObject)}' ({GetType().Name}): field '{field}': {problem}; the piece loads without this gate");

        // Reported while its piece is still coming alive, so its blocker may not count as active yet.
        Remove(SearchBlocker(includeInactive: true));
    }

    protected static void SetShown(Component? element, bool shown)
    {
        if (element != null)
        {
            element.SceneObject.SetActive(shown);
        }
    }

    /// <summary>
    /// The frequency and bow-upgrade gates' bow effect: the last fire-rate effect goes back to the pool
    /// and the plain positive one (negative for a gate with the negative sound) takes its place at the bow.
    /// </summary>
    protected void ReplaceBowEffect()
    {
        var guns = Singleton<GunChanger>.I;
        if (guns == null)
        {
            return;
        }

        if (guns.lastGunParticle != null)
        {
            Singleton<ObjectPooler>.I?.ReturnToPool(guns.lastGunParticle);
            guns.lastGunParticle = null;
        }

        var holder = guns.particleHolder;
        if (holder == null)
        {
            return;
        }

        var kind = isPositiveSound ? ObjectPooler.ObjectType.FireRateCollectGun : ObjectPooler.ObjectType.FireRateCollectGunNegative;
        guns.lastGunParticle = ObjectPooler.SpawnFromPool(kind, holder.Position, holder.Rotation, holder);
    }

    private GateBlocker? SearchBlocker(bool includeInactive = false)
    {
        var parent = Transform.Parent;
        var root = parent != null ? parent.SceneObject : SceneObject;
        return root.GetComponentInChildren<GateBlocker>(includeInactive);
    }

    private void Remove(GateBlocker? withBlocker)
    {
        IsRemoved = true;
        canCollect = false;
        if (withBlocker != null)
        {
            Destroy(withBlocker.SceneObject);
        }

        Destroy(SceneObject);
    }

    private void PlayHitEffectsIfReady()
    {
        if (!canHitEffect)
        {
            return;
        }

        canHitEffect = false;
        hitBump?.Activate();
        PiecePath.Restart(hitParticleHolder);
        var timer = Singleton<UtilityRoutines>.I;
        if (timer == null)
        {
            canHitEffect = true;
            return;
        }

        timer.After(hitEffectCooldown, resetHitEffect);
    }

    private void ResetHitEffect() => canHitEffect = true;
}
