/// <summary>A volume that rides along under a moving track object; the runner's first contact on a boss level shows the boss-push offer.</summary>
public class TriggerBossPush : BossPushTrigger
{
    protected override void OnBossContact() => InGameRewardedPowerupManager.Instance?.TriggerShowButton(PowerUpSingle.PowerUpType.BossPushBack);
}
