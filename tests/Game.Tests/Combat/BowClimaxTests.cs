/*
 * Plays the climax shot from start to callback and checks the arrow count, the timing and the
 * return of canShoot. StartClimax brings the rig to the moment after ClimaxEndShot is called, and
 * the tests then step frames and watch the magazine's shotCount and the list the callback fills.
 * One test gives the shot a plate to wait for, the other leaves the plate out.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Combat;

/// <summary>The level-end climax shot: multiplied fan, no finger needed, callback with shooting restored.</summary>
public sealed class BowClimaxTests : IDisposable
{
    private readonly BowFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    private (PlayerGun Bow, List<int> Calls) StartClimax(int perShot, int multiplier, bool plate)
    {
        _rig.Fill(0);
        var bow = _rig.EquipRunBow();
        _rig.Seconds(0.5f);
        if (plate)
        {
            var p = BowFixture.Make<FollowerClimaxNumerator>("plate");
            p.currentMultiplier = multiplier;
        }

        _rig.Multi.SetArrowCount(perShot);
        _rig.States.CurrentState = GameStatesController.State.FPS;
        _rig.Changer.Equip(bow, true);
        _rig.Seconds(0.3f);
        var calls = new List<int>();
        // The callback stores the shot count it sees, so the list shows both how often it ran and
        // whether the shot had been counted by then.
        PlayerGun.Instance!.ClimaxEndShot(multiplier, 2f, () => calls.Add(_rig.Magazine.shotCount));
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
        int shots = _rig.Magazine.shotCount;
        // The limit of 8 s makes a shot that never comes fail the assert below instead of looping
        // for ever. The sack is read before each frame, so the peak includes the full fan just
        // before it leaves: 2 arrows times 8 gives 16.
        for (int k = 0; k < 60 * 8 && _rig.Magazine.shotCount == shots; k++)
        {
            most = Math.Max(most, bow.sack!.spawnedBullets.Count);
            _rig.Frames(1);
        }

        Assert.Equal(shots + 1, _rig.Magazine.shotCount);
        Assert.Equal(fired, most);
        Assert.Empty(calls);
        // The callback is due 2 s after the shot: nothing at 1.9 s, one call by 2.1 s.
        _rig.Seconds(1.9f);
        Assert.Empty(calls);
        _rig.Seconds(0.2f);
        Assert.Equal(new[] { shots + 1 }, calls);
        Assert.True(bow.canShoot);
        _rig.Seconds(3f);
        Assert.Single(calls);
        Assert.Empty(_rig.Warnings);
    }

    [Fact]
    public void APlateThatNeverLandsStillEndsInThePlainShot()
    {
        var (bow, calls) = StartClimax(2, 8, plate: false);
        int shots = _rig.Magazine.shotCount;
        // Without a plate the shot is held back at first: none after 4 s, exactly one by 10 s.
        _rig.Seconds(4f);
        Assert.Equal(shots, _rig.Magazine.shotCount);
        Assert.False(bow.canShoot);
        _rig.Seconds(6f);
        Assert.Equal(shots + 1, _rig.Magazine.shotCount);
        Assert.Single(calls);
        Assert.True(bow.canShoot);
    }
}
