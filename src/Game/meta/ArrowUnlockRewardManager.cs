using Fletchline.Engine;

/// <summary>The reward of a new arrow tier: the level of its reward arrow.</summary>
public class ArrowUnlockRewardManager : Component
{
    public int maxGiftArrowTier = 10;
    public int decreaseTierConstant = 2;

    public static ArrowUnlockRewardManager? Instance => Singleton<ArrowUnlockRewardManager>.Registered;

    protected override void OnCreate()
    {
        Singleton<ArrowUnlockRewardManager>.Register(this);
    }


    /// <summary>The best tier reached less <see cref="decreaseTierConstant"/>, at most <see cref="maxGiftArrowTier"/>; the spawn level when that is lower.</summary>
    public int CalculateRewardArrowTier()
    {
        int spawn = BulletSpawnLevelController.Instance?.GetCurrentSpawnProfile()?.spawnLevel ?? 0;
        int best = UnlockStatesManager.Instance?.maxArrowTier ?? 0;
        int v = best - decreaseTierConstant;
        return v < spawn ? spawn : Math.Min(v, maxGiftArrowTier);
    }
}
