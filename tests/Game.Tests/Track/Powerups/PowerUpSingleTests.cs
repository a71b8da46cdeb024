/*
 * Collects pickups made by PowerUpFixture and checks what changes on the bow. The table test calls
 * GetCollected directly and compares fire rate, arrows, shoot mode, bow tier, number of bows and
 * effect for each row. The flight tests go through GoTowardsPlayer instead, where the pickup
 * detaches, waits idle, flies to the look target and is collected on arrival or when its time runs
 * out. Effects are read from the gun changer's go field, which PoolOf traces back to a pool.
 */
using System.Numerics;
using Fletchline.Engine;
using Fx = ObjectPooler.ObjectType;
using Type = PowerUpSingle.PowerUpType;

namespace Fletchline.Game.Tests.Track.Powerups;

/// <summary>What each pickup kind does to the bows and arrows, the collect effect it leaves, and the flight to the runner.</summary>
public sealed class PowerUpSingleTests : IDisposable
{
    /// <summary>
    /// Fire-rate amounts are in percent and add to this share: 20 gives 0.1 + 0.2 = 0.3, while -20
    /// would give -0.1 and stops at 0.
    /// </summary>
    private const float StartFireRate = 0.1f;

    private readonly PowerUpFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    // kind, amount, downgrade, fire rate after, arrows per shot after, shoot mode after, bow-tier step, bows after, effect
    public static TheoryData<Type, int, bool, float, int, ShootMode, int, int, Fx?> Kinds => new()
    {
        { Type.FireRate, 20, false, 0.3f, 3, ShootMode.Default, 0, 1, Fx.FireRateCollectGun },
        { Type.FireRate, -20, false, 0f, 3, ShootMode.Default, 0, 1, Fx.FireRateCollectGunNegative },
        { Type.X1, 0, false, StartFireRate, 1, ShootMode.Default, 0, 1, Fx.PowerUpCollectGunX1 },
        { Type.X2, 0, false, StartFireRate, 2, ShootMode.Default, 0, 1, Fx.PowerUpCollectGunX2 },
        { Type.X3, 0, false, StartFireRate, 3, ShootMode.Default, 0, 1, Fx.PowerUpCollectGunX3 },
        { Type.X4, 0, false, StartFireRate, 4, ShootMode.Default, 0, 1, Fx.PowerUpCollectGunX5 },
        { Type.X5, 0, false, StartFireRate, 5, ShootMode.Default, 0, 1, Fx.PowerUpCollectGunBes },
        { Type.X12, 0, false, StartFireRate, 12, ShootMode.Default, 0, 1, Fx.PowerUpCollectGunOniki },
        { Type.XOther, 7, false, StartFireRate, 7, ShootMode.Default, 0, 1, Fx.PowerUpCollectGunXOther },
        { Type.BigBullets, 0, false, StartFireRate, 3, ShootMode.BigBullets, 0, 1, Fx.PowerUpCollectGunBig },
        { Type.FireBullets, 0, false, StartFireRate, 3, ShootMode.FireBullets, 0, 1, Fx.PowerUpCollectGunFireBullets },
        { Type.IceBullets, 0, false, StartFireRate, 3, ShootMode.IceBullets, 0, 1, Fx.PowerUpCollectGunIceBullets },
        { Type.BowLevelUp, 0, false, StartFireRate, 3, ShootMode.Default, 1, 1, Fx.PowerUpCollectGun },
        { Type.MultiGun, 3, false, StartFireRate, 3, ShootMode.Default, 0, 3, Fx.PowerUpCollectGunMultiGun },
        { Type.MultiGun, 2, true, StartFireRate, 3, ShootMode.Default, 0, 2, Fx.FireRateCollectGunNegative },
        { Type.BossPushBack, 0, false, StartFireRate, 3, ShootMode.Default, 0, 1, null },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindChangesThePlayerAndShowsItsEffect(Type type, int amount, bool downgrade, float fireRate, int arrows, ShootMode mode, int tierStep, int bows, Fx? effect)
    {
        var bow = _rig.Bow.EquipRunBow();
        bow.SetFireRatePercentage(StartFireRate);
        // Kinds that leave the arrows alone must hand this 3 back. Since it isn't the run bow's
        // own count of 1, a reset would show.
        _rig.Bow.Multi.SetArrowCount(3);
        // With this set, the BowLevelUp row expects the starting fire rate to survive the change
        // of tier.
        _rig.Bow.Changer.protectFirerateOnUpgade = true;
        // The starting tier is read rather than assumed, so rows state the step up and not an
        // absolute tier.
        int tier = _rig.Bow.Merge.currentIndexx;
        var pickup = _rig.MakePickup(type, amount, downgrade);
        int extra = 0;
        pickup.onCollectExtraFunction += () => extra++;
        _rig.Bow.Frames(1);

        pickup.GetCollected();
        _rig.Bow.Frames(1);

        Assert.True(pickup.IsDestroyed);
        Assert.Equal(1, extra);
        Assert.Equal(arrows, _rig.Bow.Multi.currentArrowCount);
        Assert.Equal(mode, _rig.Bow.Shooter.CurrentShootMode);
        Assert.Equal(tier + tierStep, _rig.Bow.Merge.currentIndexx);
        Assert.Equal(bows, _rig.Bow.Changer.guns.Count);
        // Every bow is checked, so the ones that MultiGun adds must carry the same fire rate as
        // the first.
        foreach (var gun in _rig.Bow.Changer.guns)
        {
            Assert.Equal(fireRate, gun.CurrentFireRatePercentage, 4);
        }

        // A row without an effect passes because PoolOf returns null when go is null.
        Assert.Equal(effect, PowerUpFixture.PoolOf(_rig.Bow.Changer.go));
        if (effect != null)
        {
            Assert.Same(_rig.Holder, _rig.Bow.Changer.go!.Transform.Parent);
        }
    }

    [Fact]
    public void ACollectHandsBackTheEffectsStandingAtTheBow()
    {
        _rig.Bow.EquipRunBow();
        // Plays the part of an effect left at the bow by something other than a collect. It sits
        // in lastGunParticle, not in go, and the next collect must clear that slot too.
        var earlier = ObjectPooler.SpawnFromPool(Fx.FireRateCollectGunNegative, Vector3.Zero, Quaternion.Identity, _rig.Holder);
        _rig.Bow.Changer.lastGunParticle = earlier;
        _rig.MakePickup(Type.X2).GetCollected();
        var first = _rig.Bow.Changer.go!;
        Assert.False(earlier!.ActiveSelf);
        Assert.Null(_rig.Bow.Changer.lastGunParticle);

        // The second collect must switch off the first one's effect and put it back under the
        // pooler, or effects would pile up on the holder.
        _rig.MakePickup(Type.BigBullets).GetCollected();

        Assert.False(first.ActiveSelf);
        Assert.Same(_rig.Pooler.Transform, first.Transform.Parent);
        Assert.Equal(Fx.PowerUpCollectGunBig, PowerUpFixture.PoolOf(_rig.Bow.Changer.go));
    }

    [Fact]
    public void AnUncollectiblePickupStaysAndChangesNothing()
    {
        _rig.Bow.EquipRunBow();
        var pickup = _rig.MakePickup(Type.X3);
        pickup.MakeUncollectible();
        pickup.GetCollected();
        _rig.Bow.Frames(2);
        Assert.False(pickup.IsDestroyed);
        // One arrow is what the run bow starts with; a collected X3 would have made it three.
        Assert.Equal(1, _rig.Bow.Multi.currentArrowCount);
        Assert.Null(_rig.Bow.Changer.go);
    }

    [Fact]
    public void AMultiGunOfNoBowsIsRefusedOnceAndNeverFailsTheLevel()
    {
        _rig.Bow.EquipRunBow();
        // Two bows are set up first, so both a drop to none and a fall back to one would be
        // noticed.
        _rig.Bow.Changer.MultipleGuns(2, -1, GunChanger.SpawnType.None);
        _rig.Bow.Frames(2);
        var pickup = _rig.MakePickup(Type.MultiGun, 0);
        // The pickup already stands at its destination, so it is collected as soon as the flight
        // begins.
        pickup.Transform.Position = _rig.LookTarget.Position;
        _rig.Bow.Frames(1);
        // Warnings logged during setup are skipped by this count.
        int before = _rig.Bow.Warnings.Count;

        pickup.GoTowardsPlayer();
        // Running on long after arrival shows that the refusal isn't repeated frame after frame:
        // exactly one warning may be logged.
        _rig.Bow.Seconds(2f);

        // The refused pickup still counts as used, although it grants no bows and shows no effect.
        Assert.True(pickup.IsUsed);
        Assert.Equal(2, _rig.Bow.Changer.guns.Count);
        Assert.Equal(GameStatesController.State.Runner, _rig.Bow.States.CurrentState);
        Assert.Single(_rig.Bow.Warnings.Skip(before), w => w.Contains("MultiGun"));
        Assert.Null(_rig.Bow.Changer.go);
    }

    [Fact]
    public void AFlyingPickupDetachesWaitsThenApproachesAndIsCollectedNearTheRunner()
    {
        _rig.Bow.EquipRunBow();
        var holder = new SceneObject("gate");
        var pickup = _rig.MakePickup(Type.X2);
        pickup.Transform.SetParent(holder.Transform, false);
        // Set after parenting, so this is the world position that detaching must preserve.
        pickup.Transform.Position = new Vector3(2f, 1f, 10f);
        _rig.LookTarget.Position = new Vector3(0f, 1f, 0f);
        // Such a long limit rules out collection by timeout, so the pickup has to reach the
        // runner.
        _rig.Factory.playerCollectSpeedMaxDuration = 100f;
        _rig.Bow.Frames(1);

        pickup.GoTowardsPlayer();
        Assert.Null(pickup.Transform.Parent);
        // The wait ends between the two checks: at 0.3 s the pickup hasn't moved, and at 0.6 s it
        // is on its way.
        _rig.Bow.Seconds(0.3f);
        Assert.Equal(PowerUpSingle.PowerUpState.Idle, pickup.CurrentState);
        Assert.Equal(new Vector3(2f, 1f, 10f), pickup.Transform.Position);

        _rig.Bow.Seconds(0.3f);
        Assert.Equal(PowerUpSingle.PowerUpState.GoingTowardsPlayer, pickup.CurrentState);
        Assert.True(pickup.Transform.Position.Z < 10f);
        _rig.Bow.Seconds(3f);

        Assert.True(pickup.IsDestroyed);
        Assert.Equal(2, _rig.Bow.Multi.currentArrowCount);
    }

    [Fact]
    public void AFlyingPickupThatNeverArrivesIsCollectedAfterTheLongestFlight()
    {
        _rig.Bow.EquipRunBow();
        var pickup = _rig.MakePickup(Type.X3);
        // At zero speed the pickup can't cover the 50 units, which leaves the time limit as the
        // way to be collected.
        _rig.Factory.playerCollectSpeed = 0f;
        _rig.LookTarget.Position = new Vector3(0f, 0f, 50f);
        _rig.Bow.Frames(1);

        pickup.GoTowardsPlayer();
        // 0.4 s is the wait before the flight. The pickup must still be there 0.9 s into the
        // flight and gone by 1.1 s, which brackets the factory's default limit.
        _rig.Bow.Seconds(0.4f + 0.9f);
        Assert.False(pickup.IsDestroyed);
        _rig.Bow.Seconds(0.2f);

        Assert.True(pickup.IsDestroyed);
        Assert.Equal(3, _rig.Bow.Multi.currentArrowCount);
    }
}
