using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The camera rig: two followers chase a base point (where the camera stands) and a look point (what
/// it looks at); each update moves the camera parent to an eased blend of the two and turns it toward
/// a per-axis blend of the base point's orientation and the look-at orientation. A timed move rests
/// the normal update until it lands; the lock pins the camera to the last move's destination.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    public Camera? globalCam;
    public Transform? camParent;
    public Transform? camChild;
    public bool smoothFollow;
    public float moveSpeed = 6f;
    public float rotateSpeed = 6f;
    public float lookAtValueX;
    public float lookAtValueY;
    public float lookAtValueZ;
    public float zoomValue;
    public float speedChangerMoveSpeed = 4f;
    public float speedChangerToMoveSpeedDuration = 0.6f;
    public float noLookAtMaxZoom = 40f;
    public FollowerUpdateTypes updateType;
    public GenericFollower? cameraBaseFollower;
    public GenericFollower? cameraLookFollower;
    public CameraBaseTargetHolder? defaultBaseHolder;
    public CameraLookTargetHolder? defaultLookHolder;

    [NonContent]
    public Dictionary<CameraBaseTargetType, CameraBaseTargetHolder> cameraBaseTargetTypeToHolders = new();

    [NonContent]
    public Dictionary<CameraLookTargetType, CameraLookTargetHolder> cameraLookTargetTypeToHolders = new();

    [NonContent]
    public Transform? lastTarget;

    [NonContent]
    public FollowerUpdateTypes startType;

    [NonContent]
    public bool canUpdateCam = true;

    [NonContent]
    public bool speedChangerActive;

    private Routine? goToRoutine;
    private int goToId;
    private Routine? baseLerpSpeedRoutine;
    private Routine? toMoveSpeedRoutine;

    [NonContent]
    public bool Lock { get; set; }

    protected override void OnStart() => startType = updateType;

    protected override void OnUpdate()
    {
        if (FlagsHelper.IsSet(updateType, FollowerUpdateTypes.Normal))
        {
            UpdateCamera(GameTime.DeltaTime);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (FlagsHelper.IsSet(updateType, FollowerUpdateTypes.Fixed))
        {
            UpdateCamera(GameTime.PhysicsStepLength);
        }
    }

    protected override void OnLateUpdate()
    {
        if (FlagsHelper.IsSet(updateType, FollowerUpdateTypes.Late))
        {
            UpdateCamera(GameTime.DeltaTime);
        }
    }

    /// <summary>One update of the rig with step length <paramref name="dt"/>.</summary>
    public void UpdateCamera(float dt)
    {
        if (camParent == null)
        {
            return;
        }

        if (Lock)
        {
            if (lastTarget != null)
            {
                camParent.Position = lastTarget.Position;
                camParent.Rotation = lastTarget.Rotation;
            }

            return;
        }

        if (!canUpdateCam || cameraBaseFollower == null || cameraLookFollower == null)
        {
            return;
        }

        var baseT = cameraBaseFollower.Transform;
        var lookT = cameraLookFollower.Transform;
        if (cameraLookFollower.GetFollowTarget() == null)
        {
            lookT.Position = baseT.Position + noLookAtMaxZoom * baseT.Forward;
        }

        var basePos = baseT.Position;
        var lookPos = lookT.Position;
        var goal = basePos + (lookPos - basePos) * MathEx.Clamp01(zoomValue);
        if (smoothFollow)
        {
            float s = speedChangerActive ? speedChangerMoveSpeed : moveSpeed;
            var current = camParent.Position;
            camParent.Position = current + (goal - current) * MathEx.Clamp(s * dt, 0f, 1f);
        }
        else
        {
            camParent.Position = goal;
        }

        if (camChild == null)
        {
            return;
        }

        camChild.LookAt(lookPos);
        var a = baseT.EulerAngles;
        var b = camChild.EulerAngles;
        var angles = new Vector3(
            BlendAngle(a.X, b.X, lookAtValueX),
            BlendAngle(a.Y, b.Y, lookAtValueY),
            BlendAngle(a.Z, b.Z, lookAtValueZ));
        var goalRot = Rotations.Euler(angles);
        if (smoothFollow)
        {
            camParent.Rotation = TurnToward(camParent.Rotation, goalRot, rotateSpeed * dt);
        }
        else
        {
            camParent.Rotation = goalRot;
        }
    }

    // ---- targets ----

    public void SetBaseTarget(Transform? target, bool fast)
    {
        if (cameraBaseFollower == null)
        {
            return;
        }

        cameraBaseFollower.SetFollowTarget(target, fast);
        if (target != null)
        {
            Restart(target.SceneObject);
        }
    }

    public void SetBaseTarget(CameraBaseTargetType targetType, bool fast)
    {
        if (cameraBaseFollower == null || !cameraBaseTargetTypeToHolders.TryGetValue(targetType, out var holder) || holder == null)
        {
            Log.Once("CameraManager.base." + targetType, LogLevel.Warning, $"No camera base target holder of type {targetType}");
            return;
        }

        cameraBaseFollower.SetFollowTarget(holder.baseTarget, fast);
        holder.Activate();
    }

    public void SetLookTarget(Transform? target, bool fast)
    {
        if (cameraLookFollower == null)
        {
            return;
        }

        cameraLookFollower.SetFollowTarget(target, fast);
        if (target != null)
        {
            Restart(target.SceneObject);
        }
    }

    public void SetLookTarget(CameraLookTargetType targetType, bool fast)
    {
        if (cameraLookFollower == null || !cameraLookTargetTypeToHolders.TryGetValue(targetType, out var holder) || holder == null)
        {
            Log.Once("CameraManager.look." + targetType, LogLevel.Warning, $"No camera look target holder of type {targetType}");
            return;
        }

        cameraLookFollower.SetFollowTarget(holder.lookTarget, fast);
    }

    public void SetBaseAndLookFast(CameraBaseTargetHolder bHolder, CameraLookTargetHolder lHolder)
    {
        defaultBaseHolder = bHolder;
        defaultLookHolder = lHolder;
        SetBaseTarget(bHolder.baseTarget, true);
        cameraLookFollower?.SetFollowTarget(lHolder.lookTarget, true);
    }

    public void AddBaseTargetHolder(CameraBaseTargetHolder holder) => cameraBaseTargetTypeToHolders[holder.type] = holder;

    public void AddLookTargetHolder(CameraLookTargetHolder holder) => cameraLookTargetTypeToHolders[holder.type] = holder;

    // ---- moves ----

    /// <summary>
    /// Moves the camera parent to <paramref name="t"/> over <paramref name="d"/> seconds of scaled time,
    /// stepping at the end of each frame; a move still running is replaced and its callback never runs.
    /// </summary>
    public void GoToTransformInDuration(Transform t, float d, CustomDelegate? onComplete)
    {
        goToRoutine?.Stop();
        goToRoutine = null;
        lastTarget = t;
        int id = ++goToId;
        Routine routine;
        var steps = IdleGoToSteps();
        if (steps != null)
        {
            steps.Begin(t, d, onComplete, id);
            routine = steps.Handle = StartRoutine(steps, steps.Handle);
        }
        else
        {
            routine = StartRoutine(GoToRoutine(t, d, onComplete, id));
        }

        if (routine.IsRunning && id == goToId)
        {
            goToRoutine = routine;
        }
    }

    public void KillAll()
    {
        goToRoutine?.Stop();
        goToRoutine = null;
        goToId++;
        canUpdateCam = true;
    }

    public void SetCameraTransform(Transform t)
    {
        if (camParent == null || t == null)
        {
            return;
        }

        camParent.Position = t.Position;
        camParent.Rotation = t.Rotation;
    }

    // A level makes a handful of moves (to the climax view, to the plate's view and back), and each
    // made an iterator and a handle that were garbage once it landed. Two kept moves take them: a move's
    // callback may start the next move while its own step is still under way, so that one takes the
    // other; a third at once (a callback of a zero-length move starting another) falls back to a new one.
    private readonly GoToSteps[] goToSteps;

    public CameraManager()
    {
        goToSteps = new[] { new GoToSteps(this), new GoToSteps(this) };
        toMoveSpeedSteps = new ToMoveSpeedSteps(this);
    }

    protected override void OnCreate()
    {
        toMoveSpeedHandle ??= PrepareRoutine();
        for (int i = 0; i < goToSteps.Length; i++)
        {
            goToSteps[i].Handle ??= PrepareRoutine();
        }
    }

    private GoToSteps? IdleGoToSteps()
    {
        for (int i = 0; i < goToSteps.Length; i++)
        {
            if (!goToSteps[i].Stepping)
            {
                return goToSteps[i];
            }
        }

        return null;
    }

    /// <summary>The steps of <see cref="GoToRoutine"/>, one for one, run again in place for each move.</summary>
    private sealed class GoToSteps(CameraManager rig) : IEnumerator
    {
        private const int NotStarted = 0;
        private const int Moving = 1;
        private const int Landing = 2;
        private const int Done = 3;

        private Transform? target;
        private float duration;
        private CustomDelegate? onComplete;
        private int id;
        private Vector3 startPos;
        private Quaternion startRot;
        private float timer;
        private int state = Done;

        public Routine? Handle { get; set; }

        /// <summary>True while a step runs (its callback may start the next move).</summary>
        public bool Stepping { get; private set; }

        public object? Current => state is Moving or Landing ? Wait.EndOfFrame : null;

        public void Begin(Transform t, float d, CustomDelegate? callback, int moveId)
        {
            target = t;
            duration = d;
            onComplete = callback;
            id = moveId;
            state = NotStarted;
        }

        public bool MoveNext()
        {
            Stepping = true;
            try
            {
                return Step();
            }
            finally
            {
                Stepping = false;
            }
        }

        private bool Step()
        {
            var camParent = rig.camParent;
            switch (state)
            {
                case NotStarted:
                    rig.canUpdateCam = false;
                    startPos = camParent != null ? camParent.Position : Vector3.Zero;
                    startRot = camParent != null ? camParent.Rotation : Quaternion.Identity;
                    timer = 0f;
                    return timer < duration ? Hold() : Arrive();
                case Moving:
                    var t = target;
                    if (camParent != null && t != null)
                    {
                        float f = MathEx.Clamp01(timer / duration);
                        camParent.Position = startPos + (t.Position - startPos) * f;
                        camParent.Rotation = Rotations.SlerpClamped(startRot, t.Rotation, f);
                    }

                    timer += GameTime.DeltaTime;
                    return timer < duration ? Hold() : Arrive();
                case Landing:
                    rig.PutOn(target);
                    rig.canUpdateCam = true;
                    rig.goToRoutine = null;
                    return End();
                default:
                    return false;
            }
        }

        private bool Hold()
        {
            state = Moving;
            return true;
        }

        private bool Arrive()
        {
            var callback = onComplete;
            onComplete = null;
            state = Done;
            callback?.Invoke();

            // The callback may have started another move; that one owns the camera now.
            if (id != rig.goToId)
            {
                return End();
            }

            rig.PutOn(target);
            state = Landing;
            return true;
        }

        private bool End()
        {
            state = Done;
            target = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private IEnumerator GoToRoutine(Transform t, float d, CustomDelegate? onComplete, int id)
    {
        canUpdateCam = false;
        var startPos = camParent != null ? camParent.Position : Vector3.Zero;
        var startRot = camParent != null ? camParent.Rotation : Quaternion.Identity;
        float timer = 0f;
        while (timer < d)
        {
            yield return Wait.EndOfFrame;
            if (camParent != null && t != null)
            {
                float f = MathEx.Clamp01(timer / d);
                camParent.Position = startPos + (t.Position - startPos) * f;
                camParent.Rotation = Rotations.SlerpClamped(startRot, t.Rotation, f);
            }

            timer += GameTime.DeltaTime;
        }

        onComplete?.Invoke();

        // The callback may have started another move; that one owns the camera now.
        if (id != goToId)
        {
            yield break;
        }

        PutOn(t);
        yield return Wait.EndOfFrame;
        PutOn(t);
        canUpdateCam = true;
        goToRoutine = null;
    }

    private void PutOn(Transform? t)
    {
        if (camParent != null && t != null)
        {
            camParent.Position = t.Position;
            camParent.Rotation = t.Rotation;
        }
    }

    // ---- speeds ----

    /// <summary>
    /// After the last speed zone: the position easing climbs linearly from the zone speed back to the
    /// move speed of this moment. A call during a climb takes over and heads for the value reached so far.
    /// </summary>
    public void ToMoveSpeed()
    {
        float end = moveSpeed;
        toMoveSpeedRoutine?.Stop();
        moveSpeed = speedChangerMoveSpeed;

        // A zone left is a climb each time: kept steps in a kept handle.
        toMoveSpeedHandle = toMoveSpeedRoutine = StartRoutine(toMoveSpeedSteps.Begin(end), toMoveSpeedHandle);
    }

    private readonly ToMoveSpeedSteps toMoveSpeedSteps;
    private Routine? toMoveSpeedHandle;

    /// <summary>The climb of <see cref="ToMoveSpeed"/>: a frame's end after another, from the zone speed to the end speed.</summary>
    private sealed class ToMoveSpeedSteps(CameraManager rig) : IEnumerator
    {
        private float end;
        private float timer;
        private bool started;
        private bool done = true;

        public object? Current => done ? null : Wait.EndOfFrame;

        public ToMoveSpeedSteps Begin(float endSpeed)
        {
            end = endSpeed;
            timer = 0f;
            started = false;
            done = false;
            return this;
        }

        public bool MoveNext()
        {
            if (done)
            {
                return false;
            }

            if (!started)
            {
                started = true;
                return true;
            }

            timer += GameTime.DeltaTime;
            if (!(timer > rig.speedChangerToMoveSpeedDuration))
            {
                rig.moveSpeed = rig.speedChangerMoveSpeed + (end - rig.speedChangerMoveSpeed) * timer / rig.speedChangerToMoveSpeedDuration;
                return true;
            }

            rig.moveSpeed = end;
            rig.toMoveSpeedRoutine = null;
            done = true;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Sets the base follower's easing speed to <paramref name="newSpeed"/> and eases it back over <paramref name="duration"/> physics time.</summary>
    public void SetBaseFollowerLerpSpeedInstant(float newSpeed, float duration)
    {
        if (cameraBaseFollower == null)
        {
            return;
        }

        // A change still running is stopped; this one restores the speed it finds now.
        float start = cameraBaseFollower.moveLerpSpeed;
        baseLerpSpeedRoutine?.Stop();
        cameraBaseFollower.moveLerpSpeed = newSpeed;
        baseLerpSpeedRoutine = StartRoutine(BaseLerpSpeedRoutine(newSpeed, start, duration));
    }

    private IEnumerator BaseLerpSpeedRoutine(float newSpeed, float start, float duration)
    {
        float timer = 0f;
        while (true)
        {
            yield return Wait.PhysicsStep;
            timer += GameTime.PhysicsStepLength;
            if (timer > duration || cameraBaseFollower == null)
            {
                break;
            }

            cameraBaseFollower.moveLerpSpeed = newSpeed + (start - newSpeed) * timer / duration;
        }

        if (cameraBaseFollower != null)
        {
            cameraBaseFollower.moveLerpSpeed = start;
        }

        baseLerpSpeedRoutine = null;
    }

    /// <summary>
    /// Sets the move speed for <paramref name="changeDuration"/> seconds of scaled time, then restores
    /// the speed it found. Each call schedules its own restore; an earlier one still pending is kept.
    /// </summary>
    public void ChangeMoveSpeedForADuration(float newMoveSpeed, float changeDuration)
    {
        float remembered = moveSpeed;
        moveSpeed = newMoveSpeed;
        void Restore() => moveSpeed = remembered;
        var timer = Singleton<UtilityRoutines>.I;
        if (timer != null)
        {
            timer.DelayedCall(changeDuration, Restore);
        }
        else
        {
            StartRoutine(RestoreAfter(changeDuration, Restore));
        }
    }

    private static IEnumerator RestoreAfter(float seconds, CustomDelegate restore)
    {
        yield return new WaitSeconds(seconds);
        restore();
    }

    public float GetMoveSpeed() => moveSpeed;

    public float GetRotateSpeed() => rotateSpeed;

    public float GetLookAtValueX() => lookAtValueX;

    public float GetLookAtValueY() => lookAtValueY;

    public float GetLookAtValueZ() => lookAtValueZ;

    public void ChangeMoveSpeed(float value) => moveSpeed = value;

    public void ChangeRotateSpeed(float value) => rotateSpeed = value;

    public void ChangeLookAtValueX(float value) => lookAtValueX = value;

    public void ChangeLookAtValueY(float value) => lookAtValueY = value;

    public void ChangeLookAtValueZ(float value) => lookAtValueZ = value;

    public void SetGlobalCamActive(bool to)
    {
        if (globalCam != null)
        {
            globalCam.Enabled = to;
        }
    }

    private static void Restart(SceneObject obj)
    {
        obj.SetActive(false);
        obj.SetActive(true);
    }

    /// <summary>a + (b − a) × v, the difference taken the short way round.</summary>
    private static float BlendAngle(float a, float b, float v)
    {
        float diff = (b - a) % 360f;
        if (diff < 0f)
        {
            diff += 360f;
        }

        if (diff > 180f)
        {
            diff -= 360f;
        }

        return a + diff * MathEx.Clamp01(v);
    }

    /// <summary>Turns by at most <paramref name="maxDegrees"/> toward the goal.</summary>
    private static Quaternion TurnToward(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        float angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * MathEx.Rad2Deg;
        if (angle == 0f)
        {
            return to;
        }

        return Rotations.SlerpClamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }
}
