/*
 * Checks how speed zones change the runner's multiplier and target speed, and how a tutorial pole
 * holds the runner. Zones are entered and left by direct TriggerEnter and TriggerExit calls; the
 * movement controller keeps the entered zones in a list and multiplies their factors into mlp.
 * Frames are run where a component must start up or turn before the check.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Triggers;

/// <summary>Speed zones on entry and exit, the base-speed variant and the pole tutorial stop.</summary>
public sealed class SpeedZoneTests : IDisposable
{
    private readonly TriggerFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Nothing is validated here, so a test can pass 0 or NaN. With removeOnExit off, leaving the
    /// zone keeps its factor in the product.
    /// </summary>
    private TriggerSpeedChanger Zone(float factor, bool removeOnExit = true)
    {
        var z = _rig.Add<TriggerSpeedChanger>("Zone");
        z.targetLayerMask = TriggerFixture.RunnerMask;
        z.speedMlp = factor;
        z.removeOnExit = removeOnExit;
        z.affectCamera = false;
        return z;
    }

    [Fact]
    public void OverlappingZonesMultiplyAndLeavingThemRestoresTheFactorFromBefore()
    {
        var before = Zone(1.5f);
        var slow = Zone(0.5f);
        var fast = Zone(2f);
        var body = TriggerFixture.Col();
        before.TriggerEnter(body);
        Assert.Equal(1.5f, _rig.Movement.mlp, 5);

        // The product goes 1.5, then 0.75 with the slow zone, then 1.5 with the fast one. Entering
        // the fast zone twice must not count twice, or the result would be 3 with four entries in
        // the list.
        slow.TriggerEnter(body);
        fast.TriggerEnter(body);
        fast.TriggerEnter(body);
        Assert.Equal(1.5f, _rig.Movement.mlp, 5);
        Assert.Equal(3, _rig.Movement.speedChangers.Count);

        // Another layer neither enters nor leaves.
        slow.TriggerExit(TriggerFixture.Col(TriggerFixture.OtherLayer));
        Assert.Equal(3, _rig.Movement.speedChangers.Count);

        fast.TriggerExit(body);
        slow.TriggerExit(body);
        Assert.Equal(1.5f, _rig.Movement.mlp, 5);
        Assert.Single(_rig.Movement.speedChangers);

        // Every contact acts: the zone can be entered again.
        slow.TriggerEnter(body);
        Assert.Equal(0.75f, _rig.Movement.mlp, 5);
    }

    [Fact]
    public void AZoneKeptOnExitStaysAndABaseSpeedZoneDropsEveryZone()
    {
        var body = TriggerFixture.Col();
        var kept = Zone(0.5f, removeOnExit: false);
        kept.TriggerEnter(body);
        kept.TriggerExit(body);
        Assert.Equal(0.5f, _rig.Movement.mlp, 5);

        // A factor of 0 would get a multiplying zone switched off at start-up. A base-speed zone
        // does not use the factor, so it must still be enabled after the frame.
        var net = Zone(0f, removeOnExit: false);
        net.netSpeedChanger = true;
        net.newNetSpeed = 4f;
        _rig.Frames(1);
        Assert.True(net.Enabled);
        net.TriggerEnter(body);
        Assert.Equal(1f, _rig.Movement.mlp);
        Assert.Empty(_rig.Movement.speedChangers);
        Assert.Equal(4f, _rig.Movement.targetSpeed);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(0.5f, true)]
    public void AMultiplyingZoneWithoutAUsableFactorIsSwitchedOffBeforeItsFirstContact(float factor, bool enabled)
    {
        _rig.Runner.Logs.Expect("has an unusable speed factor");
        var z = Zone(factor);
        // The factor is judged when the zone starts, so one frame has to pass before Enabled tells
        // the result.
        _rig.Frames(1);
        Assert.Equal(enabled, z.Enabled);
    }

    [Fact]
    public void TheRunnerStandsAtAPoleUntilItIsFullUnlessItAlreadyIs()
    {
        var pole = _rig.Add<StickableRotatingPole>("Pole");
        // With a turn of 10, the spin of 1000 set below finishes the pole within five frames.
        pole.lastAngle = 10f;
        var t = _rig.Add<PoleTutorialSpeedTrigger>();
        t.targetLayerMask = TriggerFixture.RunnerMask;
        t.pole = pole;
        _rig.Movement.targetSpeed = 6f;
        t.TriggerEnter(TriggerFixture.Col());
        Assert.Equal(0f, _rig.Movement.targetSpeed);

        // Spun through its whole turn by arrows, the pole completes and the runner rides on.
        pole.currentAngularVelocity = 1000f;
        _rig.Frames(5);
        Assert.True(pole.didFinish);
        Assert.Equal(6f, _rig.Movement.targetSpeed);

        // A new trigger is used because the first one has already acted; what keeps the runner
        // moving here is the finished pole.
        var later = _rig.Add<PoleTutorialSpeedTrigger>();
        later.targetLayerMask = TriggerFixture.RunnerMask;
        later.pole = pole;
        later.TriggerEnter(TriggerFixture.Col());
        Assert.Equal(6f, _rig.Movement.targetSpeed);
    }
}
