using System.Numerics;
using Fletchline.Engine;
using Fx = ObjectPooler.ObjectType;

namespace Fletchline.Game.Tests.Track.Gates;

/// <summary>What a blocker in front does to each of the four pickup gates: hits, passes and the collect after the break.</summary>
public sealed class BlockedGateTests : IDisposable
{
    private readonly GuardedGateRig rig = new();

    public void Dispose() => rig.Dispose();

    public static TheoryData<string> Kinds => new() { "multiple-shoot", "frequency", "filler", "progressive" };

    private PowerUpHitGuardedGate Make(string kind, int? blocker = 4, bool affectable = true)
    {
        PowerUpHitGuardedGate gate = kind switch
        {
            "multiple-shoot" => rig.Gate<PowerUpHitMultipleShootGate>(blockerHealth: blocker, affectable: affectable, setUp: g =>
                g.powerUp = GuardedGateRig.Pickup(g.SceneObject, PowerUpSingle.PowerUpType.X2)),
            "frequency" => rig.Gate<PowerUpHitFrequencyGate>(blockerHealth: blocker, affectable: affectable, setUp: g =>
            {
                g.levelImages = new UiImage?[5];
                for (int k = 0; k < 5; k++)
                {
                    g.levelImages[k] = GuardedGateRig.Image(g.SceneObject, "L" + k, active: k == 0);
                    g.levelImages[k]!.SceneObject.AddComponent<PowerUpSingle>();
                }
            }),
            "filler" => rig.Gate<PowerUpMultipleShootFiller>(blockerHealth: blocker, affectable: affectable, setUp: g =>
                g.fillSteps.Add(new PowerUpFillStep { startHealth = 2, powerUp = GuardedGateRig.Pickup(g.SceneObject, PowerUpSingle.PowerUpType.X3) })),
            _ => rig.Gate<PowerUpProgressiveBowUpgrade>(blockerHealth: blocker, affectable: affectable, setUp: g =>
            {
                g.bowImages = new UiImage?[5];
                for (int k = 0; k < 5; k++)
                {
                    g.bowImages[k] = GuardedGateRig.Image(g.SceneObject, "Bow" + k, active: k == 0);
                }
            }),
        };
        rig.Frames(1);
        return gate;
    }

    private static void Hit(PowerUpHitGuardedGate gate, int times, int level = 0)
    {
        for (int k = 0; k < times; k++)
        {
            gate.Hit(GuardedGateRig.Arrow(level), gate.Transform.Position, -Vector3.UnitZ);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ABlockedPassFailsOnceAPassAfterTheBreakCollects(string kind)
    {
        var gate = Make(kind);
        Assert.NotNull(gate.blocker);
        Assert.Same(gate, gate.blocker!.powerUp);

        gate.GetCollected();
        Assert.Equal(1, rig.Runner.pushBackCount);
        Assert.True(gate.bouncedBackFromBlocker);
        Assert.True(gate.canCollect);
        Assert.Equal(GameStatesController.State.Runner, rig.States.CurrentState);

        // Pushed back and riding in again, the wall still up: nothing more.
        gate.GetCollected();
        Assert.Equal(1, rig.Runner.pushBackCount);
        Assert.True(gate.canCollect);

        Hit(gate, 4);
        Assert.True(gate.blocker.IsDead);
        Assert.False(gate.IsBlockerActive());
        gate.GetCollected();
        Assert.False(gate.canCollect);
        Assert.Equal(1, rig.Runner.pushBackCount);
    }

    [Theory]
    [InlineData("multiple-shoot", -1)]
    [InlineData("frequency", 17)]
    [InlineData("filler", 0)]
    [InlineData("progressive", 17)]
    public void ArrowsAtABlockedAffectableGateWearTheWallAndStillCountForTheGate(string kind, int gateLeft)
    {
        var gate = Make(kind, blocker: 10);
        Hit(gate, 3);
        Assert.Equal(7, gate.blocker!.health);
        int left = gate switch
        {
            PowerUpHitFrequencyGate f => f.currentHealth,
            PowerUpMultipleShootFiller f => f.fillSteps[0].currentHealth,
            PowerUpProgressiveBowUpgrade p => p.currentHealth,
            _ => -1,
        };
        Assert.Equal(gateLeft, left);
        Assert.Equal(3, GuardedGateRig.Shown(Fx.BlockerGetHit));
        Assert.Equal(0, GuardedGateRig.Shown(Fx.GateHit));
    }

    [Fact]
    public void AWallInFrontOfAGateNotYetWokenShowsTheHitAndLosesNothing()
    {
        var gate = Make("frequency", blocker: 10, affectable: false);
        Hit(gate, 2, level: 3);
        Assert.Equal(10, gate.blocker!.health);
        Assert.Equal(20, ((PowerUpHitFrequencyGate)gate).currentHealth);
        Assert.Equal(2, GuardedGateRig.Shown(Fx.BlockerGetHit));
    }

    [Fact]
    public void AGateWithoutAWallShowsThePlainHitAndCollectsAtOnce()
    {
        var gate = Make("multiple-shoot", blocker: null);
        Assert.Null(gate.blocker);
        Hit(gate, 1);
        Assert.Equal(1, GuardedGateRig.Shown(Fx.GateHit));
        gate.GetCollected();
        Assert.False(gate.canCollect);
        Assert.True(((PowerUpHitMultipleShootGate)gate).powerUp!.IsUsed);
        Assert.Equal(0, rig.Runner.pushBackCount);
    }

    [Fact]
    public void CollectingAGateClosesItsNeighboursHidesItsPaneAndRunsItsEffects()
    {
        var rate = new SceneObject("RateGate").AddComponent<PowerUpHitFireRateGate>();
        var door = rig.Gate<PowerUpHitMultipleShootGate>(z: 40f);
        var pane = new SceneObject("Pane");
        int effects = 0;
        var gate = rig.Gate<PowerUpHitMultipleShootGate>(setUp: g =>
        {
            g.powerUp = GuardedGateRig.Pickup(g.SceneObject, PowerUpSingle.PowerUpType.X2);
            g.gatesToClose.Add(rate);
            g.gatesToClose2.Add(door);
            g.closedObjs.Add(pane);
            g.onCollectModules += () => effects++;
        });
        rig.Frames(1);

        gate.GetCollected();
        gate.GetCollected();
        Assert.False(rate.canCollect);
        Assert.False(door.canCollect);
        Assert.False(pane.ActiveSelf);
        Assert.Equal(1, effects);
    }

    [Fact]
    public void AGateWhoseFirstBlockerStandsOnAnotherPieceIsALoadErrorAndStaysUnguarded()
    {
        var root = rig.Trigger.LevelRoot.SceneObject;
        var piece = GuardedGateRig.Child(root, "OtherPiece");
        piece.SetActive(false);
        piece.AddComponent<PlatformlessScript>();
        GuardedGateRig.AddBlocker(piece, 5, new[] { 0f });
        piece.SetActive(true);
        var gateObj = GuardedGateRig.Child(root, "LooseGate");
        gateObj.SetActive(false);
        var gate = gateObj.AddComponent<PowerUpHitMultipleShootGate>();
        gate.canBeAffected = true;
        gateObj.SetActive(true);
        rig.Frames(1);

        Assert.Null(gate.blocker);
        var error = Assert.Single(rig.Errors);
        Assert.Contains("LooseGate", error, StringComparison.Ordinal);
        Assert.Contains("'blocker'", error, StringComparison.Ordinal);
        gate.GetCollected();
        Assert.Equal(0, rig.Runner.pushBackCount);
    }
}
