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
public sealed class GameStatesController : Singleton<GameStatesController>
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
    private bool runStarted;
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

        // The frame-rate governor's last decision outlives the level; before it has one, 120.
        int governed = QualityManager.Instance?.decidedFrameRate ?? 0;
        GameTime.TargetFrameRate = governed > 0 ? governed : DefaultTargetFrameRate;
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

    // ---------------- merge screen and hand-over ----------------

    public void MergeStart()
    {
        lightTargetRot = lightMergeRot;
        SetLightIntensity(lightMergeIntensity);
        Singleton<UIManager>.I?.BeforeGame();
        Singleton<BackgroundManager>.I?.BackgroundSlowSet(false, null);
        CurrentState = State.Merge;
        Singleton<GridMerge>.I?.UpdateBuyReady();
        if (closeLods)
        {
            FreezeLods();
        }
    }

    public void MergeToCollectStart()
    {
        Singleton<UIManager>.I?.MergeGunProgressBar();
        CurrentState = State.MergeToCollect;
    }

    public void MergeEnd()
    {
        int level = LevelNumber();
        CommonEvents.NotifyLevelStart(level, level.ToString(CultureInfo.InvariantCulture), null);
        isInGame = true;
    }

    public void MergeToCollectEnd()
    {
        if (!shooterFirst)
        {
            CollectToInGameStart();
            return;
        }

        PlayerSpeedTrigger? last = null;
        var root = LevelRoot();
        if (root != null)
        {
            root.GetComponentsInChildren(speedTriggerBuffer, true);
            for (int k = 0; k < speedTriggerBuffer.Count; k++)
            {
                if (speedTriggerBuffer[k].isTutorial)
                {
                    speedTriggerBuffer[k].didActivate = true;
                    last = speedTriggerBuffer[k];
                }
            }

            speedTriggerBuffer.Clear();
        }

        var shooter = Singleton<PlayerShooter>.I;
        if (shooter != null)
        {
            shooter.stopOnPressing = false;
            shooter.stopOnNotPressing = false;
        }

        var enemies = Singleton<EnemyController>.I;
        if (enemies != null)
        {
            enemies.canFreakingMove = false;
        }

        var runner = Singleton<PlayerMovementController>.I;
        if (runner != null)
        {
            runner.targetSpeed = 0f;
            runner.StopHopping();
        }

        InGameToEndGameStart(last != null ? last.groupToActivate : null);
    }

    /// <summary>
    /// Starts the run: light, ground colour, bow, camera to the runner view, then the ride. It has two
    /// callers, the hand-over and the track's trigger at the runner's first contact; the run starts once,
    /// so the second call cannot drop a running level back into the camera move and lose its triggers.
    /// </summary>
    public void CollectToInGameStart()
    {
        if (runStarted || !(CurrentState is State.NONE or State.Merge or State.MergeToCollect))
        {
            return;
        }

        runStarted = true;
        lightTargetRot = lightRunnerRot;
        SetLightIntensity(lightRunnerIntensity);
        StartRoutine(GroundColorShifter());
        var bow = MergeBow();
        if (bow != null)
        {
            Singleton<GunChanger>.I?.EquipWithDelay(bow, false, 0.1f);
        }

        CurrentState = State.CollectToRunner;
        Singleton<PlayerMovementController>.I?.ToInGame();

        var cam = Singleton<CameraManager>.I;
        var anchor = BossCamAnchor();
        float w;
        bossFlyByRan = bossCam && !shooterFirst && anchor != null;
        if (!bossFlyByRan)
        {
            if (cam != null)
            {
                cam.Lock = false;
                cam.KillAll();
                MoveCameraTo(cam, camRunner, collectToRunnerDuration, null);
            }

            w = collectToRunnerDuration;
        }
        else
        {
            var boss = LevelRoot()?.GetComponentInChildren<Boss>(true);
            SetActive(boss != null ? boss.faceObj : null, true);
            RenderSettings.Fog = false;
            if (!closeLods)
            {
                FreezeLods();
            }

            cam?.SetBaseTarget(anchor, true);
            UtilityRoutines.DelayedCallOrNow(bossCamDelay, () =>
            {
                var rig = Singleton<CameraManager>.I;
                if (rig != null)
                {
                    MoveCameraTo(rig, camRunner, bossCamReturnDuration, () =>
                    {
                        SetActive(boss != null ? boss.faceObj : null, false);
                        if (!closeLods)
                        {
                            ReleaseLods();
                        }
                    });
                }
            });
            w = bossCamDelay + bossCamReturnDuration;
        }

        UtilityRoutines.DelayedCallOrNow(w + startRunnerDelay, CollectToInGameEnd);
        onRunnerStart?.Invoke();
    }

    private void CollectToInGameEnd()
    {
        if (bossFlyByRan)
        {
            ActivateFog();
        }

        InGameStart();
    }

    private void InGameStart()
    {
        var cam = Singleton<CameraManager>.I;
        if (cam != null)
        {
            cam.Lock = false;
        }

        Singleton<UIManager>.I?.InGame();
        Singleton<CurrencyManager>.I?.inGameCoinContainer.UpdateCurrencyObjectsToPrecise();
        CurrentState = State.Runner;
        PressWithHeldFinger();
        Singleton<PlayerMovementController>.I?.StartFollowLevelStart();
    }

    // ---------------- climax ----------------

    public void InGameToEndGameStart(EnemyGroup? groupToActivate)
    {
        if (CurrentState is not (State.Runner or State.MergeToCollect))
        {
            return;
        }

        // A shooter-first level goes from the hand-over straight into the climax; the run counts as started.
        runStarted = true;
        var changer = Singleton<GunChanger>.I;
        var pooler = ObjectPooler.Instance;
        if (changer != null && pooler != null)
        {
            if (changer.go != null)
            {
                pooler.ReturnToPool(changer.go);
            }

            if (changer.lastGunParticle != null)
            {
                pooler.ReturnToPool(changer.lastGunParticle);
            }
        }

        lightTargetRot = lightFPSRot;
        SetLightIntensity(lightFPSIntensity);
        var bow = shooterFirst ? MergeBow() : changer != null && changer.guns.Count > 0 ? changer.guns[0] : null;
        if (changer != null && bow != null)
        {
            changer.Equip(bow, true);
        }

        CurrentState = State.RunnerToFPS;
        var cam = Singleton<CameraManager>.I;
        cam?.SetBaseTarget(null, false);
        Singleton<PlayerMovementController>.I?.ToEndGame();

        var anchor = BossCamAnchor();
        climaxFlyByRan = bossCam && shooterFirst && anchor != null;
        if (!climaxFlyByRan)
        {
            if (cam != null && camFPS != null)
            {
                cam.GoToTransformInDuration(camFPS, runnerToFPSDuration, ClimaxViewStep);
            }

            UtilityRoutines.DelayedCallOrNow(runnerToFPSDuration + startFPSDelay, () =>
            {
                Singleton<FPSTutorialController>.I?.StartWaiting(groupToActivate);
                InGameToEndGameEnd();
            });
        }
        else
        {
            RenderSettings.Fog = false;
            var boss = LevelRoot()?.GetComponentInChildren<Boss>(true);
            SetActive(boss != null ? boss.faceObj : null, true);
            if (!closeLods)
            {
                FreezeLods();
            }

            cam?.SetBaseTarget(anchor, true);
            UtilityRoutines.DelayedCallOrNow(bossCamDelay, () =>
            {
                var rig = Singleton<CameraManager>.I;
                if (rig != null && camFPS != null)
                {
                    rig.GoToTransformInDuration(camFPS, bossCamReturnDuration, () =>
                    {
                        ClimaxViewStep();
                        SetActive(boss != null ? boss.faceObj : null, false);
                        if (!closeLods)
                        {
                            ReleaseLods();
                        }
                    });
                }
            });
            UtilityRoutines.DelayedCallOrNow(bossCamDelay + bossCamReturnDuration + startFPSDelay, () =>
            {
                Singleton<FPSTutorialController>.I?.StartWaiting(groupToActivate);
                InGameToEndGameEnd();
            });
        }
    }

    private void ClimaxViewStep()
    {
        var cam = Singleton<CameraManager>.I;
        cam?.SetBaseTarget(camFPS, true);
        Singleton<PlayerMovementController>.I?.ResetOffsetInDuration(startFPSDelay);
        Singleton<FPSTutorialController>.I?.FPSStarted();
        if (cam != null)
        {
            cam.Lock = true;
        }
    }

    private void InGameToEndGameEnd()
    {
        EndGameStart();
        if (climaxFlyByRan)
        {
            ActivateFog();
        }
    }

    private void EndGameStart()
    {
        Singleton<UIManager>.I?.EndGame();
        CurrentState = State.FPS;
        Singleton<PlayerHealthController>.I?.FPS();
        var changer = Singleton<GunChanger>.I;
        if (changer != null && changer.guns.Count > 0 && changer.guns[0] != null)
        {
            changer.guns[0].StartPressingRoutine();
        }

        PressWithHeldFinger();
    }

    // ---------------- results ----------------

    public void SmallWin(bool actualWin)
    {
        if (!InRunOrClimax())
        {
            return;
        }

        Singleton<UIManager>.I?.Win();
        LevelCompleted(actualWin);
        FarthestPointFlagger.Instance?.CheckNewBest();
        Singleton<PlayerMovementController>.I?.StopFollow();
        Shake();
        PlaySound("LevelComplete");
        Log.Debug("Small Win");

        // A win plays the success vibration.
        Haptic("Success");
        CurrentState = State.Win;
        RecordWin();
    }

    public void BigWin()
    {
        if (!InRunOrClimax())
        {
            return;
        }

        CurrentState = State.Win;
        PlaySound("LevelComplete");
        Singleton<UIManager>.I?.Win();
        LevelCompleted(true);
        RecordWin();
    }

    public void Lose(bool isDeadlyEnemy)
    {
        if (!InRunOrClimax())
        {
            return;
        }

        if (!isHardFailPushBack || isDeadlyEnemy)
        {
            Singleton<UIManager>.I?.Fail();
            PlaySound("LevelFail");
            LevelCompleted(false);
            Singleton<PlayerMovementController>.I?.StopFollow();
            Shake();
            Haptic("Failure");
            CurrentState = State.Lose;
            Singleton<CurrencyManager>.I?.LoseGame();
            return;
        }

        Singleton<PlayerMovementController>.I?.PushBack();
        Shake();
        Haptic("Failure");
        var changer = Singleton<GunChanger>.I;
        if (changer == null)
        {
            return;
        }

        var powerUps = Singleton<PowerUpController>.I;
        float unit = powerUps != null ? powerUps.oneUnitFireRateValue : 0.01f;
        for (int k = 0; k < changer.guns.Count; k++)
        {
            if (changer.guns[k] != null)
            {
                changer.guns[k].FireRateCollect(unit * -fireRateDecreaseAmount);
            }
        }

        var holder = changer.particleHolder;
        if (holder != null)
        {
            changer.lastGunParticle = ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.FireRateCollectGunNegative, holder.Position, holder.Rotation, holder);
        }
    }

    public void WaitForChest()
    {
        if (InRunOrClimax())
        {
            CurrentState = State.OpeningLastTreasure;
        }
    }

    public void PostTreasureWinToBack()
    {
        if (CurrentState != State.OpeningLastTreasure)
        {
            return;
        }

        CurrentState = State.Win;
        LevelCompleted(true);
        RecordWin();
        PlaySound("LevelComplete");
        WinToMerge();
    }

    public void PostTreasureWin()
    {
        if (CurrentState != State.OpeningLastTreasure)
        {
            return;
        }

        CurrentState = State.Win;
        Singleton<UIManager>.I?.Win();
        LevelCompleted(true);
        RecordWin();
        PlaySound("LevelComplete");
    }

    /// <summary>Leaves a won level: the end-of-level interstitial when one is due, then the reload. Returns at once.</summary>
    public void WinToMerge()
    {
        if (CurrentState != State.Win)
        {
            return;
        }

        CurrentState = State.WinToMerge;
        interstitialPast = false;
        StartRoutine(WinToMergeRoutine());
    }

    public void LoseToMerge()
    {
        if (CurrentState != State.Lose)
        {
            return;
        }

        CurrentState = State.LoseToMerge;
        LeaveLevel();
    }

    public void Restart()
    {
        if (!InRunOrClimax())
        {
            return;
        }

        CurrentState = State.Restart;
        LevelCompleted(false);
        LeaveLevel();
    }

    public void LoseClimax()
    {
        Shake();
        Haptic("Failure");
    }

    public void ToggleInterstitial(bool newState) => interstitialPast = newState;

    public void DeactivateFog() => RenderSettings.Fog = false;

    private IEnumerator WinToMergeRoutine()
    {
        if (AdManagerBase.Instance != null)
        {
            // Stepped by hand so that a wait that is over at once lets the reload follow within the call.
            var wait = WaitForInterstitial();
            while (wait.MoveNext())
            {
                yield return wait.Current;
            }
        }

        LeaveLevel();
    }

    /// <summary>
    /// Over when the wrapper reports the interstitial closed, failed or not shown; also, with a warning,
    /// when no interstitial has started within <see cref="InterstitialStartTimeout"/> real seconds, so a
    /// lost report cannot hold the player on the results.
    /// </summary>
    private IEnumerator WaitForInterstitial()
    {
        var ad = AdManagerBase.Instance;
        if (ad == null || !ad.CanRequestInterstitial())
        {
            yield break;
        }

        if (ad.CheckInterstitialAdLoaded(InterstitialPlacement))
        {
            ad.ShowInterstitial(InterstitialPlacement);
        }
        else
        {
            interstitialPast = true;
        }

        float start = GameTime.UnscaledTime;
        while (!interstitialPast)
        {
            if (ad == null)
            {
                Log.Warning("The advertising wrapper went away during the end-of-level interstitial; leaving the level");
                break;
            }

            if (!ad.IsInterstitialShowing && GameTime.UnscaledTime - start >= InterstitialStartTimeout)
            {
                Log.Warning($"No interstitial started within {InterstitialStartTimeout} s; leaving the level");
                break;
            }

            yield return null;
        }

        interstitialPast = false;
    }

    private void LeaveLevel()
    {
        Tweens.KillAll(false);
        ReloadScene();
        Singleton<CurrencyManager>.I?.WinToBefore();
    }

    private void ReloadScene()
    {
        reloadPending = true;
        var background = Singleton<BackgroundManager>.I;
        if (background == null || background.backgroundCanvasGroup == null)
        {
            LoadGameScene();
            return;
        }

        background.BackgroundSlowSet(true, LoadGameScene);
    }

    // The reload rides on the cover's fade-in; should another fade replace it, the fade-in starts again.
    private void WatchReload()
    {
        if (!reloadPending || sceneLoadRequested)
        {
            return;
        }

        var background = Singleton<BackgroundManager>.I;
        var cover = background != null ? background.backgroundCanvasGroup : null;
        if (background == null || cover == null)
        {
            LoadGameScene();
        }
        else if (!background.IsFading(cover))
        {
            background.BackgroundSlowSet(true, LoadGameScene);
        }
    }

    private void LoadGameScene()
    {
        if (sceneLoadRequested)
        {
            return;
        }

        sceneLoadRequested = true;
        Scenes.Load(GameSceneIndex);
    }

    private void RecordWin()
    {
        Singleton<LevelManager>.I?.IncreaseLevelCount();
        Singleton<PowerUpController>.I?.IncrementStep();
        var wallet = Singleton<CurrencyManager>.I;
        wallet?.GainCurrency(true, wallet.winGameDefaultGain);
    }

    private void LevelCompleted(bool completed)
    {
        int level = LevelNumber();
        CommonEvents.NotifyLevelCompleted(level, level.ToString(CultureInfo.InvariantCulture), completed, null);
    }

    // ---------------- developer keys ----------------

    private void DeveloperKeys()
    {
        if (Input.GetKeyDown(Key.Alpha1))
        {
            Singleton<UIManager>.I?.Fail();
            Singleton<PlayerMovementController>.I?.StopFollow();
            Shake();
            Haptic("Failure");
            CurrentState = State.Lose;
            Singleton<CurrencyManager>.I?.LoseGame();
        }
        else if (Input.GetKeyDown(Key.Alpha2))
        {
            ChangeFireRate(fireRateStep);
        }
        else if (Input.GetKeyDown(Key.Alpha3))
        {
            ChangeFireRate(-fireRateStep);
        }
        else if (Input.GetKeyDown(Key.Y))
        {
            SmallWin(true);
        }
        else if (Input.GetKeyDown(Key.U))
        {
            BigWin();
        }
    }

    private static void ChangeFireRate(float amount)
    {
        var changer = Singleton<GunChanger>.I;
        if (changer == null)
        {
            return;
        }

        for (int k = 0; k < changer.guns.Count; k++)
        {
            if (changer.guns[k] != null)
            {
                changer.guns[k].FireRateCollect(amount);
            }
        }
    }

    // ---------------- presentation ----------------

    private IEnumerator GroundColorShifter()
    {
        float c = 0f;
        while (c < collectToRunnerDuration)
        {
            c += GameTime.DeltaTime;
            SetGroundColor(Color.Lerp(groundMergeColor, groundRunnerColor, GroundProgress(c)));
            yield return null;
        }

        SetGroundColor(Color.Lerp(groundMergeColor, groundRunnerColor, GroundProgress(c)));
    }

    private float GroundProgress(float c) => collectToRunnerDuration > 0f ? MathEx.Clamp01(c / collectToRunnerDuration) : 1f;

    private void ActivateFog()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 0f;
        fogRoutine?.Stop();
        fogRoutine = StartRoutine(FogRoutine());
    }

    private IEnumerator FogRoutine()
    {
        float t = 0f;
        while (t <= fogDuration)
        {
            float p = fogDuration > 0f ? MathEx.Clamp01(t / fogDuration) : 1f;
            RenderSettings.FogStart = FogFarDistance + (stdFogValueStart - FogFarDistance) * p;
            RenderSettings.FogEnd = FogFarDistance + (stdFogValueEnd - FogFarDistance) * p;
            yield return Wait.EndOfFrame;
            t += GameTime.DeltaTime;
        }

        RenderSettings.FogStart = stdFogValueStart;
        RenderSettings.FogEnd = stdFogValueEnd;
        fogRoutine = null;
    }

    private void SetGroundColor(Color color)
    {
        if (groundGradientRenderer != null)
        {
            groundGradientRenderer.Color = color;
        }
    }

    private void SetLightIntensity(float intensity)
    {
        if (light != null)
        {
            light.Intensity = intensity;
        }
    }

    private void MoveCameraTo(CameraManager cam, Transform? target, float duration, Action? then)
    {
        if (target == null)
        {
            then?.Invoke();
            return;
        }

        cam.GoToTransformInDuration(target, duration, () =>
        {
            Singleton<CameraManager>.I?.SetBaseTarget(target, true);
            then?.Invoke();
        });
    }

    private void FreezeLods()
    {
        var root = LevelRoot();
        if (root == null)
        {
            return;
        }

        root.GetComponentsInChildren(lodBuffer, true);
        for (int k = 0; k < lodBuffer.Count; k++)
        {
            lodBuffer[k].LoadLevel(0);
            lodBuffer[k].Deactivate();
        }

        lodBuffer.Clear();
    }

    private void ReleaseLods()
    {
        var root = LevelRoot();
        if (root == null)
        {
            return;
        }

        root.GetComponentsInChildren(lodBuffer, true);
        for (int k = 0; k < lodBuffer.Count; k++)
        {
            lodBuffer[k].LoadLevel(lodBuffer[k].lodLevels.Count - 1);
            lodBuffer[k].Activate();
        }

        lodBuffer.Clear();
    }

    private static void PressWithHeldFinger()
    {
        var fingers = Input.Fingers;
        if (fingers.Count > 0)
        {
            Singleton<PlayerShooter>.I?.OnFingerDown(fingers[0]);
        }
    }

    private static PlayerGun? MergeBow()
    {
        var merge = Singleton<MergeGunController>.I;
        var gun = merge != null ? merge.currentGun : null;
        return gun != null ? gun.GetComponent<PlayerGun>() : null;
    }

    private Transform? LevelRoot()
    {
        var level = Singleton<LevelManager>.I?.CurrentLevel;
        if (level == null)
        {
            return null;
        }

        return level.levelParent != null ? level.levelParent : level.Transform;
    }

    private Transform? BossCamAnchor()
    {
        var end = LevelRoot()?.GetComponentInChildren<LevelEnd>(true);
        return end != null ? end.bossCam : null;
    }

    private bool InRunOrClimax() => CurrentState is State.Runner or State.FPS;

    private static int LevelNumber()
    {
        var levels = Singleton<LevelManager>.I;
        return (levels != null ? levels.LevelIndex : 0) + 1;
    }

    private static void Shake() => Singleton<CameraShakeManager>.I?.ShakeCamera(CameraShakeType.Normal);

    private static void Haptic(string kind) => CycleHooks.PlayHaptic?.Invoke(kind);

    private static void PlaySound(string kind) => CycleHooks.PlaySound?.Invoke(kind, 1f);

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null)
        {
            obj.SetActive(active);
        }
    }
}
