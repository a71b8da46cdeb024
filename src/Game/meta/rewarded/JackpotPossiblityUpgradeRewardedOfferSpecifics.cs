using Fletchline.Engine;

/// <summary>The jackpot offer: this level's first spin is a jackpot and later levels use the next jackpot chance.</summary>
public class JackpotPossiblityUpgradeRewardedOfferSpecifics : RewardedOfferPopupSpecifics
{
    public override bool CheckConditions()
    {
        var buffs = Singleton<ColumnModifierController>.I;
        if (buffs == null || buffs.IsMaxJackpotLevel())
        {
            return false;
        }

        return UnlockModifierManager.Instance is { } unlocks && unlocks.HasUnlockedAnyModifier();
    }

    public override void OnRewardGranted() => Singleton<ColumnModifierController>.I?.IncreaseJackpotLevel();
}
