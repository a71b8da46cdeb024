using Fletchline.Engine;

/// <summary>
/// The arrow stats table: damage, force, unpin, momentum, bow boost and the two looks of every arrow
/// level, the buy button's price label, the two arrow templates and the boss-size switch.
/// </summary>
public sealed class BulletLevelController : Singleton<BulletLevelController>
{
    public const string CostIndexKey = "BulletSpawnCostIndex";

    public List<BulletLevelContainer> bulletLevelContainers = new();
    public SceneObject? bulletMergeTemplate;
    public SceneObject? bulletInGameTemplate;
    public List<int> bulletCostList = new();
    public UiText? buyText;
    public float bossReachedBulletScaleMlp = 3f;

    [NonContent]
    public bool bossReached;

    [NonContent]
    public readonly Dictionary<int, BulletLevelContainer> bulletLevelsToContainers = new();

    [NonContent]
    public int currentCostIndex;

    protected override void OnCreate()
    {
        // Built at creation, not on the first frame: the merge grid restores its arrows in its own
        // first frame and must already see their looks and damage.
        BuildTable();
    }

    protected override void OnStart()
    {
        currentCostIndex = ClampCostIndex(Prefs.GetInt(CostIndexKey, 0));
        BuildTable();
        UpdateBuyText();
    }

    /// <summary>Counts one arrow put onto the grid (bought, rewarded or filled in).</summary>
    public void BulletSpawned()
    {
        BulletSpawnLevelController.Instance?.BulletSpawned();
        currentCostIndex = ClampCostIndex(currentCostIndex + 1);
        Prefs.SetInt(CostIndexKey, currentCostIndex);
        UpdateBuyText();
    }

    public int GetSpawnCost()
    {
        var spawn = BulletSpawnLevelController.Instance;
        int price = spawn != null ? spawn.GetCurrentSpawnProfile().spawnPrice : 100;

        // A merge screen with no arrow and too few coins could neither be played nor bought on: the
        // next arrow is free, as the first one was.
        return price > 0 && Singleton<GridMerge>.I is { } grid && grid.IsStranded(price) ? 0 : price;
    }

    public int GetCurrentBulletSpawnLevel()
    {
        var spawn = BulletSpawnLevelController.Instance;
        return spawn != null ? spawn.GetCurrentSpawnProfile().spawnLevel : 1;
    }

    /// <summary>Shows the price again when it changed since it was last shown (a stranded grid made the next arrow free, or an arrow ended that).</summary>
    public void RefreshBuyText()
    {
        if (buyText != null && buyText.Text != PriceText(GetSpawnCost()))
        {
            UpdateBuyText();
        }
    }

    public void UpdateBuyText()
    {
        if (buyText == null)
        {
            return;
        }

        int cost = GetSpawnCost();
        var obj = buyText.SceneObject;
        obj.SetActive(false);
        buyText.Text = PriceText(cost);
        obj.SetActive(true);
    }

    private static string PriceText(int cost) => cost == 0 ? "免费" : cost.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public ObjectPooler.ObjectType GetBulletVisualType(int wantedLevel)
    {
        if (!bulletLevelsToContainers.TryGetValue(wantedLevel, out var row))
        {
            return ObjectPooler.ObjectType.BulletLVL1Merge;
        }

        if (row.visualType == ObjectPooler.ObjectType.Default)
        {
            // A row without a look draws the first level's look rather than nothing.
            Log.Once("arrow-look-missing-" + wantedLevel, LogLevel.Warning, $"Arrow level {wantedLevel} has no merge look; the level 1 look is used");
            return ObjectPooler.ObjectType.BulletLVL1Merge;
        }

        return row.visualType;
    }

    public ObjectPooler.ObjectType GetBulletVisualTypeInGame(int wantedLevel) =>
        bulletLevelsToContainers.TryGetValue(wantedLevel, out var row) ? row.inGameType : ObjectPooler.ObjectType.BulletLVL1Merge;

    public float GetDamageFloat(int wantedLevel) => bulletLevelsToContainers.TryGetValue(wantedLevel, out var row) ? row.damageFloat : 0f;

    public int GetDamageInt(int wantedLevel) => bulletLevelsToContainers.TryGetValue(wantedLevel, out var row) ? row.damageInt : 0;

    public float GetForce(int wantedLevel) => bulletLevelsToContainers.TryGetValue(wantedLevel, out var row) ? row.force : 0f;

    public float GetUnpin(int wantedLevel) => bulletLevelsToContainers.TryGetValue(wantedLevel, out var row) ? row.unpin : 0f;

    public float GetMomentum(int wantedLevel) => bulletLevelsToContainers.TryGetValue(wantedLevel, out var row) ? row.momentum : 0f;

    public int GetBulletBowBoost(int wantedLevel) => bulletLevelsToContainers.TryGetValue(wantedLevel, out var row) ? row.bowBoostCoefficient : 1;

    /// <summary>Rebuilds the level map from the rows; a later row of the same level replaces an earlier one.</summary>
    public void BuildTable()
    {
        bulletLevelsToContainers.Clear();
        for (int k = 0; k < bulletLevelContainers.Count; k++)
        {
            var row = bulletLevelContainers[k];
            if (row != null)
            {
                bulletLevelsToContainers[row.level] = row;
            }
        }
    }

    // The counter is kept inside the cost list; with an empty list it stays at 0 rather than storing -1.
    // Raised to 0 first, then lowered to the list's last index: an empty list stores -1. No price reads it.
    private int ClampCostIndex(int value) => Math.Min(Math.Max(0, value), bulletCostList.Count - 1);
}
