using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>The reward of a new arrow tier: a reward arrow and one or two flying gifts (two on every third tier).</summary>
public class ArrowUnlockRewardManager : Component
{
    public int maxGiftArrowTier = 10;
    public int decreaseTierConstant = 2;
    public float delayBetweenArrowAndGift;
    public SceneObject? flyingGiftPrefab;
    public float randomCreationRadius = 1f;
    public int giftCountToGive = 1;
    public int giftPerMesh = 1;

    private Routine? _reward;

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

    /// <summary>Gifts the reward of <paramref name="maxTier"/> pays: two on every third tier, else one.</summary>
    public static int GiftsFor(int maxTier) => maxTier % 3 == 0 ? 2 : 1;

    /// <summary>Pays the reward of the tier reached: the arrow, then the gifts; ignored while a reward is under way.</summary>
    public void GiveRewards()
    {
        if (_reward != null)
        {
            return;
        }

        _reward = StartRoutine(RewardRoutine());
    }

    private IEnumerator RewardRoutine()
    {
        yield return null;
        var grid = Singleton<GridMerge>.I;
        grid?.UpdateBuyReady();
        grid?.SpawnArrowInLevel(CalculateRewardArrowTier());
        if (delayBetweenArrowAndGift > 0f)
        {
            yield return new WaitSeconds(delayBetweenArrowAndGift);
        }

        var cam = Camera.Main;
        var point = cam != null ? cam.Transform.Position + (cam.Transform.Forward * 5f) : Transform.Position;
        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.Poof1, point, Quaternion.Identity, null);
        giftCountToGive = GiftsFor(UnlockStatesManager.Instance?.maxArrowTier ?? 0);
        int count = giftPerMesh == 0 ? 0 : giftCountToGive / giftPerMesh;
        for (int k = 0; k < count; k++)
        {
            GiftSpawn(point);
            yield return new WaitSeconds(0.05f);
        }

        _reward = null;
    }

    private void GiftSpawn(Vector3 point)
    {
        var template = flyingGiftPrefab;
        CrazyMoney? gift = null;
        if (template != null)
        {
            var u = Rand.Looks.InsideUnitCircle;
            var at = point + new Vector3(u.X * randomCreationRadius, u.Y * randomCreationRadius, 0f);
            gift = Instantiate(template, at, Rand.Looks.RotationUniform).GetComponent<CrazyMoney>();
        }

        if (gift == null)
        {
            // No pickup to carry it: the gift is stored at once.
            Log.Once("arrow-reward-no-gift-template", LogLevel.Warning, "Arrow-unlock reward: no flying gift template with a pickup; the gifts are stored at once");
            Singleton<GiftManager>.I?.GainGift(false, giftPerMesh);
            return;
        }

        gift.gainMoney = giftPerMesh;
        gift.Init(0.2f * Vector3.UnitY, 0.1f);
    }
}
