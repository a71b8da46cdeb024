/*
 * Checks how enemies move and fall: the switch from a walking body to a ragdoll, push-backs that
 * reverse the walk and then let it resume, the walking direction on a track piece, and corpses
 * pinned to walls. Enemies are built in code with only the parts a test needs, then stepped so
 * that their start-up has run before they are pushed or killed. Where a test compares speeds, it
 * turns gravity off or steps no frame, so that only the enemy's own motion is measured.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>Ragdoll death, walking, push-backs and wall pins, headless at 60 frames per second.</summary>
public sealed class EnemyMotionTests : EnemyFixture
{
    /// <summary>
    /// An enemy without ragdoll parts, for what EnemyBase does by itself.
    /// </summary>
    private sealed class Slider : EnemyBase
    {
    }

    /// <summary>
    /// Builds the enemy inactive so that its body, collider and ragdoll list are in place when it
    /// wakes. Part i sits at height 0.5 + i; with 0 parts only the main body is left, which suits
    /// the walking tests.
    /// </summary>
    private EnemyClassic Classic(int parts = 2)
    {
        var obj = new SceneObject("Classic");
        obj.SetActive(false);
        var e = obj.AddComponent<EnemyClassic>();
        e.countActive = false;
        e.enemyRb = obj.AddComponent<RigidBody>();
        e.enemyCol = obj.AddComponent<CapsuleCollider>();
        for (int i = 0; i < parts; i++)
        {
            var part = new SceneObject("Part" + i);
            part.Transform.SetParent(obj.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, 0.5f + i, 0f);
            part.AddComponent<BoxCollider>();
            e.ragdollRbs.Add(part.AddComponent<RigidBody>());
        }

        obj.SetActive(true);
        return e;
    }

    [Fact]
    public void AKilledClassicFallsAsARagdollUnderAnExplosion()
    {
        _tunables.deadEnemyLayer = 9;
        var e = Classic();
        Frames(2);
        Assert.All(e.ragdollRbs, rb => Assert.True(rb.IsKinematic));
        var before = e.ragdollRbs[1].Transform.Position;

        e.Die();
        // Death swaps the roles: the main body stops being simulated and loses its collider, while
        // the parts become dynamic and move to the dead layer.
        Assert.True(e.enemyRb!.IsKinematic);
        Assert.False(e.enemyCol!.Enabled);
        Assert.All(e.ragdollRbs, rb => Assert.True(!rb.IsKinematic && rb.UseGravity && rb.SceneObject.Layer == 9));
        foreach (var rb in e.ragdollRbs)
        {
            // The blast is centred one unit behind the upper part, so it drives that part towards
            // +Z. Its radius of 5 reaches the lower part too.
            rb.AddExplosionForce(600f, before + new Vector3(0f, 0f, -1f), 5f, 0.5f, ForceMode.Impulse);
        }

        Frames(20);
        Assert.True(e.ragdollRbs[1].Transform.Position.Z > before.Z + 0.2f);
    }

    [Fact]
    public void AnArrowHitBacksAWalkingClassicOffThenItWalksOn()
    {
        var e = Classic(0);
        // There is no ground in this scene, so gravity would only add a fall to the velocity.
        e.enemyRb!.UseGravity = false;
        Frames(2);
        e.SetWalkForward(Vector3.UnitZ);
        // Equal ends and a ramp of 0 seconds give a speed of exactly 2, so a factor below -2 means
        // a velocity below -4.
        e.StartWalking(new Vector2(2f, 2f), 0f);
        e.PushBack(true, Vector3.UnitZ);
        Frames(1);
        Assert.True(e.SpeedMultiplier < -2f);
        Assert.True(e.enemyRb.Velocity.Z < -4f);
        // A little over a second: the factor has come back to 1 and the enemy walks at 2 again.
        Frames(70);
        Assert.Equal(1f, e.SpeedMultiplier);
        Assert.Equal(2f, e.enemyRb.Velocity.Z, 2);
    }

    [Fact]
    public void BackToBackPushBacksKeepTheOriginalKinematicFlag()
    {
        var obj = new SceneObject("Slider");
        var e = obj.AddComponent<Slider>();
        e.enemyRb = obj.AddComponent<RigidBody>();
        e.enemyRb.IsKinematic = true;
        e.enemyRb.UseGravity = false;
        Frames(2);
        // Set again after start-up, so the flag that the push-back has to restore is known to be
        // true.
        e.enemyRb.IsKinematic = true;
        e.PushBack(false);
        Frames(5);
        Assert.False(e.enemyRb.IsKinematic);
        // Starts while the first push still holds the body dynamic. If this push saved the flag as
        // it stands now, the body would stay dynamic at the end.
        e.PushBack(false);
        Frames(60);
        Assert.False(e.isPushedBack);
        Assert.True(e.enemyRb.IsKinematic);
    }

    [Fact]
    public void APushBackAtTheRunnersSpotGoesAlongWorldForward()
    {
        // Runner and enemy both stand at the origin, so the line between them has no length and
        // gives no direction. The push must then fall back to +Z.
        var runner = new SceneObject("Runner").AddComponent<PlayerMovementController>();
        var obj = new SceneObject("Slider");
        var e = obj.AddComponent<Slider>();
        e.enemyRb = obj.AddComponent<RigidBody>();
        Frames(1);
        e.PushBack(false);
        Assert.Equal(Vector3.UnitZ, e.pushedBackDir);
        Assert.NotNull(runner);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnATrackPieceAnEnemyWantsToWalkBackAlongThePiecesExit(bool onPiece)
    {
        var piece = new SceneObject("Piece");
        // A yaw of 90 degrees turns the piece's forward to world +X, so walking back against the
        // exit means -X.
        piece.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        new SceneObject("Exit").Transform.SetParent(piece.Transform, false);
        new SceneObject("Entry").Transform.SetParent(piece.Transform, false);
        if (onPiece)
        {
            piece.AddComponent<PlatformScript>();
        }

        var obj = new SceneObject("Slider");
        obj.SetActive(false);
        // The enemy is a child of the turned piece in both cases, so only the PlatformScript can
        // make the difference.
        obj.Transform.SetParent(piece.Transform, false);
        var e = obj.AddComponent<Slider>();
        obj.SetActive(true);
        Frames(1);

        // The exit faces world +x here; without a piece the default (0, 0, -1) stays.
        var expected = onPiece ? new Vector3(-1f, 0f, 0f) : new Vector3(0f, 0f, -1f);
        Assert.True(Vector3.Distance(expected, e.walkForward) < 1e-4f, $"walks along {e.walkForward}");
    }

    [Fact]
    public void ABossPushedTwiceRunsBothPushBacksAndDyingClosesTheBoosterButton()
    {
        var booster = new SceneObject("Booster").AddComponent<InGameRewardedPowerupManager>();
        booster.buttonsParent = new SceneObject("Buttons");
        var trigger = new SceneObject("FailTrigger");
        var e = Classic(0);
        e.isBoss = true;
        e.bossFailTrigger = trigger;
        e.enemyRb!.UseGravity = false;
        Frames(2);
        e.SetWalkForward(Vector3.UnitZ);
        e.StartWalking(new Vector2(1f, 1f), 0f);

        // The second drive does not stop the first: when the first stop phase ends, the fail trigger is
        // back while the second drive still pushes the boss away.
        e.BossPushbackDrive();
        Assert.False(trigger.ActiveSelf);
        Seconds(0.25f);
        e.BossPushbackDrive();
        // Now 0.55 s after the first drive but only 0.3 s after the second, which is why the
        // trigger is back while the speed factor is still negative.
        Seconds(0.3f);
        Assert.True(trigger.ActiveSelf);
        Assert.True(e.SpeedMultiplier < 0f, $"speed factor {e.SpeedMultiplier}");

        e.Die();
        Assert.False(booster.buttonsParent.ActiveSelf);
    }

    [Fact]
    public void StickyDeathPinsALimbToAWallUntilThePinsRunOut()
    {
        var pin = new SceneObject("Pin");
        var pinRb = pin.AddComponent<RigidBody>();
        pinRb.IsKinematic = true;
        var sticky = pin.AddComponent<EnemySticky>();
        sticky.stickJoint = pin.AddComponent<ConfigurableJoint>();
        _tunables.enemyStickTemplate = pin;
        // One pin in all: the first limb uses it up and the second is refused.
        _tunables.enemyStickCount = 1;

        var e = Classic();
        e.stickyOnDeath = true;
        Frames(2);
        e.Die();
        var limb = e.ragdollRbs[0];
        Assert.True(e.CanStick());
        Assert.True(e.StickOnce(limb, new Vector3(0f, 1f, 2f), -Vector3.UnitZ));
        var placed = SceneObject.FindAllOfType<EnemySticky>();
        // The template itself is left out, so a separate pin must have been placed and jointed to
        // this limb.
        Assert.Contains(placed, s => s != sticky && s.stickJoint != null && s.stickJoint.ConnectedBody == limb);
        Assert.False(e.StickOnce(e.ragdollRbs[1], Vector3.Zero, Vector3.UnitZ));
        Assert.True(e.didStickSomething);

        // A pinned corpse stays after the sticky vanish delay.
        Frames(240);
        Assert.False(e.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void DeathForceNeedsAMultiplierAndAStraightDownArrowPushesUp(float mlp, float expectedUp)
    {
        var e = Classic(1);
        e.deathForceMlp = mlp;
        Frames(2);
        e.Die();
        var rb = e.ragdollRbs[0];
        // Clears any speed left from dying. No frame is stepped before the check, so gravity adds
        // nothing and the result is the push alone: 7 upwards times the multiplier.
        rb.Velocity = Vector3.Zero;
        e.DeathForce(rb, -Vector3.UnitY, rb.Transform.Position);
        Assert.Equal(expectedUp * 7f, rb.Velocity.Y, 2);
        Assert.Equal(0f, rb.Velocity.X, 3);
    }
}
