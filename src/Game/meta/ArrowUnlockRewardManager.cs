using Fletchline.Engine;

/// <summary>The reward of a new arrow tier: the level of its reward arrow.</summary>
public class ArrowUnlockRewardManager : Component
{
    private static ArrowUnlockRewardManager? instance;
    private static EngineRuntime? instanceRuntime;

    public int maxGiftArrowTier = 10;
    public int decreaseTierConstant = 2;

    public static ArrowUnlockRewardManager? Instance =>
        instance != null && ReferenceEquals(instanceRuntime, EngineRuntime.Current) ? instance : null;

    protected override void OnCreate()
    {
        instance = this;
        instanceRuntime = EngineRuntime.Current;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            instanceRuntime = null;
        }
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
