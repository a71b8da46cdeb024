/*
 * Exercises GunChanger on the rig's four bow tiers: how many bows a rebuild leaves, where they
 * stand, what fire rate they carry and which one PlayerGun.Instance points to. Most tests equip a
 * run bow first, rebuild through MultipleGuns or a tier step, then run frames, because growing in
 * and destroying old bows take time. The guns list is already rebuilt when the call returns, while
 * AllGunsReady turns true only later. The last two tests cover the stock of ready-made bows.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Combat;

/// <summary>Rebuilding the bows by tier and count, fire-rate carry-over, push-back cost and the climax bow.</summary>
public sealed class BowGunChangerTests : IDisposable
{
    private readonly BowFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void FiveBowsStandFannedLeftAndRightAndSteppedBack()
    {
        _rig.EquipRunBow();
        _rig.Changer.MultipleGuns(5, 1, GunChanger.SpawnType.Upgrade);
        _rig.Seconds(1f);
        var guns = _rig.Changer.guns;
        Assert.Equal(5, guns.Count);
        // Bow 0 stands in the middle, then odd indexes go left and even ones right. Each pair is
        // 0.8 further out and 0.5 further back than the one before, so bow 3, in the second pair,
        // stands at x -1.6 and z -1.
        var expected = new[] { new Vector3(0f, 0f, 0f), new Vector3(-0.8f, 0f, -0.5f), new Vector3(0.8f, 0f, -0.5f), new Vector3(-1.6f, 0f, -1f), new Vector3(1.6f, 0f, -1f) };
        for (int k = 0; k < 5; k++)
        {
            Assert.True(Vector3.Distance(expected[k], guns[k].Transform.LocalPosition) < 1e-4f, $"bow {k} at {guns[k].Transform.LocalPosition}");
        }

        // After a rebuild of several bows the static instance is the last in the list, not the
        // middle one.
        Assert.Same(guns[4], PlayerGun.Instance);
        Assert.True(_rig.Changer.AllGunsReady);
    }

    [Fact]
    public void ABowCountOfNoneLeavesNoBowAndTheBowReadersCope()
    {
        _rig.EquipRunBow();
        _rig.Changer.MultipleGuns(3, -1, GunChanger.SpawnType.None);
        _rig.Frames(2);
        // A copy is needed here, since the changer's own list is empty after the next rebuild and
        // the old bows could not be checked.
        var old = _rig.Changer.guns.ToList();
        _rig.Shooter.globalForceMlp = new Vector2(2f, 5f);
        _rig.Changer.MultipleGuns(0, -1, GunChanger.SpawnType.None);
        Assert.Empty(_rig.Changer.guns);
        _rig.Seconds(0.5f);
        Assert.All(old, g => Assert.True(g.IsDestroyed));
        Assert.Null(PlayerGun.Instance);

        // The relays, the force factor and a push back's fire-rate cost find no bow and go on.
        _rig.Press();
        _rig.Release();
        // With no bow to give a fire rate, the factor is the lower end of the range, 2 out of (2,
        // 5).
        Assert.Equal(2f, _rig.Shooter.GetForceMlp());
        _rig.States.Lose(false);
        Assert.Equal(GameStatesController.State.Runner, _rig.States.CurrentState);
        Assert.Empty(_rig.Warnings);
    }

    [Fact]
    public void TierStepsStopAtTheEndsOfTheUsableRange()
    {
        _rig.EquipRunBow();
        _rig.Merge.currentIndexx = 0;
        _rig.Changer.Decrement(false);
        Assert.Equal(0, _rig.Merge.currentIndexx);
        _rig.Changer.Increment(false);
        _rig.Changer.Increment(false);
        _rig.Changer.Increment(false);
        // The rig has tiers 0 to 3, yet three increments from 0 stop at 2, and HasMaxGun is
        // already true there. Only SetGunIndex reaches the last tier, clamping 40 to 3.
        Assert.Equal(2, _rig.Merge.currentIndexx);
        Assert.True(_rig.Changer.HasMaxGun);
        _rig.Changer.SetGunIndex(40, false);
        Assert.Equal(3, _rig.Merge.currentIndexx);
        Assert.Single(_rig.Changer.guns);
    }

    [Fact]
    public void AProtectedUpgradeKeepsTheFireRateAndSetsItAgainTwoSecondsLater()
    {
        var bow = _rig.EquipRunBow();
        bow.SetFireRatePercentage(0.9f);
        _rig.Changer.Increment(true);
        var rebuilt = _rig.Changer.guns[0];
        Assert.NotSame(bow, rebuilt);
        Assert.Equal(0.9f, rebuilt.CurrentFireRatePercentage);
        _rig.Seconds(1f);
        // A change made during the two seconds does not last: 0.9 drops to 0.4 at 1 s, and at 2.5
        // s the protected level has been written over it.
        rebuilt.FireRateCollect(-0.5f);
        Assert.Equal(0.4f, rebuilt.CurrentFireRatePercentage, 4);
        _rig.Seconds(1.5f);
        Assert.Equal(0.9f, rebuilt.CurrentFireRatePercentage, 4);

        // The switch stays set, so a later plain rebuild keeps the level too.
        _rig.Changer.MultipleGuns(1, -1, GunChanger.SpawnType.None);
        Assert.Equal(0.9f, _rig.Changer.guns[0].CurrentFireRatePercentage, 4);
    }

    [Fact]
    public void APushBackCostsEveryBowItsFireRateUnits()
    {
        _rig.EquipRunBow();
        _rig.Changer.MultipleGuns(3, -1, GunChanger.SpawnType.None);
        _rig.Frames(2);
        _rig.States.Lose(false);
        Assert.Equal(GameStatesController.State.Runner, _rig.States.CurrentState);
        foreach (var gun in _rig.Changer.guns)
        {
            // The rig's bows start at 0.5, so the push back costs 0.2 on every bow in the list,
            // not just on the live instance.
            Assert.Equal(0.3f, gun.CurrentFireRatePercentage, 4);
        }
    }

    [Fact]
    public void TheClimaxBowIsTheLiveInstanceAfterARebuild()
    {
        _rig.EquipRunBow();
        _rig.Changer.MultipleGuns(3, -1, GunChanger.SpawnType.None);
        _rig.Frames(2);
        var main = _rig.Changer.guns[0];
        // This precondition gives the test its meaning: the rebuild has left the instance on
        // another bow, so Equip has to move it back to the main one.
        Assert.NotSame(main, PlayerGun.Instance);
        _rig.Changer.Equip(main, true);
        _rig.Seconds(0.3f);
        Assert.Same(main, PlayerGun.Instance);
        Assert.Single(_rig.Changer.guns);
    }

    [Fact]
    public void ANewArrowCountRenocksOnlyBowsHoldingArrows()
    {
        _rig.Fill(0);
        var bow = _rig.EquipRunBow();
        _rig.Frames(1);
        Assert.Single(bow.sack!.spawnedBullets);
        // No frame runs between the calls and the asserts, so the sack must be refilled within
        // SetArrowCount itself, both when the count grows and when it shrinks.
        _rig.Multi.SetArrowCount(4);
        Assert.Equal(4, bow.sack.spawnedBullets.Count);
        _rig.Multi.SetArrowCount(2);
        Assert.Equal(2, bow.sack.spawnedBullets.Count);
    }

    [Fact]
    public void ARebuildInsideAnEarlierOneWaitsForItsOwnGrowIn()
    {
        _rig.EquipRunBow();
        _rig.Changer.MultipleGuns(4, -1, GunChanger.SpawnType.None);
        _rig.Seconds(0.25f);
        _rig.Changer.MultipleGuns(4, -1, GunChanger.SpawnType.None);
        // This is 0.45 s after the first rebuild but only 0.2 s after the second, so a wait left
        // over from the first must not report the bows ready. By 0.5 s after the second they are.
        _rig.Seconds(0.2f);
        Assert.False(_rig.Changer.AllGunsReady);
        _rig.Seconds(0.3f);
        Assert.True(_rig.Changer.AllGunsReady);
    }

    // A bow taken from the stock in the run comes with its press, equip, string and hand steps and
    // their handles, and the changer with its rebuild's waits: a tier change and the new bow's first
    // shots make nothing once the first tier change of the run has made what the frames make once.
    [Fact]
    public void ATierChangeAndTheNewBowsFirstShotsAllocateNothing()
    {
        _rig.Fill(0);
        _rig.EquipRunBow();
        // Protection is switched on before the warm-up, so the first tier change also goes through
        // the fire-rate steps that the measured one will use.
        _rig.Changer.protectFirerateOnUpgade = true;
        _rig.Changer.SetGunIndex(1, false);
        _rig.Press();
        _rig.Seconds(3f);
        int shots = _rig.Magazine.shotCount;
        Assert.True(shots > 0, "the first tier change's bow never shot");

        long made = Allocations.During(() =>
        {
            _rig.Changer.SetGunIndex(2, false);
            _rig.Seconds(3f);
        });

        // The name and the shot count prove that the measured part really changed the bow and
        // fired, since a run that did nothing would also allocate nothing.
        Assert.Equal("BowTier2(Clone)", _rig.Changer.guns[0].Name);
        Assert.True(_rig.Magazine.shotCount > shots, "the new bow never shot");
        Assert.Equal(0, made);
    }

    // Bows of every tier are cloned while the scene loads; a rebuild takes one, and past the stock it
    // clones. Either way the bow joins after everything made before the rebuild and grows in frame by
    // frame alike.
    [Fact]
    public void ABowTakenFromTheStockIsMadeAsANewClone()
    {
        _rig.EquipRunBow();
        // Four tiers with three bows each make a stock of 12.
        Assert.Equal(4 * 3, _rig.Changer.StockedBowCount);
        var growIns = new List<string>();
        for (int r = 0; r < 4; r++)
        {
            var late = BowFixture.MakeBow("Late" + r);
            _rig.Frames(1);
            _rig.Changer.SetGunIndex(1, false);
            var bow = _rig.Changer.guns[0];
            // Bows of tier 1 alone are used up: the stock goes 11, 10, 9 and stays at 9 in the
            // fourth round, where a new clone is made. Replaced bows do not return to it.
            Assert.Equal(4 * 3 - Math.Min(r + 1, 3), _rig.Changer.StockedBowCount);
            Assert.Equal("BowTier1(Clone)", bow.Name);
            Assert.True(bow.SceneObject.ActiveInHierarchy);
            Assert.Same(_rig.Changer.gunParent, bow.Transform.Parent);
            var order = SceneObject.FindAllOfType<PlayerGun>();
            // The late bow was made just before the rebuild, so a stocked bow that kept its place
            // from scene load would come ahead of it and fail here.
            Assert.True(order.IndexOf(bow) > order.IndexOf(late), $"rebuild {r}: the bow updates before a bow made earlier");

            var scales = new List<Vector3>();
            // Twenty frames are a third of a second, enough to cover the 0.2 s grow-in of the
            // rig's bows.
            for (int i = 0; i < 20; i++)
            {
                _rig.Frames(1);
                scales.Add(bow.scaleUp!.Transform.LocalScale);
            }

            growIns.Add(string.Join(" ", scales));
            EngineObject.Destroy(late.SceneObject);
        }

        // Rounds 0 to 2 used stocked bows and round 3 a fresh clone, so equal strings mean both
        // kinds grow in alike on every frame.
        Assert.All(growIns, g => Assert.Equal(growIns[0], g));
        Assert.Empty(_rig.Warnings);
    }
}
