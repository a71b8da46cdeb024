using System.Collections;
using System.Globalization;
using System.Numerics;
using Fletchline.Engine;
using VantorSDK;

/// <summary>
/// The conductor of one level in the game scene: holds the level phase and owns every phase change, from
/// the merge screen through the hand-over to the bow, the run and the first-person climax to the results
/// and the reload of the game scene. Each change also sets the presentation of the new phase (light,
/// ground colour, fog, camera, level-of-detail switching, panels) and reports the level's analytics.
///
/// The climax start, the results and the ways back to the merge screen act only in their phases and
/// ignore calls in any other; the timed steps run once scheduled, whatever the phase meanwhile.
/// </summary>
public sealed partial class GameStatesController : Singleton<GameStatesController>
{
    public const string InterstitialPlacement = "通关";

    /// <summary>Real seconds the end-of-level wait allows the advertising wrapper to start the interstitial.</summary>
    public const float InterstitialStartTimeout = 10f;

    public const int GameSceneIndex = 1;
    public const int DefaultTargetFrameRate = 120;

    private const float FogFarDistance = 100f;

    public enum State
    {
        NONE = 0,
        Merge = 1,
        MergeToCollect = 2,
        CollectToRunner = 3,
        Runner = 4,
        Lose = 5,
        Win = 6,
        WinToMerge = 7,
        LoseToMerge = 8,
        Restart = 9,
        RunnerToFPS = 10,
        FPS = 11,
        OpeningLastTreasure = 12,
    }

    public Transform? camMergeTarget;
    public Transform? camCollect;
    public Transform? camRunner;
    public Transform? camFPS;
    public Transform? chestCamera;
    public Transform? climaxCamera;
    public Transform? lightTransform;
    public Light? light;
    public Quaternion lightMergeRot = Quaternion.Identity;
    public Quaternion lightRunnerRot = Quaternion.Identity;
    public Quaternion lightFPSRot = Quaternion.Identity;
    public float lightMergeIntensity;
    public float lightRunnerIntensity;
    public float lightFPSIntensity;
    public float lightRotChangeLerp = 10f;
    public SpriteRenderer? groundGradientRenderer;
    public Color groundMergeColor = Color.White;
    public Color groundRunnerColor = Color.White;
    public float progressBarDelay;
    public float mergeToCollectDuration = 0.6f;
    public float collectToRunnerDuration = 0.6f;
    public float runnerToFPSDuration = 0.6f;
    public float startRunnerDelay = 0.1f;
    public float startFPSDelay = 0.1f;
    public float runnerToChestDuration = 0.6f;
    public bool isHardFailPushBack = true;
    public int fireRateDecreaseAmount = 20;
    public float fireRateStep = 0.4f;
    public bool closeLods;
    public bool shooterFirst;
    public bool bossCam;
    public float bossCamDelay = 2f;
    public float bossCamReturnDuration = 2f;
    public float fogDuration = 1f;

    [NonContent]
    public Quaternion lightTargetRot = Quaternion.Identity;

    /// <summary>Set by the advertising wrapper when the end-of-level interstitial is over.</summary>
    [NonContent]
    public bool interstitialPast;

    [NonContent]
    public float stdFogValueStart;

    [NonContent]
    public float stdFogValueEnd;

    private readonly List<LODPowerUp> lodBuffer = new();
    private readonly List<PlayerSpeedTrigger> speedTriggerBuffer = new();
    private bool isInGame;
    private bool bossFlyByRan;
    private bool climaxFlyByRan;
    private bool reloadPending;
    private bool sceneLoadRequested;
    private Routine? fogRoutine;

    public event CustomDelegate? onRunnerStart;

    [NonContent]
    public State CurrentState { get; set; }

    public bool CanMerge => CurrentState == State.Merge;

    public bool CanShoot => CurrentState == State.Runner;

    public bool IsInGame => isInGame;

    protected override void OnCreate()
    {
        CurrentState = State.Merge;
        lightTargetRot = lightTransform != null ? lightTransform.Rotation : Quaternion.Identity;
        Singleton<BackgroundManager>.I?.BackgroundFastSet(true);
        Singleton<LevelManager>.I?.SendNewLevel();
        Singleton<CameraManager>.I?.SetBaseTarget(camMergeTarget, true);

        // Every load starts at 120; the frame-rate governor's next measurement may lower it.
        GameTime.TargetFrameRate = DefaultTargetFrameRate;
        GameTime.VSyncCount = 0;
        stdFogValueStart = RenderSettings.FogStart;
        stdFogValueEnd = RenderSettings.FogEnd;
        SetGroundColor(groundMergeColor);
    }

    protected override void OnUpdate()
    {
        if (lightTransform != null)
        {
            lightTransform.Rotation = Rotations.SlerpClamped(lightTransform.Rotation, lightTargetRot, lightRotChangeLerp * GameTime.DeltaTime);
        }

        if (Input.DeveloperMode)
        {
            DeveloperKeys();
        }

        WatchReload();
    }
}
