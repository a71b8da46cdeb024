using Fletchline.Engine;

namespace Fletchline.Game.Tests.Combat;

/// <summary>The level-end climax shot: multiplied fan, no finger needed, callback with shooting restored.</summary>
public sealed class BowClimaxTests : IDisposable
{
    private readonly BowFixture rig = new();

    public void Dispose() => rig.Dispose();

    private (PlayerGun Bow, List<int> Calls) StartClimax(int perShot, int multiplier, bool plate)
    {
        rig.Fill(0);
        var bow = rig.EquipRunBow();
        rig.Seconds(0.5f);
        if (plate)
        {
            var p = BowFixture.Make<FollowerClimaxNumerator>("plate");
            p.currentMultiplier = multiplier;
        }

        rig.Multi.SetArrowCount(perShot);
        rig.States.CurrentState = GameStatesController.State.FPS;
        rig.Changer.Equip(bow, true);
        rig.Seconds(0.3f);
        var calls = new List<int>();
        PlayerGun.Instance!.ClimaxEndShot(multiplier, 2f, () => calls.Add(rig.Magazine.shotCount));
        return (bow, calls);
    }

    [Theory]
    [InlineData(2, 8, 16)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 4, 12)]
    public void TheClimaxShotFiresTheMultipliedFanAndCallsBackWithShootingRestored(int perShot, int multiplier, int fired)
    {
        var (bow, calls) = StartClimax(perShot, multiplier, plate: true);
        Assert.False(bow.canShoot);
        int most = 0;
        int shots = rig.Magazine.shotCount;
        for (int k = 0; k < 60 * 8 && rig.Magazine.shotCount == shots; k++)
        {
            most = Math.Max(most, bow.sack!.spawnedBullets.Count);
            rig.Frames(1);
        }

        Assert.Equal(shots + 1, rig.Magazine.shotCount);
        Assert.Equal(fired, most);
        Assert.Empty(calls);
        rig.Seconds(1.9f);
        Assert.Empty(calls);
        rig.Seconds(0.2f);
        Assert.Equal(new[] { shots + 1 }, calls);
        Assert.True(bow.canShoot);
        rig.Seconds(3f);
        Assert.Single(calls);
        Assert.Empty(rig.Warnings);
    }

    [Fact]
    public void APlateThatNeverLandsStillEndsInThePlainShot()
    {
        var (bow, calls) = StartClimax(2, 8, plate: false);
        int shots = rig.Magazine.shotCount;
        rig.Seconds(4f);
        Assert.Equal(shots, rig.Magazine.shotCount);
        Assert.False(bow.canShoot);
        rig.Seconds(6f);
        Assert.Equal(shots + 1, rig.Magazine.shotCount);
        Assert.Single(calls);
        Assert.True(bow.canShoot);
    }
}
