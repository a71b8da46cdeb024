using System.Numerics;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Combat;

/// <summary>The player's kill trigger, climax line and collector.</summary>
public sealed class ContactTests : IDisposable
{
    private readonly RunnerFixture _rig = new();
    private readonly PlayerHealthController _health;

    public ContactTests()
    {
        _health = new SceneObject("Health").AddComponent<PlayerHealthController>();
        _rig.StartRide();
        _rig.Frame();
    }

    public void Dispose() => _rig.Dispose();

    private Walker Enemy(float z, bool scaleDown = true, bool deadly = false)
    {
        var obj = new SceneObject("Enemy");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0f, 0f, z);
        var body = new SceneObject("Body");
        body.Transform.SetParent(obj.Transform, false);
        body.AddComponent<CapsuleCollider>();
        var e = obj.AddComponent<Walker>();
        e.isScaleDownEnemy = scaleDown;
        e.isDeadlyEnemy = deadly;
        e.enemyRb = obj.AddComponent<RigidBody>();
        e.enemyRb.IsKinematic = true;
        obj.SetActive(true);
        return e;
    }

    private static Collider Col(EnemyBase e) => e.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Collider>()!;

    [Theory]
    [InlineData(State.Runner, true, true, State.Lose)]
    [InlineData(State.FPS, true, true, State.Lose)]
    [InlineData(State.FPS, false, true, State.Win)]
    [InlineData(State.Runner, false, false, State.Lose)]
    [InlineData(State.Runner, false, true, State.Runner)]
    public void AnEnemyReachingThePlayerEndsOrPushesBackByPhase(State phase, bool deadly, bool pushBacks, State expected)
    {
        _rig.States.isHardFailPushBack = pushBacks;
        var e = Enemy(3f, deadly: deadly);
        _rig.State = phase;
        _health.TriggerEnter(Col(e));
        Assert.Equal(expected, _rig.State);
        if (expected == State.Runner)
        {
            Assert.Equal(1, e.pushBacks);
            Assert.True(_rig.Runner.isPushedBack);
        }
    }

    [Fact]
    public void AColliderCountsOnceAndOnlyWhenItsContactActed()
    {
        var e = Enemy(3f);
        _rig.State = State.CollectToRunner;
        _health.TriggerEnter(Col(e));
        Assert.Equal(0, e.pushBacks);

        _rig.State = State.Runner;
        _health.TriggerEnter(Col(e));
        _health.TriggerEnter(Col(e));
        Assert.Equal(1, e.pushBacks);
        Assert.Equal(State.Runner, _rig.State);

        // Other objects and dead enemies change nothing.
        var dead = Enemy(3f);
        dead.CurrentState = EnemyBase.State.Dead;
        _health.TriggerEnter(Col(dead));
        _health.TriggerEnter(new SceneObject("Wall").AddComponent<BoxCollider>());
        Assert.Equal(0, dead.pushBacks);
    }

    [Fact]
    public void AKillerCrossingTheClimaxLineGivesASmallWin()
    {
        var levels = new SceneObject("Levels").AddComponent<LevelManager>();
        var levelObj = new SceneObject("Level");
        levelObj.SetActive(false);
        var level = levelObj.AddComponent<LevelScript>();
        level.PlayerLookTarget = new SceneObject("LookTarget").Transform;
        levels.CurrentLevel = level;

        var behind = Enemy(-3f, scaleDown: false);
        var ahead = Enemy(6f, scaleDown: false);
        _rig.Frame();
        Assert.Equal(2, _health.killers.Count);

        // Left behind in the run, an enemy never ends the climax; one walking in from ahead does.
        _rig.State = State.FPS;
        _rig.Frames(10);
        Assert.Equal(State.FPS, _rig.State);
        ahead.Transform.Position = new Vector3(0f, 0f, 1.5f);
        _rig.Frames(3);
        Assert.Equal(State.FPS, _rig.State);
        ahead.Transform.Position = new Vector3(0f, 0f, 0.9f);
        _rig.Frames(3);
        Assert.Equal(State.Win, _rig.State);
        Assert.NotNull(behind);
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(9, false)]
    public void TheCollectorFindsACollectableOnAChildOfWhatItTouches(int layer, bool collected)
    {
        var collector = new SceneObject("Collector").AddComponent<PlayerCollect>();
        collector.collectableLayers = LayerMask.FromLayer(8);
        var gate = new SceneObject("Gate");
        gate.Layer = layer;
        var col = gate.AddComponent<BoxCollider>();
        var child = new SceneObject("Reward");
        child.Transform.SetParent(gate.Transform, false);
        var reward = child.AddComponent<Reward>();
        collector.Collect(col);
        collector.Collect(col);
        Assert.Equal(collected ? 2 : 0, reward.count);
    }

    private sealed class Walker : EnemyBase
    {
        public int pushBacks;

        public override void PushBack(bool byArrow) => pushBacks++;
    }

    private sealed class Reward : Component, IPlayerCollectable
    {
        public int count;

        public void GetCollected() => count++;
    }
}
