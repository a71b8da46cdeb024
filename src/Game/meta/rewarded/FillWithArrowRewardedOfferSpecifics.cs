using Fletchline.Engine;

/// <summary>The fill offer: every empty cell gets an arrow of one level and lower arrows are raised to it.</summary>
public class FillWithArrowRewardedOfferSpecifics : RewardedOfferPopupSpecifics
{
    public int arrowLevelTreshold = 1;
    public int minFillLevel = 1;
    public int maxFillLevel = 3;
    public int arrowLevelOffset = 2;
    public SceneObject?[] arrowImages = Array.Empty<SceneObject?>();
    public bool onlyLevel2;

    [NonContent]
    public int playerArrowLevel;

    [NonContent]
    public int level2fill;

    /// <summary>The level the fill gives: max(lo, min(v, <see cref="maxFillLevel"/>)) with lo = max(<see cref="minFillLevel"/>, spawn level) and v the best level less the offset.</summary>
    public int FillLevel(int best, int spawnLevel)
    {
        int lo = Math.Max(minFillLevel, spawnLevel);
        int v = best - arrowLevelOffset;
        return Math.Max(lo, Math.Min(v, maxFillLevel));
    }

    public override bool CheckConditions()
    {
        playerArrowLevel = RewardedOfferGate.MaxArrowTier();
        int s = BulletSpawnLevelController.Instance?.GetCurrentSpawnProfile()?.spawnLevel ?? 0;
        if (playerArrowLevel < arrowLevelTreshold)
        {
            return false;
        }

        if (onlyLevel2)
        {
            level2fill = Math.Max(1, s);
            return true;
        }

        level2fill = FillLevel(playerArrowLevel, s);
        return arrowImages.Length == 0 || ShowOnly(arrowImages, level2fill - 1, nameof(arrowImages));
    }

    public override void OnRewardGranted() => Singleton<GridMerge>.I?.FillWithLevel(level2fill);
}
