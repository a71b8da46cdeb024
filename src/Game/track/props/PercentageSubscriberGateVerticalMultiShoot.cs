/*
 * Tracks the highest pickup step reached as the pole turns and pays it out when the gate is
 * collected. OnStart links a nearby blocker and subscribes to the pole, UpdateSubscriber moves the
 * gate and advances lastThresholdIndex, and GetCollected reads that index to choose the pickup.
 * Hit passes bullets on to a live blocker and plays effects without touching the step. While the
 * blocker lives, GetCollected loses the game instead of granting anything.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A gate that rises with its pole's share turned and, ridden through, grants the arrows-per-shot
/// pickup of the highest step reached. A blocker standing beside it takes its arrows and fails a
/// pass, once, leaving the gate collectable.
/// </summary>
public class PercentageSubscriberGateVerticalMultiShoot : PowerUpHit, IPlayerCollectable, IPercentageSubscriber
{
    public StickableRotatingPole? pole;
    public Transform? movingTransform;
    public List<SceneObject?> closedObjs = new();
    public List<Step> powerUps = new();
    public EffectModulesContainer? onCollectModules;
    public Vector3 endLocalPositionOffset;

    [NonContent]
    public Vector3 startLocalPosition;

    public bool canCollect = true;
    public SceneObject? hitParticleHolder;
    public float hitEffectCooldown = 0.3f;

    [NonContent]
    public bool canHitEffect = true;

    public AsymmetricalBump? hitBump;

    [NonContent]
    public GateBlocker? blocker;

    [NonContent]
    public int lastThresholdIndex = -1;

    // Made with the gate: its first hit is in the run.
    private readonly CustomDelegate _hitEffectBack;

    public PercentageSubscriberGateVerticalMultiShoot() => _hitEffectBack = () => canHitEffect = true;

    protected override void OnStart()
    {
        if (movingTransform == null)
        {
            Log.Error("Moving Transform is not assigned!");
            // UpdateSubscriber, Hit and GetCollected each check Enabled, so a gate without a
            // moving transform stays inert.
            Enabled = false;
            return;
        }

        var parent = Transform.Parent;
        // The search starts at the parent so that a blocker placed as a sibling is found too; a
        // gate without a parent searches from itself.
        var found = (parent != null ? parent.SceneObject : SceneObject).GetComponentInChildren<GateBlocker>();
        if (found != null)
        {
            blocker = found;
            blocker.powerUp = this;
        }

        startLocalPosition = movingTransform.LocalPosition;
        pole?.AddSubscriber(this);
    }

    /// <summary>True while a blocker stands beside the gate.</summary>
    public bool IsBlockerActive() => blocker != null && !blocker.IsDead;

    public void DisableCollect() => canCollect = false;

    public virtual void UpdateSubscriber(float percentage)
    {
        if (!Enabled || movingTransform == null)
        {
            return;
        }

        movingTransform.LocalPosition = startLocalPosition + endLocalPositionOffset * MathEx.Clamp01(percentage);
        int n = powerUps.Count;
        for (int i = 0; i < n; i++)
        {
            // With 4 steps the thresholds are 0.25, 0.5, 0.75 and 1, so a jump from 0 to 0.5 fills
            // images 0 and 1 and leaves the index at 1. Steps already passed are skipped, so a
            // share that falls moves the gate back but does not lower the index.
            if (percentage >= (i + 1) / (float)n && i > lastThresholdIndex)
            {
                var img = powerUps[i]?.img;
                if (img != null)
                {
                    img.FillAmount = 1f;
                }

                lastThresholdIndex = i;
            }
        }
    }

    public override bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
    {
        if (!Enabled)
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

        // canHitEffect stays false until _hitEffectBack sets it again, so rapid hits within
        // hitEffectCooldown do not restart the bump and particles.
        if (canBeAffected && canHitEffect)
        {
            canHitEffect = false;
            hitBump?.Activate();
            PiecePath.Restart(hitParticleHolder);
            UtilityRoutines.DelayedCallOrNow(hitEffectCooldown, _hitEffectBack);
        }

        return false;
    }

    public virtual void GetCollected()
    {
        if (!Enabled)
        {
            return;
        }

        if (IsBlockerActive())
        {
            if (!bouncedBackFromBlocker)
            {
                bouncedBackFromBlocker = true;
                Singleton<GameStatesController>.I?.Lose(false);
            }

            // Returning before canCollect is cleared is what lets the gate still be collected once
            // the blocker is dead.
            return;
        }

        if (!canCollect || !canBeAffected)
        {
            return;
        }

        // Cleared before the pickup is granted, so a second call grants nothing.
        canCollect = false;
        // The index is -1 when no step was reached; then no pickup is granted, though the objects
        // below are still switched off and the modules run.
        if (lastThresholdIndex >= 0 && powerUps.Count > 0)
        {
            int i = Math.Min(lastThresholdIndex, powerUps.Count - 1);
            powerUps[i]?.single?.GetCollected();
        }

        for (int k = 0; k < closedObjs.Count; k++)
        {
            closedObjs[k]?.SetActive(false);
        }

        onCollectModules?.Activate(false);
    }

    /// <summary>One step of the gate: the image filled when it is reached and the pickup it grants.</summary>
    public class Step
    {
        public UiImage? img;
        public PowerUpSingle? single;
    }
}
