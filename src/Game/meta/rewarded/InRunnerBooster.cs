/// <summary>One in-run rewarded offer: the power-up it grants and its button.</summary>
public sealed class InRunnerBooster
{
    public PowerUpSingle.PowerUpType powerupType;
    public GenericRewardedButton? rewardedButton;
}
