/*
 * Runs the walking ragdoll enemy in a simulated scene and checks how its parts answer to each
 * other: the puppet's muscles and mode, the balance behaviour's pins, the walking AI and the rigid
 * body. Each test spawns a walker through the rig, wakes it with StartWalking where that matters,
 * acts on it with Stick, PushBack, Hit or StickOnce, and lets frames pass before checking the
 * outcome. The last test spoils the enemy's data before it is created and checks that its group
 * can still end.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>The shipped active-ragdoll walker: hits, arrows in limbs, push backs, wall pins, death and broken data.</summary>
public sealed class BasicEnemyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new test object for each case, so each case has a rig of its own, which
    /// Dispose takes down again.
    /// </summary>
    private readonly RagdollFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    private BasicEnemy Walker(Vector3? at = null)
    {
        var e = _rig.Spawn("EnemyRagdoll", at ?? new Vector3(0f, 0f, 12f)).GetComponent<BasicEnemy>()!;
        // The enemy takes values such as its default muscle spring on its first frame, so it is
        // handed out only after that has run.
        _rig.Frames(2);
        return e;
    }

    private static BulletInGame Arrow(Vector3 velocity, int level = 1) => RagdollFixture.Arrow(velocity, level);

    private static Muscle MuscleOf(BasicEnemy e, HumanBone bone) => e.puppet!.FindMuscle(bone)!;

    [Theory]
    [InlineData(HumanBone.Hips, 1f)]
    [InlineData(HumanBone.LeftUpperLeg, 1f)]
    [InlineData(HumanBone.Chest, 0.3f)]
    [InlineData(HumanBone.Head, 0.4f)]
    [InlineData(HumanBone.RightLowerArm, 0.2f)]
    public void AnArrowInALimbLoosensItByTheGlobalAndTheLimbsOwnFactors(HumanBone bone, float groupFactor)
    {
        var e = Walker();
        e.StartWalking(Vector2.One, 1f);
        _rig.Frames(5);
        // The limb's factor multiplies the global one. The test leaves hips and legs at 1, so they
        // lose 10 x 0.5 / 20 and keep 0.75 of their pin; the chest keeps 0.925, the head 0.9 and
        // the arm 0.95.
        e.allUnpinMlp = 0.5f;
        e.spineUnpinMlp = 0.3f;
        e.headUnpinMlp = 0.4f;
        e.armUnpinMlp = 0.2f;
        var m = MuscleOf(e, bone);
        Assert.Equal(1f, e.balanceBehaviour!.GetPinShare(m.Index), 3);

        e.Stick(Arrow(new Vector3(0f, 0f, 20f)), m.Body, m.Transform.Position, -Vector3.UnitZ);

        // The arrow's unpin is 10; twenty of it take a muscle's whole pin.
        float expected = 1f - (10f * 0.5f * groupFactor / 20f);
        Assert.Equal(expected, e.balanceBehaviour.GetPinShare(m.Index), 3);
        // Loosening a limb must not push the enemy back as well while pushBackOnArrowStick is off.
        Assert.False(e.isPushedBack);
    }

    [Fact]
    public void AnArrowInAPartWithoutAReceiverPushesTheEnemyBackEvenWithPushBacksOff()
    {
        var e = Walker();
        e.StartWalking(Vector2.One, 1f);
        _rig.Frames(5);
        Assert.False(e.pushBackOnArrowStick);
        // Without a body there is no muscle to loosen, so the hit shows as a push back, whatever
        // the switch says.
        e.Stick(Arrow(new Vector3(0f, 0f, 20f)), null, e.Transform.Position, -Vector3.UnitZ);
        Assert.True(e.isPushedBack);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APushBackStopsTheWalkerAndEndsInThePuppetModeItBeganIn(bool waking)
    {
        var e = Walker();
        if (waking)
        {
            e.StartWalking(Vector2.One, 1f);
        }

        _rig.Frames(10);
        var before = e.puppet!.Mode;
        // A walker not yet woken is already kinematic, the mode the push back uses too. Only the
        // waking case can show that the old mode is restored and not simply left as it is.
        Assert.Equal(waking ? PuppetMode.Active : PuppetMode.Kinematic, before);
        float z = e.enemyRb!.Transform.Position.Z;

        e.PushBack(true, new Vector3(0f, 0f, 1f));
        _rig.Frames(6);
        Assert.True(e.isPushedBack);
        Assert.Equal(PuppetMode.Kinematic, e.puppet.Mode);
        // The push back stops the steps but leaves IsMoving as it was, and so the walker can go on
        // by itself afterwards.
        Assert.Equal(Vector3.Zero, e.enemyAI!.State.Move);
        Assert.Equal(waking, e.enemyAI.IsMoving);
        Assert.True(e.enemyRb.Transform.Position.Z > z + 0.1f, "the push back did not move it away");

        // Long enough for the slide to end, after which the mode and the knock-back state must be
        // back.
        _rig.Seconds(0.6f);
        Assert.False(e.isPushedBack);
        Assert.Equal(before, e.puppet.Mode);
        Assert.False(e.enemyAI.State.IsKnockBack);
        if (waking)
        {
            _rig.Frames(10);
            Assert.NotEqual(Vector3.Zero, e.enemyAI.State.Move);
        }
    }

    [Fact]
    public void APushBackStartedAgainOverOneStillSlidingMakesNoNewStepsAndEndsOnce()
    {
        // Arrow after arrow pushes a walker back: each push back runs the kept steps in the kept handle.
        var e = Walker();
        _rig.Frames(10);
        var dir = new Vector3(0f, 0f, 1f);
        long made = 0;
        for (int round = 0; round < 2; round++)
        {
            long first = Allocations.During(() => e.PushBack(true, dir));
            _rig.Frames(6);
            Assert.True(e.isPushedBack);
            // Starts while the first slide is still under way. If that one's ending were not
            // dropped, it could end the new push back early or restore a mode twice.
            long over = Allocations.During(() => e.PushBack(true, dir));
            Assert.Equal(PuppetMode.Kinematic, e.puppet!.Mode);
            _rig.Seconds(0.6f);
            Assert.False(e.isPushedBack);
            Assert.Equal(PuppetMode.Kinematic, e.puppet.Mode);
            Assert.False(e.enemyAI!.State.IsKnockBack);

            // The first round also compiles the paths and makes what the animator keeps once.
            made = round == 0 ? 0 : first + over;
        }

        Assert.Equal(0, made);
    }

    [Fact]
    public void ATrackEnemyTakesItsSpringOnItsFirstFrameSoAHitWeakensItWithoutMakingItLimp()
    {
        var e = Walker();
        e.StartWalking(Vector2.One, 1f);
        float spring = e.puppet!.MuscleSpring;
        // The hit below scales the spring, so the default must already be the puppet's real one.
        Assert.Equal(spring, e.defaultMuscleSpring);
        float size = e.Transform.LocalScale.X;
        var bodyAt = e.enemyRb!.Transform.Position;

        Assert.False(e.Hit(new BulletInMagazine(1, BulletTags.None), bodyAt, -Vector3.UnitZ));
        float s = e.Transform.LocalScale.X / size;
        Assert.InRange(s, 0.6f, 0.99f);
        // The spring falls with the square of the size: a walker shrunk to 0.8 keeps 0.64 of it.
        Assert.Equal(s * s * spring, e.puppet.MuscleSpring, 2);

        // It shrinks where it stands, and its body is made again at the new size.
        Assert.True(Vector3.Distance(bodyAt, e.enemyRb.Transform.Position) < 1e-4f);
        _rig.Frames(20);
        // After the body is made again, the first muscle must still follow its target closely,
        // which a limp puppet would not.
        Assert.True(Vector3.Distance(e.puppet.Muscles[0].Transform.Position, e.puppet.Muscles[0].Target!.Position) < 0.05f);
    }

    [Fact]
    public void AHitOnAMemberOfAGroupThatIsNotAwakeChangesNothing()
    {
        var e = Walker();
        var group = new SceneObject("Group").AddComponent<EnemyGroup>();
        group.initType = EnemyGroup.InitType.Start;
        group.spawnCollectible = false;
        group.enemies.Add(e);
        // Gives the group time to start and take the walker in; nothing here wakes it. Hit must
        // then return false and leave both the count and didHit untouched.
        _rig.Frames(2);
        int count = e.currentCount;
        Assert.False(e.Hit(new BulletInMagazine(1, BulletTags.None), e.Transform.Position, -Vector3.UnitZ));
        Assert.Equal(count, e.currentCount);
        Assert.False(e.didHit);
    }

    [Fact]
    public void AKillingHitDropsALimpRagdollOnTheDeadLayerWhichShrinksAwayAndHandsItsArrowsBackFirst()
    {
        var e = Walker();
        e.StartWalking(Vector2.One, 1f);
        _rig.Frames(10);
        float size = e.Transform.LocalScale.X;
        var arrow = Arrow(new Vector3(0f, 0f, 20f));
        var chest = MuscleOf(e, HumanBone.Chest);
        arrow.isStuck = true;
        // As a child of the chest the arrow would be destroyed along with the enemy, unless it is
        // detached first.
        arrow.Transform.SetParent(chest.Transform, true);
        e.Stick(arrow, chest.Body, chest.Transform.Position, -Vector3.UnitZ);

        Assert.True(e.Hit(new BulletInMagazine(2, BulletTags.None), chest.Transform.Position, -Vector3.UnitZ));
        // Unlike a hit that is survived, the killing one does not shrink the enemy at once; the
        // corpse falls at full size.
        Assert.Equal(size, e.Transform.LocalScale.X);
        Assert.Equal(PuppetState.Dead, e.puppet!.State);
        Assert.False(e.enemyCol!.Enabled);
        Assert.False(e.enemyAI!.IsMoving);
        Assert.False(e.balanceBehaviour!.CanGetUp);
        Assert.All(e.puppet.Muscles, m => Assert.Equal(10, m.SceneObject.Layer));

        _rig.Seconds(1f);
        Assert.True(e.puppet.Muscles[0].Transform.Position.Y < 0.5f, "the corpse did not fall");
        _rig.Seconds(1f);
        Assert.True(e == null || e.IsDestroyed);
        Assert.False(arrow.IsDestroyed);
        Assert.Null(arrow.Transform.Parent);
    }

    [Fact]
    public void EachWallPinTriplesTheDamperTwentySevenFoldAfterThree()
    {
        var e = Walker();
        e.stickyOnDeath = true;
        float damper = e.puppet!.MuscleDamper;
        var hand = MuscleOf(e, HumanBone.LeftLowerArm).Body;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(e.StickOnce(hand, new Vector3(1f, 1f, 12f), Vector3.UnitX));
        }

        // After three pins a further one is refused and must leave the damper alone: 3 x 3 x 3 =
        // 27 times the old value, not 81.
        Assert.False(e.StickOnce(hand, new Vector3(1f, 1f, 12f), Vector3.UnitX));
        Assert.Equal(27f * damper, e.puppet.MuscleDamper, 3);
    }

    [Theory]
    [InlineData(false, 0.6f, false)]
    [InlineData(true, 0.6f, true)]
    [InlineData(true, 0.45f, false)]
    [InlineData(false, 0.8f, true)]
    public void AStandingWalkerNeedsMoreRoomToStartThanAWalkingOneToStop(bool walking, float distance, bool moves)
    {
        var e = Walker(new Vector3(0f, 0f, distance));
        // The current move is what marks the enemy as walking or standing. A walking one stops
        // within 0.5, while a standing one starts only beyond a larger distance, in line with 0.5
        // x 1.5 = 0.75. At 0.6 the answer thus depends on what it was doing, which keeps it from
        // flickering between the two at the edge.
        e.enemyAI!.State.Move = walking ? new Vector3(0f, 0f, -0.8f) : Vector3.Zero;
        var move = UserControlAIEnemy.WalkToward(e.enemyAI, Vector3.Zero, 0.5f, 1.5f, 0.8f);
        Assert.Equal(moves, move != Vector3.Zero);
        if (moves)
        {
            Assert.Equal(0.8f, move.Length(), 4);
        }
    }

    [Theory]
    [InlineData("puppet")]
    [InlineData("bone")]
    [InlineData("limit")]
    public void AWalkerWithBrokenPartsIsLeftOutWithOneErrorAndItsGroupEnds(string fault)
    {
        // Made below a switched-off holder, so its data can be spoilt before anything of it is created.
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var copy = EngineObject.Instantiate(RagdollFixture.Library.GetTemplate("EnemyRagdoll"), new Vector3(0f, 0f, 12f), Quaternion.Identity, holder.Transform);
        var broken = copy.GetComponent<BasicEnemy>()!;
        var shin = copy.Transform.Find("Puppet/Hips/LeftUpperLeg/LeftLowerLeg")!;
        switch (fault)
        {
            case "puppet":
                broken.puppet = null;
                break;
            case "bone":
                shin.SceneObject.GetComponent<Muscle>()!.Bone = "LeftPaw";
                break;
            case "limit":
                // The lower bound lies above the upper one, so no angle satisfies the limit.
                shin.SceneObject.GetComponent<ConfigurableJoint>()!.AngularXLimit = new JointLimit(10f, -10f);
                break;
        }

        var group = new SceneObject("Group").AddComponent<EnemyGroup>();
        group.initType = EnemyGroup.InitType.Start;
        group.spawnCollectible = false;
        // The group must hold the enemy, and the handler be attached, before the holder is
        // switched on, since that is when the fault is found.
        group.enemies.Add(broken);
        bool allDead = false;
        group.onAllDead += _ => allDead = true;
        _rig.Logs.Expect("EnemyRagdoll");
        holder.SetActive(true);
        _rig.Frames(30);

        var errors = _rig.Logs.Errors;
        Assert.Single(errors);
        Assert.Contains("EnemyRagdoll", errors[0]);
        Assert.Contains(fault == "puppet" ? "'puppet'" : fault == "bone" ? "'Bone'" : "AngularXLimit", errors[0]);
        Assert.False(copy.ActiveSelf);
        // An enemy that is left out must count as dead, or its group would wait for it for ever.
        Assert.True(group.AllEnemiesDead);
        Assert.True(allDead);
    }
}
