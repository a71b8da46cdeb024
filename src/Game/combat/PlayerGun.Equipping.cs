using System.Collections;
using System.Numerics;
using Fletchline.Engine;

public partial class PlayerGun
{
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
}
