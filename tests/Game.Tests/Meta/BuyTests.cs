/*
 * Runs purchases against a merge grid whose spawn steps each test chooses, then reads the outcome
 * from the coins, the price label, the grid layout and the stored preferences. Rig puts the step
 * table and label in before the fixture starts, and the tests then call the grid's spawn methods
 * directly. Game time moves only when a test asks for frames or seconds, so a result that takes
 * time is read after such a wait. Arrows appear in the layout as their level and empty cells as a
 * dash.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

/// <summary>Buying arrows: the spawn step's level and price, the step-up, refusals and reward arrows.</summary>
public sealed class BuyTests
{
    /// <summary>
    /// Each tuple becomes one spawn step: the level it places, its price, and how many arrows must
    /// be spawned before the next step. Tests that want no step-up pass 32, more than the nine
    /// cells can take.
    /// </summary>
    private static GridMergeFixture Rig(int coins, params (int Level, int Price, int Needed)[] steps) =>
        new(coins: coins, beforeStart: r =>
        {
            var list = new BulletSpawnLevelController.BulletSpawnProfile[steps.Length];
            for (int k = 0; k < steps.Length; k++)
            {
                list[k] = new BulletSpawnLevelController.BulletSpawnProfile { spawnLevel = steps[k].Level, spawnPrice = steps[k].Price, neededForStepUp = steps[k].Needed };
            }

            r.Spawn.bulletSpawnSteps = list;
            r.Table.buyText = new SceneObject("price", rect: true).AddComponent<UiText>();
        });

    /// <summary>
    /// Six purchases walk through three steps. The second purchase meets the first step's need of
    /// 2, so both level 0 arrows become level 1 and the price falls to 0. The fourth meets the
    /// second step's need and lifts all four arrows to level 2. The six cost 10 + 10 + 0 + 0 + 30 +
    /// 30 = 80 coins.
    /// </summary>
    [Fact]
    public void EachPurchaseTakesTheStepsPriceAndLevelAndAStepUpRaisesTheLowerArrows()
    {
        using var rig = Rig(1000, (0, 10, 2), (1, 0, 2), (2, 30, 1));
        var label = rig.Table.buyText!;

        // purchase -> (coins paid, step after it, label after it, grid after the raises)
        var expected = new (int Paid, int Step, string Label, string Grid)[]
        {
            (10, 0, "10", "0 - - / - - - / - - -"),
            (10, 1, "免费", "1 1 - / - - - / - - -"),
            (0, 1, "免费", "1 1 1 / - - - / - - -"),
            (0, 2, "30", "2 2 2 / 2 - - / - - -"),
            (30, 2, "30", "2 2 2 / 2 2 - / - - -"),
            (30, 2, "30", "2 2 2 / 2 2 2 / - - -"),
        };

        foreach (var row in expected)
        {
            int before = rig.Coins;
            rig.Grid.SpawnOneOrdered();
            rig.Seconds(0.2f);
            Assert.Equal(row.Paid, before - rig.Coins);
            Assert.Equal(row.Step, rig.Spawn.currentSpawnStep);
            Assert.Equal(row.Label, label.Text);
            Assert.Equal(row.Grid, rig.Layout());
        }

        // The last step counts nothing; the step and the count are stored as they change.
        Assert.Equal(2, Prefs.GetInt(BulletSpawnLevelController.currentBulletSpawnStepName, -1));
        // The last step asks for 1 arrow, yet two purchases on it leave the count at 0. The
        // default of -1 tells a stored zero from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(BulletSpawnLevelController.currentBulletSpawnedCountName, -1));
        Assert.Equal(2, Prefs.GetInt(GridElement.SaveKey(0, 0), -1));
    }

    [Theory]
    [InlineData(9, false, false)]
    [InlineData(10, false, true)]
    [InlineData(500, true, false)]
    public void APurchaseNeedsTheCoinsAndAnUnpressedPlay(int coins, bool afterPlay, bool bought)
    {
        using var rig = Rig(coins, (0, 10, 32));
        // A starting arrow keeps the free-arrow rule for an empty grid out of this test, so 9
        // coins really are too few for the price of 10.
        rig.Grid.SpawnArrowInLevel(0);
        var flash = new SceneObject("flash", rect: true).AddComponent<EffectModuleTextColorLerp>();
        flash.graphic = flash.SceneObject.AddComponent<UiText>();
        rig.Wallet.insufficientTotalFlash = flash;
        if (afterPlay)
        {
            rig.Grid.PlayButton();
        }

        int before = rig.Coins;
        rig.Grid.SpawnOneOrdered();
        rig.Frames(2);
        // The first five characters of the layout are the top row: three cells and the two spaces
        // between them.
        Assert.Equal(bought ? "0 0 -" : "0 - -", rig.Layout()[..5]);
        Assert.Equal(bought ? 10 : 0, before - rig.Coins);
        // The flash marks both kinds of refusal, so it also runs when play was pressed with 500
        // coins in hand.
        Assert.Equal(!bought, flash.IsLerping);
    }

    [Fact]
    public void AHiddenBuyButtonCountsAsClickableOutsideTheMergeScreen()
    {
        // With 0 coins against a price of 10, the button cannot become clickable through the
        // wallet.
        using var rig = Rig(0, (0, 10, 32));
        var bump = new SceneObject("bump", rect: true);
        rig.Grid.buyButtonBump = bump.AddComponent<BumpGeneric>();
        bump.SetActive(false);
        rig.States.CurrentState = GameStatesController.State.Runner;
        rig.Grid.UpdateBuyReady();
        Assert.True(rig.Grid.buyButtonClickable);
    }

    [Fact]
    public void TheWalletWakesTheBuyButtonWhenItsCoinsReachThePrice()
    {
        using var rig = Rig(5, (0, 10, 32));
        rig.Grid.SpawnArrowInLevel(0);
        rig.States.CurrentState = GameStatesController.State.Merge;
        rig.Grid.UpdateBuyReady();
        Assert.False(rig.Grid.buyButtonClickable);

        // 5 + 4 = 9 stays one short and the next coin reaches 10. UpdateBuyReady is not called
        // again here, so the gain itself has to refresh the button.
        rig.Wallet.GainCurrency(false, 4);
        Assert.False(rig.Grid.buyButtonClickable);
        rig.Wallet.GainCurrency(false, 1);
        Assert.True(rig.Grid.buyButtonClickable);
    }

    [Fact]
    public void AnEmptyGridWithTooFewCoinsMakesTheNextArrowFreeAndOnlyThatOne()
    {
        // Nothing to play and nothing to buy: without a free arrow the merge screen would be a dead end.
        using var rig = Rig(5, (0, 10, 32), (1, 20, 32));
        rig.States.CurrentState = GameStatesController.State.Merge;
        rig.Grid.UpdateBuyReady();
        Assert.True(rig.Grid.buyButtonClickable);
        Assert.Equal("免费", rig.Table.buyText!.Text);

        rig.Grid.SpawnOneOrdered();
        rig.Seconds(0.2f);

        // The free arrow takes no coins but still counts towards the step-up. Once it stands on
        // the grid the price is back to 10, and 5 coins no longer make the button clickable.
        Assert.Equal(5, rig.Coins);
        Assert.Equal("0 - - / - - - / - - -", rig.Layout());
        Assert.Equal(1, rig.Spawn.currentSpawnedCount);
        Assert.Equal("10", rig.Table.buyText.Text);
        Assert.False(rig.Grid.buyButtonClickable);
    }

    [Fact]
    public void RewardArrowsAreCountedButNeverChargedAndAFullGridRefusesThem()
    {
        using var rig = Rig(1000, (0, 10, 3), (1, 10, 32));
        Assert.True(rig.Grid.SpawnArrowInLevel(3));
        Assert.Equal(1000, rig.Coins);
        Assert.Equal(1, rig.Spawn.currentSpawnedCount);

        // The reward arrow holds one of the nine cells, so eight purchases fill the rest.
        for (int k = 0; k < 8; k++)
        {
            rig.Grid.SpawnOneOrdered();
        }

        rig.Seconds(0.5f);
        int coins = rig.Coins;
        Assert.Equal(0, rig.Grid.GetEmptyCount());
        Assert.False(rig.Grid.SpawnArrowInLevel(1));
        rig.Grid.SpawnOneOrdered();
        Assert.Equal(coins, rig.Coins);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRewardedSpawnPlacesOneArrowHalfASecondAfterTheVideoAndNeverTakesCoins(bool withWrapper)
    {
        using var rig = Rig(1000, (1, 10, 32));
        if (withWrapper)
        {
            new SceneObject("ads").AddComponent<AdManagerBase>();
        }

        rig.Grid.SpawnOneOrderedWithAd();
        // The second request arrives while the first is still pending and must not add another
        // arrow. The handle is null again once the arrow is placed, which lets the later request
        // through.
        rig.Grid.SpawnOneOrderedWithAd();
        rig.Seconds(0.4f);
        Assert.Equal(0, 9 - rig.Grid.GetEmptyCount());
        rig.Seconds(0.2f);
        Assert.Equal("1 - -", rig.Layout()[..5]);
        Assert.Equal(1000, rig.Coins);
        Assert.Null(rig.Grid.spawnWithAdRoutine);
        rig.Grid.SpawnOneOrderedWithAd();
        rig.Seconds(0.7f);
        Assert.Equal("1 1 -", rig.Layout()[..5]);
    }
}
