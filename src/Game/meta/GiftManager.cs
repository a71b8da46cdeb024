using System.Collections;
using Fletchline.Engine;

/// <summary>
/// The stored gifts and the gift boxes of the merge screen: the gifts collected in runs are turned,
/// one every <see cref="createGiftCooldown"/> seconds, into boxes in the grid's empty cells; at Play the
/// boxes and the rest of the count go. Cells whose opened box has not yet delivered are reserved.
/// </summary>
public class GiftManager : Singleton<GiftManager>
{
    public const string TotalGiftName = "totalGift";
    public const string InGameGiftName = "inGameGift";

    public GridGiftBehaviour? gridGiftPrefab;
    public GiftHolderBarBehaviour? giftHolderBarBehaviour;
    public CurrencyContainer totalGiftContainer = new();
    public CurrencyContainer inGameGiftContainer = new();
    public BumpGeneric? coinGainedBump;

    [NonContent]
    public Routine? createGiftsRoutine;

    [NonContent]
    public bool busy;

    public float createGiftCooldown = 0.5f;

    [NonContent]
    public bool gridMode = true;

    [NonContent]
    public List<GridElement> exceptionList = new();

    protected override void OnStart()
    {
        totalGiftContainer.Init(TotalGiftName);
        inGameGiftContainer.Init(InGameGiftName);
        totalGiftContainer.PrepareCountUp(this);
        inGameGiftContainer.PrepareCountUp(this);
        if (totalGiftContainer.currentPreciseCoin < 0)
        {
            Log.Warning($"Gifts: stored count {totalGiftContainer.currentPreciseCoin} is negative; it reads as none");
            totalGiftContainer.currentPreciseCoin = 0;
            totalGiftContainer.currentFollowingCoin = 0;
            totalGiftContainer.SetValues(TotalGiftName);
        }

        inGameGiftContainer.currentPreciseCoin = 0;
        inGameGiftContainer.currentFollowingCoin = 0;
        inGameGiftContainer.SetValues(InGameGiftName);
        totalGiftContainer.UpdateCurrencyObjectsToPrecise();
        inGameGiftContainer.UpdateCurrencyObjectsToPrecise();
        UpdateGiftBarState();
        Singleton<GridMerge>.I?.UpdateBuyReady();
    }

    // Developer keys (each key does one thing in the game): J places a box, K stores a gift, L logs the empty cells.
    protected override void OnUpdate()
    {
        if (!Input.DeveloperMode)
        {
            return;
        }

        if (Input.GetKeyDown(Key.J))
        {
            Singleton<GridMerge>.I?.SpawnGifts();
        }

        if (Input.GetKeyDown(Key.K))
        {
            GainGift(false, 1);
        }

        if (Input.GetKeyDown(Key.L))
        {
            Log.Info("Empty cells: " + (Singleton<GridMerge>.I?.GetEmptyCount() ?? 0));
        }
    }

    /// <summary>Stored gifts (or, with <paramref name="inGame"/>, the level's) rise by <paramref name="gainAmount"/>.</summary>
    public void GainGift(bool inGame, int gainAmount) => Change(inGame ? inGameGiftContainer : totalGiftContainer, gainAmount, barFirst: true);

    public void ReduceGift(bool inGame, int reduceAmount) => Change(inGame ? inGameGiftContainer : totalGiftContainer, -reduceAmount, barFirst: false);

    public void UpdateGiftBarState() => giftHolderBarBehaviour?.ToggleHasGift(totalGiftContainer.currentPreciseCoin > 0);

    /// <summary>A cell in use is empty: turn stored gifts into boxes, unless that is already going on or Play has been pressed.</summary>
    public void SpaceAvailable()
    {
        if (createGiftsRoutine != null || busy || !gridMode)
        {
            return;
        }

        busy = true;
        var routine = StartRoutine(CreateGiftsRoutine());
        createGiftsRoutine = busy ? routine : null;
    }

    public void EndGridMode() => gridMode = false;

    public void DeleteUnusedGifts()
    {
        totalGiftContainer.currentPreciseCoin = 0;
        totalGiftContainer.currentFollowingCoin = 0;
        totalGiftContainer.SetValues(TotalGiftName);
        totalGiftContainer.UpdateCurrencyObjectsToPrecise();
        UpdateGiftBarState();
    }

    /// <summary>Reserves a cell for the content of a box being opened; no box or arrow goes there meanwhile.</summary>
    public void ArrowSpawnWaiting(GridElement cell)
    {
        exceptionList.Remove(cell);
        exceptionList.Add(cell);
    }

    public void ArrowSpawnCompleted(GridElement cell) => exceptionList.Remove(cell);

    /// <summary>Whether a cell is reserved for the content of an opening box.</summary>
    public bool IsReserved(GridElement cell) => exceptionList.Contains(cell);

    private IEnumerator CreateGiftsRoutine()
    {
        var grid = Singleton<GridMerge>.I;
        while (totalGiftContainer.currentPreciseCoin > 0)
        {
            yield return new WaitSeconds(createGiftCooldown);
            grid = Singleton<GridMerge>.I;
            if (grid == null || !gridMode || !grid.CheckForAvailableSpaceExcept(exceptionList))
            {
                break;
            }

            ReduceGift(false, 1);
            coinGainedBump?.BumpObj();
            grid.SpawnGiftsExcept(exceptionList);
        }

        createGiftsRoutine = null;
        busy = false;
    }

    private void Change(CurrencyContainer c, int delta, bool barFirst)
    {
        c.UpdateCurrencyObjectsToPrecise();
        int old = c.currentPreciseCoin;
        long sum = (long)old + delta;
        c.currentPreciseCoin = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        c.currentFollowingCoin = old;
        if (barFirst)
        {
            UpdateGiftBarState();
        }

        c.SetValues(c.currencyName);
        if (!barFirst)
        {
            UpdateGiftBarState();
        }

        StopRoutine(c.lerpCurrencyRoutine);
        c.lerpCurrencyRoutine = SceneObject.ActiveInHierarchy ? StartRoutine(c.LerpCurrencyRoutine(old, c.currentPreciseCoin), c.lerpCurrencyRoutine) : null;
        coinGainedBump?.BumpObj();
        Singleton<GridMerge>.I?.UpdateBuyReady();
    }
}
