/*
 * Builds a small arrow pool by hand, shoots arrows along +Z at height 1 and steps the runner rig
 * until physics brings them to a target. The constructor fills the pools; Fire takes a body out,
 * places it, initialises it and shoots it; Target puts up a box carrying Gate or Board, which note
 * the calls an arrow makes on them. The tests then read the arrow's state and how often it stands
 * in the pool's queue. Bodies are used again and keep part of their state, so spawn, Init and
 * Shoot have to run in that order.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Combat;

/// <summary>Arrows launched down the test track at small targets, through the real pools and physics.</summary>
public sealed class ArrowFlightTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the rig exists before the first
    /// scene object is made. Dispose ends it after each test.
    /// </summary>
    private readonly RunnerFixture _rig = new();
    private readonly ObjectPoolerBullet _pools;

    public ArrowFlightTests()
    {
        var obj = new SceneObject("ArrowPools");
        // The object stays inactive until its looks, template and body count are set, so that the
        // pooler does not wake up half filled.
        obj.SetActive(false);
        _pools = obj.AddComponent<ObjectPoolerBullet>();
        using (EngineRuntime.Require().BeginTemplateBuild())
        {
            for (int k = 0; k < 2; k++)
            {
                var look = new SceneObject("look" + k);
                look.AddComponent<BulletMergeVisual>();
                _pools.Pools.Add(new ObjectPoolerBullet.PoolObject { Type = k, Template = look });
            }

            // On the arrows' layer, which meets itself no more than in the shipped game: a volley's ring
            // arrows start inside the arrow they ring.
            var body = new SceneObject("ArrowBody") { Layer = PhysicsLayers.ArrowLayer };
            var rb = body.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            // At the 50 units a second used for the boards, an arrow covers about 0.83 in a
            // sixtieth of a second. That is more than a board's depth of 0.4 plus the arrow's
            // width of 0.2, so checking overlap once per step could miss it.
            rb.ContinuousDetection = true;
            body.AddComponent<SphereCollider>().Radius = 0.1f;
            var pivot = new SceneObject("Pivot");
            pivot.Transform.SetParent(body.Transform, false);
            // The pivot rests at -0.3 and its stuck position is -0.1. The two differ so that the
            // sticking test can see the pivot slide in.
            pivot.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
            var arrow = body.AddComponent<BulletInGame>();
            arrow.rb = rb;
            arrow.arrowParent = pivot.Transform;
            arrow.arrowParentStuckLocalPos = new Vector3(0f, 0f, -0.1f);
            _pools.bulletTemplate = arrow;
        }

        Physics.IgnoreLayerCollision(PhysicsLayers.ArrowLayer, PhysicsLayers.ArrowLayer);
        _pools.bulletParentCount = 3;
        obj.SetActive(true);
        _rig.Frame();
        _pools.Initialize(new List<int> { 10, 1 });
        _rig.Frames(3);
        // Checked here so that pools which did not fill fail at set-up and not as a null arrow
        // inside some test.
        Assert.True(_pools.isReady);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// An override of 0 leaves the arrow's speed alone, which the open gate test reads as 30. A
    /// positive one is set after Init and before Shoot, and stays with the body when it is used
    /// again.
    /// </summary>
    private BulletInGame Fire(float speedOverride = 0f)
    {
        var arrow = _pools.SpawnBulletParrentFromPool(Vector3.Zero, Quaternion.Identity, null)!;
        arrow.Transform.Position = new Vector3(0f, 1f, 0f);
        arrow.Transform.Rotation = Quaternion.Identity;
        arrow.Init(new BulletInMagazine(0, BulletTags.None), null);
        if (speedOverride > 0f)
        {
            arrow.SetSpeed(speedOverride);
        }

        arrow.Shoot(Vector3.UnitZ, false, null);
        return arrow;
    }

    /// <summary>
    /// The box is centred on the arrow's line at height 1 and is 0.4 deep, so with z at 10 its near
    /// face is at 9.8. The collider is added first, so it is there when the component arrives.
    /// </summary>
    private static T Target<T>(float z, bool trigger)
        where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.Transform.Position = new Vector3(0f, 1f, z);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 0.4f);
        box.IsTrigger = trigger;
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Counts by reference. A body queued twice could be handed to two shots at once, so the tests
    /// expect exactly 1 after a return.
    /// </summary>
    private int QueuedTimes(BulletInGame arrow)
    {
        int n = 0;
        foreach (var body in _pools.bulletParrentQueue)
        {
            n += ReferenceEquals(body, arrow) ? 1 : 0;
        }

        return n;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGateTakesTheHitAndUsesTheArrowUpUnlessItIsOpen(bool open)
    {
        var gate = Target<Gate>(10f, trigger: true);
        gate.open = open;
        var arrow = Fire();
        var look = arrow.visual!;
        Assert.True(look.SceneObject.ActiveSelf);
        // At 30 units a second the near face is about a third of a second away, so 60 frames leave
        // ample room.
        Assert.True(_rig.Until(() => gate.hits > 0, 60), "the gate was never hit");
        Assert.Equal(1, gate.hits);
        Assert.Same(arrow.BulletTemplate, gate.lastBullet);
        if (open)
        {
            // In 0.3 s the arrow covers about 9 units, which takes it well beyond 12 unless the
            // gate slowed or stopped it.
            _rig.Seconds(0.3f);
            Assert.Equal(30f, arrow.rb!.Velocity.Z, 2);
            Assert.True(arrow.Transform.Position.Z > 12f, "the arrow did not fly through the open gate");
            Assert.Equal(1, gate.hits);
            return;
        }

        // Used up: the look at once, the body 0.04 s later.
        Assert.Null(arrow.visual);
        Assert.False(look.SceneObject.ActiveSelf);
        Assert.True(arrow.SceneObject.ActiveSelf);
        // Three frames at 60 a second are 0.05 s, just over the 0.04 s after which the body goes
        // back.
        _rig.Frames(3);
        Assert.True(arrow.IsInPool);
        Assert.False(arrow.SceneObject.ActiveSelf);
        Assert.Equal(1, QueuedTimes(arrow));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnArrowFliesOnThroughAPickupGateUnlessAWallStandsInFrontOfIt(bool walled)
    {
        var group = new SceneObject("GateGroup");
        // The group is switched on only when both the gate and the wall are set up, so that they
        // start with these settings and in each other's presence.
        group.SetActive(false);
        var gateObj = new SceneObject("Gate");
        gateObj.Transform.SetParent(group.Transform, false);
        gateObj.Transform.Position = new Vector3(0f, 1f, 10f);
        var box = gateObj.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 0.4f);
        box.IsTrigger = true;
        var gate = gateObj.AddComponent<PowerUpHitMultipleShootGate>();
        gate.shouldLookAtPlayer = false;
        gate.canBeAffected = true;
        if (walled)
        {
            var wallObj = new SceneObject("Wall");
            wallObj.Transform.SetParent(group.Transform, false);
            // The test gives the wall no collider and never assigns it to the gate. The arrow
            // meets the gate's box, and the hit shows as the wall's health going from 5 to 4.
            var wall = wallObj.AddComponent<GateBlocker>();
            wall.initOnStart = true;
            wall.ignoreArrowLevel = true;
            wall.startHealth = 5;
            wall.explosionCenter = wallObj.Transform;
        }

        group.SetActive(true);
        _rig.Frame();
        Assert.Equal(walled, gate.IsBlockerActive());

        var arrow = Fire();
        // Waits for whichever comes first, the arrow reaching the gate or being used up, so that
        // both rows can share the wait.
        Assert.True(_rig.Until(() => arrow.Transform.Position.Z > 9.5f || arrow.visual == null, 60));
        _rig.Seconds(0.3f);
        if (walled)
        {
            Assert.Null(arrow.visual);
            Assert.Equal(4, gate.blocker!.health);
            return;
        }

        Assert.NotNull(arrow.visual);
        Assert.True(arrow.Transform.Position.Z > 12f, "the arrow did not fly on through the gate");
    }

    [Theory]
    [InlineData(IStickable.StickType.Parent)]
    [InlineData(IStickable.StickType.Destroy)]
    public void AnArrowSticksByTheTargetsStickType(IStickable.StickType type)
    {
        var board = Target<Board>(10f, trigger: false);
        board.type = type;
        var arrow = Fire(speedOverride: 50f);
        Assert.True(_rig.Until(() => board.stuck.Count > 0, 60), "the arrow never stuck");

        // Hit comes first, and the stick type is applied before the target's own stick call.
        Assert.Equal(new[] { "Hit", "GetStickType", "Stick" }, board.calls);
        Assert.True(arrow.isStuck);
        Assert.True(arrow.rb!.IsKinematic);
        // A stuck arrow is taken out of physics altogether: kinematic, without speed and with its
        // colliders off, so it cannot hit anything else from where it sits.
        Assert.Equal(Vector3.Zero, arrow.rb.Velocity);
        Assert.All(arrow.cols, c => Assert.False(c.Enabled));
        if (type == IStickable.StickType.Destroy)
        {
            // The flag was copied inside the Stick call, so this shows that the Destroy handling
            // had already marked the damage as done by then.
            Assert.True(board.didDamageAtStick);
            _rig.Frames(3);
            Assert.True(arrow.IsInPool);
            return;
        }

        Assert.Same(board.Transform, arrow.Transform.Parent);
        Assert.InRange(arrow.Transform.Position.Z, 9f, 10.5f);
        // After 0.45 s the board's 0.5 s lifetime has not run out, so the pivot has reached its
        // stuck position and the arrow is still out of the pool. The 0.15 s further down carry it
        // past the end.
        _rig.Seconds(0.45f);
        Assert.Equal(new Vector3(0f, 0f, -0.1f), arrow.arrowParent!.LocalPosition);
        Assert.False(arrow.IsInPool);

        // The board's lifetime of 0.5 s, then back to the pool without shrinking.
        _rig.Seconds(0.15f);
        Assert.True(arrow.IsInPool);
        // The board answers false to ScaleDownOnDestroy, so the body returns at full size.
        Assert.Equal(Vector3.One, arrow.Transform.LocalScale);

        // The same body on its next flight has its collider back; its speed override and shrink flag
        // stay from the last flight.
        var again = _pools.SpawnBulletParrentFromPool(Vector3.Zero, Quaternion.Identity, null)!;
        // The pool may hand out its other bodies first. The loop draws until this one comes round,
        // which it must, as it is back in the pool.
        while (!ReferenceEquals(again, arrow))
        {
            again = _pools.SpawnBulletParrentFromPool(Vector3.Zero, Quaternion.Identity, null)!;
        }

        arrow.Init(new BulletInMagazine(0, BulletTags.None), null);
        Assert.All(arrow.cols, c => Assert.True(c.Enabled && !c.IsTrigger));
        Assert.True(arrow.speedOverridden);
        Assert.Equal(50f, arrow.overridenSpeed);
        Assert.False(arrow.scaleDownOnDestroy);
        Assert.False(arrow.isStuck);
    }

    [Fact]
    public void AnArrowGivenTheSameLookAgainShowsTheOneItWasGivenBeforeAndANewLookIsMade()
    {
        var trail = new SceneObject("trail template");
        trail.AddComponent<TrailRenderer>();
        var other = new SceneObject("other template");
        var arrow = Fire();
        arrow.AddObject(trail, new Vector3(0f, 0f, -0.5f));
        var first = arrow.object2destroyOnDisable!;

        // Hidden with the arrow, then given again on its next flight: the same copy, shown where asked.
        arrow.SceneObject.SetActive(false);
        Assert.False(first.ActiveSelf);
        arrow.SceneObject.SetActive(true);
        arrow.AddObject(trail, new Vector3(0f, 0.2f, -0.4f));
        Assert.Same(first, arrow.object2destroyOnDisable);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(new Vector3(0f, 0.2f, -0.4f), first.Transform.LocalPosition);
        // Inactive children are counted too, so a second hidden copy of the trail would be found.
        Assert.Single(arrow.GetComponentsInChildren<TrailRenderer>(includeInactive: true));

        arrow.AddObject(other, Vector3.Zero);
        Assert.NotSame(first, arrow.object2destroyOnDisable);
    }

    [Fact]
    public void AnArrowThatTouchesNothingExpiresAfterItsLifetime()
    {
        var arrow = Fire();
        var look = arrow.visual!;
        // The two waits close in on a lifetime of about 5 s: still flying at 4.9 s, back in the
        // pool at 5.1 s.
        _rig.Seconds(4.9f);
        Assert.True(arrow.SceneObject.ActiveSelf);
        Assert.False(arrow.IsInPool);
        _rig.Seconds(0.2f);
        Assert.True(arrow.IsInPool);
        Assert.False(look.SceneObject.ActiveSelf);
        Assert.Equal(1, QueuedTimes(arrow));
    }

    [Fact]
    public void ABodyIsHandedBackOnceHoweverManyRemovalsAreAskedFor()
    {
        var arrow = Fire();
        // Removal is asked for at three different moments: twice in one frame while the return is
        // pending, then once more after it is done, and finally by a direct ReturnBullet. Five
        // frames outlast the 0.04 s delay each time.
        arrow.CleanDestroy();
        arrow.CleanDestroy();
        _rig.Frames(5);
        arrow.CleanDestroy();
        arrow.ReturnBullet();
        _rig.Frames(5);
        Assert.Equal(1, QueuedTimes(arrow));
    }

    [Fact]
    public void AVolleyRingTurnsByAQuarterForFiveArrowsSoItsFifthMeetsItsFirst()
    {
        // The changer may already exist as a singleton, so it is taken over if present, and the
        // values the test relies on are set either way.
        var changer = Singleton<GunChanger>.I ?? new SceneObject("Changer").AddComponent<GunChanger>();
        changer.bulletFollowerActive = false;
        changer.ringCount = 1;
        changer.eachRingArrowCount = 5;
        changer.eachRingDistance = 2f;
        // Zero ranges take out the random depth, the delay and the slide, so the ring arrows can
        // be checked at exact places a few frames after the shot.
        changer.zDistanceRange = Vector2.Zero;
        changer.multipleBossArrowToPosDelayRange = Vector2.Zero;
        changer.multipleBossArrowToPosDurationRange = Vector2.Zero;
        var table = new SceneObject("Table").AddComponent<BulletLevelController>();
        table.bulletInGameTemplate = _pools.bulletTemplate!.SceneObject;

        var arrow = _pools.SpawnBulletParrentFromPool(Vector3.Zero, Quaternion.Identity, null)!;
        arrow.Transform.Position = new Vector3(0f, 1f, 0f);
        arrow.Transform.Rotation = Quaternion.Identity;
        arrow.Init(new BulletInMagazine(0, BulletTags.None), null);
        var ring = arrow.SceneObject.GetComponentsInChildren<BulletInGame>().Where(b => b != arrow).ToList();
        Assert.Empty(ring);
        // The second argument asks for the volley. The ring was empty after Init, so its five
        // arrows are made by this call, while Fire passes false and gets none.
        arrow.Shoot(Vector3.UnitZ, true, null);
        ring = arrow.SceneObject.GetComponentsInChildren<BulletInGame>().Where(b => b != arrow).ToList();
        Assert.Equal(5, ring.Count);
        _rig.Frames(3);

        // Launched from their places around the shot arrow: right, up, left, down, and right again.
        var expected = new[] { new Vector2(2f, 0f), new Vector2(0f, 2f), new Vector2(-2f, 0f), new Vector2(0f, -2f), new Vector2(2f, 0f) };
        for (int k = 0; k < 5; k++)
        {
            // Positions are taken relative to the shot arrow, and only across the flight line, so
            // the distance flown drops out. Arrow 4 has turned by 4 times 90 degrees, a full
            // circle, and lands on the place of arrow 0.
            var d = ring[k].Transform.Position - arrow.Transform.Position;
            Assert.True(Vector2.Distance(expected[k], new Vector2(d.X, d.Y)) < 1e-3f, $"ring arrow {k} at {d}");
            Assert.Null(ring[k].Transform.Parent);
        }
    }

    [Fact]
    public void VolleyRingArrowsGrowAroundTheArrowTheyRingAndFlyBesideItFromTheBowOn()
    {
        // Rings slide out and launch well inside the growth's second, as the shipped tunables have them.
        var changer = Singleton<GunChanger>.I ?? new SceneObject("Changer").AddComponent<GunChanger>();
        changer.bulletFollowerActive = false;
        changer.ringCount = 2;
        changer.eachRingArrowCount = 5;
        changer.eachRingDistance = 1.5f;
        changer.zDistanceRange = Vector2.Zero;
        // Both ends of a range are equal, so the random pick is fixed: 0.1 s of delay and 0.2 s of
        // slide put the rings in place after about 0.3 s.
        changer.multipleBossArrowToPosDelayRange = new Vector2(0.1f, 0.1f);
        changer.multipleBossArrowToPosDurationRange = new Vector2(0.2f, 0.2f);
        var table = new SceneObject("Table").AddComponent<BulletLevelController>();
        table.bulletInGameTemplate = _pools.bulletTemplate!.SceneObject;
        var nock = new SceneObject("Nock");
        nock.Transform.Position = new Vector3(0f, 1f, 0f);

        var arrow = _pools.SpawnBulletParrentFromPool(Vector3.Zero, Quaternion.Identity, null)!;
        arrow.Init(new BulletInMagazine(0, BulletTags.None), nock.Transform);
        // Seventy frames are a little over a second, so the nocked arrow has finished growing
        // before it is shot and the ring arrows are made around a full-sized one.
        _rig.Frames(70);
        arrow.Shoot(Vector3.UnitZ, true, null);
        var ring = arrow.SceneObject.GetComponentsInChildren<BulletInGame>().Where(b => b != arrow).ToList();
        Assert.Equal(10, ring.Count);

        // Checked while the ring arrows would still be growing, and again once they have grown.
        foreach (int frames in new[] { 30, 40 })
        {
            _rig.Frames(frames);
            Assert.True(arrow.Transform.Position.Z > 10f, $"the shot arrow at {arrow.Transform.Position}");
            for (int k = 0; k < ring.Count; k++)
            {
                var d = ring[k].Transform.Position - arrow.Transform.Position;
                float radius = new Vector2(d.X, d.Y).Length();
                // Two rings of five are listed from the inside out: the first five sit at the ring
                // distance of 1.5 and the others at twice that, 3. The depth tolerance makes sure
                // they keep pace with the shot arrow.
                Assert.True(MathF.Abs(radius - (k < 5 ? 1.5f : 3f)) < 0.05f && MathF.Abs(d.Z) < 0.3f, $"ring arrow {k} {d} from the shot arrow after {frames} more frames");
                Assert.Null(ring[k].Transform.Parent);
                Assert.Equal(arrow.Transform.LocalScale, ring[k].Transform.LocalScale);
            }
        }
    }

    /// <summary>
    /// Counts hits and keeps the last arrow's data. Hit returns false whether the gate is open or
    /// not, so it is LetsArrowsThrough that decides if the arrow flies on.
    /// </summary>
    private sealed class Gate : Component, IHittable, IArrowPassThrough
    {
        public bool open;
        public int hits;
        public BulletInMagazine? lastBullet;

        public bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
        {
            hits++;
            lastBullet = hitBullet;
            return false;
        }

        public bool LetsArrowsThrough() => open;
    }

    /// <summary>
    /// Logs the calls in the order they arrive, so a test can check the sequence as well as the
    /// outcome.
    /// </summary>
    private sealed class Board : Component, IHittable, IStickable
    {
        public IStickable.StickType type;
        public readonly List<string> calls = new();
        public readonly List<BulletInGame> stuck = new();
        public bool didDamageAtStick;

        public bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
        {
            calls.Add("Hit");
            return false;
        }

        public IStickable.StickType GetStickType()
        {
            calls.Add("GetStickType");
            return type;
        }

        public void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal)
        {
            calls.Add("Stick");
            // Read during the call, because the arrow may be returned and used again before the
            // test looks at it.
            didDamageAtStick = arrow.didDamage;
            stuck.Add(arrow);
        }

        /// <summary>
        /// The waits in the sticking test are built around this half second and have to change with
        /// it.
        /// </summary>
        public float GetBulletLifetime() => 0.5f;

        public bool ScaleDownOnDestroy() => false;
    }
}
