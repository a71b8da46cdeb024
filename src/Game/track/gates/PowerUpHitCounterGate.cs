using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A gate showing a signed count that arrows raise and the runner cashes in by riding through.
/// It may start red (negative), turns neutral at exactly 0 and is then boosted to a positive
/// count, gets a bonus once when it passes 100, and closes its neighbours once it is taken.
/// What the count pays is up to the concrete gate.
/// </summary>
public abstract class PowerUpHitCounterGate : PowerUpHit, IPlayerCollectable
{
    public const int HundredBoostThreshold = 100;

    public bool randomStartCount = true;
    public int startCount = 1;
    public List<WorldText> fireRateTexts = new();
    public List<SceneObject> closedObjs = new();
    public List<AsymmetricalBump?> hitBumps = new();
    public List<SceneObject> hitParticleHolders = new();
    public float hitEffectCooldown = 0.3f;
    public List<PowerUpHitFireRateGate> gatesToClose = new();
    public List<PowerUpHitMultipleShootGate> gatesToClose2 = new();
    public EffectModulesContainer onCollectModules = new();

    [NonContent]
    public int CurrentCount { get; set; }

    public bool overrideColor;
    public bool isGreen;
    public LODPowerUp? lod1;
    public LODPowerUp? lod2;
    public List<SceneObject> negativeObjs = new();
    public List<SceneObject> positiveObjs = new();
    public List<SceneObject> neutralObjs = new();

    [NonContent]
    public bool canHitEffect = true;

    [NonContent]
    public bool canCollect = true;

    [NonContent]
    public bool didActivateLod;

    /// <summary>Set by the track's gate orderer before the gate starts; scales a positive random start count.</summary>
    public float levelFlowMultiplier = 1f;

    public SceneObject? redToGreenParticle;

    [NonContent]
    public GateType curGateType = GateType.NONE;

    // Made with the gate: its first hit is in the run.
    private readonly CustomDelegate resetHitEffect;

    protected PowerUpHitCounterGate() => resetHitEffect = ResetHitEffect;

    public enum GateType
    {
        Positive = 0,
        Negative = 1,
        Neutral = 2,
        NONE = 3,
    }

    /// <summary>Counts one arrow (its tier's damage when the tuning says so). Always false: the arrow is used up.</summary>
    public override bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
    {
        if (hitBullet == null)
        {
            return false;
        }

        onHit?.Invoke();
        if (!didActivateLod && lod1 != null && lod2 != null)
        {
            // Once shot at, the gate keeps its close-up look.
            didActivateLod = true;
            lod1.Deactivate();
            lod1.LoadLevel(0);
            lod2.Deactivate();
            lod2.LoadLevel(0);
        }

        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.GateHit, pos, Quaternion.Identity, null);
        if (!canBeAffected)
        {
            return false;
        }

        int before = CurrentCount;
        var controller = Singleton<PowerUpController>.I;
        bool byTier = controller != null && controller.bulletLevelEffectsFireRate;
        CurrentCount += byTier ? hitBullet.GetIntDamage() : 1;
        if (canHitEffect)
        {
            PlayHitEffects();
        }

        if (before <= HundredBoostThreshold && CurrentCount > HundredBoostThreshold)
        {
            PassHunderedBoost();
        }

        UpdateText();
        return false;
    }

    /// <summary>Cashes the gate in when the runner rides through: once, and only after an activator has woken it.</summary>
    public void GetCollected()
    {
        if (!canBeAffected || !canCollect)
        {
            return;
        }

        canCollect = false;
        PlayCollectSoundFromPool();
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

        Pay(CurrentCount);
        var guns = Singleton<GunChanger>.I;
        var pooler = Singleton<ObjectPooler>.I;
        if (guns != null)
        {
            // Dropped after parking: a pooled effect handed out again must not be parked a second time.
            if (guns.go != null)
            {
                pooler?.ReturnToPool(guns.go);
                guns.go = null;
            }

            if (guns.lastGunParticle != null)
            {
                pooler?.ReturnToPool(guns.lastGunParticle);
                guns.lastGunParticle = null;
            }
        }

        AfterPay(CurrentCount, guns);
        for (int k = 0; k < closedObjs.Count; k++)
        {
            if (closedObjs[k] != null)
            {
                closedObjs[k].SetActive(false);
            }
        }

        onCollectModules?.Activate(false);
    }

    public void DisableCollect() => canCollect = false;

    /// <summary>Shows the count and switches the look when its sign changes.</summary>
    public void UpdateText()
    {
        int count = CurrentCount;
        if (count > 0)
        {
            SetLabels(NumberText.Signed(count));
            if (curGateType != GateType.Positive)
            {
                ShowLook(positiveObjs, GateType.Positive);
            }

            return;
        }

        if (count < 0)
        {
            SetLabels(NumberText.Signed(count));
            if (curGateType != GateType.Negative)
            {
                ShowLook(negativeObjs, GateType.Negative);
            }

            return;
        }

        // Exactly 0 is neutral. Already neutral (no boost, or a boost to 0) stays neutral without boosting again.
        if (curGateType == GateType.Neutral)
        {
            return;
        }

        SetLabels("0");
        ShowLook(neutralObjs, GateType.Neutral);
        RedToGreenBoost();
    }

    /// <summary>Hides the three looks.</summary>
    public void DisableAll()
    {
        SetAll(negativeObjs, false);
        SetAll(positiveObjs, false);
        SetAll(neutralObjs, false);
    }

    public void PassHunderedBoost()
    {
        var vars = Singleton<GameVariablesController>.I;
        if (vars == null || !vars.usePassHunderedBoost)
        {
            return;
        }

        CurrentCount += vars.passHudneredBoostCount;
        PiecePath.Restart(redToGreenParticle);
        UpdateText();
    }

    /// <summary>A gate shot up to exactly 0 jumps to a fixed positive count, with the hit effects.</summary>
    public void RedToGreenBoost()
    {
        var vars = Singleton<GameVariablesController>.I;
        if (vars == null || !vars.useRedToGreenBoost)
        {
            return;
        }

        CurrentCount = vars.redToGreenBoostCount;
        if (redToGreenParticle != null)
        {
            redToGreenParticle.SetActive(true);
        }

        PlayHitEffects();
        isPositiveSound = true;
        UpdateText();
    }

    protected override void OnStart()
    {
        ChooseColour();
        int count = startCount;
        if (randomStartCount)
        {
            var controller = Singleton<PowerUpController>.I;
            if (controller != null)
            {
                count = overrideColor ? controller.GetRandomStartCount(isGreen) : controller.GetRandomStartCount();
            }

            // Later gates along the track may start higher; a red start is never scaled.
            if (count > 0)
            {
                count = (int)MathF.Floor(levelFlowMultiplier * count);
            }
        }

        CurrentCount = count;
        if (count < 0)
        {
            isPositiveSound = false;
        }

        UpdateText();
        SetAll(hitParticleHolders, false);
    }

    /// <summary>Lets a gate fix its colour before the start count is drawn.</summary>
    protected virtual void ChooseColour()
    {
    }

    /// <summary>What cashing in gives the player for <paramref name="count"/>.</summary>
    protected abstract void Pay(int count);

    /// <summary>Effects after the bow's old collect effects were parked.</summary>
    protected virtual void AfterPay(int count, GunChanger? guns)
    {
    }

    private void PlayHitEffects()
    {
        canHitEffect = false;
        for (int k = 0; k < hitBumps.Count; k++)
        {
            var bump = hitBumps[k];
            if (bump != null)
            {
                bump.Activate();
            }
        }

        for (int k = 0; k < hitParticleHolders.Count; k++)
        {
            PiecePath.Restart(hitParticleHolders[k]);
        }

        var timer = Singleton<UtilityRoutines>.I;
        if (timer == null)
        {
            canHitEffect = true;
            return;
        }

        timer.After(hitEffectCooldown, resetHitEffect);
    }

    private void ResetHitEffect() => canHitEffect = true;

    private void ShowLook(List<SceneObject> look, GateType type)
    {
        DisableAll();
        SetAll(look, true);
        curGateType = type;
    }

    private void SetLabels(string text)
    {
        for (int k = 0; k < fireRateTexts.Count; k++)
        {
            if (fireRateTexts[k] != null)
            {
                fireRateTexts[k].Text = text;
            }
        }
    }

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
