/*
 * Opens a chest on a running merge fixture and follows its pickups from the throw to their
 * collection. Chest builds the holder with its packs and two pickup templates, ExternalTrigger
 * starts the throws, and the tests advance the fixture's clock while watching the chest's list of
 * live pickups. A long suck delay keeps thrown pickups in that list so they can be counted, while
 * a short one lets them fly off and pay out.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

/// <summary>The track's chest: when its pickups leave it, what a full grid does to its gifts, and its end.</summary>
public sealed class ChestTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's grid,
    /// wallet or chest.
    /// </summary>
    private readonly GridMergeFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    private ChestHolder Chest(float suckedDelay, params (ChestHolder.ChestCollectibleType Kind, int Count)[] packs)
    {
        var chest = new SceneObject("Chest").AddComponent<ChestHolder>();
        chest.moneySuckedDelay = suckedDelay;
        chest.spawnPacks = packs.Select(p => new ChestHolder.SpawnPack { collectibleType = p.Kind, spawnCount = p.Count }).ToList();
        // Pickups built inside this scope are templates and not live objects. The tests that
        // expect FindAllOfType to come back empty rely on that, since both prefabs exist there
        // too.
        using (_rig.Rt.BeginTemplateBuild())
        {
            chest.moneyPrefab = Pickup<CrazyMoney>("coin");
            chest.giftPrefab = Pickup<CollectibleGift>("gift");
        }

        return chest;
    }

    private static SceneObject Pickup<T>(string name)
        where T : CrazyMoney, new()
    {
        var obj = new SceneObject(name);
        var p = obj.AddComponent<T>();
        p.rb = obj.AddComponent<RigidBody>();
        // Each pickup is worth 1, so the amount paid equals the number collected. Equal ends of
        // the speed range leave nothing to chance in the flight.
        p.gainMoney = 1;
        p.suckedSpeedRange = new Vector2(50f, 50f);
        p.suckedSpeedDuration = 1f;
        return obj;
    }

    /// <summary>
    /// This equals the number of throws only while nothing has been collected, which is why the
    /// timing tests pass a suck delay of 100 seconds.
    /// </summary>
    private static int Thrown(ChestHolder chest) => chest.aliveMoneys.Count;

    [Fact]
    public void TwoPacksOfThreeLeaveTheChestAtOneSecondThenEveryFifthOfASecond()
    {
        var chest = Chest(100f, (ChestHolder.ChestCollectibleType.MONEY, 3), (ChestHolder.ChestCollectibleType.GIFT, 3));
        chest.ExternalTrigger();
        var times = new List<float>();
        // The loop steps one frame at a time for at most 150 frames, or 2.5 seconds, and notes the
        // time whenever the list has grown. Two throws in the same frame would give one entry and
        // leave the total short of six.
        for (int f = 1; f <= 150 && times.Count < 6; f++)
        {
            int before = Thrown(chest);
            _rig.Frames(1);
            if (Thrown(chest) > before)
            {
                times.Add(f / 60f);
            }
        }

        float[] expected = { 1.0f, 1.2f, 1.4f, 1.6f, 1.8f, 2.0f };
        Assert.Equal(expected.Length, times.Count);
        for (int k = 0; k < expected.Length; k++)
        {
            // A throw may come up to one and a half frames late, about 0.025 seconds, because it
            // can only happen on a frame.
            Assert.InRange(times[k], expected[k] - 0.001f, expected[k] + (1.5f / 60f));
        }

        Assert.Equal(3, chest.aliveMoneys.Count(p => p is CollectibleGift));
    }

    // The throws are steps kept by the chest in a handle made with it: an opening in play makes
    // nothing, and an opening during the throws begins them again from the wait before the first.
    [Fact]
    public void AnOpeningMakesNothingAndASecondBeginsTheThrowsAgain()
    {
        var chest = Chest(100f, (ChestHolder.ChestCollectibleType.MONEY, 2), (ChestHolder.ChestCollectibleType.GIFT, 1));
        // One frame passes first, so what the chest makes while starting up stays out of the
        // allocation count.
        _rig.Frames(1);
        Assert.Equal(0, Allocations.During(() => chest.ExternalTrigger()));

        _rig.Seconds(1.1f);
        Assert.Equal(1, Thrown(chest));
        chest.ExternalTrigger();
        // The first series would have thrown again 0.1 seconds after the second opening. Still
        // seeing one pickup at 0.95 shows that series was dropped and the full second began anew;
        // the next throws follow at 1.0 and 1.2.
        _rig.Seconds(0.95f);
        Assert.Equal(1, Thrown(chest));
        _rig.Seconds(0.1f);
        Assert.Equal(2, Thrown(chest));
        _rig.Seconds(0.25f);
        Assert.Equal(3, Thrown(chest));
        Assert.NotNull(chest.moneySpawnRoutine);

        // The wait after the last throw, then the throws are over.
        _rig.Seconds(0.4f);
        // One coin from the first opening plus two coins and a gift from the second make four. The
        // gift leaves at 1.4 seconds and the closing wait ends at 1.6, so the handle is cleared by
        // 1.7.
        Assert.Equal(4, Thrown(chest));
        Assert.Single(chest.aliveMoneys, p => p is CollectibleGift);
        Assert.Null(chest.moneySpawnRoutine);
    }

    [Fact]
    public void AFullSavedGridThrowsNoGiftAndThePackKeepsZeroForALaterOpening()
    {
        for (int k = 0; k < 9; k++)
        {
            _rig.Grid.SpawnArrowInLevel(0);
        }

        Assert.Equal(0, _rig.Grid.GetSavedEmptyCount());
        var chest = Chest(100f, (ChestHolder.ChestCollectibleType.GIFT, 5), (ChestHolder.ChestCollectibleType.MONEY, 2));
        // With this limit the gift count is cut to the saved grid's empty cells, here from 5 to 0,
        // and the cut value is written back to the pack. The coin pack behind it still throws both
        // its coins.
        chest.limitGiftWithEmptySpace = true;
        chest.ExternalTrigger();
        _rig.Seconds(2f);
        Assert.Equal(2, Thrown(chest));
        Assert.DoesNotContain(chest.aliveMoneys, p => p is CollectibleGift);
        Assert.Equal(0, chest.spawnPacks[0].spawnCount);
    }

    [Fact]
    public void AnEmptyPackListOpensTheChestAndThrowsNothing()
    {
        var chest = Chest(0f);
        chest.startFollow = true;
        chest.ExternalTrigger();
        _rig.Seconds(2f);
        Assert.True(chest.isOpened);
        Assert.Empty(SceneObject.FindAllOfType<CrazyMoney>());
    }

    [Fact]
    public void CoinsPayTheLevelAndGiftsPayTheTotalGiftsAndEveryPickupEndsCollected()
    {
        _rig.States.MergeEnd();
        var gifts = new SceneObject("gifts").AddComponent<GiftManager>();
        _rig.Frames(1);

        // In the run the grid is left: gifts stay stored instead of becoming boxes.
        gifts.EndGridMode();
        int giftsBefore = gifts.totalGiftContainer.currentPreciseCoin;
        var chest = Chest(0.1f, (ChestHolder.ChestCollectibleType.MONEY, 3), (ChestHolder.ChestCollectibleType.GIFT, 2));
        chest.ExternalTrigger();
        // The five throws run from 1.0 to 1.8 seconds and each pickup is drawn in 0.1 seconds
        // later, so three seconds cover the last flight.
        _rig.Seconds(3f);
        Assert.Empty(chest.aliveMoneys);
        Assert.Empty(SceneObject.FindAllOfType<CrazyMoney>());
        Assert.Equal(3, _rig.Wallet.inGameCoinContainer.currentPreciseCoin);
        Assert.Equal(giftsBefore + 2, gifts.totalGiftContainer.currentPreciseCoin);
    }

    [Fact]
    public void AGiftTakenByTheRunnerBeforeItsFlightIsLeftAloneByTheScheduledStart()
    {
        var variables = new SceneObject("vars").AddComponent<GameVariablesController>();
        variables.playerLayer = new LayerMask(1 << 3);
        var obj = Pickup<CollectibleGift>("gift");
        var gift = obj.GetComponent<CollectibleGift>()!;
        gift.IsActive = true;
        var col = obj.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        int died = 0;
        gift.onMoneyDied += _ => died++;
        // The flight is due after 0.5 seconds, but the runner stands at the same spot and takes
        // the gift first. Running on to one second passes the due time, and a single death call
        // shows the late start did not end the gift again.
        gift.Init(Vector3.Zero, 0.5f);

        // Layer 3 matches the mask 1 << 3 set above; on another layer the runner would not count
        // as the player.
        var runner = new SceneObject("runner") { Layer = 3 };
        var runnerBody = runner.AddComponent<RigidBody>();
        runnerBody.IsKinematic = true;
        runner.AddComponent<SphereCollider>().Radius = 1f;
        _rig.Seconds(1f);
        Assert.True(gift.didActivate);
        Assert.True(gift.IsDestroyed);
        Assert.Equal(1, died);
    }
}
