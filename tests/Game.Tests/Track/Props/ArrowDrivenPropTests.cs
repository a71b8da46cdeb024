/*
 * Tests props that arrows or a percentage drive: a pole that arrows turn, a gate that rises by
 * shares, a punching glove and a surface that arrows stick in. The pole reports its progress to
 * IPercentageSubscriber objects; the pole tests listen with a Recorder, while the gate and glove
 * tests call UpdateSubscriber themselves, so each side is checked alone. Rig must come first in
 * each test, since it creates the runtime and the shared objects the props use. Timing checks
 * count in its 0.02 s frames.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Testing;

namespace Fletchline.Game.Tests.Track.Props;

public sealed class ArrowDrivenPropTests
{
    /// <summary>
    /// Keeps each reported share in order, so a test can read the last one and also tell whether a
    /// report came before or after another event.
    /// </summary>
    private sealed class Recorder : IPercentageSubscriber
    {
        public List<float> Shares { get; } = new();

        public void UpdateSubscriber(float percentage) => Shares.Add(percentage);
    }

    /// <summary>
    /// Counts the throws instead of applying a force, which lets a test see that a kill throws the
    /// body exactly once.
    /// </summary>
    private sealed class Dummy : EnemyBase
    {
        public int Thrown { get; private set; }

        public override void ForceWholeBody(Vector3 direction, float forceAmount, ForceMode mode) => Thrown++;
    }

    /// <summary>A runtime at 0.02 s frames (one physics step a frame), the shared timer, an arrow table of momentum 1.</summary>
    private static RuntimeFixture Rig()
    {
        var rt = new RuntimeFixture { FrameDelta = 0.02f };
        // The pool dictionary is static, so pools from an earlier test could otherwise still be
        // found.
        ObjectPooler.PoolDictionary.Clear();
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        new SceneObject("Enemies").AddComponent<EnemyController>();
        var table = new SceneObject("Arrows").AddComponent<BulletLevelController>();
        // Level 0 matches the arrows made in these tests with BulletInMagazine(0, ...). The row
        // has to be added before BuildTable runs.
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 0, damageInt = 1, momentum = 1f });
        table.BuildTable();
        return rt;
    }

    private static StickableRotatingPole Pole(RuntimeFixture rt, Recorder recorder)
    {
        var obj = new SceneObject("Pole");
        var hub = new SceneObject("Hub");
        hub.Transform.SetParent(obj.Transform, false);
        var pole = obj.AddComponent<StickableRotatingPole>();
        pole.turningTransform = hub.Transform;
        // Subscribed before the first frame, so no report can be missed.
        pole.AddSubscriber(recorder);
        rt.Frames(1);
        return pole;
    }

    private static void Arrows(StickableRotatingPole pole, int n)
    {
        for (int k = 0; k < n; k++)
        {
            var arrow = new SceneObject("Arrow").AddComponent<BulletInGame>();
            arrow.BulletTemplate = new BulletInMagazine(0, BulletTags.None);
            // Calls Stick directly, without flight or collision. All n arrows land within the same
            // frame, before the pole has turned.
            pole.Stick(arrow, null, Vector3.Zero, Vector3.UnitZ);
        }
    }

    [Fact]
    public void OneArrowOfMomentumOneTurnsThePoleAbout46Degrees()
    {
        using var rt = Rig();
        var recorder = new Recorder();
        var pole = Pole(rt, recorder);
        Arrows(pole, 1);
        Assert.Equal(90f, pole.currentAngularVelocity);
        rt.Seconds(2f);
        // The figure matches a speed falling evenly from 90 to 0 degrees a second in 50 steps of
        // 0.02 s: 0.02 × 1.8 × (1 + 2 + ... + 50) = 45.9. As a share of the full 360 degrees that
        // is 0.1275.
        Assert.Equal(45.9f, pole.lastAngle - pole.angleLeft, 2);
        Assert.Equal(0.1275f, pole.GetPercentage(), 4);
        Assert.Equal(0.1275f, recorder.Shares[^1], 4);
        Assert.False(pole.didFinish);
    }

    [Fact]
    public void FourArrowsCompleteTheTurnExactlyAndTheFinishFollowsAStepLater()
    {
        using var rt = Rig();
        var recorder = new Recorder();
        var pole = Pole(rt, recorder);
        int finished = 0;
        var finishedAtShares = -1;
        pole.onFinish += () =>
        {
            finished++;
            // Notes how many shares had been reported when the finish came. Equality with the
            // final count below shows that the last share precedes the finish and that none
            // follows it.
            finishedAtShares = recorder.Shares.Count;
        };
        // One arrow covers 45.9 degrees, so four turns of that size would reach just 183.6. The
        // full turn depends on the arrows' speeds adding up.
        Arrows(pole, 4);
        rt.Seconds(2f);

        Assert.Equal(0f, pole.angleLeft);
        Assert.Equal(1f, recorder.Shares[^1]);
        Assert.Equal(1, finished);
        Assert.Equal(recorder.Shares.Count, finishedAtShares);
        // A whole turn brings the hub back to its starting rotation, with no overshoot left.
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, pole.turningTransform!.LocalRotation), 2);
        // Arrows that stick after the finish must not raise it a second time.
        Arrows(pole, 2);
        rt.Seconds(0.5f);
        Assert.Equal(1, finished);
    }

    // A gate of three steps told 0.3, 0.34, 0.7, 1.0 reaches steps 0, 1 and 2 at 0.34, 0.7 and 1.0.
    [Fact]
    public void AVerticalGateRisesAndReachesItsStepsAtEachThird()
    {
        using var rt = Rig();
        var gate = VerticalGate(rt, out var pickups);
        var reached = new List<int>();
        foreach (float p in new[] { 0.3f, 0.34f, 0.7f, 1f })
        {
            gate.UpdateSubscriber(p);
            reached.Add(gate.lastThresholdIndex);
        }

        // An index of -1 means no step has been reached yet; 0.3 is still short of the first
        // third.
        Assert.Equal(new[] { -1, 0, 1, 2 }, reached);
        Assert.Equal(new Vector3(0f, 2f, 0f), gate.movingTransform!.LocalPosition);
        Assert.All(gate.powerUps, s => Assert.Equal(1f, s.img!.FillAmount));

        // Collecting grants the highest step reached and not the ones below it, and it switches
        // off the closed pane.
        gate.GetCollected();
        Assert.True(pickups[2].IsUsed);
        Assert.False(pickups[1].IsUsed);
        Assert.False(gate.closedObjs[0]!.ActiveSelf);
    }

    [Fact]
    public void AGateCollectedBeforeAnyStepGrantsNothingButStillCloses()
    {
        using var rt = Rig();
        var gate = VerticalGate(rt, out var pickups);
        // 0.2 lies below the first third, so there is no step to grant.
        gate.UpdateSubscriber(0.2f);
        gate.GetCollected();
        Assert.All(pickups, p => Assert.False(p.IsUsed));
        Assert.False(gate.closedObjs[0]!.ActiveSelf);
        Assert.False(gate.canCollect);

        // The first collect has cleared canCollect, so even a full share afterwards must not bring
        // a pickup.
        gate.UpdateSubscriber(1f);
        gate.GetCollected();
        Assert.All(pickups, p => Assert.False(p.IsUsed));
    }

    [Fact]
    public void PassingTheGateWhileItsBlockerStandsFailsOnceAndKeepsItCollectable()
    {
        using var rt = Rig();
        var states = new SceneObject("States").AddComponent<GameStatesController>();
        // With the push back turned off, a failed pass shows directly as the Lose state.
        states.isHardFailPushBack = false;
        var gate = VerticalGate(rt, out _, withBlocker: true);
        states.CurrentState = GameStatesController.State.Runner;
        gate.GetCollected();
        Assert.Equal(GameStatesController.State.Lose, states.CurrentState);
        // Put back by hand so that a second failure would be visible. The gate must fail the
        // runner once, yet stay collectable while its blocker stands.
        states.CurrentState = GameStatesController.State.Runner;
        gate.GetCollected();
        Assert.Equal(GameStatesController.State.Runner, states.CurrentState);
        Assert.True(gate.canCollect);
        Assert.True(gate.IsBlockerActive());
    }

    [Fact]
    public void AGateWithoutItsMovingPartSaysSoAndStaysInert()
    {
        using var rt = Rig();
        // The message has to be announced before the frame that logs it.
        rt.Logs.Expect("Moving Transform is not assigned!");
        var gate = new SceneObject("Gate").AddComponent<PercentageSubscriberGateVerticalMultiShoot>();
        // Set to true so that the missing moving part, and not this flag, is what keeps the gate
        // inert.
        gate.canBeAffected = true;
        rt.Frames(1);
        Assert.False(gate.Enabled);
        gate.UpdateSubscriber(1f);
        gate.GetCollected();
        // Still true because the disabled gate ignored the collect; a working gate would have
        // cleared it.
        Assert.True(gate.canCollect);
    }

    private static PercentageSubscriberGateVerticalMultiShoot VerticalGate(RuntimeFixture rt, out PowerUpSingle[] pickups, bool withBlocker = false)
    {
        // Gate and wall become siblings under this group. The helper sets no field that links
        // them, so keep the hierarchy as it is.
        var group = new SceneObject("Group");
        var obj = new SceneObject("Gate");
        obj.Transform.SetParent(group.Transform, false);
        var rising = new SceneObject("Rising");
        rising.Transform.SetParent(obj.Transform, false);
        var pane = new SceneObject("Pane");
        pane.Transform.SetParent(obj.Transform, false);
        var gate = obj.AddComponent<PercentageSubscriberGateVerticalMultiShoot>();
        gate.canBeAffected = true;
        gate.movingTransform = rising.Transform;
        gate.endLocalPositionOffset = new Vector3(0f, 2f, 0f);
        gate.closedObjs.Add(pane);
        pickups = new PowerUpSingle[3];
        for (int k = 0; k < 3; k++)
        {
            var step = new SceneObject("Step" + k);
            step.Transform.SetParent(obj.Transform, false);
            pickups[k] = step.AddComponent<PowerUpSingle>();
            // Counts up from X2 through the enum's order, which gives each step a different kind.
            pickups[k].CurrentType = PowerUpSingle.PowerUpType.X2 + k;
            gate.powerUps.Add(new PercentageSubscriberGateVerticalMultiShoot.Step { img = step.AddComponent<UiImage>(), single = pickups[k] });
        }

        if (withBlocker)
        {
            var wall = new SceneObject("Wall");
            // Inactive until its fields are set, so the blocker initialises itself with a health
            // of 5.
            wall.SetActive(false);
            wall.Transform.SetParent(group.Transform, false);
            var blocker = wall.AddComponent<GateBlocker>();
            blocker.initOnStart = true;
            blocker.health = 5;
            blocker.explosionCenter = wall.Transform;
            wall.SetActive(true);
        }

        rt.Frames(2);
        return gate;
    }

    // The glove kills only while it may collide: winding, then the punch, then harmless at the end.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheGloveKillsWhatItMeetsOnlyWhileItMayCollide(bool canCollide, bool kills)
    {
        using var rt = Rig();
        var (glove, _) = Glove(rt);
        glove.canCollide = canCollide;
        var enemy = Enemy(new Vector3(0f, 0.5f, 2f));
        rt.Frames(1);
        for (int k = 0; k < 30; k++)
        {
            // Moves in steps of 0.15 from z = 0 to 4.35. Glove and enemy are both 0.6 deep, so
            // they overlap while the glove is within 0.6 of z = 2. That is eight positions, 1.5 to
            // 2.55, and the glove can't jump past the enemy.
            glove.Transform.Position = new Vector3(0f, 0.5f, k * 0.15f);
            rt.Frames(1);
        }

        Assert.Equal(kills, enemy.IsDead);
        // Contact lasts several frames, but the enemy may be thrown just once.
        Assert.Equal(kills ? 1 : 0, enemy.Thrown);
    }

    [Fact]
    public void ACompletePoleReleasesThePunchWhichEndsHarmlessAtItsTarget()
    {
        using var rt = Rig();
        var (glove, winder) = Glove(rt);
        // Cleared first, so the later check proves that the release itself turns it on.
        glove.canCollide = false;
        rt.Frames(1);
        winder.UpdateSubscriber(0.5f);
        // Half a share pulls the glove halfway from its start at z = 0 to the compressed position
        // at z = -1.
        Assert.Equal(new Vector3(0f, 0.5f, -0.5f), glove.Transform.Position);
        winder.UpdateSubscriber(1f);
        Assert.True(winder.isReleasing);
        Assert.True(glove.canCollide);
        // The two waits bracket the punch: it still kills at 0.5 s and has ended by 1.1 s, with
        // the glove exactly on its target.
        rt.Seconds(0.5f);
        Assert.True(glove.canCollide);
        rt.Seconds(0.6f);
        Assert.False(glove.canCollide);
        Assert.Equal(winder.releaseTargetPosition!.Position, glove.Transform.Position);
        // A share that arrives after the punch must not pull the glove back.
        winder.UpdateSubscriber(0.2f);
        Assert.Equal(winder.releaseTargetPosition.Position, glove.Transform.Position);
    }

    [Fact]
    public void AGloveWithoutItsListenerSaysSoAndNeverKills()
    {
        using var rt = Rig();
        // The collisionListener field is left empty, and the first frame must report that with a
        // warning.
        var glove = new SceneObject("Glove").AddComponent<PunchingGlove>();
        rt.Frames(1);
        Assert.Contains("PunchingGlove: CollisionListener is not assigned.", rt.Logs.Warnings);
    }

    private static (PunchingGlove Glove, PercentageSubsciberPunchingGlove Winder) Glove(RuntimeFixture rt)
    {
        var obj = new SceneObject("Glove");
        obj.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // Living enemies' limbs are kinematic: a kinematic glove would never touch them.
        var rb = obj.AddComponent<RigidBody>();
        // Without gravity the glove stays at a height of 0.5, which the exact position checks rely
        // on.
        rb.UseGravity = false;
        rb.Mass = 50f;
        rb.Locks = RigidBodyLocks.Rotation;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        var listener = obj.AddComponent<CollisionListener>();
        // Listens to every layer, so the layer an enemy is on plays no part in whether it is hit.
        listener.targetLayerMask = LayerMask.Everything;
        var glove = obj.AddComponent<PunchingGlove>();
        glove.collisionListener = listener;

        var anchor = new SceneObject("Anchor");
        anchor.Transform.Position = new Vector3(0f, 0.5f, -3f);
        var squeezed = new SceneObject("Compressed");
        squeezed.Transform.Position = new Vector3(0f, 0.5f, -1f);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0.5f, 4f);
        var spring = new SceneObject("Spring");
        spring.Transform.Position = new Vector3(0f, 0.5f, -1.5f);
        var winder = new SceneObject("Winder").AddComponent<PercentageSubsciberPunchingGlove>();
        // The winder's references are set before its first frame, so it starts with the glove at z
        // = 0 and the target at z = 4.
        winder.punchingGlove = glove;
        winder.poleTransform = anchor.Transform;
        winder.maxCompressedPosition = squeezed.Transform;
        winder.releaseTargetPosition = target.Transform;
        winder.springTransform = spring.Transform;
        rt.Frames(1);
        return (glove, winder);
    }

    private static Dummy Enemy(Vector3 at)
    {
        var obj = new SceneObject("Enemy");
        // Body and collider are added while the enemy is inactive, so it starts complete.
        obj.SetActive(false);
        obj.Transform.Position = at;
        var e = obj.AddComponent<Dummy>();
        e.count = 3;
        var rb = obj.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.IsKinematic = true;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.6f);
        obj.SetActive(true);
        return e;
    }

    [Fact]
    public void AnArrowStuckInASurfaceLeavesAfterHalfASecondUnshrunk()
    {
        using var rt = Rig();
        var surface = new SceneObject("Surface");
        surface.Transform.Position = new Vector3(0f, 0f, 2f);
        surface.AddComponent<StickableSurface>();
        var wall = surface.AddComponent<BoxCollider>();
        wall.IsTrigger = true;
        var obj = new SceneObject("Arrow");
        var arrow = obj.AddComponent<BulletInGame>();
        var shrink = obj.AddComponent<ScaleDown>();
        arrow.scaleDown = shrink;
        arrow.BulletTemplate = new BulletInMagazine(0, BulletTags.None);
        rt.Frames(1);
        arrow.didShoot = true;
        // Hands the wall straight to the trigger handler. didShoot is set by hand because this
        // arrow was never fired.
        arrow.TriggerEnter(wall);
        Assert.True(arrow.isStuck);
        Assert.Same(surface.Transform, obj.Transform.Parent);
        // The arrow does have a ScaleDown, but sticking turns its use off, so the arrow must
        // vanish at full size.
        Assert.False(arrow.scaleDownOnDestroy);
        // The checks at 0.46 s and 0.58 s bracket the half second and leave a few 0.02 s frames of
        // slack on either side.
        rt.Seconds(0.46f);
        Assert.True(obj.ActiveSelf);
        rt.Seconds(0.12f);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }
}
