using Fletchline.Engine;

/// <summary>
/// A gate with a row of steps that arrows fill one after another, one hit per arrow whatever its
/// tier. Riding through collects the pickup of the highest completed step, or nothing when none
/// is complete; the gate is used up either way.
/// </summary>
public class PowerUpMultipleShootFiller : PowerUpHitGuardedGate
{
    /// <summary>The steps in fill order.</summary>
    public List<PowerUpFillStep> fillSteps = new();

    /// <summary>What the gate's own object offers to be told when it completes; kept, never called.</summary>
    [NonContent]
    public ITriggerable? triggerableOnComplete;

    protected override bool CollectNeedsAffectable => false;

    protected override bool EffectsAfterCounting => true;

    protected override void OnStart()
    {
        for (int k = 0; k < fillSteps.Count; k++)
        {
            var step = fillSteps[k];
            if (step != null)
            {
                step.currentHealth = step.startHealth;
                step.UpdateFill();
            }
        }

        FindBlocker();
        triggerableOnComplete = GetComponent<ITriggerable>();
    }

    protected override void CountHit(BulletInMagazine hitBullet)
    {
        for (int k = 0; k < fillSteps.Count; k++)
        {
            var step = fillSteps[k];
            if (step != null && !step.IsDead)
            {
                step.GetDamaged(1);
                return;
            }
        }
    }

    protected override void GiveReward()
    {
        SoundModule.Instance?.PlayClip(SoundModule.SoundPlayableType.GateCollect, 1f);
        for (int k = fillSteps.Count - 1; k >= 0; k--)
        {
            var step = fillSteps[k];
            if (step != null && step.IsDead)
            {
                if (step.powerUp != null)
                {
                    step.powerUp.GetCollected();
                }

                return;
            }
        }
    }
}
