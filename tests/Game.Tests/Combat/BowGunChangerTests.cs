using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Combat;

/// <summary>Rebuilding the bows by tier and count, fire-rate carry-over, push-back cost and the climax bow.</summary>
public sealed class BowGunChangerTests : IDisposable
{
    private readonly BowFixture rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void FiveBowsStandFannedLeftAndRightAndSteppedBack()
    {
        rig.EquipRunBow();
        rig.Changer.MultipleGuns(5, 1, GunChanger.SpawnType.Upgrade);
        rig.Seconds(1f);
        var guns = rig.Changer.guns;
        Assert.Equal(5, guns.Count);
        var expected = new[] { new Vector3(0f, 0f, 0f), new Vector3(-0.8f, 0f, -0.5f), new Vector3(0.8f, 0f, -0.5f), new Vector3(-1.6f, 0f, -1f), new Vector3(1.6f, 0f, -1f) };
        for (int k = 0; k < 5; k++)
        {
            Assert.True(Vector3.Distance(expected[k], guns[k].Transform.LocalPosition) < 1e-4f, $"bow {k} at {guns[k].Transform.LocalPosition}");
        }

        Assert.Same(guns[4], PlayerGun.Instance);
        Assert.True(rig.Changer.AllGunsReady);
    }

    [Fact]
    public void ABowCountOfNoneKeepsTheMainBow()
    {
        rig.EquipRunBow();
        rig.Changer.MultipleGuns(3, -1, GunChanger.SpawnType.None);
        rig.Frames(2);
        var main = rig.Changer.guns[0];
        main.SetFireRatePercentage(0.8f);
        rig.Changer.MultipleGuns(0, -1, GunChanger.SpawnType.None);
        rig.Seconds(0.5f);
        var left = Assert.Single(rig.Changer.guns);
        Assert.Same(main, left);
        Assert.False(main.IsDestroyed);
        Assert.Equal(0.8f, main.CurrentFireRatePercentage);
        Assert.Same(main, PlayerGun.Instance);
    }

    [Fact]
    public void TierStepsStopAtTheEndsOfTheUsableRange()
    {
        rig.EquipRunBow();
        rig.Merge.currentIndexx = 0;
        rig.Changer.Decrement(false);
        Assert.Equal(0, rig.Merge.currentIndexx);
        rig.Changer.Increment(false);
        rig.Changer.Increment(false);
        rig.Changer.Increment(false);
        Assert.Equal(2, rig.Merge.currentIndexx);
        Assert.True(rig.Changer.HasMaxGun);
        rig.Changer.SetGunIndex(40, false);
        Assert.Equal(3, rig.Merge.currentIndexx);
        Assert.Single(rig.Changer.guns);
    }

    [Fact]
    public void AProtectedUpgradeKeepsTheFireRateAndDoesNotEraseALaterGain()
    {
        var bow = rig.EquipRunBow();
        bow.SetFireRatePercentage(0.9f);
        rig.Changer.Increment(true);
        var rebuilt = rig.Changer.guns[0];
        Assert.NotSame(bow, rebuilt);
        Assert.Equal(0.9f, rebuilt.CurrentFireRatePercentage);
        rig.Seconds(1f);
        rebuilt.FireRateCollect(-0.5f);
        rig.Seconds(1.5f);
        Assert.Equal(0.4f, rebuilt.CurrentFireRatePercentage, 4);
        rig.Changer.MultipleGuns(1, -1, GunChanger.SpawnType.None);
        Assert.Equal(0.4f, rig.Changer.guns[0].CurrentFireRatePercentage, 4);
    }

    [Fact]
    public void APushBackCostsEveryBowItsFireRateUnits()
    {
        rig.EquipRunBow();
        rig.Changer.MultipleGuns(3, -1, GunChanger.SpawnType.None);
        rig.Frames(2);
        rig.States.Lose(false);
        Assert.Equal(GameStatesController.State.Runner, rig.States.CurrentState);
        foreach (var gun in rig.Changer.guns)
        {
            Assert.Equal(0.3f, gun.CurrentFireRatePercentage, 4);
        }
    }

    [Fact]
    public void TheClimaxBowIsTheLiveInstanceAfterARebuild()
    {
        rig.EquipRunBow();
        rig.Changer.MultipleGuns(3, -1, GunChanger.SpawnType.None);
        rig.Frames(2);
        var main = rig.Changer.guns[0];
        Assert.NotSame(main, PlayerGun.Instance);
        rig.Changer.Equip(main, true);
        rig.Seconds(0.3f);
        Assert.Same(main, PlayerGun.Instance);
        Assert.Single(rig.Changer.guns);
    }

    [Fact]
    public void ANewArrowCountRenocksOnlyBowsHoldingArrows()
    {
        rig.Fill(0);
        var bow = rig.EquipRunBow();
        rig.Frames(1);
        Assert.Single(bow.sack!.spawnedBullets);
        rig.Multi.SetArrowCount(4);
        Assert.Equal(4, bow.sack.spawnedBullets.Count);
        rig.Multi.SetArrowCount(2);
        Assert.Equal(2, bow.sack.spawnedBullets.Count);
    }

    [Fact]
    public void ARebuildInsideAnEarlierOneWaitsForItsOwnGrowIn()
    {
        rig.EquipRunBow();
        rig.Changer.MultipleGuns(4, -1, GunChanger.SpawnType.None);
        rig.Seconds(0.25f);
        rig.Changer.MultipleGuns(4, -1, GunChanger.SpawnType.None);
        rig.Seconds(0.2f);
        Assert.False(rig.Changer.AllGunsReady);
        rig.Seconds(0.3f);
        Assert.True(rig.Changer.AllGunsReady);
    }
}
