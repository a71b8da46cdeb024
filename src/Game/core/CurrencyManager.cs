using Fletchline.Engine;

/// <summary>
/// The coin wallet: the total coins (spent on arrows) and the coins of the level in progress (banked
/// into the total on the way back to the merge screen). Every change is stored at once and shown by a
/// count-up. Neither counter ever goes below 0.
/// </summary>
public sealed class CurrencyManager : Singleton<CurrencyManager>
{
    public const string BonusMoneyLevelKey = "bonus_money_level";
    public const string TotalCoinName = "totalCoin";
    public const string InGameCoinName = "inGameCoin";

    public CurrencyContainer totalCoinContainer = new();
    public CurrencyContainer inGameCoinContainer = new();
    public int winGameDefaultGain = 200;
    public int loseGameDefaultGain = 200;
    public float lerpCurrencyDuration = 1f;
    public AnimationCurve? lerpCurve;

    /// <summary>Bump of the coin display; the money pickups fire it.</summary>
    public BumpGeneric? coinGainedBump;

    /// <summary>Bump of the total-coin display when a purchase is refused.</summary>
    public BumpGeneric? insufficientTotalBump;

    /// <summary>Colour flash of the total-coin text when a purchase is refused.</summary>
    public EffectModuleTextColorLerp? insufficientTotalFlash;
    public SceneObject? failCurrencyText;
    public List<int> bonusMoneysPerLevel = new();

    [NonContent]
    public int bonusMoneyLevel;

    protected override void OnStart()
    {
        bonusMoneyLevel = Prefs.GetInt(BonusMoneyLevelKey, 0);
        totalCoinContainer.Init(TotalCoinName);
        inGameCoinContainer.Init(InGameCoinName);
        totalCoinContainer.PrepareCountUp(this);
        inGameCoinContainer.PrepareCountUp(this);

        // Every level starts with an empty in-level wallet, whatever a previous run left in it.
        inGameCoinContainer.currentPreciseCoin = 0;
        inGameCoinContainer.currentFollowingCoin = 0;
        inGameCoinContainer.SetValues(InGameCoinName);
        totalCoinContainer.UpdateCurrencyObjectsToPrecise();
        inGameCoinContainer.UpdateCurrencyObjectsToPrecise();
        Singleton<GridMerge>.I?.UpdateBuyReady();
    }

    /// <summary>
    /// Adds <paramref name="amount"/> plus the bonus of the bonus money level, to every gain (the banking
    /// and a negative money gate too); the result is never below 0.
    /// </summary>
    public void GainCurrency(bool inGame, int amount)
    {
        amount = SafeAdd(amount, CurrentBonus());

        var c = Container(inGame);
        c.UpdateCurrencyObjectsToPrecise();
        int old = c.currentPreciseCoin;
        c.currentPreciseCoin = Math.Max(0, SafeAdd(old, amount));
        c.currentFollowingCoin = old;
        c.SetValues(c.currencyName);
        StartCount(c, old);
        Singleton<GridMerge>.I?.UpdateBuyReady();
    }

    /// <summary>Spends <paramref name="amount"/>; refused (false, nothing changed) when the counter holds less.</summary>
    public bool LoseCurrency(bool inGame, int amount)
    {
        var c = Container(inGame);
        if (c.currentPreciseCoin < amount)
        {
            return false;
        }

        c.UpdateCurrencyObjectsToPrecise();
        int old = c.currentPreciseCoin;
        c.currentPreciseCoin = Math.Max(0, old - amount);
        c.currentFollowingCoin = old;
        c.SetValues(c.currencyName);
        StartCount(c, old);
        return true;
    }

    public bool CanLoseCurrency(bool inGame, int amount) => Container(inGame).currentPreciseCoin >= amount;

    /// <summary>A refused purchase: the total-coin display bumps and its text flashes.</summary>
    public void InsufficientTotalCoin()
    {
        if (insufficientTotalBump != null)
        {
            insufficientTotalBump.BumpObj();
        }

        if (insufficientTotalFlash != null)
        {
            insufficientTotalFlash.ActivateModule();
        }
    }

    public void LoseGame()
    {
        GainCurrency(true, loseGameDefaultGain);
        if (inGameCoinContainer.currentPreciseCoin == 0 && failCurrencyText != null)
        {
            failCurrencyText.SetActive(false);
        }
    }

    /// <summary>Banks the level's coins into the total; the in-level store keeps them until the next scene's first frame empties it.</summary>
    public void WinToBefore() => GainCurrency(false, inGameCoinContainer.currentPreciseCoin);

    public void WinGame() => GainCurrency(true, winGameDefaultGain);

    public void SmallWin() => GainCurrency(true, winGameDefaultGain);

    public void OnRunnerStart() => inGameCoinContainer.UpdateCurrencyObjectsToPrecise();

    public bool IsBonusMoneyLevelAtLast()
    {
        bonusMoneyLevel = Prefs.GetInt(BonusMoneyLevelKey, 0);
        return bonusMoneyLevel >= bonusMoneysPerLevel.Count - 1;
    }

    public void UpgradeBonusMoneyLevel()
    {
        bonusMoneyLevel = MathEx.SaturatingAdd(Prefs.GetInt(BonusMoneyLevelKey, 0), 1);
        Prefs.SetInt(BonusMoneyLevelKey, bonusMoneyLevel);
    }

    /// <summary>The bonus of the current level; a level beyond the table (a shortened table) takes its last entry.</summary>
    private int CurrentBonus()
    {
        if (bonusMoneyLevel <= 0 || bonusMoneysPerLevel.Count == 0)
        {
            return 0;
        }

        return bonusMoneysPerLevel[Math.Min(bonusMoneyLevel, bonusMoneysPerLevel.Count - 1)];
    }

    private CurrencyContainer Container(bool inGame) => inGame ? inGameCoinContainer : totalCoinContainer;

    private void StartCount(CurrencyContainer c, int from)
    {
        c.lerpCurrencyRoutine?.Stop();
        c.lerpCurrencyRoutine = StartRoutine(c.LerpCurrencyRoutine(from, c.currentPreciseCoin), c.lerpCurrencyRoutine);
    }

    private static int SafeAdd(int a, int b)
    {
        long sum = (long)a + b;
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }
}
