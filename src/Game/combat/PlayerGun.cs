using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// One bow of the player: its fire rate, the shot cycle (nock, carry the sack to the string, draw,
/// hold, shoot, bring the sack back), the string drawing, the equip poses, the aim and the climax shot.
/// </summary>
/// <remarks>
/// The cycle position runs from 0 to 1 once per cooldown, and each phase change holds the position for
/// one frame step, so a full cycle takes the cooldown plus four frame steps.
/// </remarks>
public partial class PlayerGun : Component
{
    public Transform? arrowTarget;
    public Transform? gunParent;
    public Transform? leftBowStringPos;
    public Transform? rightBowStringPos;
    public LineRenderer? bowString;
    public float bowStringStretchDistance = 2f;
    public Transform? bowStretchScaleTarget;
    public Vector3 bowStretchScaleMinStretch = Vector3.One;
    public Vector3 bowStretchScaleMaxStretch = Vector3.One;
    public AnimationCurve? bowStretchScaleCurve;
    public BowSack? sack;
    public Transform? sackStartPos;
    public Transform? sackStringTarget;
    public float sackStartToStringCooldownPercentage = 0.2f;
    public float sackStartToStringMaxFireRate = 0.3f;
    public AnimationCurve? sackStringToFullyStretchedCurve;
    public float sackWaitShootCooldownPercentage = 0.1f;
    public float sackWaitShootMaxFireRate = 0.3f;
    public float sackAfterShootCooldownPercentage = 0.2f;
    public float sackAfterShootMaxFireRate = 0.3f;
    public AnimationCurve? sackAfterShootToStartCurve;
    public float sackAfterShootStringReleasePercentage = 0.1f;
    public AnimationCurve? sackAfterShootStringReleaseCurve;
    public float debugStretchAmount;
    public float climaxWaitAfterArrowsMultiplied = 0.5f;
    public float startFireRatePercentage = 0.5f;
    public bool isFireRateGlobal = true;
    public Vector2 minMaxFireRateCooldownRange = new(0.6f, 0.1f);
    public PlayerGunAnimation? anim;
    public ArrowHoldingHand? leftHand;
    public ArrowHoldingHand? rightHand;
    public Vector3 localPosInGame;
    public Quaternion localRotInGame = Quaternion.Identity;
    public Vector3 localScaleInGame = Vector3.One;
    public Vector3 localPosEndGame;
    public Quaternion localRotEndGame = Quaternion.Identity;
    public Vector3 localScaleEndGame = Vector3.One;
    public Vector3 localRotMerge;
    public Vector3 localPosMerge;
    public Vector3 localScaleMerge = Vector3.One;
    public SceneObject? shadowObj;
    public Vector3 shadowOffset;
    public BumpGeneric? fireRateCollectBump;
    public BumpGeneric? powerUpCollectBump;
    public ZMoveBump? shootZMoveBump;
    public ZMoveBump? shootZMoveBumpFPS;
    public SceneObject? elObj;
    public List<SceneObject?> endGameClosedObjs = new();
    public ScalingUp? scaleUp;
    public bool isRock;

    [NonContent]
    public bool canShoot = true;

    [NonContent]
    public bool isEquipped;

    [NonContent]
    public float globalLerp;

    [NonContent]
    public BowShootState shootState = BowShootState.SackStartToString;

    [NonContent]
    public float sackWaitThreshold;

    [NonContent]
    public bool didSpawnArrows;

    [NonContent]
    public float currentStretchAmount;

    [NonContent]
    public Vector3 firstPosOffsetToSackStart;

    [NonContent]
    public Quaternion firstRotOffsetToSackStart = Quaternion.Identity;

    [NonContent]
    public bool multipleExist;

    [NonContent]
    public Vector3 gunLookTargetPoint;

    [NonContent]
    public float startXScale = 1f;

    [NonContent]
    public bool elActive;

    private Routine? pressingRoutine;
    // The string's snap back after a shot, stepped once a frame by one long-lived driver routine
    // rather than a routine per shot (each routine start allocates).
    private bool releasingString;
    private float releaseStringTimer;
    private long releaseStringStartFrame;
    private Routine? releaseStringDriver;
    private Routine? equippedRoutine;
    private Routine? multipleLockRoutine;
    private Routine? equipShootTimer;
    private Routine? multipleTimer;
    private readonly CustomDelegate multipleStickCallback;

    // The equip's wait before the bow may draw, its move to the hold and the string's snap-back driver:
    // kept by the bow and run again in their last handles by every equip and shot.
    private readonly WaitThen _equipShootWait;
    private readonly EveryFrame _releaseSteps;
    private readonly EquipPose _equipPose;
    private Routine? _equipShootHandle;
    private Routine? _equipPoseHandle;

    // The lock a volley shot puts on the next one and the climax shot: kept by the bow, with handles
    // made with it, and run again in them by every volley and climax.
    private readonly WaitThen _multipleLock;
    private readonly ClimaxSteps _climaxSteps;
    private Routine? _multipleLockHandle;
    private Routine? _climaxHandle;
    private readonly CustomDelegate clearMultipleCallback;

    public enum BowShootState
    {
        SackStartToString = 0,
        SackStringToStretch = 1,
        WaitToShoot = 2,
        WaitAfterShoot = 3,
    }

    /// <summary>The bow created last, or handed the climax; never a destroyed bow while the run has a live one.</summary>
    public static PlayerGun? Instance
    {
        get
        {
            if (Singleton<PlayerGun>.Registered is { } registered)
            {
                return registered;
            }

            var changer = Singleton<GunChanger>.I;
            var live = changer != null ? changer.FirstLiveGun() : null;
            if (live != null)
            {
                Instance = live;
            }

            return live;
        }

        set => Singleton<PlayerGun>.Register(value);
    }

    [NonContent]
    public float CurrentFireRatePercentage { get; private set; }

    [NonContent]
    public bool IsPressing { get; private set; }

    [NonContent]
    public Ray LastRay { get; private set; }

    private static GameStatesController.State CurrentState
    {
        get
        {
            var states = Singleton<GameStatesController>.I;
            return states != null ? states.CurrentState : GameStatesController.State.NONE;
        }
    }

    private static bool InFps => CurrentState == GameStatesController.State.FPS;

    private static bool FingerOnScreen => Fletchline.Engine.Input.Fingers.Count > 0;

    private static bool AllGunsReady
    {
        get
        {
            var changer = Singleton<GunChanger>.I;
            return changer == null || changer.AllGunsReady;
        }
    }

    private static bool VolleyMode
    {
        get
        {
            var shooter = Singleton<PlayerShooter>.I;
            return shooter != null && shooter.multipleBossActive && InFps;
        }
    }

    // Bows are cloned while the scene loads: the volley's calls, the press's, the equip's and the
    // string's steps and the handles they run in are made with the bow, so that a bow equipped in the
    // run (a pickup's upgrade) makes none of them at its first press, equip or shot.
    public PlayerGun()
    {
        multipleStickCallback = MultipleStick;
        clearMultipleCallback = ClearMultiple;
        _equipShootWait = new WaitThen(EquipShootTimerDone);
        _releaseSteps = new EveryFrame(StepReleaseString);
        _multipleLock = new WaitThen(MultipleLockDone);
        _climaxSteps = new ClimaxSteps(this);
        _pressing = new Pressing(this);
        _equipPose = new EquipPose(this);
        _multipleLockHandle = PrepareRoutine();
        _climaxHandle = PrepareRoutine();
        _pressingHandle = PrepareRoutine();
        _equipShootHandle = PrepareRoutine();
        _equipPoseHandle = PrepareRoutine();
        releaseStringDriver = PrepareRoutine();
    }

    /// <summary>
    /// Makes what a bow's first draw fills in (room for the string's three points) for a copy made
    /// ahead and never shown, so that a bow taken in the run makes nothing at its first shot cycle.
    /// Nothing is read, drawn or started here.
    /// </summary>
    public void MakeRoomAhead()
    {
        bowString?.Positions.EnsureCapacity(3);
        PrepareVolleyTimer();
    }

    // The volley's stick call runs in a handle of the scene's timer that the bow keeps and hands back
    // at every stick; its first is made with the bow, not at the first volley's stick in play.
    private void PrepareVolleyTimer() => multipleTimer ??= Singleton<UtilityRoutines>.I?.PrepareRoutine();

    protected override void OnCreate()
    {
        Instance = this;
        startXScale = Transform.LocalScale.X;
        elActive = elObj != null && elObj.ActiveSelf;
        if (elActive)
        {
            elObj!.SetActive(false);
        }

        var state = CurrentState;
        if (state is GameStatesController.State.Merge or GameStatesController.State.MergeToCollect)
        {
            Transform.LocalEulerAngles = localRotMerge;
            Transform.LocalPosition = localPosMerge;
            Transform.LocalScale = localScaleMerge;
        }

        if (FingerOnScreen)
        {
            StartPressing();
        }

        SetHandsActive(false);
        if (state == GameStatesController.State.FPS)
        {
            StartPressingRoutine();
        }

        PrepareVolleyTimer();
    }

    // ---------------- fire rate ----------------

    public void FireRateCollect(float amount) => CurrentFireRatePercentage = MathEx.Clamp01(CurrentFireRatePercentage + amount);

    public void SetFireRatePercentage(float newRate) => CurrentFireRatePercentage = newRate;

    public float GetCurrentFireRatePercentage()
    {
        var shooter = Singleton<PlayerShooter>.I;
        var curve = shooter != null ? shooter.fireRateIncreaseCurveGlobal : null;
        return curve != null ? curve.Evaluate(CurrentFireRatePercentage) : CurrentFireRatePercentage;
    }

    /// <summary>Seconds per shot cycle: the cooldown range walked by the clamped fire-rate curve, never below 0.005.</summary>
    public float GetCurrentFireRateCooldown()
    {
        float x = minMaxFireRateCooldownRange.X;
        float y = minMaxFireRateCooldownRange.Y;
        return MathF.Max(x + (y - x) * MathEx.Clamp01(GetCurrentFireRatePercentage()), 0.005f);
    }

    // ---------------- pressing ----------------

    public void StartPressing()
    {
        IsPressing = true;
        anim?.StartPressing();
        if (InFps && isEquipped)
        {
            RestartPressingRoutine();
        }
    }

    public void StopPressing()
    {
        IsPressing = false;

        // The boss volley fires on release, but only when a normal shot could fire now.
        if (VolleyMode && shootState == BowShootState.WaitToShoot && canShoot && AllGunsReady && !multipleExist && !ClimaxRunning)
        {
            FireNow();
        }
    }

    public void StartPressingRoutine()
    {
        sack?.DestroyAllBullets();
        didSpawnArrows = false;
        RestartPressingRoutine();
    }

    public void PrePressingRoutine()
    {
        sack?.DestroyAllBullets();
        didSpawnArrows = false;
        StopRoutine(pressingRoutine);
        pressingRoutine = null;
    }

    public void Aim()
    {
        var pivot = gunParent != null ? gunParent.Position : Transform.Position;
        var forward = gunParent != null ? gunParent.Forward : Transform.Forward;
        Vector3 point;
        var shooter = Singleton<PlayerShooter>.I;
        if (InFps && shooter != null)
        {
            LastRay = shooter.GetRayFromCrosshair();
            point = LastRay.Origin + LastRay.Direction * shooter.aimDistance;
            if (point == pivot)
            {
                point = pivot + forward;
            }
        }
        else
        {
            point = pivot + Vector3.UnitZ;
        }

        gunLookTargetPoint = point;
    }
}
