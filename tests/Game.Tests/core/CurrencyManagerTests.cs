/*
 * Checks how CurrencyManager credits, spends, stores and shows coins in two counters:
 * inGameCoinContainer, chosen by a first argument of true, and totalCoinContainer, chosen by
 * false. A test stores its starting preferences, builds a wallet through MakeWallet and then calls
 * it directly. The exact value, currentPreciseCoin, and its stored preference change within the
 * call, while currentFollowingCoin climbs towards it over the following frames.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Core;

public sealed class CurrencyManagerTests : CoreFixture
{
    /// <summary>
    /// Preferences a test relies on must be stored before this call, since the wallet has loaded
    /// its counters by the time it returns. The frame runs after the table and curve are set, so
    /// the wallet's start sees both. The linear curve makes a count-up's progress proportional to
    /// time, which the mid-count checks depend on.
    /// </summary>
    private CurrencyManager MakeWallet(params int[] bonusTable)
    {
        var wallet = Make<CurrencyManager>("wallet");
        wallet.bonusMoneysPerLevel = bonusTable.ToList();
        wallet.lerpCurve = AnimationCurve.Linear(0, 0, 1, 1);
        Frames(1);
        return wallet;
    }

    /// <summary>
    /// The table is 0, 10, 25, so level 2 adds 25: 50 becomes 75, -10 becomes 15, and -40 would
    /// give -15 but is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 50)]
    [InlineData(2, 50, 75)]
    [InlineData(7, 50, 75)] // a level beyond a shortened table takes its last entry
    [InlineData(2, -10, 15)] // every gain gets the bonus, a negative money gate's too
    [InlineData(2, -40, 0)] // and the counter stops at 0
    public void GainAddsTheBonusOfTheBonusLevel(int bonusLevel, int gain, int expected)
    {
        Prefs.SetInt("bonus_money_level", bonusLevel);
        var wallet = MakeWallet(0, 10, 25);
        wallet.GainCurrency(true, gain);
        Assert.Equal(expected, wallet.inGameCoinContainer.currentPreciseCoin);
        // The default of -1 tells a missing key from a stored 0, which is a valid result in the
        // last case.
        Assert.Equal(expected, Prefs.GetInt("CurrentPrecise_inGameCoin", -1));
    }

    /// <summary>
    /// The level 2 bonus of 25 is added twice, once per step: the win gives 200 + 25 = 225, and
    /// banking 300 onto a total of 1000 gives 1000 + 300 + 25 = 1325.
    /// </summary>
    [Fact]
    public void WinAndBankingEachGetTheBonus()
    {
        Prefs.SetInt("bonus_money_level", 2);
        Prefs.SetInt("CurrentPrecise_totalCoin", 1000);
        var wallet = MakeWallet(0, 10, 25);
        wallet.WinGame();
        Assert.Equal(225, wallet.inGameCoinContainer.currentPreciseCoin);

        // Set by hand so that the banked sum does not depend on what the win has just paid.
        wallet.inGameCoinContainer.currentPreciseCoin = 300;
        wallet.WinToBefore();
        Assert.Equal(1325, wallet.totalCoinContainer.currentPreciseCoin);
        Assert.Equal(1325, Prefs.GetInt("CurrentPrecise_totalCoin", -1));
    }

    /// <summary>
    /// Only the level counter is reset, in memory and in its preference; the total is loaded from
    /// storage and kept.
    /// </summary>
    [Fact]
    public void StartEmptiesTheLevelWalletWhateverAPreviousRunLeftInIt()
    {
        Prefs.SetInt("CurrentPrecise_totalCoin", 100);
        Prefs.SetInt("CurrentPrecise_inGameCoin", 40);
        var wallet = MakeWallet();
        Assert.Equal(0, wallet.inGameCoinContainer.currentPreciseCoin);
        Assert.Equal(100, wallet.totalCoinContainer.currentPreciseCoin);
        Assert.Equal(0, Prefs.GetInt("CurrentPrecise_inGameCoin", -1));
    }

    /// <summary>
    /// The limit is inclusive: 100 coins pay a price of 100 and leave 0, while 99 are refused and
    /// left untouched, in storage too. Asking CanLoseCurrency first spends nothing, or the purchase
    /// after it would fail at exactly 100.
    /// </summary>
    [Theory]
    [InlineData(99, false, 99)]
    [InlineData(100, true, 0)]
    public void SpendIsRefusedWhenTheCounterHoldsTooLittle(int coins, bool accepted, int left)
    {
        Prefs.SetInt("CurrentPrecise_totalCoin", coins);
        var wallet = MakeWallet();
        Assert.Equal(accepted, wallet.CanLoseCurrency(false, 100));
        Assert.Equal(accepted, wallet.LoseCurrency(false, 100));
        Assert.Equal(left, wallet.totalCoinContainer.currentPreciseCoin);
        Assert.Equal(left, Prefs.GetInt("CurrentPrecise_totalCoin", -1));
    }

    [Fact]
    public void CountUpShowsTheRunningValueAndFiresItsEffectsTenTimesThenOnce()
    {
        var wallet = MakeWallet();
        var step = Make<Fletchline.Game.Tests.Effects.CountingModule>("tick");
        var filled = Make<Fletchline.Game.Tests.Effects.CountingModule>("filled");
        wallet.totalCoinContainer.modulesToActivate.modules.Add(step);
        wallet.totalCoinContainer.filledModulesToActivate.modules.Add(filled);
        var text = new SceneObject("text", rect: true).AddComponent<UiText>();
        var shown = text.SceneObject.AddComponent<CurrencyTextObject>();
        shown.currencyText = text;
        wallet.totalCoinContainer.currencyTextObjects.Add(shown);

        wallet.GainCurrency(false, 1000);
        // Thirty frames are half a second, about halfway through the linear count, hence a value
        // near 500. The range leaves room for frame rounding.
        Frames(30);
        int mid = wallet.totalCoinContainer.currentFollowingCoin;
        Assert.InRange(mid, 450, 550);
        Assert.Equal(mid.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
        Assert.Equal(0, filled.count);

        // With 70 frames run in all the count is over: the step effect has fired ten times along
        // the way and the filled effect once, at the end.
        Frames(40);
        Assert.Equal(10, step.count);
        Assert.Equal(1, filled.count);
        Assert.Equal("1000", text.Text);
    }

    // A level's first coin comes in the run: the count-up's steps and handle and its effects' delayed
    // calls are made with the wallet. Measured on a wallet made after another has counted (as in the
    // level's second play, where the engine has run such routines before), a gain while one counts too.
    [Fact]
    public void CountUpsInPlayMakeNothing()
    {
        Make<UtilityRoutines>("timers");
        var step = Make<Fletchline.Game.Tests.Effects.CountingModule>("tick");
        CurrencyManager Wallet()
        {
            var wallet = MakeWallet();
            var c = wallet.inGameCoinContainer;
            c.modulesToActivate.modules.Add(step);
            c.modulesToActivate.delayedCall = true;
            c.modulesToActivate.delay = 0.05f;
            c.filledModulesToActivate.modules.Add(step);
            return wallet;
        }

        // The warm-up follows the same pattern as the measured run, including a gain that
        // interrupts a running count and a count on the other counter, so routines the engine
        // creates on first use exist before measuring.
        var first = Wallet();
        first.GainCurrency(true, 100);
        first.GainCurrency(false, 100);
        Frames(30);
        first.GainCurrency(true, 100);
        Frames(70);
        EngineObject.Destroy(first.SceneObject);
        // Drops the warm-up's calls, because both wallets share this module.
        step.count = 0;

        var wallet = Wallet();
        long made = Allocations.During(() =>
        {
            wallet.GainCurrency(true, 100);
            Frames(30);
            wallet.GainCurrency(true, 50);
            wallet.GainCurrency(false, 50);
        });

        Frames(70);
        Assert.Equal(150, wallet.inGameCoinContainer.currentFollowingCoin);
        // The module serves as both step and filled effect. The replacing count alone gives 10
        // steps and 1 fill, so 11 is the least; the interrupted count can add up to 10 more steps,
        // so 21 is the most.
        Assert.InRange(step.count, 11, 21);
        Assert.Equal(0, made);
    }

    /// <summary>
    /// The second gain snaps the shown value to 100, the exact value before it, instead of carrying
    /// on from where the first count had got to. The preference already holds 150.
    /// </summary>
    [Fact]
    public void SecondGainInTheSameFrameCountsOnFromTheFirstGainsExactValue()
    {
        var wallet = MakeWallet();
        var c = wallet.totalCoinContainer;
        wallet.GainCurrency(false, 100);
        wallet.GainCurrency(false, 50);
        Assert.Equal(100, c.currentFollowingCoin);
        Assert.Equal(150, Prefs.GetInt("CurrentPrecise_totalCoin", -1));
        Frames(70);
        Assert.Equal(150, c.currentFollowingCoin);
    }

    [Fact]
    public void HardFailureKeepsTheFailureCoinTextVisible()
    {
        var wallet = MakeWallet();
        wallet.failCurrencyText = new SceneObject("failText");
        wallet.LoseGame();
        Assert.Equal(200, wallet.inGameCoinContainer.currentPreciseCoin);
        Assert.True(wallet.failCurrencyText.ActiveSelf);
    }

    /// <summary>
    /// With nothing stored the level starts at 0, so two upgrades reach index 2, the last of the
    /// three entries.
    /// </summary>
    [Fact]
    public void BonusLevelFollowsTheStoredValue()
    {
        var wallet = MakeWallet(0, 10, 25);
        Assert.False(wallet.IsBonusMoneyLevelAtLast());
        wallet.UpgradeBonusMoneyLevel();
        wallet.UpgradeBonusMoneyLevel();
        Assert.Equal(2, Prefs.GetInt("bonus_money_level", -1));
        Assert.True(wallet.IsBonusMoneyLevelAtLast());
    }

    [Fact]
    public void ARefusedPurchaseBumpsTheTotalAndFlashesItsText()
    {
        var wallet = MakeWallet();
        var text = new SceneObject("total", rect: true).AddComponent<UiText>();
        text.Color = Color.White;
        wallet.insufficientTotalBump = text.SceneObject.AddComponent<BumpGeneric>();
        wallet.insufficientTotalFlash = text.SceneObject.AddComponent<EffectModuleTextColorLerp>();
        wallet.insufficientTotalFlash.graphic = text;
        wallet.insufficientTotalFlash.targetColor = new Color(1f, 0f, 0f, 1f);
        // The curve falls from 1 to 0, so the text takes the target red at the start and fades
        // back to its own white. Green below 0.95 after six frames shows the flash is still under
        // way.
        wallet.insufficientTotalFlash.effectCurve = AnimationCurve.Linear(0, 1, 1, 0);
        Frames(1);

        wallet.InsufficientTotalCoin();
        Frames(6);
        Assert.True(text.Transform.LocalScale.X > 1.01f);
        Assert.True(text.Color.G < 0.95f);

        Frames(60);
        Assert.Equal(1f, text.Transform.LocalScale.X, 3);
    }
}
