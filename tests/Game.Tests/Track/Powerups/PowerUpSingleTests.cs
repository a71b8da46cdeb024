using System.Numerics;
using Fletchline.Engine;
using Fx = ObjectPooler.ObjectType;
using Type = PowerUpSingle.PowerUpType;

namespace Fletchline.Game.Tests.Track.Powerups;

/// <summary>What each pickup kind does to the bows and arrows, the collect effect it leaves, and the flight to the runner.</summary>
public sealed class PowerUpSingleTests : IDisposable
{
    private const float StartFireRate = 0.1f;

    private readonly PowerUpFixture rig = new();

    public void Dispose() => rig.Dispose();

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
        var bow = rig.Bow.EquipRunBow();
        bow.SetFireRatePercentage(StartFireRate);
        rig.Bow.Multi.SetArrowCount(3);
        rig.Bow.Changer.protectFirerateOnUpgade = true;
        int tier = rig.Bow.Merge.currentIndexx;
        var pickup = rig.MakePickup(type, amount, downgrade);
        int extra = 0;
        pickup.onCollectExtraFunction += () => extra++;
        rig.Bow.Frames(1);

        pickup.GetCollected();
        rig.Bow.Frames(1);

        Assert.True(pickup.IsDestroyed);
        Assert.Equal(1, extra);
        Assert.Equal(arrows, rig.Bow.Multi.currentArrowCount);
        Assert.Equal(mode, rig.Bow.Shooter.CurrentShootMode);
        Assert.Equal(tier + tierStep, rig.Bow.Merge.currentIndexx);
        Assert.Equal(bows, rig.Bow.Changer.guns.Count);
        foreach (var gun in rig.Bow.Changer.guns)
        {
            Assert.Equal(fireRate, gun.CurrentFireRatePercentage, 4);
        }

        Assert.Equal(effect, PowerUpFixture.PoolOf(rig.Bow.Changer.go));
        if (effect != null)
        {
            Assert.Same(rig.Holder, rig.Bow.Changer.go!.Transform.Parent);
        }
    }

    [Fact]
    public void ACollectHandsBackTheEffectsStandingAtTheBow()
    {
        rig.Bow.EquipRunBow();
        var earlier = ObjectPooler.SpawnFromPool(Fx.FireRateCollectGunNegative, Vector3.Zero, Quaternion.Identity, rig.Holder);
        rig.Bow.Changer.lastGunParticle = earlier;
        rig.MakePickup(Type.X2).GetCollected();
        var first = rig.Bow.Changer.go!;
        Assert.False(earlier!.ActiveSelf);
        Assert.Null(rig.Bow.Changer.lastGunParticle);

        rig.MakePickup(Type.BigBullets).GetCollected();

        Assert.False(first.ActiveSelf);
        Assert.Same(rig.Pooler.Transform, first.Transform.Parent);
        Assert.Equal(Fx.PowerUpCollectGunBig, PowerUpFixture.PoolOf(rig.Bow.Changer.go));
    }

    [Fact]
    public void AnUncollectiblePickupStaysAndChangesNothing()
    {
        rig.Bow.EquipRunBow();
        var pickup = rig.MakePickup(Type.X3);
        pickup.MakeUncollectible();
        pickup.GetCollected();
        rig.Bow.Frames(2);
        Assert.False(pickup.IsDestroyed);
        Assert.Equal(1, rig.Bow.Multi.currentArrowCount);
        Assert.Null(rig.Bow.Changer.go);
    }

    [Fact]
    public void AMultiGunOfNoBowsIsRefusedOnceAndNeverFailsTheLevel()
    {
        rig.Bow.EquipRunBow();
        rig.Bow.Changer.MultipleGuns(2, -1, GunChanger.SpawnType.None);
        rig.Bow.Frames(2);
        var pickup = rig.MakePickup(Type.MultiGun, 0);
        pickup.Transform.Position = rig.LookTarget.Position;
        rig.Bow.Frames(1);
        int before = rig.Bow.Warnings.Count;

        pickup.GoTowardsPlayer();
        rig.Bow.Seconds(2f);

        Assert.True(pickup.IsUsed);
        Assert.Equal(2, rig.Bow.Changer.guns.Count);
        Assert.Equal(GameStatesController.State.Runner, rig.Bow.States.CurrentState);
        Assert.Single(rig.Bow.Warnings.Skip(before), w => w.Contains("MultiGun"));
        Assert.Null(rig.Bow.Changer.go);
    }

    [Fact]
    public void AFlyingPickupDetachesWaitsThenApproachesAndIsCollectedNearTheRunner()
    {
        rig.Bow.EquipRunBow();
        var holder = new SceneObject("gate");
        var pickup = rig.MakePickup(Type.X2);
        pickup.Transform.SetParent(holder.Transform, false);
        pickup.Transform.Position = new Vector3(2f, 1f, 10f);
        rig.LookTarget.Position = new Vector3(0f, 1f, 0f);
        rig.Factory.playerCollectSpeedMaxDuration = 100f;
        rig.Bow.Frames(1);

        pickup.GoTowardsPlayer();
        Assert.Null(pickup.Transform.Parent);
        rig.Bow.Seconds(0.3f);
        Assert.Equal(PowerUpSingle.PowerUpState.Idle, pickup.CurrentState);
        Assert.Equal(new Vector3(2f, 1f, 10f), pickup.Transform.Position);

        rig.Bow.Seconds(0.3f);
        Assert.Equal(PowerUpSingle.PowerUpState.GoingTowardsPlayer, pickup.CurrentState);
        Assert.True(pickup.Transform.Position.Z < 10f);
        rig.Bow.Seconds(3f);

        Assert.True(pickup.IsDestroyed);
        Assert.Equal(2, rig.Bow.Multi.currentArrowCount);
    }

    [Fact]
    public void AFlyingPickupThatNeverArrivesIsCollectedAfterTheLongestFlight()
    {
        rig.Bow.EquipRunBow();
        var pickup = rig.MakePickup(Type.X3);
        rig.Factory.playerCollectSpeed = 0f;
        rig.LookTarget.Position = new Vector3(0f, 0f, 50f);
        rig.Bow.Frames(1);

        pickup.GoTowardsPlayer();
        rig.Bow.Seconds(0.4f + 0.9f);
        Assert.False(pickup.IsDestroyed);
        rig.Bow.Seconds(0.2f);

        Assert.True(pickup.IsDestroyed);
        Assert.Equal(3, rig.Bow.Multi.currentArrowCount);
    }
}
