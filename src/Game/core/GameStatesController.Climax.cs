using System.Collections;
using System.Globalization;
using System.Numerics;
using Fletchline.Engine;
using VantorSDK;

public partial class GameStatesController
{
    // The climax's camera arrival and the shooting's start, made once: the run's end made both (and the
    // closure over the group handed over) in the run of every level.
    private readonly CustomDelegate climaxViewStep;
    private readonly CustomDelegate startShooting;
    private EnemyGroup? climaxGroup;

    public GameStatesController()
    {
        climaxViewStep = ClimaxViewStep;
        startShooting = StartShooting;
    }

    public void InGameToEndGameStart(EnemyGroup? groupToActivate)
    {
        if (CurrentState is not (State.Runner or State.MergeToCollect))
        {
            return;
        }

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

            // Every earlier gate and power-up effect of the run is still parked, played out, under the bow's
            // effect holder, which sits just in front of the first-person camera; the climax camera's
            // target is switched off and on below, which would replay them all over the view.
            var holder = changer.particleHolder;
            if (holder != null)
            {
                for (int k = holder.ChildCount - 1; k >= 0; k--)
                {
                    pooler.ReturnToPool(holder.GetChild(k).SceneObject);
                }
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
        OpenClimaxMarker();

        var anchor = BossCamAnchor();
        climaxFlyByRan = bossCam && shooterFirst && anchor != null;
        climaxGroup = groupToActivate;
        if (!climaxFlyByRan)
        {
            if (cam != null && camFPS != null)
            {
                cam.GoToTransformInDuration(camFPS, runnerToFPSDuration, climaxViewStep);
            }

            UtilityRoutines.DelayedCallOrNow(runnerToFPSDuration + startFPSDelay, startShooting);
        }
        else
        {
            ClimaxFlyBy(cam, anchor!);
        }
    }

    private void StartShooting()
    {
        Singleton<FPSTutorialController>.I?.StartWaiting(climaxGroup);
        InGameToEndGameEnd();
    }

    // The boss looks into the camera before the shooting starts.
    private void ClimaxFlyBy(CameraManager? cam, Transform anchor)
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
        UtilityRoutines.DelayedCallOrNow(bossCamDelay + bossCamReturnDuration + startFPSDelay, startShooting);
    }

    // A developer marker under the level shows its object when the climax starts.
    private void OpenClimaxMarker()
    {
        var marker = LevelRoot()?.GetComponentInChildren<test>(true);
        if (marker != null && marker.toOpenOnFps != null)
        {
            marker.toOpenOnFps.SetActive(true);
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
}
