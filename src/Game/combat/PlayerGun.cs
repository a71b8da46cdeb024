using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// One bow of the player: its fire rate, the shot cycle (nock, carry the sack to the string, draw,
/// hold, shoot, bring the sack back), the string drawing, the equip poses, the aim and the climax shot.
/// </summary>
/// <remarks>
/// The cycle position runs from 0 to 1 once per cooldown. A phase that ends inside a frame step hands
/// the rest of that step to the next phase, so the bow fires at its cooldown whatever the frame rate.
/// </remarks>
public partial class PlayerGun : Component
{
    private static PlayerGun? instance;
    private static EngineRuntime? instanceRuntime;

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
    private CustomDelegate? multipleStickCallback;
    private CustomDelegate? clearMultipleCallback;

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
            if (instance != null && ReferenceEquals(instanceRuntime, EngineRuntime.Current))
            {
                return instance;
            }

            var changer = Singleton<GunChanger>.I;
            var live = changer != null ? changer.FirstLiveGun() : null;
            if (live != null)
            {
                Instance = live;
            }

            return live;
        }

        set
        {
            instance = value;
            instanceRuntime = EngineRuntime.Current;
        }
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
            globalLerp = MathF.Max(globalLerp, sackWaitThreshold);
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

    // ---------------- equipping ----------------

    public void GunPreEquiped(bool endGame, Vector3 newOffset, float delay)
    {
        SetHandsActive(true);
        ShowRunObjects(!endGame);
        RestartEquipPose(endGame, newOffset);
        shadowObj?.SetActive(!endGame);
        globalLerp = 0f;
    }

    public void GunEquipped(bool endGame, Vector3 newOffset, float delay)
    {
        StartPressingRoutine();
        canShoot = false;
        StopRoutine(equipShootTimer);
        equipShootTimer = StartRoutine(EquipShootTimer());
        if (delay > 0f && scaleUp != null)
        {
            scaleUp.delay = delay;
            canShoot = false;
            scaleUp.ActivateRespawnEffect(scaleUp.Transform, GrownIn);
        }

        SetHandsActive(true);
        isEquipped = true;
        if (!endGame)
        {
            CurrentFireRatePercentage = startFireRatePercentage;
        }

        ShowRunObjects(!endGame);
        var shooter = Singleton<PlayerShooter>.I;
        if (isFireRateGlobal && shooter != null)
        {
            minMaxFireRateCooldownRange = shooter.minMaxFireRateCooldownRangeGlobal;
        }

        RestartEquipPose(endGame, newOffset);
        shadowObj?.SetActive(!endGame);
        globalLerp = 0f;
        if (FingerOnScreen)
        {
            StartPressing();
        }
    }

    private void GrownIn()
    {
        if (this != null && !ClimaxRunning)
        {
            canShoot = true;
        }
    }

    // The bow may draw 0.2 s after an equip; a finger lifted meanwhile stops the press.
    private IEnumerator EquipShootTimer()
    {
        yield return new WaitSeconds(0.2f);
        equipShootTimer = null;

        // A climax shot started meanwhile keeps the bow to itself until its callback.
        if (!ClimaxRunning)
        {
            canShoot = true;
        }

        if (!FingerOnScreen)
        {
            StopPressing();
        }
    }

    private void ShowRunObjects(bool show)
    {
        elObj?.SetActive(show && elActive);
        for (int k = 0; k < endGameClosedObjs.Count; k++)
        {
            endGameClosedObjs[k]?.SetActive(show);
        }
    }

    private void SetHandsActive(bool active)
    {
        leftHand?.SceneObject.SetActive(active);
        rightHand?.SceneObject.SetActive(active);
    }

    private void RestartEquipPose(bool endGame, Vector3 newOffset)
    {
        StopRoutine(equippedRoutine);
        equippedRoutine = StartRoutine(GunEquippedRoutine(endGame, newOffset));
    }

    private IEnumerator GunEquippedRoutine(bool endGame, Vector3 newOffset)
    {
        var pos0 = Transform.LocalPosition;
        var rot0 = Transform.LocalRotation;
        var scale0 = Transform.LocalScale;
        var pos1 = (endGame ? localPosEndGame : localPosInGame) + newOffset;
        var rot1 = endGame ? localRotEndGame : localRotInGame;
        var scale1 = endGame ? localScaleEndGame : localScaleInGame;
        var changer = Singleton<GunChanger>.I;
        float duration = changer != null ? changer.inGameEquipDuration : 0.5f;
        var curve = changer != null ? changer.inGameEquipCurve : null;
        float timer = 0f;
        while (true)
        {
            yield return null;
            if (timer > duration)
            {
                break;
            }

            float t = duration > 0f ? timer / duration : 1f;
            float k = curve != null ? curve.Evaluate(t) : t;
            Transform.LocalPosition = MathEx.Lerp(pos0, pos1, k);
            Transform.LocalScale = MathEx.Lerp(scale0, scale1, k);
            Transform.LocalRotation = Rotations.SlerpUnclamped(rot0, rot1, k);
            timer += GameTime.DeltaTime;
        }

        Transform.LocalPosition = pos1;
        Transform.LocalRotation = rot1;
        Transform.LocalScale = scale1;
        equippedRoutine = null;
    }

    // ---------------- every frame ----------------

    protected override void OnUpdate()
    {
        if (!isEquipped)
        {
            return;
        }

        var state = CurrentState;
        // The blob stays on the ground under the bow while it is shown; placed only during the hand-over it
        // would ride up with the bow's run pose and float at hand height.
        if (shadowObj != null && state is GameStatesController.State.MergeToCollect or GameStatesController.State.CollectToRunner or GameStatesController.State.Runner)
        {
            var vars = Singleton<GameVariablesController>.I;
            if (vars != null && Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, float.PositiveInfinity, vars.groundLayer))
            {
                shadowObj.Transform.Position = hit.Point + 0.02f * Vector3.UnitY + shadowOffset;
            }
        }

        if (isRock && anim != null)
        {
            anim.SetSpeed(minMaxFireRateCooldownRange.X / GetCurrentFireRateCooldown());
        }

        if (gunParent == null)
        {
            return;
        }

        if (!IsPressing || state != GameStatesController.State.FPS)
        {
            gunLookTargetPoint = gunParent.Position + gunParent.Forward;
        }

        var delta = gunLookTargetPoint - gunParent.Position;
        var dir = delta.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(delta);
        var goal = Rotations.LookRotation(dir, Vector3.UnitY);
        if (state == GameStatesController.State.FPS)
        {
            var vars = Singleton<GameVariablesController>.I;
            float speed = vars != null ? vars.gunRotationSpeed : 50f;
            float f = speed < 0f ? 1f : 1f - MathF.Exp(-speed * GameTime.DeltaTime);
            gunParent.Rotation = Rotations.SlerpClamped(gunParent.Rotation, goal, f);
        }
        else
        {
            gunParent.Rotation = goal;
        }
    }

    protected override void OnLateUpdate()
    {
        UpdateLineRendererTips();
        UpdateLineRendererCenter();
    }

    // ---------------- shot cycle ----------------

    private void RestartPressingRoutine()
    {
        StopRoutine(pressingRoutine);
        pressingRoutine = StartRoutine(PressingRoutine());
    }

    private IEnumerator PressingRoutine()
    {
        bool advance = CycleStep(true);
        while (true)
        {
            yield return null;

            // While the climax shot draws this bow, its own cycle waits; it takes over again after the shot.
            if (waitingForClimaxShoot && ClimaxRunning)
            {
                advance = false;
                continue;
            }

            if (advance)
            {
                globalLerp += GameTime.DeltaTime / GetCurrentFireRateCooldown();
            }

            advance = CycleStep(false);
        }
    }

    /// <summary>The share of the cycle for a phase: none at or below its cooldown threshold, growing to its full share at the slowest cooldown.</summary>
    private float Share(float c, float x, float threshold, float share) =>
        c <= threshold ? 0f : share * MathEx.Clamp01(SafeDivide(c - threshold, x - threshold));

    private void ComputeBounds(float? travelShare, out float s, out float w, out float r, out float b, out float h)
    {
        float c = GetCurrentFireRateCooldown();
        float x = minMaxFireRateCooldownRange.X;
        s = travelShare ?? Share(c, x, sackStartToStringMaxFireRate, sackStartToStringCooldownPercentage);
        w = Share(c, x, sackWaitShootMaxFireRate, sackWaitShootCooldownPercentage);
        r = c <= sackAfterShootMaxFireRate
            ? 0f
            : 0.1f + (sackAfterShootCooldownPercentage - 0.1f) * MathEx.Clamp01(SafeDivide(c - sackAfterShootMaxFireRate, x - sackAfterShootMaxFireRate));
        b = s + (1f - (s + w + r));
        h = b + w;
        sackWaitThreshold = h;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) <= float.Epsilon ? 1f : a / b;

    private void ChoosePhase(float s, float b, float h)
    {
        firstPosOffsetToSackStart = Vector3.Zero;
        firstRotOffsetToSackStart = Quaternion.Identity;
        shootState = globalLerp <= s ? BowShootState.SackStartToString
            : globalLerp <= b ? BowShootState.SackStringToStretch
            : globalLerp <= h ? BowShootState.WaitToShoot
            : BowShootState.WaitAfterShoot;
    }

    /// <summary>One step of the cycle; true when the position should advance before the next step.</summary>
    private bool CycleStep(bool first)
    {
        ComputeBounds(null, out float s, out float w, out float r, out float b, out float h);
        if (first)
        {
            ChoosePhase(s, b, h);
        }

        bool fired = false;
        for (int guard = 0; guard < 8; guard++)
        {
            if (!didSpawnArrows)
            {
                Nock(null);
            }

            switch (shootState)
            {
                case BowShootState.SackStartToString:
                    if (s > float.Epsilon && globalLerp < s)
                    {
                        PlaceSackOnTravel(globalLerp / s);
                        return true;
                    }

                    globalLerp = MathF.Max(globalLerp, s);
                    ReachString();
                    continue;

                case BowShootState.SackStringToStretch:
                    if (!canShoot || !AllGunsReady || !IsPressing)
                    {
                        return false;
                    }

                    if (globalLerp < b && b - s > float.Epsilon)
                    {
                        SetDraw(Evaluate(sackStringToFullyStretchedCurve, MathEx.Clamp01((globalLerp - s) / (b - s))));
                        return true;
                    }

                    ReachFullDraw();
                    continue;

                case BowShootState.WaitToShoot:
                    if (fired || multipleExist || VolleyMode || !canShoot || !AllGunsReady || !IsPressing)
                    {
                        return false;
                    }

                    if (globalLerp >= h || w <= 0f)
                    {
                        FireNow();
                        fired = true;
                        continue;
                    }

                    return true;

                default:
                    if (r > 0f && globalLerp < 1f)
                    {
                        PlaceSackOnReturn(Evaluate(sackAfterShootToStartCurve, MathEx.Clamp01((globalLerp - h) / r)));
                        return true;
                    }

                    // What the last step left beyond the cycle's end starts the next cycle.
                    globalLerp = MathEx.Clamp(globalLerp - 1f, 0f, 0.999f);
                    ResetCycle();
                    continue;
            }
        }

        return true;
    }

    private static float Evaluate(AnimationCurve? curve, float t) => curve != null ? curve.Evaluate(t) : t;

    /// <summary>
    /// Nocks the arrows of a new cycle. Several bows nock side by side, so each takes the template as
    /// many places after the shot counter as it stands in the row; together they fire the magazine in turn.
    /// </summary>
    private void Nock(int? customCount)
    {
        didSpawnArrows = true;
        if (sack != null)
        {
            sack.DestroyAllBullets();
            BulletInMagazine? template;
            var magazine = Singleton<MagazineController>.I;
            if (isRock)
            {
                template = magazine != null ? magazine.rock : null;
            }
            else
            {
                var changer = Singleton<GunChanger>.I;
                int offset = changer != null ? Math.Max(0, changer.guns.IndexOf(this)) : 0;
                template = magazine != null ? magazine.GetBullet(offset) : null;
            }

            sack.AssignBulletInMagazine(template);
            if (customCount.HasValue)
            {
                sack.SpawnStart(customCount.Value);
            }
            else
            {
                sack.SpawnStart();
            }
        }

        leftHand?.ArrowsSpawned();
        rightHand?.ArrowsSpawned();
    }

    private void PlaceSackOnTravel(float u)
    {
        if (sack == null || sackStartPos == null || sackStringTarget == null)
        {
            return;
        }

        u = MathEx.Clamp01(u);
        var changer = Singleton<GunChanger>.I;
        var d = sackStringTarget.Position - sackStartPos.Position;
        var pos = sackStartPos.Position
            + MathEx.ProjectOnAxis(d, sackStringTarget.Forward) * Evaluate(changer?.sackStartToTargetZ, u)
            + MathEx.ProjectOnAxis(d, sackStringTarget.Up) * Evaluate(changer?.sackStartToTargetY, u)
            + MathEx.ProjectOnAxis(d, sackStringTarget.Right) * Evaluate(changer?.sackStartToTargetX, u);
        sack.Transform.Position = pos;
        sack.Transform.Rotation = Rotations.SlerpClamped(sackStartPos.Rotation, sackStringTarget.Rotation, u);
    }

    private void PlaceSackOnReturn(float k)
    {
        if (sack == null || sackStartPos == null)
        {
            return;
        }

        var rest = sackStartPos.Position;
        sack.Transform.Position = MathEx.Lerp(rest + firstPosOffsetToSackStart, rest, MathEx.Clamp01(k));
        sack.Transform.Rotation = Rotations.SlerpUnclamped(sackStartPos.Rotation * firstRotOffsetToSackStart, sackStartPos.Rotation, k);
    }

    private void ReachString()
    {
        shootState = BowShootState.SackStringToStretch;
        SetDraw(0f);
        if (sack != null)
        {
            sack.StartFollowStringTarget(sackStringTarget);
        }
    }

    private void ReachFullDraw()
    {
        shootState = BowShootState.WaitToShoot;
        SetDraw(1f);
    }

    private void ResetCycle()
    {
        shootState = BowShootState.SackStartToString;
        didSpawnArrows = false;
        releasingString = false;
        currentStretchAmount = 0f;
        RedrawString();
    }

    /// <summary>Sets the draw amount, redraws the string and lays the fan out for it.</summary>
    private void SetDraw(float amount)
    {
        currentStretchAmount = amount;
        RedrawString();
        sack?.SetStretchPercentage(amount);
    }

    private void RedrawString()
    {
        UpdateLineRendererTips();
        UpdateLineRendererCenter();
    }

    /// <summary>The shot of WaitToShoot: records the sack's pose against its rest point, shoots, snaps the string.</summary>
    private void FireNow()
    {
        shootState = BowShootState.WaitAfterShoot;
        RecordShotPose();
        Shoot();
        ReleaseString();
    }

    private void RecordShotPose()
    {
        if (sack != null && sackStartPos != null)
        {
            firstPosOffsetToSackStart = sack.Transform.Position - sackStartPos.Position;
            firstRotOffsetToSackStart = Quaternion.Inverse(sackStartPos.Rotation) * sack.Transform.Rotation;
        }
    }

    public void Shoot()
    {
        bool volley = VolleyMode;
        if (volley)
        {
            multipleExist = true;
            StopRoutine(multipleLockRoutine);
            multipleLockRoutine = StartRoutine(MultipleLock());
        }

        multipleStickCallback ??= MultipleStick;
        sack?.ShootAllBullets(volley, volley ? multipleStickCallback : null);
        leftHand?.Shoot();
        rightHand?.Shoot();
        var magazine = Singleton<MagazineController>.I;
        if (magazine != null)
        {
            magazine.shotCount++;
        }

        Singleton<PlayerShooter>.I?.crosshairBump?.BumpObj();
        anim?.Shoot();
        (InFps ? shootZMoveBumpFPS : shootZMoveBump)?.DoZBump();
        SoundModule.Instance?.PlayClip(SoundModule.SoundPlayableType.BowRelease, 1f);
    }

    private IEnumerator MultipleLock()
    {
        var changer = Singleton<GunChanger>.I;
        yield return new WaitSeconds(changer != null ? changer.multipleBossCannotStickDelay : 5f);
        multipleExist = false;
        multipleLockRoutine = null;
    }

    /// <summary>A volley arrow stuck: the bow may shoot again a little later.</summary>
    public void MultipleStick()
    {
        if (this == null)
        {
            return;
        }

        multipleTimer?.Stop();
        StopRoutine(multipleLockRoutine);
        multipleLockRoutine = null;
        var changer = Singleton<GunChanger>.I;
        float delay = changer != null ? changer.multipleBossAfterDelay : 2f;
        clearMultipleCallback ??= ClearMultiple;
        var timers = Singleton<UtilityRoutines>.I;
        multipleTimer = timers != null ? timers.DelayedCall(delay, clearMultipleCallback) : null;
        if (timers == null)
        {
            ClearMultiple();
        }
    }

    private void ClearMultiple()
    {
        if (this != null)
        {
            multipleExist = false;
        }
    }

    // ---------------- string ----------------

    public void ReleaseString()
    {
        releasingString = false;
        if (releaseStringDriver is not { IsRunning: true })
        {
            releaseStringDriver = StartRoutine(ReleaseStringDriver());
            if (!releaseStringDriver.IsRunning)
            {
                return;
            }
        }

        releaseStringTimer = 0f;
        releaseStringStartFrame = GameTime.FrameCount;
        releasingString = true;
        currentStretchAmount = 1f - Evaluate(sackAfterShootStringReleaseCurve, 0f);
        RedrawString();
    }

    private void StepReleaseString()
    {
        if (!releasingString || releaseStringStartFrame >= GameTime.FrameCount)
        {
            return;
        }

        float span = GetCurrentFireRateCooldown() * sackAfterShootStringReleasePercentage;
        releaseStringTimer += span > 0f ? GameTime.DeltaTime / span : 2f;
        if (releaseStringTimer > 1f)
        {
            releasingString = false;
            currentStretchAmount = 0f;
        }
        else
        {
            currentStretchAmount = 1f - Evaluate(sackAfterShootStringReleaseCurve, releaseStringTimer);
        }

        RedrawString();
    }

    // Lives while the object is active (deactivation stops it, and with it the snap back);
    // restarted by the next shot.
    private IEnumerator ReleaseStringDriver()
    {
        while (true)
        {
            yield return null;
            StepReleaseString();
        }
    }

    public float GetStretchDistance() =>
        (MathF.Abs(startXScale) > float.Epsilon ? Transform.LocalScale.X / startXScale : 1f) * bowStringStretchDistance;

    public void UpdateLineRendererTips()
    {
        if (bowString == null || leftBowStringPos == null || rightBowStringPos == null)
        {
            return;
        }

        if (bowString.PositionCount < 3)
        {
            bowString.PositionCount = 3;
        }

        bowString.SetPosition(0, StringPoint(leftBowStringPos.Position));
        bowString.SetPosition(2, StringPoint(rightBowStringPos.Position));
    }

    public void UpdateLineRendererCenter()
    {
        if (leftBowStringPos == null || rightBowStringPos == null)
        {
            return;
        }

        float d = GetStretchDistance() * currentStretchAmount;
        var back = (leftBowStringPos.Forward + rightBowStringPos.Forward) * 0.5f;
        var middle = (leftBowStringPos.Position + rightBowStringPos.Position) * 0.5f - back * d;
        if (bowString != null)
        {
            if (bowString.PositionCount < 3)
            {
                bowString.PositionCount = 3;
            }

            bowString.SetPosition(1, StringPoint(middle));
        }

        if (sackStringTarget != null)
        {
            sackStringTarget.Position = middle;
            var a = leftBowStringPos.EulerAngles;
            var c = rightBowStringPos.EulerAngles;

            // Averaged through the shorter way round, so 359 and 1 give 0, not 180.
            sackStringTarget.EulerAngles = new Vector3(
                a.X + MathEx.DeltaAngle(a.X, c.X) * 0.5f,
                a.Y + MathEx.DeltaAngle(a.Y, c.Y) * 0.5f,
                a.Z + MathEx.DeltaAngle(a.Z, c.Z) * 0.5f);
        }

        if (bowStretchScaleTarget != null)
        {
            float k = MathEx.Clamp01(Evaluate(bowStretchScaleCurve, currentStretchAmount));
            bowStretchScaleTarget.LocalScale = MathEx.Lerp(bowStretchScaleMinStretch, bowStretchScaleMaxStretch, k);
        }
    }

    private Vector3 StringPoint(Vector3 world) =>
        bowString == null || bowString.UseWorldSpace ? world : bowString.Transform.InverseTransformPoint(world);

    public void DebugStretchChanged()
    {
        currentStretchAmount = debugStretchAmount;
        RedrawString();
        if (sack != null && sackStringTarget != null)
        {
            sack.Transform.Position = sackStringTarget.Position;
        }
    }
}
