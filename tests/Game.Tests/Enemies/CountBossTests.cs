/*
 * Puts the count boss template through hits, flight, walking and volley scaling on a shared
 * ragdoll fixture. The constructor supplies the gun settings and main camera before a test spawns
 * its boss, and tests then flip the switches on the changer. A boss has to be started walking
 * before it is hit or timed. Two notions of death run side by side: the puppet's state says
 * whether the body is limp, while isDead holds only during a flight and drops when that ends.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>The shipped count boss: its hits, its flight, its walk at the camera and the volley's share of its push.</summary>
public sealed class CountBossTests : IDisposable
{
    private readonly RagdollFixture _rig = new();
    private readonly GunChanger _changer;
    private readonly Camera _camera;

    public CountBossTests()
    {
        _changer = new SceneObject("Guns").AddComponent<GunChanger>();
        // The tag makes this the main camera the boss walks towards. It stands at z = -1, so
        // distances in the walking test count from there and not from the origin.
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        _camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 1.5f, -1f);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Two frames let the spawned boss finish its setup before a test reads or hits it.
    /// </summary>
    private StupidBoss Boss(float z = 20f)
    {
        var b = _rig.Spawn("BossCount", new Vector3(0f, 0f, z)).GetComponent<StupidBoss>()!;
        _rig.Frames(2);
        return b;
    }

    private static BulletInGame Arrow(Vector3 velocity, int level = 1) => RagdollFixture.Arrow(velocity, level);

    private static Muscle Head(StupidBoss b) => b.puppet!.FindMuscle(HumanBone.Head)!;

    [Fact]
    public void WithInstaKillOnTheFirstCountedHitKillsItAndItLiesLimpWithoutFlying()
    {
        var b = Boss();
        Assert.True(_changer.bossInstaKill);
        b.StartWalking(Vector2.One, 1f);
        var head = Head(b);
        var arrow = Arrow(new Vector3(0f, 0f, 25f));
        Assert.True(b.Hit(arrow.BulletTemplate!, head.Transform.Position, -Vector3.UnitZ));
        // Hit comes first and has already killed the boss, so the arrow sticking in the head must
        // not launch it as well.
        b.Stick(arrow, head.Body, head.Transform.Position, -Vector3.UnitZ);
        // The count is 0 and the puppet dead, yet isDead stays false because no flight began.
        Assert.Equal(0, b.currentCount);
        Assert.False(b.isDead);
        Assert.Equal(PuppetState.Dead, b.puppet!.State);
        _rig.Seconds(4f);
        Assert.Equal(EnemyBase.State.Dead, b.CurrentState);
        Assert.True(b.SceneObject.ActiveInHierarchy, "the corpse should stay");
        Assert.Equal(PuppetState.Dead, b.puppet.State);
    }

    [Fact]
    public void AnArrowInAKillingMusclePushesTheBossBackAndStartsItsFlightInOneCallAndItGetsUpWhereItLands()
    {
        var b = Boss();
        // With the instant kill off, the boss survives the arrow, so its push back and flight can
        // be watched.
        _changer.bossInstaKill = false;
        b.StartWalking(Vector2.One, 1f);
        _rig.Frames(5);
        Assert.True(b.pushBackOnArrowStick);
        var head = Head(b);
        var start = b.enemyRb!.Transform.Position;

        b.Stick(Arrow(new Vector3(0f, 0f, 25f)), head.Body, head.Transform.Position, -Vector3.UnitZ);
        Assert.True(b.isPushedBack);
        Assert.True(b.isDead);

        _rig.Frames(10);
        Assert.Equal(PuppetState.Dead, b.puppet!.State);
        Assert.True(head.Transform.Position.Z > start.Z + 1f, "the head did not fly away from the arrow");

        // A second killing arrow while it flies does not start another flight.
        b.MuscleHit(head.Index, Vector3.UnitZ);
        // Waits for the flight to end, for at most 200 frames, so a boss that never gets up fails
        // the next assertion instead of hanging the run.
        for (int i = 0; i < 200 && b.isDead; i++)
        {
            _rig.Frames(1);
        }

        Assert.False(b.isDead);
        Assert.Equal(PuppetState.Alive, b.puppet.State);
        var lay = b.puppet.Muscles[0].Transform.Position;
        var stands = b.enemyRb.Transform.Position;
        Assert.True(stands.Z > start.Z + 10f, $"it stands at {stands}");
        // Compares only X and Z: the body that was moved must stand up where the ragdoll came
        // down, not back where it was struck.
        Assert.True(Vector2.Distance(new Vector2(lay.X, lay.Z), new Vector2(stands.X, stands.Z)) < 0.6f, $"it lies at {lay} and stands at {stands}");
    }

    [Fact]
    public void ABossKilledInItsFlightStaysDown()
    {
        var b = Boss();
        _changer.bossInstaKill = false;
        b.StartWalking(Vector2.One, 1f);
        b.MuscleHit(Head(b).Index, Vector3.UnitZ);
        Assert.True(b.isDead);
        _rig.Frames(20);
        // Killed in mid-flight. After 2.5 seconds the flight is over and has cleared isDead, but
        // it must not bring the puppet back to life.
        b.Die();
        _rig.Seconds(2.5f);
        Assert.False(b.isDead);
        Assert.Equal(PuppetState.Dead, b.puppet!.State);
    }

    [Fact]
    public void AMuscleThatKillsNothingAndABossWithTheSwitchOffDoNotFly()
    {
        var b = Boss();
        b.StartWalking(Vector2.One, 1f);
        b.MuscleHit(b.puppet!.FindMuscle(HumanBone.LeftLowerLeg)!.Index, Vector3.UnitZ);
        Assert.False(b.isDead);
        // The head does start a flight in the other tests, so this second half proves that the
        // switch alone holds it back.
        _changer.bossDusme = false;
        b.MuscleHit(Head(b).Index, Vector3.UnitZ);
        Assert.False(b.isDead);
    }

    [Fact]
    public void ItSlidesAtTheCameraAndStopsThreeUnitsShort()
    {
        var b = Boss(12f);
        b.StartWalking(Vector2.One, 1f);
        _rig.Seconds(0.8f);
        float z1 = b.enemyRb!.Transform.Position.Z;
        // 1.2 to 1.8 units in 0.8 seconds means an average of 1.5 to 2.25 units per second.
        Assert.InRange(12f - z1, 1.2f, 1.8f);
        _rig.Seconds(6f);
        var at = b.enemyRb.Transform.Position;
        var cam = _camera.Transform.Position;
        // Height is left out, as the camera hangs at 1.5. Coming straight on, the boss halts near
        // z = 2, three units from the camera's z = -1.
        float flat = new Vector2(at.X - cam.X, at.Z - cam.Z).Length();
        Assert.InRange(flat, 2.95f, 3.05f);
        _rig.Seconds(1f);
        Assert.Equal(at, b.enemyRb.Transform.Position);
        // The with expression binds tighter than the minus, so the direction is level. A dot
        // product above 0.9 allows about 25 degrees of turn.
        Assert.True(Vector3.Dot(b.enemyRb.Transform.Forward, Vector3.Normalize(cam - at with { Y = cam.Y })) > 0.9f);
    }

    [Fact]
    public void IceNeitherFreezesNorSlowsIt()
    {
        var b = Boss();
        _changer.bossInstaKill = false;
        b.StartWalking(Vector2.One, 1f);
        var ice = new BulletInMagazine(1, BulletTags.Ice);
        Assert.False(b.Hit(ice, b.Transform.Position, -Vector3.UnitZ));
        Assert.Null(b.freezeRoutine);
        Assert.Equal(1f, b.iceSpeedMultiplier);
    }

    [Fact]
    public void InTheBossVolleyEveryInitDividesTheScenesFactorsOnce()
    {
        var shooter = new SceneObject("Shooter").AddComponent<PlayerShooter>();
        // Set before the boss exists, so that the volley is already on whenever Init looks.
        shooter.multipleBossActive = true;
        var b = Boss();
        float force = b.forceMlp;
        b.Init();
        b.Init();
        float n = _changer.ringCount * _changer.eachRingArrowCount;
        Assert.Equal(120f, n);
        // Two calls to Init still divide once: force / 120, not force / 14400. The second factor
        // likewise ends at 10 / 120, about 0.083.
        Assert.Equal(force / n, b.forceMlp, 5);
        Assert.Equal(10f / n, b.forceMlpCamFollow, 5);
    }
}
