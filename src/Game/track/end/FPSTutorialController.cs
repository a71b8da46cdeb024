using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The hint at the start of the shooting phase. The phase's enemies stand still until the player's first
/// touch (or a finger already held for <see cref="inputDelay"/>), which hides the hint, shows the
/// crosshair, lets the enemies walk and wakes the group handed over with the phase.
/// </summary>
public class FPSTutorialController : Singleton<FPSTutorialController>
{
    /// <summary>Runner speed when the first touch comes after the handed-over group has already died.</summary>
    public const float RideOnSpeed = 8f;

    public SceneObject? tutorialObj;
    public float yaziDelay = 1f;
    public float openDelay;
    public float inputDelay = 0.8f;
    public float crosshairFirstScale = 2f;

    [NonContent]
    public EnemyGroup? enemyGroup;

    [NonContent]
    public bool isWaiting;

    [NonContent]
    public float startTime;

    // Once the first touch has come, a late show of the hint (the camera's arrival with a delay)
    // must not bring it back for the rest of the level.
    private bool didFinish;

    // The hint's delayed calls, made once rather than at each climax.
    private readonly CustomDelegate showHint;
    private readonly CustomDelegate hideHint;

    public FPSTutorialController()
    {
        showHint = ShowHint;
        hideHint = HideHint;
    }

    protected override void OnStart()
    {
        SetActive(tutorialObj, false);
        var crosshair = Singleton<PlayerShooter>.I?.crosshairT;
        if (crosshair != null)
        {
            crosshair.SceneObject.SetActive(false);

            // Its interface is first shown when the shooting starts.
            crosshair.GetComponent<BumpGeneric>()?.MakeAhead();
        }
    }

    /// <summary>The camera has reached the first-person view: the hint comes after <see cref="openDelay"/>.</summary>
    public void FPSStarted() => UtilityRoutines.DelayedCallOrNow(openDelay, showHint);

    /// <summary>The shooting phase has begun: wait for the first touch, then wake <paramref name="newGroup"/>.</summary>
    public void StartWaiting(EnemyGroup? newGroup)
    {
        if (isWaiting)
        {
            return;
        }

        isWaiting = true;
        didFinish = false;
        if (Input.Fingers.Count > 0)
        {
            startTime = GameTime.Time;
        }

        enemyGroup = newGroup;
        SetActive(tutorialObj, true);
    }

    public bool IsWaiting() => isWaiting;

    protected override void OnUpdate()
    {
        if (!isWaiting)
        {
            return;
        }

        var fingers = Input.Fingers;
        if (fingers.Count == 0)
        {
            return;
        }

        var finger = fingers[0];
        if (finger.Down)
        {
            EndWaiting();
            if (enemyGroup != null)
            {
                enemyGroup.Activate();
            }

            ReleaseShooting();
        }
        else if (finger.Held && GameTime.Time - startTime >= inputDelay)
        {
            EndWaiting();
            ReleaseShooting();
            if (enemyGroup != null)
            {
                enemyGroup.Activate();
            }
        }
    }

    private void EndWaiting()
    {
        isWaiting = false;
        didFinish = true;
        UtilityRoutines.DelayedCallOrNow(yaziDelay, hideHint);
    }

    // Crosshair shown, enemies free to walk; a group already dead leaves nothing to shoot, so the runner rides on.
    private void ReleaseShooting()
    {
        var crosshair = Singleton<PlayerShooter>.I?.crosshairT;
        if (crosshair != null)
        {
            crosshair.SceneObject.SetActive(true);
            crosshair.LocalScale = new Vector3(crosshairFirstScale);
        }

        var enemies = Singleton<EnemyController>.I;
        if (enemies != null)
        {
            enemies.canFreakingMove = true;
        }

        if (enemyGroup != null && enemyGroup.AllEnemiesDead)
        {
            var runner = Singleton<PlayerMovementController>.I;
            if (runner != null)
            {
                runner.targetSpeed = RideOnSpeed;
                runner.StartHopping();
            }
        }
    }

    private void ShowHint()
    {
        if (!didFinish)
        {
            SetActive(tutorialObj, true);
        }
    }

    private void HideHint() => SetActive(tutorialObj, false);

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null)
        {
            obj.SetActive(active);
        }
    }
}
