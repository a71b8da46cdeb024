/*
 * Checks what happens when the player meets an enemy, when a killer crosses the climax line and
 * when the collector touches something. Contacts are raised by calling TriggerEnter or Collect
 * directly, so no physics overlap is needed; the climax line is instead polled while frames are
 * stepped. The constructor adds the health controller to a running ride, the tests build enemies
 * with Enemy, set the phase, and read the outcome from the game state and from the counters in
 * Walker and Reward.
 */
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

    /// <summary>
    /// Builds an enemy whose collider sits on a child, so a contact has to find the enemy component
    /// on a parent of what was touched.
    /// </summary>
    private Walker Enemy(float z, bool scaleDown = true, bool deadly = false)
    {
        var obj = new SceneObject("Enemy");
        // The object stays inactive until its flags and body are set, so whatever runs on
        // activation already sees them.
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0f, 0f, z);
        var body = new SceneObject("Body");
        body.Transform.SetParent(obj.Transform, false);
        body.AddComponent<CapsuleCollider>();
        var e = obj.AddComponent<Walker>();
        e.isScaleDownEnemy = scaleDown;
        e.isDeadlyEnemy = deadly;
        e.enemyRb = obj.AddComponent<RigidBody>();
        // A kinematic body is not moved by gravity or forces, so the enemy stays at the z it was
        // given.
        e.enemyRb.IsKinematic = true;
        obj.SetActive(true);
        return e;
    }

    /// <summary>
    /// Relies on Body being the first child; anything a test attaches later comes after it.
    /// </summary>
    private static Collider Col(EnemyBase e) => e.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Collider>()!;

    /// <summary>
    /// A deadly enemy loses the level in both phases, even with push backs allowed. Another enemy
    /// gives a win in FPS, and in Runner either a loss or, with push backs on, a shove for both
    /// sides that keeps the phase.
    /// </summary>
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
        // The phase is set last, just before the contact, because the same contact is judged by
        // the phase it happens in.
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
    public void EachColliderCountsOncePerLevelWhateverItsContactChanged()
    {
        // A contact while the results are ignored still spends the collider; the push back it asks for
        // happens, the loss it asks for does not.
        var e = Enemy(3f);
        _rig.State = State.CollectToRunner;
        _health.TriggerEnter(Col(e));
        Assert.Equal(1, e.pushBacks);
        Assert.False(_rig.Runner.isPushedBack);
        Assert.Contains(Col(e), _health.usedColliders);

        // The phase now allows a push back, yet the count stays at 1 because this collider was
        // spent in the earlier phase.
        _rig.State = State.Runner;
        _health.TriggerEnter(Col(e));
        Assert.Equal(1, e.pushBacks);

        // Another collider of the same enemy counts on its own.
        var limb = new SceneObject("Limb");
        limb.Transform.SetParent(e.Transform, false);
        _health.TriggerEnter(limb.AddComponent<SphereCollider>());
        // The limb is reported twice but adds one push back, which takes the enemy's total from 1
        // to 2.
        _health.TriggerEnter(limb.GetComponent<SphereCollider>()!);
        Assert.Equal(2, e.pushBacks);
        Assert.True(_rig.Runner.isPushedBack);
        Assert.Equal(State.Runner, _rig.State);

        // Other objects and dead enemies change nothing.
        var dead = Enemy(3f);
        dead.CurrentState = EnemyBase.State.Dead;
        _health.TriggerEnter(Col(dead));
        // The wall has no enemy above it in the hierarchy, so the contact has nothing to act on.
        _health.TriggerEnter(new SceneObject("Wall").AddComponent<BoxCollider>());
        Assert.Equal(0, dead.pushBacks);
    }

    [Theory]
    [InlineData(-3f, true)]
    [InlineData(6f, false)]
    public void AKillerAtOrBehindTheClimaxLineGivesASmallWin(float startZ, bool atOnce)
    {
        var levels = new SceneObject("Levels").AddComponent<LevelManager>();
        var levelObj = new SceneObject("Level");
        // The level object is never activated; the test needs only its look target as the
        // reference point of the line.
        levelObj.SetActive(false);
        var level = levelObj.AddComponent<LevelScript>();
        // The look target stays at the origin, which puts the limit at z = 1: -3 is past it, 6 and
        // 1.5 are not, 0.9 is.
        level.PlayerLookTarget = new SceneObject("LookTarget").Transform;
        levels.CurrentLevel = level;

        var killer = Enemy(startZ, scaleDown: false);
        _rig.Frame();
        // The killer is known to the controller after one frame, without any contact.
        Assert.Single(_health.killers);

        // Outside the climax the line changes nothing; in it, a killer at most 1 ahead of the look
        // target ends the level, even one the runner left behind during the run.
        _rig.Frames(10);
        Assert.Equal(State.Runner, _rig.State);
        _rig.State = State.FPS;
        _rig.Frames(3);
        Assert.Equal(atOnce ? State.Win : State.FPS, _rig.State);
        if (!atOnce)
        {
            killer.Transform.Position = new Vector3(0f, 0f, 1.5f);
            _rig.Frames(3);
            Assert.Equal(State.FPS, _rig.State);
            killer.Transform.Position = new Vector3(0f, 0f, 0.9f);
            _rig.Frames(3);
            Assert.Equal(State.Win, _rig.State);
        }
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(9, false)]
    public void TheCollectorFindsACollectableOnAChildOfWhatItTouches(int layer, bool collected)
    {
        var collector = new SceneObject("Collector").AddComponent<PlayerCollect>();
        // The mask holds layer 8 alone and is tested against the touched object, so a gate on
        // layer 9 is passed over although its child is the same.
        collector.collectableLayers = LayerMask.FromLayer(8);
        var gate = new SceneObject("Gate");
        gate.Layer = layer;
        var col = gate.AddComponent<BoxCollider>();
        var child = new SceneObject("Reward");
        child.Transform.SetParent(gate.Transform, false);
        var reward = child.AddComponent<Reward>();
        collector.Collect(col);
        // Unlike the enemy contacts, a repeated touch is not filtered here: two calls collect
        // twice, and a reward that must count once has to see to that itself.
        collector.Collect(col);
        Assert.Equal(collected ? 2 : 0, reward.count);
    }

    /// <summary>
    /// Replaces the push back with a counter, so a test sees how often it was asked for and the
    /// enemy does not move.
    /// </summary>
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
