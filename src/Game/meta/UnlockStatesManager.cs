using System.Collections;
using Fletchline.Engine;

/// <summary>
/// Keeps the highest arrow level ever made ("max_arrow_tier"), announces a new one on its panel, and
/// gives the size of the merge grid for it. The announcement blocks interface input for a moment through the
/// interface's counted block, so announcements that overlap each lift only their own block.
/// </summary>
public class UnlockStatesManager : Component
{
    public const string MaxArrowTierKey = "max_arrow_tier";
    private const float UnlockDelay = 0.2f;

    public List<GridSizeData> gridSizePerLevel = new();

    [NonContent]
    public int maxArrowTier;

    public ArrowUnlockPanel? arrowUnlockPanel;

    [NonContent]
    public GridMerge? gridMerge;

    /// <summary>The interface input held off by a running announcement; none when input is free.</summary>
    [NonContent]
    public UiSystem? eventSystem;

    public bool testOverride;
    public GridSizeData testGridSize = new();

    private static readonly GridSizeData FallbackSize = new() { width = 3, height = 3 };

    /// <summary>The manager of the running game scene; none once it is destroyed or its runtime is gone.</summary>
    public static UnlockStatesManager? Instance => Singleton<UnlockStatesManager>.Registered;

    protected override void OnCreate()
    {
        Singleton<UnlockStatesManager>.Register(this);
        maxArrowTier = Math.Max(0, Prefs.GetInt(MaxArrowTierKey, 0));
    }

    protected override void OnUpdate()
    {
        if (!Input.DeveloperMode)
        {
            return;
        }

        var states = Singleton<GameStatesController>.I;
        if (states == null || states.CurrentState != GameStatesController.State.Merge)
        {
            return;
        }

        // Z, X and C, not 1, 2 and 3: those keys fail the level and change the fire rate.
        if (Input.GetKeyDown(Key.Z))
        {
            ArrowUnlock(ArrowTierType.STEEL);
        }

        if (Input.GetKeyDown(Key.X))
        {
            ArrowUnlock(ArrowTierType.GOLD);
        }

        if (Input.GetKeyDown(Key.C))
        {
            ArrowUnlock(ArrowTierType.TOXIC);
        }
    }

    /// <summary>Called with the new level of every merge rise; a level above the highest is stored and announced.</summary>
    public void CheckNewArrow(int tier)
    {
        if (tier <= maxArrowTier)
        {
            return;
        }

        maxArrowTier = tier;
        Prefs.SetInt(MaxArrowTierKey, tier);
        ArrowUnlock((ArrowTierType)tier);
    }

    /// <summary>Blocks interface input, and after 0.2 s unblocks it, opens the tier's panel and resizes the grid for the new highest level.</summary>
    public void ArrowUnlock(ArrowTierType tierType)
    {
        eventSystem = EngineRuntime.Current?.Systems.GetOrAdd<UiSystem>();
        UiSystem.BlockInput();
        int tier = (int)tierType;
        var timers = Singleton<UtilityRoutines>.I;
        if (timers != null)
        {
            timers.DelayedCall(UnlockDelay, () => FinishUnlock(tier));
        }
        else
        {
            StartRoutine(FinishUnlockLater(tier));
        }
    }

    public GridSizeData GetGridSize()
    {
        if (testOverride && testGridSize != null)
        {
            return testGridSize;
        }

        if (gridSizePerLevel.Count == 0)
        {
            Log.Once("grid-size-list-empty", LogLevel.Warning, "UnlockStatesManager: the grid size list is empty; a 3 x 3 grid is used");
            return FallbackSize;
        }

        int index = Math.Clamp(maxArrowTier, 0, gridSizePerLevel.Count - 1);
        return gridSizePerLevel[index] ?? FallbackSize;
    }

    public int GetMaxArrowTier() => maxArrowTier;

    public void SetGridMerge(GridMerge grid) => gridMerge = grid;

    private IEnumerator FinishUnlockLater(int tier)
    {
        yield return new WaitSeconds(UnlockDelay);
        FinishUnlock(tier);
    }

    private void FinishUnlock(int tier)
    {
        UiSystem.UnblockInput();
        eventSystem = null;
        arrowUnlockPanel?.ArrowUnlocked(tier);
        var grid = gridMerge != null ? gridMerge : Singleton<GridMerge>.I;
        grid?.RedrawGrid();
    }

    /// <summary>The grid size for one highest level: columns and rows in use.</summary>
    public sealed class GridSizeData
    {
        public int width = 2;
        public int height = 2;
    }
}
