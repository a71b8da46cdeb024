/*
 * Carries the level from the merge screen to the moment the runner starts to move.
 * MergeToCollectEnd picks the route: with shooterFirst it goes straight to the climax, otherwise
 * CollectToInGameStart moves the camera and schedules CollectToInGameEnd, which hands over to
 * InGameStart. CurrentState records the phase at each step, and bossFlyByRan carries the camera
 * choice across the delay.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Fletchline.Engine;
using VantorSDK;

public partial class GameStatesController
{
    public void MergeStart()
    {
        lightTargetRot = lightMergeRot;
        SetLightIntensity(lightMergeIntensity);
        Singleton<UIManager>.I?.BeforeGame();
        Singleton<BackgroundManager>.I?.BackgroundSlowSet(false, null);
        CurrentState = State.Merge;
        Singleton<GridMerge>.I?.UpdateBuyReady();
        // With closeLods set the freeze is made here, which is why the boss fly-by freezes and
        // releases the LODs only when it is off.
        if (closeLods)
        {
            FreezeLods();
        }
    }

    /// <summary>
    /// The shooter-first route depends on this state: InGameToEndGameStart returns at once unless
    /// the phase is Runner or MergeToCollect.
    /// </summary>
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

        // There is no run on this route, so tutorial speed triggers are marked as already
        // activated. If several exist, the last one found supplies the enemy group.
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

            // The list is a reused field; emptying it keeps it from holding on to this level's
            // triggers.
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

        // Without a tutorial trigger the climax still starts, with a null group.
        InGameToEndGameStart(last != null ? last.groupToActivate : null);
    }

    /// <summary>
    /// Starts the run: light, ground colour, bow, camera to the runner view, then the ride. It has two
    /// callers, the hand-over and the track's trigger at the runner's first contact; the run starts once,
    /// so the second call cannot drop a running level back into the camera move and lose its triggers.
    /// </summary>
    /// <summary>
    /// Starts the run. It has no guard: the hand-over and a track's run-start trigger both call it, and a
    /// second call runs the whole start again (phase back to CollectToRunner, bow, camera, onRunnerStart).
    /// </summary>
    public void CollectToInGameStart()
    {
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
        // The fly-by belongs to the run only when the run comes first; with shooterFirst the
        // climax makes it instead. The result is kept because CollectToInGameEnd must know whether
        // fog was switched off.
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
            // The boss found above is captured, while the camera is looked up again when the delay
            // ends, so a camera gone by then is skipped.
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
            // Covers the look at the boss and the flight back. With 2 s, 1 s and a
            // startRunnerDelay of 0.5 s, the ride would begin after 3.5 s.
            w = bossCamDelay + bossCamReturnDuration;
        }

        UtilityRoutines.DelayedCallOrNow(w + startRunnerDelay, CollectToInGameEnd);
        // Raised in this call, not from CollectToInGameEnd, so listeners must not take it as the
        // moment the ride begins.
        onRunnerStart?.Invoke();
    }

    private void CollectToInGameEnd()
    {
        // Only the fly-by turned the fog off, so only then is it restored.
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
        // From here InGameToEndGameStart is let through; during CollectToRunner it ignores
        // requests for the climax.
        CurrentState = State.Runner;
        PressWithHeldFinger();
        Singleton<PlayerMovementController>.I?.StartFollowLevelStart();
    }
}
