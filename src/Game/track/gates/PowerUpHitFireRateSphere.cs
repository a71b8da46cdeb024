/*
 * Runs a collectable ball in two phases. OnStart sets the count, Hit raises it, and OnPhysicsStep
 * waits for the runner to come near. Then goingToPlayer turns on: hits no longer change the count,
 * and each physics step pulls the ball closer until distance or elapsed time triggers
 * GetCollected. That method is public and may also be called before any flight, so the collected
 * flag limits the payout to one. Each use of the shared tuning has a fallback for a missing
 * PowerUpController.
 */
using System.Globalization;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A floating ball that arrows count up and that flies into the runner by itself once the runner is
/// close, changing every bow's fire rate by its count. No looks, boosts, activator or closing.
/// </summary>
public class PowerUpHitFireRateSphere : PowerUpHit, IPlayerCollectable
{
    public bool randomStartCount = true;
    public int startCount = 1;
    public List<WorldText> fireRateTexts = new();
    public Renderer? rend;
    public AsymmetricalBump? hitBump;
    public SceneObject? hitParticleHolder;
    public float hitEffectCooldown = 0.3f;

    /// <summary>
    /// Setting this does not refresh the ball, so UpdateText must follow each change.
    /// </summary>
    [NonContent]
    public int CurrentCount { get; set; }

    [NonContent]
    public bool goingToPlayer;

    [NonContent]
    public float goingToPlayerStartTime;

    [NonContent]
    public bool canHitEffect = true;

    private MaterialPropertyBlock? block;
    // Made with the gate: its first hit is in the run.
    private readonly CustomDelegate resetHitEffect;

    public PowerUpHitFireRateSphere() => resetHitEffect = ResetHitEffect;
    /// <summary>
    /// Also stops OnPhysicsStep from moving or paying out the ball again after the payout.
    /// </summary>
    private bool collected;

    public override bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
    {
        if (hitBullet == null || goingToPlayer)
        {
            return false;
        }

        onHit?.Invoke();
        // Adds the arrow's damage, not one per arrow: a ball at -5 hit for 3 goes to -2.
        CurrentCount += hitBullet.GetIntDamage();
        // The cooldown limits only the effects; arrows landing during it still count.
        if (canHitEffect)
        {
            canHitEffect = false;
            if (hitBump != null)
            {
                hitBump.Activate();
            }

            if (hitParticleHolder != null)
            {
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
                // With no timer nothing would call ResetHitEffect, so the effects are re-armed at
                // once.
                canHitEffect = true;
            }
        }

        UpdateText();
        return false;
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (collected)
        {
            return;
        }

        var target = PlayerLookTarget();
        var tuning = Singleton<PowerUpController>.I;
        if (!goingToPlayer)
        {
            float start = tuning != null ? tuning.fireRatePlayerStartCollectDistance : 4f;
            if (target != null && HorizontalDistance(Transform.Position, target.Position) <= start)
            {
                goingToPlayer = true;
                goingToPlayerStartTime = GameTime.Time;
            }

            return;
        }

        float maxDuration = tuning != null ? tuning.playerCollectSpeedMaxDuration : 1f;
        // Tested before the target check, so a ball that loses its target in flight still pays out
        // when time runs out.
        if (GameTime.Time - goingToPlayerStartTime >= maxDuration)
        {
            GetCollected();
            return;
        }

        if (target == null)
        {
            return;
        }

        float speed = tuning != null ? tuning.playerCollectSpeed : 5f;
        float collectDistance = tuning != null ? tuning.playerCollectDistance : 0.5f;
        Vector3 goal = target.Position;
        Vector3 pos = Transform.Position;
        // Moves by a fraction of the remaining gap: a factor of 0.25 would close a quarter of it.
        // Steps shrink as the ball nears, which is why a collect distance and a time limit end the
        // flight.
        pos += (goal - pos) * PowerUpSingle.ApproachFactor(speed, GameTime.PhysicsStepLength);
        Transform.Position = pos;
        if (HorizontalDistance(pos, goal) <= collectDistance)
        {
            GetCollected();
        }
    }

    protected override void OnStart()
    {
        int count = startCount;
        var tuning = Singleton<PowerUpController>.I;
        // Without tuning there is no random draw, and startCount is used even when
        // randomStartCount is on.
        if (randomStartCount && tuning != null)
        {
            count = tuning.GetRandomStartCount();
        }

        CurrentCount = count;
        block = new MaterialPropertyBlock();
        UpdateText();
        if (hitParticleHolder != null)
        {
            hitParticleHolder.SetActive(false);
        }
    }

    /// <summary>Adds the count to every bow's fire rate, shows the bow effect and removes the sphere.</summary>
    public void GetCollected()
    {
        if (collected)
        {
            return;
        }

        collected = true;
        var guns = Singleton<GunChanger>.I;
        var tuning = Singleton<PowerUpController>.I;
        float unit = tuning != null ? tuning.oneUnitFireRateValue : 0.01f;
        if (guns != null)
        {
            for (int k = 0; k < guns.guns.Count; k++)
            {
                var gun = guns.guns[k];
                if (gun == null)
                {
                    continue;
                }

                // With the fallback unit of 0.01, a count of 12 passes 0.12 and a count of -5
                // passes -0.05.
                gun.FireRateCollect(unit * CurrentCount);
                if (gun.fireRateCollectBump != null)
                {
                    gun.fireRateCollectBump.BumpObj();
                }
            }

            var holder = guns.particleHolder;
            // A count of 0 gets the positive effect here, although UpdateText gives it the neutral
            // colour.
            var kind = CurrentCount < 0 ? ObjectPooler.ObjectType.FireRateCollectGunNegative : ObjectPooler.ObjectType.FireRateCollectGun;
            ObjectPooler.SpawnFromPool(kind, holder != null ? holder.Position : Transform.Position, holder != null ? holder.Rotation : Quaternion.Identity, holder);
        }

        Destroy(SceneObject);
    }

    public void UpdateText()
    {
        int count = CurrentCount;
        // Only the plus sign needs adding: 7 gives "+7", -3 gives "-3" and 0 gives "0".
        string text = count > 0 ? "+" + count.ToString(CultureInfo.InvariantCulture) : count.ToString(CultureInfo.InvariantCulture);
        for (int k = 0; k < fireRateTexts.Count; k++)
        {
            if (fireRateTexts[k] != null)
            {
                fireRateTexts[k].Text = text;
            }
        }

        var tuning = Singleton<PowerUpController>.I;
        // The labels are already written by now, so a missing renderer or tuning costs only the
        // colour.
        if (rend == null || tuning == null || string.IsNullOrEmpty(tuning.fireRatePropertyName))
        {
            return;
        }

        block ??= new MaterialPropertyBlock();
        int slot = tuning.fireRateRendererMaterialIndex;
        // Loads the slot's current overrides first, so that writing the block back changes the
        // colour and keeps the rest.
        rend.GetPropertyBlock(block, slot);
        var colour = count > 0 ? tuning.fireRatePositiveColor : count < 0 ? tuning.fireRateNegativeColor : tuning.fireRateNeutralColor;
        block.SetColor(tuning.fireRatePropertyName, colour);
        rend.SetPropertyBlock(block, slot);
    }

    private void ResetHitEffect() => canHitEffect = true;

    /// <summary>
    /// Ignores height, so a floating ball can reach the runner's range: offsets of 3 and 4 give 5
    /// at any Y.
    /// </summary>
    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
