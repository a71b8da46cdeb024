/*
 * Drives a PathFollower by writing its speed, motion offset and rotation, partly in the frame
 * update and partly in routines beside it. Creation records the ride speed and resting height and
 * leaves the follower standing; InitFollower then binds a path, and a later start call supplies
 * the target speed. Speed zones act through a shared multiplier and smoothing time that the update
 * reads. The push back and the climax boost take the speed over by setting isPushedBack, which
 * keeps the update from writing it. Hops and offset resets write the same motion offset, so
 * starting or stopping a hop first stops the previous height routine.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Moves the runner along the level's path. The path follower carries it; this component decides the
/// follower's speed (smoothed from its current speed toward <see cref="targetSpeed"/> × the speed zones'
/// product, then the climax joystick's offset added on top), the sideways and height offset (hops, the climax reset), the rotation
/// (pitch offsets and the look-at blend) and the timed speed changes: the push back after a failed
/// contact and the climax boost. Nothing moves under its control until <see cref="InitFollower"/>.
/// Every routine counts scaled frame time and advances at the end of the frame.
/// </summary>
public partial class PlayerMovementController : Singleton<PlayerMovementController>
{
    public PathFollower? splineFollower;
    public Transform? lookTarget;
    public Transform? playerTransform;
    public float inGameLocalY;
    public float endGameLocalY;
    /// <summary>
    /// Apex as an absolute motion offset height, not a rise above rest: the hop's range is this
    /// value minus firstOffsetY.
    /// </summary>
    public float hoppingTargetOffsetY = 1.1f;
    public AnimationCurve? hoppingCurve;
    /// <summary>
    /// Seconds for a whole hop; each leg, up or down, takes half of it.
    /// </summary>
    public float hopDuration = 2f;
    /// <summary>
    /// Share of the remaining blend gap closed per second of frame time, clamped to the whole gap
    /// in one frame.
    /// </summary>
    public float lookAtRotationBlendSpeed = 10f;
    public float xAndZOffsetRotationBlendSpeed = 14f;
    public TimeController.TimeChangeProperties? levelEndTimeProperties;
    /// <summary>
    /// Speed the slide starts with; pushBackToStopCurve then eases it to 0.
    /// </summary>
    public float pushBackOverrideSpeed = -4f;
    public AnimationCurve? pushBackToStopCurve;
    public float pushBackToStopDuration = 0.5f;
    public float stopToBeforeSpeedDelay = 0.5f;
    public AnimationCurve? stopToBeforeSpeedCurve;
    public float stopToBeforeSpeedDuration = 0.5f;
    public EffectModulesContainer? pushBackModules;
    public float climaxBoostSpeed = 1f;
    public float climaxSpeedChangeDuration = 0.2f;

    /// <summary>Base target speed; written by the state machine, the touch input and the track.</summary>
    public float targetSpeed;

    /// <summary>Scene data of the earlier teleporting push back; the push back now follows its timeline.</summary>
    public float pushBackDistance;

    private const float DefaultAccelerationPeriod = 0.1f;

    /// <summary>
    /// Ride speed recorded at creation, because the follower's own speed is then set to 0; the
    /// start calls copy it back into targetSpeed.
    /// </summary>
    [NonContent]
    public float stdSpeed;

    /// <summary>
    /// Product of the factors of the zones in speedChangers, 1 when there are none. It must change
    /// together with that list, or a later removal divides out the wrong factor.
    /// </summary>
    [NonContent]
    public float mlp = 1f;

    /// <summary>
    /// Zones now in effect, without duplicates, so each factor enters mlp once.
    /// </summary>
    [NonContent]
    public readonly List<TriggerSpeedChanger> speedChangers = new(4);

    /// <summary>
    /// Added after the smoothing and written to the follower with it, so the next frame's smoothing
    /// starts from a speed that includes it.
    /// </summary>
    [NonContent]
    public float offsetSpeed;

    [NonContent]
    public float accelerationPeriod = DefaultAccelerationPeriod;

    [NonContent]
    public float defaultAccelerationPeriod = DefaultAccelerationPeriod;

    /// <summary>
    /// Rate of change that SmoothDamp keeps between frames through its ref argument; resetting it
    /// in mid-ride would make the easing start afresh.
    /// </summary>
    [NonContent]
    public float smoothSpeedDampSpeed;

    /// <summary>
    /// Resting height of the motion offset, which hops, their ease down and offset resets all
    /// return to.
    /// </summary>
    [NonContent]
    public float firstOffsetY;

    /// <summary>
    /// Either 0 or 1 as set here: the path rotation key eases toward it, while Rotate switches to
    /// its direct look-at as soon as it is 1.
    /// </summary>
    [NonContent]
    public float targetBlend;

    [NonContent]
    public Vector3 offsetRot;

    [NonContent]
    public Quaternion targetXRot = Quaternion.Identity;

    /// <summary>
    /// While true, OnUpdate leaves the speed alone and PushBack refuses to start. The climax boost
    /// sets it too and leaves it set until ClimaxBoostEnd.
    /// </summary>
    [NonContent]
    public bool isPushedBack;

    /// <summary>
    /// The target speed when a push back began, without the zone multiplier; the recovery ramps up
    /// to it.
    /// </summary>
    [NonContent]
    public float lastForwardSpeed;

    [NonContent]
    public bool didInit;

    [NonContent]
    public PathRotationKey? splineRotationKey;

    [NonContent]
    public ObjectsToBeLookedAt? currentObjectsToBeLookedAt;

    [NonContent]
    public Transform? cachedTransform;

    /// <summary>Push backs asked for this level (refused ones included).</summary>
    [NonContent]
    public int pushBackCount;

    /// <summary>
    /// These routine fields tell what is in progress and may be null; the matching handle fields
    /// keep the last handle so that the next start can reuse it.
    /// </summary>
    private Routine? hopRoutine;
    private Routine? stopHopRoutine;
    private Routine? pushBackRoutine;
    private Routine? boostRoutine;
    private Routine? resetOffsetRoutine;
    private FloatTween? playerHeightTween;
    /// <summary>
    /// The follower whose end event is subscribed, kept apart from splineFollower because that
    /// field can be reassigned.
    /// </summary>
    private PathFollower? _endSubscribed;
    private readonly Action<PathDirection> _onEndReached;
    private readonly HopSteps _hopSteps;
    private readonly StopHopSteps _stopHopSteps;
    private readonly PushBackSteps _pushBackSteps;
    private Routine? _hopHandle;
    private Routine? _stopHopHandle;
    private Routine? _pushBackHandle;

    // The climax boost as a kept step in a kept handle: each run's end started it, an iterator and a
    // handle each.
    private readonly ClimaxBoostSteps _climaxBoost;
    private Routine? _climaxBoostHandle;

    public PlayerMovementController()
    {
        // One kept delegate serves both subscribing and unsubscribing.
        _onEndReached = OnEndReached;
        _hopSteps = new HopSteps(this);
        _stopHopSteps = new StopHopSteps(this);
        _pushBackSteps = new PushBackSteps(this);
        _hopHandle = PrepareRoutine();
        _stopHopHandle = PrepareRoutine();
        _pushBackHandle = PrepareRoutine();
        _climaxBoost = new ClimaxBoostSteps(this);
    }

    // Names the earlier scenes use for the same data.
    public PathFollower? follower
    {
        get => splineFollower;
        set => splineFollower = value;
    }

    public Transform? character
    {
        get => playerTransform;
        set => playerTransform = value;
    }

    public float inGameHeight
    {
        get => inGameLocalY;
        set => inGameLocalY = value;
    }

    public float endGameHeight
    {
        get => endGameLocalY;
        set => endGameLocalY = value;
    }

    /// <summary>True while the runner is meant to ride (a non-zero target speed).</summary>
    [NonContent]
    public bool isFollowing => targetSpeed != 0f;

    /// <summary>True while the hop bob runs.</summary>
    [NonContent]
    public bool isHopping => hopRoutine is { IsRunning: true };

    protected override void OnCreate()
    {
        cachedTransform = Transform;
        _climaxBoostHandle ??= PrepareRoutine();
        if (playerHeightTween == null && playerTransform != null)
        {
            // The height tween of the run's start, made here; the run's end plays it again.
            playerHeightTween = Tweens.Spare(Tweens.LocalMoveY(playerTransform, inGameLocalY, 0.5f));
        }

        currentObjectsToBeLookedAt = Singleton<ObjectsToBeLookedAt>.I;
        // Must be read before the follower is set to standing below, otherwise the ride speed
        // would be recorded as 0.
        stdSpeed = splineFollower != null ? splineFollower.Speed : 0f;
        if (stdSpeed == 0f && targetSpeed != 0f)
        {
            // A scene that gives the ride speed as the target speed instead of on the follower.
            stdSpeed = targetSpeed;
        }

        targetSpeed = stdSpeed;
        accelerationPeriod = DefaultAccelerationPeriod;
        defaultAccelerationPeriod = DefaultAccelerationPeriod;
        firstOffsetY = splineFollower != null ? splineFollower.MotionOffset.Y : 0f;
        if (splineFollower != null)
        {
            // Until bound, the follower stands: the ride starts when the state machine says so.
            splineFollower.Speed = 0f;
        }
    }

    protected override void OnDestroyed()
    {
        if (_endSubscribed != null)
        {
            // Unsubscribes from the follower that was really subscribed, even if splineFollower
            // now holds another one.
            _endSubscribed.EndReached -= _onEndReached;
            _endSubscribed = null;
        }
    }

    protected override void OnUpdate()
    {
        if (!didInit || splineFollower == null)
        {
            return;
        }

        float dt = GameTime.DeltaTime;
        if (splineRotationKey != null)
        {
            // Closes a share of the gap each frame: at a frame time of 0.02 and a rate of 10 that
            // is 20 percent. The clamp stops a long frame from overshooting the target.
            splineRotationKey.Blend += (targetBlend - splineRotationKey.Blend) * MathEx.Clamp01(dt * lookAtRotationBlendSpeed);
        }

        // The push back and boost routines write the speed themselves, and smoothing toward the
        // target here would fight them.
        if (!isPushedBack)
        {
            // The smoothing starts from the follower's speed, which still holds last frame's offset.
            float smoothed = MathEx.SmoothDamp(splineFollower.Speed, targetSpeed * mlp, ref smoothSpeedDampSpeed, accelerationPeriod, dt, float.PositiveInfinity);
            WriteSpeed(smoothed + offsetSpeed);
        }

        Rotate(dt);
    }

    /// <summary>
    /// Builds a target from a pitch and a yaw with no roll, then turns the runner part of the way
    /// to it. By default the yaw is the current one and the pitch is eased toward offsetRot; an
    /// active look-at replaces both.
    /// </summary>
    private void Rotate(float dt)
    {
        var runner = splineFollower!.Transform;
        var rotation = runner.Rotation;
        var eulerNow = runner.EulerAngles;
        // Only the pitch of this intermediate rotation is used; the turn itself happens in the
        // last step of the method.
        float pitch = Rotations.ToEuler(Rotations.SlerpClamped(rotation, Rotations.Euler(offsetRot), dt * xAndZOffsetRotationBlendSpeed)).X;
        float yaw = eulerNow.Y;
        var late = currentObjectsToBeLookedAt != null ? currentObjectsToBeLookedAt.lateFollower : null;
        if (targetBlend >= 1f && late != null)
        {
            var dir = late.Position - runner.Position;
            // With the target practically at the runner's position there is no direction to look
            // along, so the eased pitch and current yaw stay.
            if (dir.LengthSquared() > 1e-10f)
            {
                var look = Rotations.LookRotation(dir, Vector3.UnitY);
                var lookEuler = Rotations.ToEuler(look);
                pitch = lookEuler.X;
                yaw = lookEuler.Y;
            }
        }

        targetXRot = Rotations.Euler(pitch, yaw, 0f);
        runner.Rotation = Rotations.SlerpClamped(rotation, targetXRot, dt * 6f);
    }

    // ---------------- binding ----------------

    public void InitFollower(PathSpline path)
    {
        // Zeroes the target speed, so binding a path does not start the ride; a start call must
        // follow.
        StopFollow();
        didInit = true;
        targetBlend = 0f;
        offsetRot.X = 0f;
        offsetRot.Z = 0f;
        if (splineFollower == null)
        {
            return;
        }

        // Clears any sideways shift and puts the runner at its resting height before the new path
        // is used.
        splineFollower.MotionOffset = new Vector2(0f, firstOffsetY);
        splineFollower.Path = path;
        splineRotationKey = splineFollower.RotationModifier.FirstKey;
        if (currentObjectsToBeLookedAt != null)
        {
            splineRotationKey.Target = currentObjectsToBeLookedAt.lateFollower;
            splineRotationKey.UseTarget = true;
        }

        splineFollower.Enabled = true;
        splineFollower.Restart();
        // Binding the same follower again must not add the handler twice, or one arrival would
        // change the time more than once; a different follower takes the subscription over.
        if (_endSubscribed != splineFollower)
        {
            if (_endSubscribed != null)
            {
                _endSubscribed.EndReached -= _onEndReached;
            }

            splineFollower.EndReached += _onEndReached;
            _endSubscribed = splineFollower;
        }
    }

    // The follower reports either end; only arriving at the far end forward is the end of the ride.
    private void OnEndReached(PathDirection direction)
    {
        if (direction != PathDirection.Forward)
        {
            return;
        }

        var time = Singleton<TimeController>.I;
        if (time != null && levelEndTimeProperties != null)
        {
            time.ChangeTime(levelEndTimeProperties, null);
        }
    }

    // ---------------- ride ----------------

    public void StartFollowLevelStart()
    {
        // Only the target changes; OnUpdate eases the follower up from its present speed, so the
        // ride does not start with a jump.
        targetSpeed = stdSpeed;
        StartHopping();
    }

    public void StartFollow()
    {
        targetSpeed = stdSpeed;
        StartHopping();
    }

    /// <summary>
    /// The follower is not halted at once: OnUpdate smooths its speed toward 0 while the hop eases
    /// down to rest.
    /// </summary>
    public void StopFollow()
    {
        targetSpeed = 0f;
        StopHopping();
    }

    public void SetTargetSpeed(float v) => targetSpeed = v;

    public void SetOffsetSpeed(float v) => offsetSpeed = v;

    public void SetTargetOffsetRot(Vector3 v) => offsetRot = v;

    public void SetTargetOffsetRotX(float x) => offsetRot.X = x;

    public void SetTargetOffsetRotZ(float z) => offsetRot.Z = z;

    public void StartLookAtTargetT()
    {
        var rig = currentObjectsToBeLookedAt;
        if (rig != null && rig.lateFollower != null && rig.preciseFollower != null)
        {
            // The late follower starts from the precise one's position, so the look-at does not
            // begin by turning toward a place it lagged behind at.
            rig.lateFollower.Position = rig.preciseFollower.Position;
        }

        targetBlend = 1f;
    }

    public void StopLookAtTargetT() => targetBlend = 0f;

    /// <summary>
    /// Falls back to the component's own transform when called before creation has cached it.
    /// </summary>
    public Vector3 GetPosition() => (cachedTransform ?? Transform).Position;

    public Vector3 GetForward() => (cachedTransform ?? Transform).Forward;

    /// <summary>
    /// Returns the follower's transform, which moves along the path, not the playerTransform whose
    /// local height is tweened.
    /// </summary>
    public Transform? GetPlayerTransform() => splineFollower != null ? splineFollower.Transform : null;

    // ---------------- speed zones ----------------

    public void AddSpeedChanger(TriggerSpeedChanger zone)
    {
        if (zone == null || speedChangers.Contains(zone))
        {
            return;
        }

        if (zone.speedMlp == 0f)
        {
            // Leaving such a zone would divide by zero; it is refused instead.
            Log.Once("speedzone-zero:" + zone.InstanceId, LogLevel.Warning, $"speed zone '{zone.Name}' has a speed factor of 0; ignored");
            return;
        }

        speedChangers.Add(zone);
        if (zone.changeImmediately && splineFollower != null)
        {
            // Applies the factor to the current speed now instead of letting it ease in. At speed
            // 10 with a factor of 1.5 the follower goes to 15 at once, which matches the new
            // target if 10 was the old one.
            WriteSpeed(splineFollower.Speed * zone.speedMlp);
        }

        // Overlapping zones multiply: factors 2 and 0.5 together give 1.
        mlp *= zone.speedMlp;
        if (zone.useCustomAccelerationPeriod)
        {
            // The zone entered last with a custom period decides the smoothing time.
            accelerationPeriod = zone.accelerationPeriod;
        }

        if (zone.affectCamera)
        {
            var cam = Singleton<CameraManager>.I;
            if (cam != null)
            {
                cam.speedChangerActive = true;
            }
        }
    }

    public void RemoveSpeedChanger(TriggerSpeedChanger zone)
    {
        // A zone that was refused, or dropped by ChangeNetSpeed, is not in the list, so leaving it
        // must not divide a factor out of mlp.
        if (zone == null || !speedChangers.Remove(zone))
        {
            return;
        }

        // Undoes the multiplication made on entry, which holds only if the zone's factor has not
        // changed since.
        mlp /= zone.speedMlp;

        // The default smoothing time returns, also while other zones remain.
        accelerationPeriod = defaultAccelerationPeriod;
        // The camera keeps its state until the last overlapping zone is left.
        if (speedChangers.Count == 0)
        {
            ReleaseCamera();
        }
    }

    /// <summary>A new base speed: the active zones are dropped without dividing their factors out or touching the camera.</summary>
    public void ChangeNetSpeed(float newBaseSpeed)
    {
        speedChangers.Clear();
        targetSpeed = newBaseSpeed;
        mlp = 1f;
    }

    private static void ReleaseCamera()
    {
        var cam = Singleton<CameraManager>.I;
        if (cam != null)
        {
            cam.ToMoveSpeed();
            cam.speedChangerActive = false;
        }
    }

    // ---------------- hop ----------------

    public void StartHopping()
    {
        // Both routines write the height, so neither may go on beside the new hop.
        StopRoutine(hopRoutine);
        StopRoutine(stopHopRoutine);
        stopHopRoutine = null;
        // The hop starts from the current height, so it can take over in the middle of an ease
        // down. Without a follower or while inactive no routine starts, and isHopping is false.
        hopRoutine = splineFollower != null && SceneObject.ActiveInHierarchy ? _hopHandle = StartRoutine(_hopSteps.Begin(), _hopHandle) : null;
    }

    public void StopHopping()
    {
        StopRoutine(stopHopRoutine);
        StopRoutine(hopRoutine);
        // Makes isHopping false right away, although the runner may still be easing down.
        hopRoutine = null;
        // The ease takes the share of a half hop that the height represents: with a rest of 0, an
        // apex of 1.1 and a hop of 2 seconds, stopping at 0.55 takes 0.5 seconds.
        stopHopRoutine = splineFollower != null && SceneObject.ActiveInHierarchy ? _stopHopHandle = StartRoutine(_stopHopSteps.Begin(), _stopHopHandle) : null;
    }

    /// <summary>
    /// Replaces only the height and keeps the sideways offset, which other code may be using.
    /// </summary>
    private void SetHeight(float y)
    {
        if (splineFollower != null)
        {
            var o = splineFollower.MotionOffset;
            splineFollower.MotionOffset = new Vector2(o.X, y);
        }
    }

    // ---------------- push back and boost ----------------

    public void PushBack()
    {
        pushBackCount++;
        if (isPushedBack || splineFollower == null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        StopRoutine(pushBackRoutine);
        // The first step, not this method, sets isPushedBack and records the forward speed.
        pushBackRoutine = _pushBackHandle = StartRoutine(_pushBackSteps.Begin(), _pushBackHandle);
    }

    public void ClimaxBoostStart()
    {
        // A push back still running would write its own speed against the boost's ramp.
        StopPushBack();
        StopRoutine(boostRoutine);
        boostRoutine = splineFollower != null && SceneObject.ActiveInHierarchy ? (_climaxBoostHandle = StartRoutine(_climaxBoost.Begin(), _climaxBoostHandle)) : null;
    }

    public void ClimaxBoostEnd()
    {
        StopPushBack();
        // Hands the speed back to OnUpdate, which smooths on from whatever speed the follower has
        // now.
        isPushedBack = false;
    }

    private void StopPushBack()
    {
        StopRoutine(pushBackRoutine);
        pushBackRoutine = null;
    }

    /// <summary>Resets the time scale and ramps the runner up to the climax boost speed, begun again for each climax.</summary>
    private sealed class ClimaxBoostSteps(PlayerMovementController runner) : IEnumerator
    {
        private const int NotStarted = 0;
        private const int Speeding = 1;
        private const int Done = 2;

        private float s0;
        private float t;
        /// <summary>
        /// Starts as Done, so stepping it before Begin ends at once.
        /// </summary>
        private int state = Done;

        public object? Current => state == Speeding ? Wait.EndOfFrame : null;

        /// <summary>
        /// Only rewinds the steps; the starting speed is read at the first MoveNext.
        /// </summary>
        public ClimaxBoostSteps Begin()
        {
            state = NotStarted;
            return this;
        }

        public bool MoveNext()
        {
            if (state == NotStarted)
            {
                Singleton<TimeController>.I?.ResetTime();
                // Keeps OnUpdate from overwriting the ramp, and stays set after the ramp has
                // ended.
                runner.isPushedBack = true;
                s0 = runner.splineFollower!.Speed;
                t = 0f;
            }
            else if (state == Speeding)
            {
                t += GameTime.DeltaTime;
            }
            else
            {
                return false;
            }

            if (t < runner.climaxSpeedChangeDuration)
            {
                // Linear ramp from the starting speed: from 4 to a boost speed of 1 in 0.2
                // seconds, the speed at 0.1 seconds is 2.5. A duration of 0 never gets here, so it
                // is never a divisor.
                runner.WriteSpeed(s0 + MathEx.Clamp01(t / runner.climaxSpeedChangeDuration) * (runner.climaxBoostSpeed - s0));
                state = Speeding;
                return true;
            }

            state = Done;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// The speed writes of the update, the zones and the routines go through here; without a
    /// follower they do nothing.
    /// </summary>
    private void WriteSpeed(float speed)
    {
        if (splineFollower != null)
        {
            splineFollower.Speed = speed;
        }
    }

    // ---------------- offset and height ----------------

    public void ResetOffsetInDuration(float dur)
    {
        // An earlier reset would keep pulling the offset along its own timeline.
        StopRoutine(resetOffsetRoutine);
        resetOffsetRoutine = null;
        if (splineFollower == null)
        {
            return;
        }

        // An inactive object gets the final offset directly, with no routine, whatever the
        // duration.
        if (dur <= 0f || !SceneObject.ActiveInHierarchy)
        {
            splineFollower.MotionOffset = new Vector2(0f, firstOffsetY);
            if (dur <= 0f && SceneObject.ActiveInHierarchy)
            {
                // Besides the immediate write, a zero duration runs the routine for its repeated
                // write on a later step.
                resetOffsetRoutine = StartRoutine(ResetOffset(0f));
            }

            return;
        }

        resetOffsetRoutine = StartRoutine(ResetOffset(dur));
    }

    private IEnumerator ResetOffset(float dur)
    {
        var f = splineFollower!;
        var start = f.MotionOffset;
        var end = new Vector2(0f, firstOffsetY);
        if (dur > 0f)
        {
            float timer = 0f;
            while (timer <= dur)
            {
                // Moves the sideways and height parts together in a straight line: from 2 to 0
                // sideways in 0.5 seconds, it is at 1 after 0.25.
                f.MotionOffset = start + (end - start) * MathEx.Clamp01(timer / dur);
                yield return Wait.EndOfFrame;
                timer += GameTime.DeltaTime;
            }
        }

        // The loop can end with its last fraction short of 1, so the exact end is written here.
        f.MotionOffset = end;
        yield return null;
        // Written again after a wait, which overrides an offset that something else wrote in
        // between.
        f.MotionOffset = end;
        resetOffsetRoutine = null;
    }

    public void ToInGame() => TweenHeight(inGameLocalY);

    public void ToEndGame() => TweenHeight(endGameLocalY);

    /// <summary>
    /// Moves the model's local height over half a second, apart from the follower's motion offset
    /// that hops use. A tween in progress is killed first, and the old tween object is handed on to
    /// the new call.
    /// </summary>
    private void TweenHeight(float y)
    {
        if (playerHeightTween is { IsActive: true })
        {
            playerHeightTween.Kill();
        }

        playerHeightTween = playerTransform != null ? Tweens.LocalMoveY(playerTransform, y, 0.5f, false, playerHeightTween) : null;
    }

    /// <summary>
    /// A missing or empty curve counts as linear, giving back the input. Callers clamp the result
    /// to 0 to 1, so a curve that overshoots cannot push a height or speed past its ends.
    /// </summary>
    private static float Curve(AnimationCurve? curve, float x) => curve != null && curve.Keys.Count > 0 ? curve.Evaluate(x) : x;
}
