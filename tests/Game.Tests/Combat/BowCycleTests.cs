using Fletchline.Engine;

namespace Fletchline.Game.Tests.Combat;

/// <summary>The bow's fire rate, its shot cycle under a held finger and its equip rules.</summary>
public sealed class BowCycleTests : IDisposable
{
    private readonly BowFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    // Held for 10 s at 60 frames per second, a cycle takes whole frame steps per phase (the step that
    // crosses a phase's end is clamped back to it) and one more step at each of its four phase changes:
    // level 0 (0.6 s) -> 40 frames; 0.5 (0.35 s) -> 27; 1 (0.1 s, all shares 0: seven drawing steps,
    // since six steps of a sixth add up to just below 1 in floats) -> 11.
    [Theory]
    [InlineData(0f, 0.6f, 40)]
    [InlineData(0.5f, 0.35f, 27)]
    [InlineData(1f, 0.1f, 11)]
    public void AHeldFingerFiresOncePerCooldownPlusAFrameAtEachPhaseChange(float level, float cooldown, int framesPerCycle)
    {
        _rig.Fill(0, 1);
        var bow = _rig.EquipRunBow();
        _rig.Press();
        bow.SetFireRatePercentage(level);
        Assert.Equal(cooldown, bow.GetCurrentFireRateCooldown(), 4);
        _rig.Seconds(2f);
        int before = _rig.Magazine.shotCount;
        _rig.Seconds(10f);
        int shots = _rig.Magazine.shotCount - before;
        int expected = 600 / framesPerCycle;
        Assert.InRange(shots, expected, expected + 1);
        Assert.Empty(_rig.Warnings);
    }

    [Fact]
    public void EachPhaseChangeHoldsTheCyclePositionForOneFrame()
    {
        _rig.Fill(0);
        var bow = _rig.EquipRunBow();
        bow.SetFireRatePercentage(1f);
        _rig.Press();
        _rig.Seconds(0.5f);
        while (bow.shootState != PlayerGun.BowShootState.SackStringToStretch)
        {
            _rig.Frames(1);
        }

        while (bow.shootState == PlayerGun.BowShootState.SackStringToStretch)
        {
            _rig.Frames(1);
        }

        // Full draw reached this step; the shot comes one step later, the reset one after that.
        Assert.Equal(PlayerGun.BowShootState.WaitToShoot, bow.shootState);
        Assert.Equal(1f, bow.globalLerp);
        int shots = _rig.Magazine.shotCount;
        _rig.Frames(1);
        Assert.Equal(PlayerGun.BowShootState.WaitAfterShoot, bow.shootState);
        Assert.Equal(shots + 1, _rig.Magazine.shotCount);
        _rig.Frames(1);
        Assert.Equal(PlayerGun.BowShootState.SackStartToString, bow.shootState);
        Assert.Equal(0f, bow.globalLerp);
        _rig.Frames(1);
        Assert.Equal(PlayerGun.BowShootState.SackStringToStretch, bow.shootState);
        Assert.Equal(0f, bow.globalLerp);
    }

    [Fact]
    public void FireRateClampsOnCollectButNotOnSetAndTheCooldownHasAFloor()
    {
        var bow = _rig.EquipRunBow();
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
        _rig.Fill(0);
        var bow = _rig.EquipRunBow();
        bow.SetFireRatePercentage(0f);
        _rig.Press();
        _rig.Seconds(0.35f);
        Assert.Equal(PlayerGun.BowShootState.SackStringToStretch, bow.shootState);
        _rig.Release();
        _rig.Frames(1);
        float held = bow.currentStretchAmount;
        Assert.InRange(held, 0.05f, 0.95f);
        _rig.Seconds(1f);
        Assert.Equal(held, bow.currentStretchAmount);
        Assert.Equal(0, _rig.Magazine.shotCount);
        _rig.Press();
        _rig.Seconds(0.6f);
        Assert.Equal(1, _rig.Magazine.shotCount);
    }

    [Fact]
    public void AFreshlyEquippedBowDoesNotDrawForAFifthOfASecond()
    {
        _rig.Fill(0);
        _rig.Press();
        _rig.Frames(1);
        var bow = _rig.EquipRunBow();
        Assert.True(bow.IsPressing);
        bow.SetFireRatePercentage(1f);
        _rig.Seconds(0.15f);
        Assert.False(bow.canShoot);
        Assert.Equal(0f, bow.currentStretchAmount);
        Assert.Equal(0, _rig.Magazine.shotCount);
        _rig.Seconds(0.3f);
        Assert.True(bow.canShoot);
        Assert.True(_rig.Magazine.shotCount > 0);
    }

    [Fact]
    public void AnEmptyMagazineCyclesWithoutArrowsOrComplaints()
    {
        var bow = _rig.EquipRunBow();
        _rig.Press();
        _rig.Seconds(3f);
        Assert.Empty(bow.sack!.spawnedBullets);
        Assert.True(_rig.Magazine.shotCount > 0);
        Assert.Null(_rig.Magazine.GetBullet(0));
        Assert.Empty(_rig.Warnings);
    }

    [Fact]
    public void TheVolleyFiresOnReleaseOnlyWhenANormalShotMay()
    {
        _rig.Fill(0);
        var bow = _rig.EquipRunBow();
        _rig.States.CurrentState = GameStatesController.State.FPS;
        _rig.Shooter.multipleBossActive = true;
        _rig.Press();
        _rig.Seconds(3f);
        Assert.Equal(PlayerGun.BowShootState.WaitToShoot, bow.shootState);
        Assert.Equal(0, _rig.Magazine.shotCount);
        _rig.Release();
        Assert.Equal(1, _rig.Magazine.shotCount);
        Assert.True(bow.multipleExist);

        // Drawn again, but the volley lock holds: releasing does not fire.
        _rig.Press();
        _rig.Seconds(2f);
        _rig.Release();
        Assert.Equal(1, _rig.Magazine.shotCount);

        // Outside the climax a release never fires.
        _rig.Seconds(4f);
        _rig.States.CurrentState = GameStatesController.State.Win;
        bow.StopPressing();
        Assert.Equal(1, _rig.Magazine.shotCount);
    }
}
