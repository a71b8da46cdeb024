using Fletchline.Engine;

/// <summary>The money offer: every coin gain from now on carries a larger bonus.</summary>
public class MoneyRewardUpgradeRewardedOfferSpecifics : RewardedOfferPopupSpecifics
{
    public override bool CheckConditions() => Singleton<CurrencyManager>.I is { } wallet && !wallet.IsBonusMoneyLevelAtLast();

    public override void OnRewardGranted() => Singleton<CurrencyManager>.I?.UpgradeBonusMoneyLevel();
}
