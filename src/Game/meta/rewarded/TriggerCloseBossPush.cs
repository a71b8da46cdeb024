/// <summary>A volume that rides along under a moving track object; the runner's first contact on a boss level takes the boss-push offer away.</summary>
public class TriggerCloseBossPush : BossPushTrigger
{
    protected override void OnBossContact() => InGameRewardedPowerupManager.Instance?.CloseActiveButton();
}
