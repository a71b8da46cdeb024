/*
 * Covers the path of a stored gift: GiftManager takes it from the saved count and puts a box in an
 * empty cell, and HoldStart on the box hands it to GiftOpenManager, which fills the cell with an
 * arrow or pays coins. Rig writes the saved count and arrows before the grid starts, since both
 * are read from Prefs. Tests then step time and compare cells, counters and Prefs. While a box is
 * being opened its cell is reserved, so purchases pass it by. The last tests cover the gift bar
 * and the CollectibleGift pickup.
 */
using System.Numerics;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Meta;

/// <summary>Stored gifts turned into boxes on the grid, a box opened into an arrow or coins, the coin pickup.</summary>
public sealed class GiftTests
{
    // A 3 x 3 grid with the stored arrows given (row, column, level), the stored gifts, and the gift parts.
    private static GridMergeFixture Rig(int gifts, params (int Row, int Column, int Level)[] arrows)
    {
        // All of this runs in beforeStart, before the fixture activates the grid, so the saved
        // cells and gift components are in place when it starts.
        return new GridMergeFixture(beforeStart: rig =>
        {
            Prefs.SetInt("CurrentPrecise_" + GiftManager.TotalGiftName, gifts);
            foreach (var (row, column, level) in arrows)
            {
                Prefs.SetInt(GridElement.SaveKey(row, column), level);
            }

            var parts = new SceneObject("gifts");
            // The parts stay inactive until the prefabs and grid size are assigned, so no
            // component starts half wired.
            parts.SetActive(false);
            var manager = parts.AddComponent<GiftManager>();
            var opener = parts.AddComponent<GiftOpenManager>();
            parts.AddComponent<UnlockStatesManager>().gridSizePerLevel.Add(new UnlockStatesManager.GridSizeData { width = 3, height = 3 });
            // Box and coin are built as templates, to be instantiated later, and not as live
            // objects in the scene.
            using (rig.Rt.BeginTemplateBuild())
            {
                var box = new SceneObject("GiftBox");
                var behaviour = box.AddComponent<GridGiftBehaviour>();
                behaviour.animator = box.AddComponent<Animator>();
                manager.gridGiftPrefab = behaviour;
                var coin = new SceneObject("Coin");
                var money = coin.AddComponent<CrazyMoney>();
                money.rb = coin.AddComponent<RigidBody>();
                // Keeps the template's body from being moved by physics.
                money.rb.IsKinematic = true;
                opener.moneyToFly = coin;
            }

            parts.SetActive(true);
        });
    }

    /// <summary>
    /// Counts boxes by the type of the cell's item, so arrows and empty cells do not count. Only
    /// columns in use are searched.
    /// </summary>
    private static int Boxes(GridMergeFixture rig)
    {
        int n = 0;
        foreach (var column in rig.Grid.activeColumns)
        {
            n += column.activeElements.Count(c => c.currentBullet is GridGiftBehaviour);
        }

        return n;
    }

    private static GiftManager Gifts => Singleton<GiftManager>.I!;

    /// <summary>
    /// Lists a level 0 arrow for each cell of the 3 x 3 grid except those named; two empty cells
    /// leave seven arrows, and no arguments fill the grid.
    /// </summary>
    private static (int Row, int Column, int Level)[] AllBut(params (int Row, int Column)[] empty)
    {
        var cells = new List<(int, int, int)>();
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                if (!empty.Contains((r, c)))
                {
                    cells.Add((r, c, 0));
                }
            }
        }

        return cells.ToArray();
    }

    [Fact]
    public void FiveStoredGiftsAndTwoEmptyCellsGiveTwoBoxesHalfASecondApartAndThreeLeftUntilPlay()
    {
        using var rig = Rig(5, AllBut((1, 2), (2, 0)));
        Assert.True(rig.StepUntil(() => Boxes(rig) == 1, 2f));
        Assert.Equal(4, Gifts.totalGiftContainer.currentPreciseCoin);
        // The second box is due half a second after the first: at 0.45 s there is still one, and
        // another 0.05 s brings it.
        rig.Seconds(0.45f);
        Assert.Equal(1, Boxes(rig));
        rig.Seconds(0.05f);
        Assert.Equal(2, Boxes(rig));
        Assert.Equal(3, Gifts.totalGiftContainer.currentPreciseCoin);
        // Waits out several more intervals to show that a full grid stops the boxes with three
        // gifts still stored.
        rig.Seconds(1.5f);
        Assert.Equal(3, Prefs.GetInt("CurrentPrecise_" + GiftManager.TotalGiftName, 0));
        Assert.False(Gifts.busy);

        // A cell that empties gets the next box.
        rig.Cell(0, 0).currentBullet!.Delete();
        // Deleting the arrow does not clear the cell's reference, so the cell is emptied as well
        // and UpdateBuyReady is called before the next box is expected.
        rig.Cell(0, 0).SetCurrentBullet(null);
        rig.Grid.UpdateBuyReady();
        rig.Seconds(0.55f);
        Assert.Equal(3, Boxes(rig));
        Assert.Equal(2, Gifts.totalGiftContainer.currentPreciseCoin);

        // Play: no more boxes, the boxes go before the arrows set off, and the stored rest is gone.
        rig.Grid.PlayButton();
        Assert.True(rig.StepUntil(() => rig.States.CurrentState == State.CollectToRunner, 20f));
        Assert.False(Gifts.gridMode);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt("CurrentPrecise_" + GiftManager.TotalGiftName, -1));
        // Seven arrows less the deleted one make six; the three boxes add no bullets.
        Assert.Equal(6, rig.Magazine.bullets.Count);
    }

    [Fact]
    public void AnOpenedBoxGoesAfterAThirdOfASecondAndItsArrowLandsFreeAndUncountedInItsReservedCell()
    {
        using var rig = Rig(1, AllBut((0, 0), (2, 2)));
        Assert.True(rig.StepUntil(() => Boxes(rig) == 1, 2f));
        var box = Assert.IsType<GridGiftBehaviour>(rig.Cell(0, 0).currentBullet);
        // Below any chance draw, so the box gives an arrow; the coin tests use 1 to force coins.
        GiftOpenManager.Instance!.moneyPossibility = -1f;
        rig.Spawn.bulletSpawnSteps = new[] { new BulletSpawnLevelController.BulletSpawnProfile(), new BulletSpawnLevelController.BulletSpawnProfile() };
        int coins = rig.Coins;

        box.HoldStart();
        Assert.True(box.animator!.GetTrigger(GridGiftBehaviour.CollectTrigger));
        // A second hold on a used box must not open it again.
        box.HoldStart();
        Assert.True(box.isUsed);
        Assert.True(Gifts.IsReserved(rig.Cell(0, 0)));
        rig.Seconds(0.25f);
        Assert.False(box.IsDestroyed);

        // Gone at 0.3 s; a purchase meanwhile lands elsewhere, never in the reserved cell.
        rig.Seconds(0.07f);
        Assert.True(box.IsDestroyed);
        Assert.Null(rig.Cell(0, 0).currentBullet);
        // Cells (0, 0) and (2, 2) are both empty now, but the first is reserved, so the purchase
        // has to take (2, 2).
        Assert.True(rig.Grid.SpawnArrowInLevel(0));
        Assert.NotNull(rig.Cell(2, 2).currentBullet);
        Assert.Null(rig.Cell(0, 0).currentBullet);
        // Only the purchase is counted; the same number is compared again after the gift arrow
        // lands, which must not move the spawn step on.
        int counted = rig.Spawn.currentSpawnedCount;
        Assert.Equal(1, counted);

        // Brings the time since the hold to about 0.44 s, by which the arrow has landed, the
        // reservation is released and the level is saved.
        rig.Seconds(0.12f);
        var arrow = rig.Cell(0, 0).currentBullet;
        Assert.NotNull(arrow);
        Assert.True(arrow!.isBullet());
        Assert.False(Gifts.IsReserved(rig.Cell(0, 0)));
        Assert.Equal(arrow.Level, Prefs.GetInt(GridElement.SaveKey(0, 0), -1));
        Assert.Equal(coins, rig.Coins);
        Assert.Equal(counted, rig.Spawn.currentSpawnedCount);
    }

    [Fact]
    public void ACoinGiftLeavesItsCellEmptyAndPaysWholePickupsOfAHundredIntoTheTotal()
    {
        using var rig = Rig(1, AllBut((0, 0)));
        Assert.True(rig.StepUntil(() => Boxes(rig) == 1, 2f));
        var box = Assert.IsType<GridGiftBehaviour>(rig.Cell(0, 0).currentBullet);
        GiftOpenManager.Instance!.moneyPossibility = 1f;
        int coins = rig.Coins;
        box.HoldStart();
        rig.Seconds(0.35f);
        Assert.Null(rig.Cell(0, 0).currentBullet);
        // An emptied cell is saved as -1; the default of 5 would show up if the key were missing.
        Assert.Equal(-1, Prefs.GetInt(GridElement.SaveKey(0, 0), 5));
        Assert.False(Gifts.IsReserved(rig.Cell(0, 0)));
        // Leaves time for the coins to fly and pay, so that no CrazyMoney is left in the scene.
        rig.Seconds(2f);
        int paid = rig.Coins - coins;
        Assert.InRange(paid, 300, 800);
        Assert.Equal(0, paid % 100);
        Assert.Empty(SceneObject.FindAllOfType<CrazyMoney>());
    }

    /// <summary>
    /// Calls CreateGiftBullet directly on an occupied cell with coins forced; the arrow and its
    /// saved level 0 must both survive.
    /// </summary>
    [Fact]
    public void ACoinGiftNeverEmptiesACellThatHoldsAnArrow()
    {
        using var rig = Rig(0, AllBut());
        GiftOpenManager.Instance!.moneyPossibility = 1f;
        var arrow = rig.Cell(1, 1).currentBullet;
        GiftOpenManager.Instance.CreateGiftBullet(2, rig.Cell(1, 1));
        Assert.Same(arrow, rig.Cell(1, 1).currentBullet);
        Assert.Equal(0, Prefs.GetInt(GridElement.SaveKey(1, 1), -1));
    }

    /// <summary>
    /// 450 gives 4 and not 5, while 799.6 gives 8, so neither rounding halves up nor cutting off
    /// the fraction of the quotient matches these cases.
    /// </summary>
    [Theory]
    [InlineData(300f, 3)]
    [InlineData(349.6f, 3)]
    [InlineData(450f, 4)]
    [InlineData(799.6f, 8)]
    [InlineData(800f, 8)]
    public void ACoinGiftsAmountGoesIntoWholePickupsOfAHundred(float amount, int pickups)
    {
        using var rig = Rig(0);
        Assert.Equal(pickups, GiftOpenManager.Instance!.CoinPickupCount(amount));
        // A pickup worth nothing must give a count of 0 instead of a division by zero.
        GiftOpenManager.Instance.moneyPerMesh = 0;
        Assert.Equal(0, GiftOpenManager.Instance.CoinPickupCount(amount));
    }

    /// <summary>
    /// The best level is capped at 3, so spawn 1 and best 5 give 1 to 3. Where the capped best lies
    /// below the spawn level, as with 5 and 9, the spawn level alone remains.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 1, 3)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(5, 9, 5, 5)]
    [InlineData(5, 2, 5, 5)]
    public void AGiftArrowsLevelLiesBetweenTheSpawnLevelAndTheCappedBestLevel(int spawn, int best, int low, int high)
    {
        using var rig = Rig(0);
        rig.Spawn.bulletSpawnSteps = new[] { new BulletSpawnLevelController.BulletSpawnProfile { spawnLevel = spawn } };
        UnlockStatesManager.Instance!.maxArrowTier = best;
        var seen = new HashSet<int>();
        // The draw is random, and 200 tries let each level of the range turn up; the comparison
        // below fails on a gap as well as on a level outside.
        for (int k = 0; k < 200; k++)
        {
            seen.Add(GiftOpenManager.Instance!.CalculateGiftTier());
        }

        Assert.Equal(Enumerable.Range(low, high - low + 1), seen.Order());
    }

    /// <summary>
    /// Two cells are free in both cases: -7 gives no box, a count of 0 and a warning, while
    /// int.MaxValue loses just the two gifts placed.
    /// </summary>
    [Theory]
    [InlineData(-7, 0, 0)]
    [InlineData(int.MaxValue, 2, int.MaxValue - 2)]
    public void ANegativeStoredCountReadsAsNoneAndAHugeOneFillsOnlyTheFreeCells(int stored, int boxes, int left)
    {
        using var rig = Rig(stored, AllBut((0, 1), (2, 1)));
        rig.Seconds(2f);
        Assert.Equal(boxes, Boxes(rig));
        Assert.Equal(left, Gifts.totalGiftContainer.currentPreciseCoin);
        Assert.Equal(stored < 0, rig.Warnings.Any(w => w.Contains("negative", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheGiftBarShowsWhetherAnyGiftIsStored()
    {
        // The full grid keeps the one gift in store, as no box can take it.
        using var rig = Rig(1, AllBut());
        var bar = new SceneObject("bar").AddComponent<GiftHolderBarBehaviour>();
        bar.hasGiftGroup = new SceneObject?[] { new SceneObject("has") };
        bar.noGiftGroup = new SceneObject?[] { new SceneObject("none") };
        Gifts.giftHolderBarBehaviour = bar;
        Gifts.UpdateGiftBarState();
        Assert.True(bar.hasGiftGroup[0]!.ActiveSelf);
        Assert.False(bar.noGiftGroup[0]!.ActiveSelf);
        // Taking the last gift must refresh the bar by itself; UpdateGiftBarState is not called
        // again.
        Gifts.ReduceGift(false, 1);
        Assert.False(bar.hasGiftGroup[0]!.ActiveSelf);
        Assert.True(bar.noGiftGroup[0]!.ActiveSelf);
    }

    // Only the runner's layer, on a gift that allows it, collects by touch; however it is collected, a
    // gift pays its 10 gifts once (the later collect of its flight finds it paid).
    [Theory]
    [InlineData(true, 11, true)]
    [InlineData(false, 11, false)]
    [InlineData(true, 0, false)]
    public void AGiftPickupTouchedByTheRunnerPaysItsGiftsOnce(bool active, int layer, bool touched)
    {
        using var rig = Rig(0, AllBut());
        // Layer 11 becomes the runner's layer, so the body on layer 0 is a touch that must be
        // ignored.
        new SceneObject("vars").AddComponent<GameVariablesController>().playerLayer = LayerMask.FromLayer(11);
        var gift = new SceneObject("gift").AddComponent<CollectibleGift>();
        gift.IsActive = active;
        int died = 0;
        gift.onMoneyDied += _ => died++;
        var body = new SceneObject("runner") { Layer = layer }.AddComponent<BoxCollider>();
        gift.TriggerEnter(body);
        // Destruction may still be pending until the frame ends, so either state counts as
        // collected.
        Assert.Equal(touched, gift.SceneObject.IsDestroyPending || gift.IsDestroyed);
        gift.TriggerEnter(body);
        // In the two cases where touch is refused this call is what pays, so 10 gifts and one
        // onMoneyDied are expected in all three.
        gift.GetCollected();
        rig.Frames(1);
        Assert.Equal(touched, gift.didActivate);
        Assert.Equal(10, Gifts.totalGiftContainer.currentPreciseCoin);
        Assert.Equal(1, died);
    }
}
