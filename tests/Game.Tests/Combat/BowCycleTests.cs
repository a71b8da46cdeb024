using Fletchline.Engine;

namespace Fletchline.Game.Tests.Combat;

/// <summary>The bow's fire rate, its shot cycle under a held finger and its equip rules.</summary>
public sealed class BowCycleTests : IDisposable
{
    private readonly BowFixture rig = new();

    public void Dispose() => rig.Dispose();

    // Held for 10 s, the bow fires once per cooldown of the fire-rate curve (linear here):
    // level 0 -> 0.6 s, 0.5 -> 0.35 s, 1 -> 0.1 s.
    [Theory]
    [InlineData(0f, 0.6f, 16)]
    [InlineData(0.5f, 0.35f, 28)]
    [InlineData(1f, 0.1f, 100)]
    public void AHeldFingerFiresAtTheCooldownOfTheFireRate(float level, float cooldown, int shotsIn10s)
    {
        rig.Fill(0, 1);
        var bow = rig.EquipRunBow();
        rig.Press();
        bow.SetFireRatePercentage(level);
        Assert.Equal(cooldown, bow.GetCurrentFireRateCooldown(), 4);
        rig.Seconds(2f);
        int before = rig.Magazine.shotCount;
        rig.Seconds(10f);
        int shots = rig.Magazine.shotCount - before;
        Assert.InRange(shots, shotsIn10s, shotsIn10s + 1);
        Assert.Empty(rig.Warnings);
    }

    [Fact]
    public void FireRateClampsOnCollectButNotOnSetAndTheCooldownHasAFloor()
    {
        var bow = rig.EquipRunBow();
        Assert.Equal(0.5f, bow.CurrentFireRatePercentage);
        bow.FireRateCollect(0.8f);
        Assert.Equal(1f, bow.CurrentFireRatePercentage);
        bow.FireRateCollect(-3f);
        Assert.Equal(0f, bow.CurrentFireRatePercentage);
        bow.SetFireRatePercentage(1.5f);
        Assert.Equal(1.5f, bow.CurrentFireRatePercentage);
        Assert.Equal(0.1f, bow.GetCurrentFireRateCooldown(), 5);
        bow.minMaxFireRateCooldownRange = new System.Numerics.Vector2(0.001f, 0.001f);
        Assert.Equal(0.005f, bow.GetCurrentFireRateCooldown(), 6);
    }

    [Fact]
    public void LiftingTheFingerFreezesTheDrawAndPressingAgainGoesOn()
    {
        rig.Fill(0);
        var bow = rig.EquipRunBow();
        bow.SetFireRatePercentage(0f);
        rig.Press();
        rig.Seconds(0.35f);
        Assert.Equal(PlayerGun.BowShootState.SackStringToStretch, bow.shootState);
        rig.Release();
        rig.Frames(1);
        float held = bow.currentStretchAmount;
        Assert.InRange(held, 0.05f, 0.95f);
        rig.Seconds(1f);
        Assert.Equal(held, bow.currentStretchAmount);
        Assert.Equal(0, rig.Magazine.shotCount);
        rig.Press();
        rig.Seconds(0.6f);
        Assert.Equal(1, rig.Magazine.shotCount);
    }

    [Fact]
    public void AFreshlyEquippedBowDoesNotDrawForAFifthOfASecond()
    {
        rig.Fill(0);
        rig.Press();
        rig.Frames(1);
        var bow = rig.EquipRunBow();
        Assert.True(bow.IsPressing);
        bow.SetFireRatePercentage(1f);
        rig.Seconds(0.15f);
        Assert.False(bow.canShoot);
        Assert.Equal(0f, bow.currentStretchAmount);
        Assert.Equal(0, rig.Magazine.shotCount);
        rig.Seconds(0.3f);
        Assert.True(bow.canShoot);
        Assert.True(rig.Magazine.shotCount > 0);
    }

    [Fact]
    public void AnEmptyMagazineCyclesWithoutArrowsOrComplaints()
    {
        var bow = rig.EquipRunBow();
        rig.Press();
        rig.Seconds(3f);
        Assert.Empty(bow.sack!.spawnedBullets);
        Assert.True(rig.Magazine.shotCount > 0);
        Assert.Null(rig.Magazine.GetBullet(0));
        Assert.Empty(rig.Warnings);
    }

    [Fact]
    public void TheVolleyFiresOnReleaseOnlyWhenANormalShotMay()
    {
        rig.Fill(0);
        var bow = rig.EquipRunBow();
        rig.States.CurrentState = GameStatesController.State.FPS;
        rig.Shooter.multipleBossActive = true;
        rig.Press();
        rig.Seconds(3f);
        Assert.Equal(PlayerGun.BowShootState.WaitToShoot, bow.shootState);
        Assert.Equal(0, rig.Magazine.shotCount);
        rig.Release();
        Assert.Equal(1, rig.Magazine.shotCount);
        Assert.True(bow.multipleExist);

        // Drawn again, but the volley lock holds: releasing does not fire.
        rig.Press();
        rig.Seconds(2f);
        rig.Release();
        Assert.Equal(1, rig.Magazine.shotCount);

        // Outside the climax a release never fires.
        rig.Seconds(4f);
        rig.States.CurrentState = GameStatesController.State.Win;
        bow.StopPressing();
        Assert.Equal(1, rig.Magazine.shotCount);
    }
}
