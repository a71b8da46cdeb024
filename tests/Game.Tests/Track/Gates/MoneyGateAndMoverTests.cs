/*
 * Tests the money gate, which pays a fixed 100 and turns green once its enemy groups are dead, and
 * the mover, which carries a gate ahead of the runner until a stopper or a timer ends it. The
 * money tests call Hit, AllDead and GetCollected directly and read the coins from a wallet. The
 * mover tests let the runner ride into trigger plates and compare the distance between gate and
 * runner over time.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Game.Tests.Track.Triggers;

namespace Fletchline.Game.Tests.Track.Gates;

/// <summary>The fixed-reward money gate and its colours; a gate kept ahead of the runner by a mover until its stopper.</summary>
public sealed class MoneyGateAndMoverTests : IDisposable
{
    private readonly GuardedGateFixture _rig = new();
    /// <summary>
    /// The gate is never handed this wallet, but its payment arrives here, so it has to exist
    /// before a gate is collected.
    /// </summary>
    private readonly CurrencyManager _wallet;

    public MoneyGateAndMoverTests()
    {
        _wallet = new SceneObject("Wallet").AddComponent<CurrencyManager>();
        _wallet.lerpCurve = AnimationCurve.Linear(0, 0, 1, 1);
    }

    public void Dispose() => _rig.Dispose();

    private (GateMoney Gate, SceneObject Red, SceneObject Green, List<EnemyGroup> Groups) MoneyGate(int groups)
    {
        var obj = new SceneObject("MoneyGate");
        // Held inactive until colours and groups are listed, so the gate wakes knowing whom to
        // wait for.
        obj.SetActive(false);
        var gate = obj.AddComponent<GateMoney>();
        gate.shouldLookAtPlayer = false;
        var red = GuardedGateFixture.Child(obj, "Red");
        var green = GuardedGateFixture.Child(obj, "Green");
        gate.redObjs.Add(red);
        gate.greenObjs.Add(green);
        var list = new List<EnemyGroup>();
        for (int k = 0; k < groups; k++)
        {
            list.Add(new SceneObject("Group" + k).AddComponent<EnemyGroup>());
        }

        gate.groups.AddRange(list);
        obj.SetActive(true);
        _rig.Frames(1);
        return (gate, red, green, list);
    }

    [Fact]
    public void AMoneyGateStillRedPaysItsHundredOnceWhenPassed()
    {
        var (gate, red, green, _) = MoneyGate(1);
        Assert.True(red.ActiveSelf);
        Assert.False(green.ActiveSelf);

        // Being shot pays nothing, even with a strong arrow; the money comes from passing.
        gate.Hit(GuardedGateFixture.Arrow(3), gate.Transform.Position, -Vector3.UnitZ);
        Assert.Equal(0, _wallet.inGameCoinContainer.currentPreciseCoin);
        gate.GetCollected();
        // A second pass has to leave the total at 100, not 200.
        gate.GetCollected();
        Assert.Equal(100, _wallet.inGameCoinContainer.currentPreciseCoin);
        Assert.False(gate.IsGreen);
    }

    [Fact]
    public void AMoneyGateTurnsGreenWhenTheLastOfItsGroupsHasDied()
    {
        var (gate, red, green, groups) = MoneyGate(2);
        // One of two groups dead is not enough, so the gate stays red.
        groups[0].AllDead();
        Assert.False(gate.IsGreen);
        Assert.True(red.ActiveSelf);
        groups[1].AllDead();
        Assert.True(gate.IsGreen);
        Assert.False(red.ActiveSelf);
        Assert.True(green.ActiveSelf);
        // Green pays the same 100 as red: the colour does not change the reward.
        gate.GetCollected();
        Assert.Equal(100, _wallet.inGameCoinContainer.currentPreciseCoin);
    }

    private (GateMover Mover, Transform Gate, GateStopper Stopper) Mover(bool timer)
    {
        // The runner's body, riding along with it on the runner's layer.
        var body = GuardedGateFixture.Child(_rig.Runner.SceneObject, "Body", new Vector3(0f, 1f, 0f));
        // The body shares the runner's layer and is a child of the runner, so it meets the plates
        // as the runner moves.
        body.Layer = TriggerFixture.RunnerLayer;
        var rb = body.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        body.AddComponent<BoxCollider>().IsTrigger = true;

        // Touching the plate puts the runner about 6 units before the gate.
        var gate = _rig.Gate<PowerUpHitMultipleShootGate>(z: 15.25f).Transform.Parent!;
        // The plate's near face is at 10 - 0.25 = 9.75. A gap of 6 to the gate at 15.25 puts the
        // runner at 9.25, with its body reaching half a unit ahead. Moving plate or gate alone
        // changes the gap the tests expect.
        var plate = Plate("MoverPlate", 10f);
        var mover = plate.AddComponent<GateMover>();
        // This is the group object, not the gate, so whatever stands in the group travels along.
        mover.gateTransform = gate;
        mover.stopWithTimer = timer;
        var stop = Plate("StopperPlate", 40f).AddComponent<GateStopper>();
        stop.gateMover = mover;
        return (mover, gate, stop);
    }

    private static SceneObject Plate(string name, float z)
    {
        var obj = new SceneObject(name) { Layer = 12 };
        obj.Transform.Position = new Vector3(0f, 0f, z);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 4f, 0.5f);
        return obj;
    }

    [Fact]
    public void AMovedGateKeepsSixUnitsAheadOfTheRunnerUntilTheStopper()
    {
        var (mover, gate, _) = Mover(timer: false);
        Assert.True(_rig.Trigger.Runner.Until(() => mover.used, 300), "the runner never touched the mover");
        // Taken at the moment of contact; the mover has to hold this same gap afterwards.
        float offset = gate.Position.Z - _rig.Runner.Transform.Position.Z;
        Assert.InRange(offset, 5.8f, 6.2f);

        _rig.Trigger.Runner.Until(() => _rig.Runner.Transform.Position.Z > 30f, 300);
        Assert.True(mover.isMoving);
        Assert.Equal(offset, gate.Position.Z - _rig.Runner.Transform.Position.Z, 2);
        Assert.Equal(0f, gate.Position.X);

        Assert.True(_rig.Trigger.Runner.Until(() => !mover.isMoving, 300), "the stopper never stopped the gate");
        float stoppedAt = gate.Position.Z;
        // The stopper's near face is at 39.75, touched with the runner near 39.25. Adding the gap
        // of 6 gives about 45.25.
        Assert.InRange(stoppedAt, 45f, 45.6f);
        _rig.Seconds(0.5f);
        Assert.Equal(stoppedAt, gate.Position.Z);
    }

    [Fact]
    public void WithItsTimerAMovedGateStopsAfterFiveSeconds()
    {
        var (mover, gate, stopper) = Mover(timer: true);
        // With the stopper switched off, only the timer can end the move.
        stopper.IsActive = false;
        Assert.True(_rig.Trigger.Runner.Until(() => mover.used, 300));
        float offset = gate.Position.Z - _rig.Runner.Transform.Position.Z;
        // 4.9 s and then 0.2 s more bracket the five-second limit: still moving before it, stopped
        // at 5.1 s.
        _rig.Seconds(4.9f);
        Assert.True(mover.isMoving);
        Assert.Equal(offset, gate.Position.Z - _rig.Runner.Transform.Position.Z, 2);
        _rig.Seconds(0.2f);
        Assert.False(mover.isMoving);
        float stoppedAt = gate.Position.Z;
        _rig.Seconds(0.3f);
        Assert.Equal(stoppedAt, gate.Position.Z);
        // The runner rides on while the gate rests, so the gap has shrunk by more than 1 since the
        // stop.
        Assert.True(gate.Position.Z - _rig.Runner.Transform.Position.Z < offset - 1f);
    }
}
