using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The level-end climax shot: the bow draws by itself, waits for the multiplier plate to land on it,
/// grows its fan to the multiplied number while drawing, and releases it with trails, long life and speed.
/// </summary>
public partial class PlayerGun
{
    /// <summary>Seconds the climax shot waits for the plate to land before it fires the plain fan.</summary>
    public float climaxPlateTimeout = 5f;

    [NonContent]
    public bool climaxMultiplierCame;

    [NonContent]
    public int climaxMultiplier = 1;

    private Routine? climaxRoutine;
    private bool waitingForClimaxShoot;
    private bool multiplicationWaiting;
    private float climaxFireRateCooldown = 1f;
    private int arrowCount0 = 1;
    private int arrowCount1 = 1;

    private enum ClimaxNext
    {
        Nothing,
        AdvanceAtBowSpeed,
        AdvanceWhileGrowing,
        WaitForPlate,
        PauseAtFullDraw,
        WaitAfterShot,
    }

    private bool ClimaxRunning => climaxRoutine is { IsRunning: true };

    public void ClimaxEndShot(int arrowCount, float postShootWait, CustomDelegate? postShootCallback)
    {
        canShoot = false;
        StopRoutine(climaxRoutine);
        climaxRoutine = _climaxHandle = StartRoutine(_climaxSteps.Begin(arrowCount, postShootWait, postShootCallback), _climaxHandle);
    }

    /// <summary>The plate landed: the fan may grow now.</summary>
    public void ClimaxMultiplierCame(int multiplier)
    {
        climaxMultiplierCame = true;
        climaxMultiplier = multiplier;
        didSpawnArrows = true;
        leftHand?.ArrowsSpawned();
        rightHand?.ArrowsSpawned();
    }

    // The climax shot's first step, in the step that starts it: draws from the start, the fan nocked.
    private ClimaxNext BeginClimax(int climaxArrowCount)
    {
        waitingForClimaxShoot = true;
        var vars = Singleton<GameVariablesController>.I;
        float travel = vars != null ? vars.climaxStartToStringDuration : 2f;
        ComputeBounds(travel, out float s, out float w, out float r, out float b, out float h);
        globalLerp = 0f;
        climaxMultiplierCame = false;
        ChoosePhase(s, b, h);
        multiplicationWaiting = true;
        var plate = FollowerClimaxNumerator.Instance;
        climaxFireRateCooldown = plate != null ? plate.climaxFireRateCooldown : 1f;
        var multi = Singleton<MultipleShootController>.I;
        arrowCount0 = multi != null ? multi.currentArrowCount : 1;
        arrowCount1 = arrowCount0 * climaxArrowCount;
        ClimaxStrechSoundMaster.Instance?.StartStrechingSound();
        return ClimaxCommon(s, w, r, b, h);
    }

    // A later step of the climax shot, once a frame: waits for the plate (giving up after the timeout)
    // or moves the draw on, then the shot's next pose.
    private ClimaxNext StepClimax(ClimaxNext next, ref float plateWait)
    {
        float dt = GameTime.DeltaTime;
        if (next == ClimaxNext.WaitForPlate)
        {
            // A plate that never lands must not block the bow for the rest of the level.
            plateWait += dt;
            if (!climaxMultiplierCame && plateWait >= climaxPlateTimeout)
            {
                Log.Debug("Climax plate did not land; firing the plain fan");
                arrowCount1 = arrowCount0;
                climaxMultiplierCame = true;
            }

            return ClimaxPlateCheck();
        }

        if (next == ClimaxNext.AdvanceAtBowSpeed)
        {
            globalLerp += dt / GetCurrentFireRateCooldown();
        }
        else if (next == ClimaxNext.AdvanceWhileGrowing)
        {
            globalLerp += climaxFireRateCooldown > 0f ? dt / climaxFireRateCooldown : 1f;
        }

        ComputeBounds(null, out float s, out float w, out float r, out float b, out float h);
        return ClimaxCommon(s, w, r, b, h);
    }

    // The climax shot's routine, kept by the bow and started again by every climax: its first step in
    // the step that starts it, then one a frame; after the fan has grown it pauses at full draw (then a
    // frame more), and after the shot it waits, clears the routine, calls back and lets the bow shoot.
    private sealed class ClimaxSteps(PlayerGun gun) : IEnumerator
    {
        private const int NotStarted = 0;
        private const int Stepping = 1;
        private const int PausedAtFullDraw = 2;
        private const int AfterShot = 3;
        private const int Done = 4;

        private readonly WaitSeconds _pause = new(0f);
        private readonly WaitSeconds _afterShot = new(0f);
        private int _arrowCount;
        private float _postShootWait;
        private CustomDelegate? _callback;
        private ClimaxNext _next;
        private float _plateWait;
        private int _state = Done;

        public object? Current { get; private set; }

        public ClimaxSteps Begin(int arrowCount, float postShootWait, CustomDelegate? callback)
        {
            _arrowCount = arrowCount;
            _postShootWait = postShootWait;
            _callback = callback;
            _plateWait = 0f;
            Current = null;
            _state = NotStarted;
            return this;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case NotStarted:
                    _next = gun.BeginClimax(_arrowCount);
                    return Yield();
                case Stepping:
                    _next = gun.StepClimax(_next, ref _plateWait);
                    return Yield();
                case PausedAtFullDraw:
                    gun.multiplicationWaiting = false;
                    Current = null;
                    _state = Stepping;
                    return true;
                case AfterShot:
                    _state = Done;
                    Current = null;
                    var callback = _callback;
                    _callback = null;
                    gun.climaxRoutine = null;
                    callback?.Invoke();
                    gun.canShoot = true;
                    return false;
                default:
                    return false;
            }
        }

        // What the shot waits on after a step: the pause at full draw, the wait after the shot, or the next frame.
        private bool Yield()
        {
            switch (_next)
            {
                case ClimaxNext.PauseAtFullDraw:
                    _pause.Seconds = gun.climaxWaitAfterArrowsMultiplied;
                    Current = _pause;
                    _state = PausedAtFullDraw;
                    return true;
                case ClimaxNext.WaitAfterShot:
                    _afterShot.Seconds = _postShootWait;
                    Current = _afterShot;
                    _state = AfterShot;
                    return true;
                default:
                    Current = null;
                    _state = Stepping;
                    return true;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    private ClimaxNext ClimaxCommon(float s, float w, float r, float b, float h)
    {
        if (!waitingForClimaxShoot)
        {
            return ClimaxNext.WaitAfterShot;
        }

        if (!didSpawnArrows)
        {
            var multi = Singleton<MultipleShootController>.I;
            Nock(multi != null ? multi.currentArrowCount : 1);
        }

        FollowerClimaxNumerator.Instance?.JumpToGun(this);
        switch (shootState)
        {
            case BowShootState.SackStartToString:
                if (s > float.Epsilon)
                {
                    PlaceSackOnTravel(globalLerp / s);
                }

                if (globalLerp >= s || s <= float.Epsilon)
                {
                    globalLerp = s;
                    ReachString();
                    return ClimaxNext.Nothing;
                }

                return ClimaxNext.AdvanceAtBowSpeed;

            case BowShootState.SackStringToStretch:
                if (!AllGunsReady)
                {
                    return ClimaxNext.Nothing;
                }

                float span = b - s;
                SetDraw(Evaluate(sackStringToFullyStretchedCurve, span > float.Epsilon ? MathEx.Clamp01((globalLerp - s) / span) : 1f));
                if (globalLerp >= b)
                {
                    globalLerp = b;
                    ReachFullDraw();
                    sack?.ChangeArrowCount(arrowCount1);
                    return multiplicationWaiting ? ClimaxNext.PauseAtFullDraw : ClimaxNext.Nothing;
                }

                return ClimaxPlateCheck();

            case BowShootState.WaitToShoot:
                if (multipleExist || VolleyMode || !AllGunsReady)
                {
                    return ClimaxNext.Nothing;
                }

                if (globalLerp >= h || w <= 0f)
                {
                    globalLerp = h;
                    shootState = BowShootState.WaitAfterShoot;
                    RecordShotPose();
                    var vars = Singleton<GameVariablesController>.I;
                    if (sack != null && vars != null)
                    {
                        sack.AddObjectToAllBullets(vars.arrowTrailTemplate, Vector3.Zero);
                        sack.SetBulletLifeAndSpeed(vars.climaxBulletLifetime, vars.climaxBulletSpeed);
                    }

                    ClimaxStrechSoundMaster.Instance?.EndStrechingSound();
                    SoundModule.Instance?.PlayClip(SoundModule.SoundPlayableType.StrechRelease, 1f);
                    Shoot();
                    ReleaseString();
                    waitingForClimaxShoot = false;
                    return ClimaxNext.Nothing;
                }

                return ClimaxNext.AdvanceAtBowSpeed;

            default:
                if (r > 0f && globalLerp < 1f)
                {
                    PlaceSackOnReturn(Evaluate(sackAfterShootToStartCurve, MathEx.Clamp01((globalLerp - h) / r)));
                    return ClimaxNext.AdvanceAtBowSpeed;
                }

                globalLerp = 0f;
                ResetCycle();
                return ClimaxNext.Nothing;
        }
    }

    /// <summary>While drawing: grows the fan with the draw once the plate has landed, else waits for it.</summary>
    private ClimaxNext ClimaxPlateCheck()
    {
        if (!climaxMultiplierCame)
        {
            return ClimaxNext.WaitForPlate;
        }

        int count = MathEx.FloorToInt(MathEx.Clamp01(currentStretchAmount) * (arrowCount1 - arrowCount0) + arrowCount0);
        sack?.ChangeArrowCount(count);
        return ClimaxNext.AdvanceWhileGrowing;
    }
}
