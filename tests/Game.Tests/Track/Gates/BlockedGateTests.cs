/*
 * Tests how a blocker standing before a pickup gate changes what arrows and a passing runner do to
 * that gate. Make turns a kind name into one of four gate types, with or without a wall, and Hit
 * shoots it; the tests then read the wall's health, the gate's own count, the runner's push-backs
 * and the hit effects shown. Two further tests collect a gate with neighbours and load one whose
 * blocker belongs to another track piece. The scene, the runner and the log come from
 * GuardedGateFixture.
 */
using System.Numerics;
using Fletchline.Engine;
using Fx = ObjectPooler.ObjectType;

namespace Fletchline.Game.Tests.Track.Gates;

/// <summary>What a blocker in front does to each of the four pickup gates: hits, passes and the collect after the break.</summary>
public sealed class BlockedGateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for every test case, so each case gets its own
    /// rig, and Dispose tears it down afterwards.
    /// </summary>
    private readonly GuardedGateFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// These names are the keys of the switch in Make. A new kind needs its own arm there, because
    /// a name without one builds the progressive gate.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "multiple-shoot", "frequency", "filler", "progressive" };

    /// <summary>
    /// A null blocker builds the gate without a wall, and affectable false leaves it as if no
    /// activator had reached it. One frame is stepped before the gate is returned, so callers get
    /// it already started.
    /// </summary>
    private PowerUpHitGuardedGate Make(string kind, int? blocker = 4, bool affectable = true)
    {
        PowerUpHitGuardedGate gate = kind switch
        {
            "multiple-shoot" => _rig.Gate<PowerUpHitMultipleShootGate>(blockerHealth: blocker, affectable: affectable, setUp: g =>
                g.powerUp = GuardedGateFixture.Pickup(g.SceneObject, PowerUpSingle.PowerUpType.X2)),
            "frequency" => _rig.Gate<PowerUpHitFrequencyGate>(blockerHealth: blocker, affectable: affectable, setUp: g =>
            {
                g.levelImages = new UiImage?[5];
                for (int k = 0; k < 5; k++)
                {
                    // Only the first image starts active, which puts the gate on its lowest level.
                    g.levelImages[k] = GuardedGateFixture.Image(g.SceneObject, "L" + k, active: k == 0);
                    g.levelImages[k]!.SceneObject.AddComponent<PowerUpSingle>();
                }
            }),
            "filler" => _rig.Gate<PowerUpMultipleShootFiller>(blockerHealth: blocker, affectable: affectable, setUp: g =>
                g.fillSteps.Add(new PowerUpFillStep { startHealth = 2, powerUp = GuardedGateFixture.Pickup(g.SceneObject, PowerUpSingle.PowerUpType.X3) })),
            _ => _rig.Gate<PowerUpProgressiveBowUpgrade>(blockerHealth: blocker, affectable: affectable, setUp: g =>
            {
                g.bowImages = new UiImage?[5];
                for (int k = 0; k < 5; k++)
                {
                    g.bowImages[k] = GuardedGateFixture.Image(g.SceneObject, "Bow" + k, active: k == 0);
                }
            }),
        };
        _rig.Frames(1);
        return gate;
    }

    private static void Hit(PowerUpHitGuardedGate gate, int times, int level = 0)
    {
        for (int k = 0; k < times; k++)
        {
            // A level 0 arrow takes 1 off the wall: three of them bring 10 down to 7.
            gate.Hit(GuardedGateFixture.Arrow(level), gate.Transform.Position, -Vector3.UnitZ);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ABlockedPassFailsOnceAPassAfterTheBreakCollects(string kind)
    {
        var gate = Make(kind);
        Assert.NotNull(gate.blocker);
        Assert.Same(gate, gate.blocker!.powerUp);

        // Riding into a standing wall pushes the runner back once and records the bounce, but
        // leaves canCollect set. That flag has to survive, or the later pass through the broken
        // wall could collect nothing.
        gate.GetCollected();
        Assert.Equal(1, _rig.Runner.pushBackCount);
        Assert.True(gate.bouncedBackFromBlocker);
        Assert.True(gate.canCollect);
        Assert.Equal(GameStatesController.State.Runner, _rig.States.CurrentState);

        // Pushed back and riding in again, the wall still up: nothing more.
        gate.GetCollected();
        Assert.Equal(1, _rig.Runner.pushBackCount);
        Assert.True(gate.canCollect);

        // The default wall has 4 health, so four arrows of 1 just break it.
        Hit(gate, 4);
        Assert.True(gate.blocker.IsDead);
        Assert.False(gate.IsBlockerActive());
        gate.GetCollected();
        Assert.False(gate.canCollect);
        // Still 1: the pass that collects does not push the runner back.
        Assert.Equal(1, _rig.Runner.pushBackCount);
    }

    [Theory]
    [InlineData("multiple-shoot", -1)]
    [InlineData("frequency", 17)]
    [InlineData("filler", 0)]
    [InlineData("progressive", 17)]
    public void ArrowsAtABlockedAffectableGateWearTheWallAndStillCountForTheGate(string kind, int gateLeft)
    {
        // A wall of 10 outlasts the three arrows, so what the gate loses here is lost while it is
        // still blocked.
        var gate = Make(kind, blocker: 10);
        Hit(gate, 3);
        Assert.Equal(7, gate.blocker!.health);
        // The frequency and progressive gates go from 20 to 17. The filler's step starts at 2 and
        // stops at 0 rather than reaching -1. The multiple-shoot gate has no health to read, so
        // its row expects the -1 of the default arm.
        int left = gate switch
        {
            PowerUpHitFrequencyGate f => f.currentHealth,
            PowerUpMultipleShootFiller f => f.fillSteps[0].currentHealth,
            PowerUpProgressiveBowUpgrade p => p.currentHealth,
            _ => -1,
        };
        Assert.Equal(gateLeft, left);
        // Three hits show three wall effects and no plain gate effect, so a blocked hit is shown
        // on the wall only.
        Assert.Equal(3, GuardedGateFixture.Shown(Fx.BlockerGetHit));
        Assert.Equal(0, GuardedGateFixture.Shown(Fx.GateHit));
    }

    [Fact]
    public void AWallInFrontOfAGateNotYetWokenShowsTheHitAndLosesNothing()
    {
        var gate = Make("frequency", blocker: 10, affectable: false);
        Hit(gate, 2, level: 3);
        // Both healths keep their starting values, 10 and 20, although the two hits below still
        // show their effect.
        Assert.Equal(10, gate.blocker!.health);
        Assert.Equal(20, ((PowerUpHitFrequencyGate)gate).currentHealth);
        Assert.Equal(2, GuardedGateFixture.Shown(Fx.BlockerGetHit));
    }

    [Fact]
    public void AGateWithoutAWallShowsThePlainHitAndCollectsAtOnce()
    {
        var gate = Make("multiple-shoot", blocker: null);
        Assert.Null(gate.blocker);
        Hit(gate, 1);
        Assert.Equal(1, GuardedGateFixture.Shown(Fx.GateHit));
        gate.GetCollected();
        Assert.False(gate.canCollect);
        Assert.True(((PowerUpHitMultipleShootGate)gate).powerUp!.IsUsed);
        Assert.Equal(0, _rig.Runner.pushBackCount);
    }

    [Fact]
    public void CollectingAGateClosesItsNeighboursHidesItsPaneAndRunsItsEffects()
    {
        var rate = new SceneObject("RateGate").AddComponent<PowerUpHitFireRateGate>();
        var door = _rig.Gate<PowerUpHitMultipleShootGate>(z: 40f);
        var pane = new SceneObject("Pane");
        int effects = 0;
        var gate = _rig.Gate<PowerUpHitMultipleShootGate>(setUp: g =>
        {
            g.powerUp = GuardedGateFixture.Pickup(g.SceneObject, PowerUpSingle.PowerUpType.X2);
            // The two lists hold different gate families: gatesToClose takes the counter gates,
            // gatesToClose2 the guarded pickup gates.
            g.gatesToClose.Add(rate);
            g.gatesToClose2.Add(door);
            g.closedObjs.Add(pane);
            g.onCollectModules += () => effects++;
        });
        _rig.Frames(1);

        gate.GetCollected();
        // The second call must do nothing, which the single run of the effects module below
        // confirms.
        gate.GetCollected();
        Assert.False(rate.canCollect);
        Assert.False(door.canCollect);
        Assert.False(pane.ActiveSelf);
        Assert.Equal(1, effects);
    }

    [Fact]
    public void AGateWhoseFirstBlockerStandsOnAnotherPieceIsALoadErrorAndStaysUnguarded()
    {
        var root = _rig.Trigger.LevelRoot.SceneObject;
        var piece = GuardedGateFixture.Child(root, "OtherPiece");
        // The piece stays inactive while its script and blocker are added and is switched on when
        // complete; the loose gate below is built the same way.
        piece.SetActive(false);
        piece.AddComponent<PlatformlessScript>();
        GuardedGateFixture.AddBlocker(piece, 5, new[] { 0f });
        piece.SetActive(true);
        // The expected error is announced before the gate exists, ahead of the frame in which the
        // gate looks for its blocker.
        _rig.Logs.Expect("stands on another track piece");
        var gateObj = GuardedGateFixture.Child(root, "LooseGate");
        gateObj.SetActive(false);
        var gate = gateObj.AddComponent<PowerUpHitMultipleShootGate>();
        gate.canBeAffected = true;
        gateObj.SetActive(true);
        _rig.Frames(1);

        Assert.Null(gate.blocker);
        var error = Assert.Single(_rig.Logs.Errors);
        Assert.Contains("LooseGate", error, StringComparison.Ordinal);
        Assert.Contains("'blocker'", error, StringComparison.Ordinal);
        // With the foreign blocker refused, the pass meets no wall and the runner is not pushed
        // back.
        gate.GetCollected();
        Assert.Equal(0, _rig.Runner.pushBackCount);
    }
}
