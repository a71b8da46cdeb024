/*
 * Carries out the look and feel of a phase change: ground colour, fog, light, camera,
 * level-of-detail switching, sound and haptics. The ground and fog fades are routines spread over
 * frames, and a camera move reports its end through a callback. Managers are looked up at each use
 * and a missing one is skipped, so callers need no checks of their own. LevelRoot is the shared
 * starting point for the level-of-detail switching and the boss camera lookup, while InRunOrClimax
 * gates the methods that end a run.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Platform;
using VantorSDK;

public partial class GameStatesController
{
    private IEnumerator GroundColorShifter()
    {
        float c = 0f;
        while (c < collectToRunnerDuration)
        {
            c += GameTime.DeltaTime;
            SetGroundColor(Color.Lerp(groundMergeColor, groundRunnerColor, GroundProgress(c)));
            yield return null;
        }

        // Sets the final colour when the duration is zero, as the loop body then does not run.
        SetGroundColor(Color.Lerp(groundMergeColor, groundRunnerColor, GroundProgress(c)));
    }

    /// <summary>
    /// Maps elapsed seconds to 0..1: with a duration of 0.6, 0.3 gives 0.5 and 0.7 is clamped to 1.
    /// A zero duration counts as finished, which avoids the division.
    /// </summary>
    private float GroundProgress(float c) => collectToRunnerDuration > 0f ? MathEx.Clamp01(c / collectToRunnerDuration) : 1f;

    private void ActivateFog()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 0f;
        // A fade still running is stopped first, or two routines would write the same fog
        // distances.
        fogRoutine?.Stop();
        fogRoutine = StartRoutine(FogRoutine());
    }

    private IEnumerator FogRoutine()
    {
        float t = 0f;
        while (t <= fogDuration)
        {
            float p = fogDuration > 0f ? MathEx.Clamp01(t / fogDuration) : 1f;
            // Both distances move in from 100 to the values OnCreate saved: for a saved start of
            // 20, half way gives 100 + (20 - 100) * 0.5 = 60.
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

    /// <summary>
    /// Runs the follow-up exactly where the move ends, or at once when there is no target, so a
    /// chain of steps continues either way. The target becomes the camera's base only on arrival.
    /// </summary>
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

        // The buffer is shared with ReleaseLods, so each fills it, uses it and clears it within
        // one call.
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
            // Starts from the last entry of the list, index 2 of three, where FreezeLods pins
            // index 0.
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

    /// <summary>
    /// RunnerToFPS is not included, so results called during that hand-over are ignored.
    /// </summary>
    private bool InRunOrClimax() => CurrentState is State.Runner or State.FPS;

    private static int LevelNumber()
    {
        var levels = Singleton<LevelManager>.I;
        return (levels != null ? levels.LevelIndex : 0) + 1;
    }

    private static void Shake() => Singleton<CameraShakeManager>.I?.ShakeCamera(CameraShakeType.Normal);

    private static void Haptic(HapticPreset kind) => Singleton<HapticManager>.I?.PlayHaptic(kind);

    private static void PlaySound(SoundModule.SoundPlayableType kind) => SoundModule.Instance?.PlayClip(kind, 1f);

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null)
        {
            obj.SetActive(active);
        }
    }
}
