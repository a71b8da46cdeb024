/*
 * Loads real templates through the content library and runs them in the scene that PowerUpFixture
 * sets up, so a bad value in the content shows up here rather than in play. One test reads the
 * factory template's own settings. The others put a target or a pair on the track, run frames so
 * the objects can act, and then check the bow or the gates that appeared. The fixture owns the
 * runtime, and disposing it ends each test.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Track.Powerups;

/// <summary>The shipped pickup, target and pair templates load cleanly and work on the track.</summary>
public sealed class PowerUpContentTests : IDisposable
{
    private readonly PowerUpFixture _rig = new();
    private readonly ContentLibrary _library = new(RepoPaths.Content, typeof(GameStatesController).Assembly);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TheShippedFactoryOffersOnlyTargetsOfItsOwnKindAndStartsFireRateGatesOnTens()
    {
        var factory = EngineObject.Instantiate(_library.GetTemplate("PowerUpFactory")).GetComponent<PowerUpController>()!;
        Assert.Equal(3, factory.fireRateSteps.Count);
        Assert.Equal("FireRateGate", factory.fireRatePrefab!.Name);
        foreach (var step in factory.powerUpSteps)
        {
            Assert.True(step.chance > 0);
            Assert.Equal(step.type, step.prefab!.GetComponentInChildren<PowerUpSingle>(true)!.CurrentType);
        }

        // Start counts are random, so fifty draws check the rule: multiples of ten from -30 to 40,
        // both ends included.
        for (int k = 0; k < 50; k++)
        {
            int count = factory.GetRandomStartCount();
            Assert.Equal(0, count % 10);
            Assert.InRange(count, -30, 40);
        }
    }

    [Theory]
    [InlineData("TargetX3", PowerUpSingle.PowerUpType.X3)]
    [InlineData("TargetBigBullets", PowerUpSingle.PowerUpType.BigBullets)]
    public void ABrokenTargetSendsItsPickupToTheRunner(string template, PowerUpSingle.PowerUpType kind)
    {
        _rig.Bow.EquipRunBow();
        _rig.LookTarget.Position = new Vector3(0f, 1f, 0f);
        var target = EngineObject.Instantiate(_library.GetTemplate(template), new Vector3(3f, 0f, 8f), Quaternion.Identity).GetComponent<PowerUpHitSideRelease>()!;
        _rig.Bow.Frames(1);
        var pickup = target.powerUp!;
        Assert.Equal(kind, pickup.CurrentType);
        Assert.True(pickup.Transform.IsChildOf(target.Transform));

        var arrow = new BulletInMagazine(0, BulletTags.None);
        // The loop stops at the hit that kills the target. The cap of 20 makes a target that won't
        // die fail the checks below instead of hanging the test.
        for (int k = 0; k < 20 && !target.IsDead; k++)
        {
            target.Hit(arrow, target.Transform.Position, -Vector3.UnitZ);
        }

        // Two seconds cover the pickup's wait and flight; PowerUpSingleTests sees even a pickup
        // that cannot arrive collected within 1.5 s.
        _rig.Bow.Seconds(2f);
        Assert.True(target.IsDestroyed);
        Assert.True(pickup.IsDestroyed);
        if (kind == PowerUpSingle.PowerUpType.X3)
        {
            Assert.Equal(3, _rig.Bow.Multi.currentArrowCount);
        }
        else
        {
            Assert.Equal(ShootMode.BigBullets, _rig.Bow.Shooter.CurrentShootMode);
        }
    }

    [Fact]
    public void AShippedPairPlacesAFilledPlaceholderAndTheFireRateGate()
    {
        // Outside a level there is no build to wait for.
        _rig.Levels.CurrentLevel = null;
        _rig.Factory.fireRatePrefab = _library.GetTemplate("TargetFireRate");
        _rig.Factory.powerUpRandomizerPrefab = _library.GetTemplate("PowerUpPlaceholder");
        // X2 is the one step on offer, which makes the placeholder's random choice predictable.
        _rig.Factory.powerUpSteps.Add(new PowerUpController.PowerUpStep { type = PowerUpSingle.PowerUpType.X2, prefab = _library.GetTemplate("TargetX2") });
        var pair = EngineObject.Instantiate(_library.GetTemplate("PowerUpPair"), new Vector3(0f, 0f, 30f), Quaternion.Identity).GetComponent<PowerUpDuo>()!;
        _rig.Bow.Frames(3);

        var chosen = pair.gate1!.GetComponentInChildren<PowerUpSingle>();
        Assert.Equal(PowerUpSingle.PowerUpType.X2, chosen!.CurrentType);
        Assert.Equal(PowerUpSingle.PowerUpType.FireRate, pair.gate2!.GetComponentInChildren<PowerUpSingle>()!.CurrentType);
        // MathF.Abs accepts the gate on either side of the track, at X = 3 or X = -3.
        Assert.Equal(3f, MathF.Abs(pair.gate1.Position.X));
    }
}
