using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// One pooled physical arrow of the run and the climax. The bow's fan nocks it (<see cref="Init"/>:
/// it takes a look from the arrow-look pools and grows in on the nock point), lays it out and launches
/// it (<see cref="Shoot"/>); from then on it flies straight, and on contact decides through the contact
/// interfaces whether it damages, sticks, is used up or passes through. A finished arrow hands its
/// look back at once and its body 0.04 s later; a body is handed back once per flight, however many
/// removals are asked for. Growth, stuck slide and ring slide advance on physics steps, the lifetime
/// on frame time; none of them allocates.
/// </summary>
public partial class BulletInGame : Component
{
    private const float ZeroLength = 0.00001f;
    private const float ReturnDelay = 0.04f;

    public RigidBody? rb;
    public Transform? arrowParent;
    public Vector3 arrowParentStuckLocalPos;
    public float arrowParentStuckLocalPosDuration = 0.4f;
    public List<Collider> cols = new();
    public ScaleDown? scaleDown;
    public CollisionListener? collisionListener;
    public TriggerListener? triggerListener;

    [NonContent]
    public Vector3 arrowParentPos0;

    [NonContent]
    public BulletInMagazine? BulletTemplate { get; set; }

    [NonContent]
    public Transform? arrowParentTarget;

    [NonContent]
    public BulletMergeVisual? visual;

    [NonContent]
    public Vector3 targetScale = Vector3.One;

    [NonContent]
    public float lifetime = 1f;

    [NonContent]
    public float aliveTime;

    [NonContent]
    public bool didShoot;

    [NonContent]
    public bool didDamage;

    [NonContent]
    public bool isStuck;

    [NonContent]
    public RigidBody? attachedRb;

    [NonContent]
    public bool scaleDownOnDestroy;

    [NonContent]
    public CustomDelegate? onStick;

    [NonContent]
    public bool speedOverridden;

    [NonContent]
    public float overridenSpeed = 10f;

    [NonContent]
    public SceneObject? object2destroyOnDisable;

    // The template's collider state, put back on every nocking: a stick switches the colliders off.
    private bool[] _colEnabled = Array.Empty<bool>();
    private bool[] _colTrigger = Array.Empty<bool>();

    private bool _listening;
    private readonly Action<Collision> _onCollision;
    private readonly Action<Collider> _onTrigger;
    private readonly CustomDelegate _onScaledDown;
    private readonly CustomDelegate _returnNow;
    private readonly CustomDelegate _cancelCameraHandover;
    private readonly CustomDelegate _cameraHandover;

    // Growth toward the nock point after nocking.
    private bool _growing;
    private float _growT;

    // Slide of the look's pivot to its stuck position.
    private bool _stuckSliding;
    private float _stuckT;
    private Vector3 _stuckStart;

    // Ring arrows of the boss volley: a wait, a slide out to their place in the ring, then the flight.
    private int _ringPhase;
    private float _ringT;
    private float _ringWait;
    private float _ringDur;
    private Vector3 _ringOffset;
    private Vector3 _ringStart;

    // A hand-back waiting its 0.04 s; a body already waiting, or already in the pool, is not handed back again.
    private bool _returnPending;
    private float _returnTimer;
    private bool _inPool;
    private Routine? _cameraRoutine;

    public BulletInGame()
    {
        _onCollision = CollisionEnter;
        _onTrigger = TriggerEnter;
        _onScaledDown = Removal;
        _returnNow = ReturnPendingNow;
        _cancelCameraHandover = CancelCameraHandover;
        _cameraHandover = HandCameraToArrow;
    }

    /// <summary>The body was handed back to the pool and not taken out again.</summary>
    [NonContent]
    public bool IsInPool => _inPool;

    /// <summary>A hand-back of the body is on its way.</summary>
    [NonContent]
    public bool IsBeingReturned => _returnPending;

    protected override void OnCreate()
    {
        if (rb == null)
        {
            rb = GetComponent<RigidBody>();
        }

        if (scaleDown == null)
        {
            scaleDown = GetComponent<ScaleDown>();
        }

        if (cols.Count == 0)
        {
            SceneObject.GetComponentsInChildren(cols, true);
        }

        _colEnabled = new bool[cols.Count];
        _colTrigger = new bool[cols.Count];
        for (int k = 0; k < cols.Count; k++)
        {
            _colEnabled[k] = cols[k] != null && cols[k].Enabled;
            _colTrigger[k] = cols[k] != null && cols[k].IsTrigger;
        }

        if (arrowParent != null)
        {
            arrowParentPos0 = arrowParent.LocalPosition;
        }

        Listen();
    }

    protected override void OnEnable() => _inPool = false;

    protected override void OnDisable()
    {
        if (object2destroyOnDisable != null)
        {
            object2destroyOnDisable.SetActive(false);
        }

        if (_returnPending && !_inPool)
        {
            // Hidden with a hand-back on its way (its holder was switched off): the shared timer finishes it.
            var timers = Singleton<UtilityRoutines>.I;
            if (timers != null && timers.IsActiveAndEnabled)
            {
                timers.DelayedCall(MathF.Max(0f, _returnTimer), _returnNow);
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (_listening)
        {
            collisionListener?.onCollisionEnterWithCol?.RemoveListener(_onCollision);
            triggerListener?.onTriggerEnterWithCol?.RemoveListener(_onTrigger);
        }
    }

    // ---------------- nocking ----------------

    public void Init(BulletInMagazine? magazineBullet, Transform? newArrowParentTarget)
    {
        lifetime = Vars() is { } vars ? vars.bulletMaxLifetime : 5f;
        if (arrowParent != null)
        {
            arrowParent.LocalPosition = arrowParentPos0;
        }

        arrowParentTarget = newArrowParentTarget;
        BulletTemplate = magazineBullet;
        if (magazineBullet == null)
        {
            return;
        }

        // A body out of the pool starts a clean flight: no hand-back left over, the template's colliders,
        // the global speed and no shrink unless a stick asks for it again.
        _returnPending = false;
        _inPool = false;
        speedOverridden = false;
        scaleDownOnDestroy = false;
        onStick = null;
        attachedRb = null;
        StopRingSlide();
        _stuckSliding = false;
        RestoreColliders();

        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.Interpolation = RigidBodyInterpolation.None;
        }

        didDamage = false;
        isStuck = false;
        didShoot = false;
        aliveTime = 0f;
        PrepareLook(magazineBullet);
    }

    // Steps 3 to 6 of a nocking, shared with the volley's ring arrows: look, scale, trail, marks, growth.
    private void PrepareLook(BulletInMagazine magazineBullet)
    {
        ReturnVisual();
        var pools = Singleton<ObjectPoolerBullet>.I;
        var pivot = arrowParent != null ? arrowParent : Transform;
        visual = pools != null ? pools.SpawnFromPool(magazineBullet.bulletLevel, pivot.Position, pivot.Rotation, pivot) : null;

        var vars = Vars();
        var state = GameState();
        float scale = state == GameStatesController.State.Runner ? (vars?.bulletInGameScale ?? 1f) : (vars?.bulletEndGameScale ?? 1f);
        var table = Singleton<BulletLevelController>.I;
        if (table != null && table.bossReached)
        {
            scale *= table.bossReachedBulletScaleMlp;
        }

        var shooter = Singleton<PlayerShooter>.I;
        if (shooter != null && (shooter.CurrentShootMode & ShootMode.BigBullets) != 0)
        {
            scale *= shooter.bigBulletScaleMultiplier;
        }

        targetScale = new Vector3(scale);

        if (visual != null)
        {
            var runner = Singleton<PlayerMovementController>.I;
            bool standingClimax = state == GameStatesController.State.FPS && runner != null && runner.targetSpeed <= 0f;
            var trail = visual.trailRenderer;
            if (trail != null)
            {
                trail.Enabled = standingClimax;
                trail.Clear();
            }

            visual.ReopenAfterStick();
            visual.SetFire((magazineBullet.tags & BulletTags.Fire) != 0);
            visual.SetFrost((magazineBullet.tags & BulletTags.Ice) != 0);
            visual.SetLevelTextObj(false);
        }

        _growing = true;
        _growT = 0f;
        Grow();
    }

    private void Grow()
    {
        var vars = Vars();
        float dur = vars?.bulletScaleDuration ?? 1f;
        if (_growT > dur || dur <= 0f)
        {
            _growing = false;
            Transform.LocalScale = targetScale;
            return;
        }

        Transform.LocalScale = targetScale * MathEx.Clamp01(Curve(vars?.bulletScaleCurve, _growT / dur));
        if (arrowParentTarget != null)
        {
            SetPositionPivotingArrowParent(arrowParentTarget.Position, Transform.Forward);
        }
    }

    /// <summary>Points the arrow along <paramref name="newDir"/> and places it so that its look's pivot sits at <paramref name="newPos"/>.</summary>
    public void SetPositionPivotingArrowParent(Vector3 newPos, Vector3 newDir)
    {
        var dir = newDir.Length() > ZeroLength ? Vector3.Normalize(newDir) : Vector3.Zero;
        float d = arrowParent != null ? Vector3.Distance(Transform.Position, arrowParent.Position) : 0f;
        Transform.Position = newPos + dir * d;
        if (dir != Vector3.Zero)
        {
            Transform.Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
        }
    }

    public void AddObject(SceneObject? template, Vector3 localPosition)
    {
        if (template == null)
        {
            return;
        }

        var obj = Instantiate(template, Transform.Position, Quaternion.Identity, Transform);
        obj.Transform.LocalPosition = localPosition;
        object2destroyOnDisable = obj;
    }

    // ---------------- launch ----------------

    public void Shoot(Vector3 forwardDir, bool multipleBoss, CustomDelegate? newOnStick)
    {
        didShoot = true;
        _growing = false;
        Transform.SetParent(null, true);
        Transform.LocalScale = targetScale;
        Launch(forwardDir, speedOverridden ? overridenSpeed : BulletSpeed());
        onStick = newOnStick;
        if (multipleBoss)
        {
            BossVolley();
        }
    }

    private void Launch(Vector3 direction, float speed)
    {
        if (rb == null)
        {
            return;
        }

        var dir = direction.Length() > ZeroLength ? Vector3.Normalize(direction) : Vector3.Zero;
        rb.IsKinematic = false;
        rb.UseGravity = false;
        rb.Interpolation = RigidBodyInterpolation.Extrapolate;
        rb.Velocity = dir * speed;
    }

    public void SetLifetime(float x) => lifetime = x;

    public void SetSpeed(float x)
    {
        speedOverridden = true;
        overridenSpeed = x;
    }

    public RigidBody? GetAttachedRb() => attachedRb;

    public void ResetStuck()
    {
        isStuck = false;

        // A relaunched arrow must be able to hit again.
        RestoreColliders();
    }

    public Vector3 GetVelocityDirection()
    {
        var v = rb != null ? rb.Velocity : Vector3.Zero;
        return v.Length() > ZeroLength ? Vector3.Normalize(v) : Vector3.Zero;
    }

    // ---------------- per frame and per step ----------------

    protected override void OnUpdate()
    {
        float dt = GameTime.DeltaTime;
        if (_returnPending)
        {
            _returnTimer -= dt;
            if (_returnTimer <= 0f)
            {
                ReturnPendingNow();
                return;
            }
        }

        if (!didShoot)
        {
            return;
        }

        aliveTime += dt;
        if (!didDamage && aliveTime > lifetime)
        {
            didDamage = true;
            if (scaleDownOnDestroy && scaleDown != null)
            {
                scaleDown.Activate(_onScaledDown);
            }
            else
            {
                Removal();
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        float dt = GameTime.DeltaTime;
        if (_growing)
        {
            _growT += dt;
            Grow();
        }

        if (_stuckSliding && arrowParent != null)
        {
            float dur = arrowParentStuckLocalPosDuration;
            if (_stuckT <= dur && dur > 0f)
            {
                arrowParent.LocalPosition = _stuckStart + (arrowParentStuckLocalPos - _stuckStart) * MathEx.Clamp01(_stuckT / dur);
                _stuckT += dt;
            }
            else
            {
                arrowParent.LocalPosition = arrowParentStuckLocalPos;
                _stuckSliding = false;
            }
        }

        if (_ringPhase != 0)
        {
            RingSlideStep(dt);
        }
    }

    // ---------------- contacts ----------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerListener == null)
        {
            TriggerEnter(other);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collisionListener == null)
        {
            CollisionEnter(collision);
        }
    }

    public void TriggerEnter(Collider other)
    {
        // A nocked arrow rides with the bow through gates and pickups; only a launched one takes contacts.
        if (other == null || didDamage || isStuck || !didShoot)
        {
            return;
        }

        if (rb != null)
        {
            rb.Interpolation = RigidBodyInterpolation.None;
        }

        var obj = other.SceneObject;
        var h = obj.GetComponentInParent<IHittable>();
        bool pass = h is IArrowPassThrough gate && gate.LetsArrowsThrough();
        if (h != null && BulletTemplate != null)
        {
            h.Hit(BulletTemplate, Transform.Position, -Transform.Forward);
        }

        var s = obj.GetComponentInParent<IStickable>();
        if (s != null)
        {
            StopRingSlide();
            isStuck = true;
            var k = s.GetStickType();
            attachedRb = other.AttachedBody;
            aliveTime = 0f;
            InvokeOnStick();
            lifetime = s.GetBulletLifetime();
            visual?.Stick();
            scaleDownOnDestroy = s.ScaleDownOnDestroy();
            DisableColliders();
            var stickDir = -GetVelocityDirection();
            if (k == IStickable.StickType.Parent)
            {
                Transform.SetParent(attachedRb != null ? attachedRb.Transform : other.Transform, true);
                StartStuckSlide();
            }
            else
            {
                UsedUp();
            }

            s.Stick(this, attachedRb, Transform.Position, stickDir);
            if (pass)
            {
                return;
            }
        }
        else if (pass)
        {
            return;
        }

        EndFlight();
    }

    public void CollisionEnter(Collision collision)
    {
        if (collision == null || collision.Collider == null || didDamage || isStuck || !didShoot)
        {
            return;
        }

        var touched = collision.Collider.SceneObject;
        if (Transform.InverseTransformPoint(touched.Transform.Position).Z < -0.5f)
        {
            return;
        }

        if (rb != null)
        {
            rb.Interpolation = RigidBodyInterpolation.None;
        }

        var h = touched.GetComponentInParent<IHittable>();
        bool pass = h is IArrowPassThrough gate && gate.LetsArrowsThrough();
        var e = h as EnemyBase;
        bool alive = e != null && e.currentCount > 0;
        var contact = collision.ContactCount > 0 ? collision.FirstContact : new ContactPoint(Transform.Position, -Transform.Forward, 0f);
        if (h != null)
        {
            if (BulletTemplate != null)
            {
                h.Hit(BulletTemplate, contact.Point, contact.Normal);
            }
        }
        else
        {
            var vars = Vars();
            if (vars != null && vars.groundLayer.Contains(touched.Layer))
            {
                ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.GroundHit, contact.Point, Quaternion.Identity, null);
            }
        }

        bool killed = alive && e!.currentCount <= 0;
        var velocityDir = GetVelocityDirection();
        var s = touched.GetComponentInParent<IStickable>();
        if (s != null)
        {
            isStuck = true;
            var k = s.GetStickType();
            attachedRb = collision.Collider.AttachedBody;
            aliveTime = 0f;
            lifetime = s.GetBulletLifetime();
            scaleDownOnDestroy = s.ScaleDownOnDestroy();
            InvokeOnStick();
            visual?.Stick();
            DisableColliders();
            if (k == IStickable.StickType.Parent)
            {
                Transform.SetParent(attachedRb != null ? attachedRb.Transform : touched.Transform, true);
                Transform.Position = contact.Point;
                if (SceneObject.ActiveInHierarchy)
                {
                    StartStuckSlide();
                }
            }
            else
            {
                UsedUp();
            }

            if (e == null || !killed || e.arrowApplyForceOnDeath)
            {
                s.Stick(this, attachedRb, contact.Point, contact.Normal);
            }
            else
            {
                e.AddArrow(this);
            }
        }

        if (killed)
        {
            e!.DeathForce(attachedRb, velocityDir, contact.Point);
            e.StickyArrows(this, velocityDir);
        }

        if (e != null)
        {
            Transform.LocalScale *= e.stickArrowScale;
        }

        if (pass)
        {
            return;
        }

        EndFlight();
    }

    // After a contact that did not pass: a stuck or finished arrow stops where it is, any other is used up.
    private void EndFlight()
    {
        if (isStuck || didDamage)
        {
            Stop();
            return;
        }

        UsedUp();
        Stop();
    }

    private void Stop()
    {
        if (rb == null)
        {
            return;
        }

        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
    }

    private void UsedUp()
    {
        didDamage = true;
        StopRingSlide();
        ReturnVisual();
        ScheduleReturn();
    }

    private void InvokeOnStick()
    {
        var callbacks = onStick;
        if (callbacks == null)
        {
            return;
        }

        if (!callbacks.HasSingleTarget)
        {
            foreach (var d in callbacks.GetInvocationList())
            {
                Call((CustomDelegate)d);
            }

            return;
        }

        Call(callbacks);
    }

    private void Call(CustomDelegate callback)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"arrow stick callback on '{Name}'");
        }
    }

    private void StartStuckSlide()
    {
        if (arrowParent == null)
        {
            return;
        }

        _stuckSliding = true;
        _stuckT = 0f;
        _stuckStart = arrowParent.LocalPosition;
    }

    private void DisableColliders()
    {
        for (int k = 0; k < cols.Count; k++)
        {
            if (cols[k] != null)
            {
                cols[k].IsTrigger = true;
                cols[k].Enabled = false;
            }
        }
    }

    private void RestoreColliders()
    {
        for (int k = 0; k < cols.Count && k < _colEnabled.Length; k++)
        {
            if (cols[k] != null)
            {
                cols[k].IsTrigger = _colTrigger[k];
                cols[k].Enabled = _colEnabled[k];
            }
        }
    }

    // ---------------- removal ----------------

    /// <summary>Drops a nocked arrow: look back now, body back 0.04 s later.</summary>
    public void CleanDestroy()
    {
        StopRingSlide();
        ReturnVisual();
        ScheduleReturn();
    }

    public void ReturnVisual()
    {
        if (visual == null)
        {
            return;
        }

        var pools = Singleton<ObjectPoolerBullet>.I;
        if (pools != null)
        {
            pools.ReturnToPool(visual.SceneObject);
        }

        // Forgotten once handed back, so a later removal cannot park a look another arrow now uses.
        visual = null;
    }

    private void Removal()
    {
        ReturnVisual();
        StopRingSlide();
        ScheduleReturn();
    }

    private void ScheduleReturn()
    {
        if (_returnPending || _inPool)
        {
            return;
        }

        _returnPending = true;
        _returnTimer = ReturnDelay;
    }

    private void ReturnPendingNow()
    {
        if (!_returnPending || _inPool)
        {
            return;
        }

        _returnPending = false;
        ReturnBullet();
    }

    /// <summary>Hands the body back to the pool: interpolation off, unparented, hidden, scale 1, kinematic, queued.</summary>
    public void ReturnBullet()
    {
        if (_inPool)
        {
            return;
        }

        _returnPending = false;
        _growing = false;
        _stuckSliding = false;
        StopRingSlide();
        if (rb != null)
        {
            rb.Interpolation = RigidBodyInterpolation.None;
        }

        var pools = Singleton<ObjectPoolerBullet>.I;
        if (pools != null)
        {
            pools.ReturnBullet(this);
            _inPool = true;
        }
        else
        {
            Transform.SetParent(null, true);
            SceneObject.SetActive(false);
            _inPool = true;
        }
    }

    // ---------------- boss volley ----------------

    private void BossVolley()
    {
        var changer = Singleton<GunChanger>.I;
        var template = Singleton<BulletLevelController>.I?.bulletInGameTemplate;
        if (changer == null)
        {
            return;
        }

        if (changer.bulletFollowerActive && changer.bulletFollower != null)
        {
            var timers = Singleton<UtilityRoutines>.I;
            _cameraRoutine = timers != null ? timers.DelayedCall(changer.bulletFollowerDelay, _cameraHandover) : null;

            // A stick before the camera has moved over cancels the move, so the camera never follows an
            // arrow that has already handed it back.
            onStick += _cancelCameraHandover;
            onStick += changer.ReturnBulletFollower;
        }

        if (template == null || BulletTemplate == null)
        {
            return;
        }

        int perRing = changer.eachRingArrowCount;
        if (perRing <= 0)
        {
            return;
        }

        // Evenly around the ring: one step per arrow, so no two arrows of a ring share an angle.
        var step = Rotations.AngleAxis(360f / perRing, Vector3.UnitZ);
        for (int i = 1; i <= changer.ringCount; i++)
        {
            var v = Vector3.UnitX * (changer.eachRingDistance * i);
            for (int j = 0; j < perRing; j++)
            {
                var copy = Instantiate(template, Transform.Position, Transform.Rotation, Transform);
                var ring = copy.GetComponent<BulletInGame>();
                if (ring != null)
                {
                    float z = changer.zDistanceRange.X + (changer.zDistanceRange.Y - changer.zDistanceRange.X) * Rand.Value;
                    ring.InitAsMultipleBossArrow(BulletTemplate, arrowParentTarget, new Vector3(v.X, v.Y, v.Z + z), onStick);
                }

                v = Vector3.Transform(v, step);
            }
        }
    }

    private void HandCameraToArrow()
    {
        _cameraRoutine = null;
        var changer = Singleton<GunChanger>.I;
        if (changer == null || changer.bulletFollower == null || (didDamage && !isStuck))
        {
            return;
        }

        if (changer.timeSlowOnCam != null)
        {
            Singleton<TimeController>.I?.ChangeTime(changer.timeSlowOnCam, null);
        }

        changer.bulletFollower.SetFollowTargetWithOffset(Transform, false);
        var cam = Singleton<CameraManager>.I;
        if (cam != null)
        {
            cam.updateType = FollowerUpdateTypes.Fixed;
            cam.SetBaseTarget(changer.bulletFollower.Transform, false);
            cam.Lock = false;
        }
    }

    private void CancelCameraHandover()
    {
        if (_cameraRoutine != null)
        {
            _cameraRoutine.Stop();
            _cameraRoutine = null;
        }
    }

    /// <summary>Sets up a ring arrow of the boss volley: nocked like any arrow, already counting its lifetime, then sliding out to its place.</summary>
    public void InitAsMultipleBossArrow(BulletInMagazine magazineBullet, Transform? newArrowParentTarget, Vector3 offset, CustomDelegate? newOnStick)
    {
        lifetime = Vars() is { } vars ? vars.bulletMaxLifetime : 5f;
        arrowParentTarget = newArrowParentTarget;
        BulletTemplate = magazineBullet;
        if (magazineBullet == null)
        {
            return;
        }

        PrepareLook(magazineBullet);
        var changer = Singleton<GunChanger>.I;
        var shooter = Singleton<PlayerShooter>.I;
        if (shooter != null && shooter.multipleBossActive && visual != null && changer != null)
        {
            visual.SetTrailLifetime(changer.multipleArrowTrailLifetime);
        }

        onStick = newOnStick;
        didShoot = true;
        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }

        Listen();
        StartRingSlide(offset);
    }

    private void StartRingSlide(Vector3 offset)
    {
        var changer = Singleton<GunChanger>.I;
        float r = BossNearness();
        var delay = changer != null ? changer.multipleBossArrowToPosDelayRange : Vector2.Zero;
        _ringWait = delay.Y + (delay.X - delay.Y) * r;
        _ringOffset = offset;
        _ringT = 0f;
        _ringPhase = 1;
    }

    private void RingSlideStep(float dt)
    {
        var changer = Singleton<GunChanger>.I;
        if (_ringPhase == 1)
        {
            _ringWait -= dt;
            if (_ringWait > 0f)
            {
                return;
            }

            float r = BossNearness();
            var range = changer != null ? changer.multipleBossArrowToPosDurationRange : Vector2.Zero;
            _ringDur = range.Y + (range.X - range.Y) * r;
            _ringStart = Transform.LocalPosition;
            _ringT = 0f;
            _ringPhase = 2;
        }

        var end = _ringStart + _ringOffset;
        if (_ringT <= _ringDur && _ringDur > 0f)
        {
            Transform.LocalPosition = _ringStart + (end - _ringStart) * MathEx.Clamp01(Curve(changer?.multipleBossArrowToPosCurve, _ringT / _ringDur));
            _ringT += dt;
            return;
        }

        _ringPhase = 0;
        if (isStuck)
        {
            return;
        }

        Transform.LocalPosition = end;
        Transform.SetParent(null, true);
        Launch(Transform.Forward, BulletSpeed());
    }

    private void StopRingSlide() => _ringPhase = 0;

    // 0 for a boss next to the player, 1 at the volley's full distance or farther (or with no boss).
    private float BossNearness()
    {
        var changer = Singleton<GunChanger>.I;
        var shooter = Singleton<PlayerShooter>.I;
        var boss = FindVolleyBoss();
        if (changer == null || shooter == null || boss == null || boss.enemyRb == null || changer.bossMaxDistance <= 0f)
        {
            return 1f;
        }

        var a = boss.enemyRb.Transform.Position;
        var b = shooter.Transform.Position;
        float dist = new Vector2(a.X - b.X, a.Z - b.Z).Length();
        return MathEx.Clamp01(dist / changer.bossMaxDistance);
    }

    private static EnemyBase? FindVolleyBoss()
    {
        var level = Singleton<LevelManager>.I?.CurrentLevel;
        var root = level != null ? (level.levelParent != null ? level.levelParent : level.Transform) : null;
        if (root == null)
        {
            return null;
        }

        for (int k = 0; k < root.ChildCount; k++)
        {
            var boss = root.GetChild(k).SceneObject.GetComponentInChildren<EnemyBase>();
            if (boss != null && boss.IsVolleyBoss && boss.SceneObject.ActiveInHierarchy)
            {
                return boss;
            }
        }

        return null;
    }

    // ---------------- helpers ----------------

    private void Listen()
    {
        if (_listening)
        {
            return;
        }

        _listening = true;
        collisionListener?.onCollisionEnterWithCol?.AddListener(_onCollision);
        triggerListener?.onTriggerEnterWithCol?.AddListener(_onTrigger);
    }

    private static GameVariablesController? Vars() => Singleton<GameVariablesController>.I;

    private static float BulletSpeed() => Vars() is { } vars ? vars.bulletSpeed : 30f;

    private static GameStatesController.State GameState()
    {
        var states = Singleton<GameStatesController>.I;
        return states != null ? states.CurrentState : GameStatesController.State.NONE;
    }

    private static float Curve(AnimationCurve? curve, float x) => curve != null && curve.Keys.Count > 0 ? curve.Evaluate(x) : x;
}
