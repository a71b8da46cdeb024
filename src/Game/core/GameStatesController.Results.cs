/*
 * Ends a level and leads back to a fresh game scene. Each result method checks the phase, then
 * changes it, so a repeated call falls through without a second report or reward. A win goes
 * through WinToMerge, which may wait for an interstitial; a loss or restart goes straight to
 * LeaveLevel. From there ReloadScene fades the cover in and LoadGameScene loads once, while
 * WatchReload, called from OnUpdate, keeps a pending reload going. The flags reloadPending and
 * sceneLoadRequested tie these last steps together.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Platform;
using VantorSDK;

public partial class GameStatesController
{
    public void SmallWin(bool actualWin)
    {
        if (!InRunOrClimax())
        {
            return;
        }

        Singleton<UIManager>.I?.Win();
        // The report comes before RecordWin, so the level number is read before the level manager
        // is told to increase its count.
        LevelCompleted(actualWin);
        FarthestPointFlagger.Instance?.CheckNewBest();
        Singleton<PlayerMovementController>.I?.StopFollow();
        Shake();
        PlaySound(SoundModule.SoundPlayableType.LevelComplete);
        Log.Debug("Small Win");
        Haptic(HapticPreset.Failure);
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
        PlaySound(SoundModule.SoundPlayableType.LevelComplete);
        Singleton<UIManager>.I?.Win();
        LevelCompleted(true);
        RecordWin();
    }

    /// <summary>
    /// Ends the run only for a deadly enemy or when push-back is switched off. Otherwise the phase
    /// stays as it is: the player is pushed back and each gun loses fire rate, so this can happen
    /// repeatedly in one run.
    /// </summary>
    public void Lose(bool isDeadlyEnemy)
    {
        if (!InRunOrClimax())
        {
            return;
        }

        if (!isHardFailPushBack || isDeadlyEnemy)
        {
            Singleton<UIManager>.I?.Fail();
            PlaySound(SoundModule.SoundPlayableType.LevelFail);
            LevelCompleted(false);
            Singleton<PlayerMovementController>.I?.StopFollow();
            Shake();
            Haptic(HapticPreset.Failure);
            CurrentState = State.Lose;
            Singleton<CurrencyManager>.I?.LoseGame();
            return;
        }

        Singleton<PlayerMovementController>.I?.PushBack();
        Shake();
        Haptic(HapticPreset.Failure);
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
                // With the fallback unit of 0.01 and a decrease amount of 20, each gun receives
                // -0.2.
                changer.guns[k].FireRateCollect(unit * -fireRateDecreaseAmount);
            }
        }

        var holder = changer.particleHolder;
        if (holder != null)
        {
            changer.lastGunParticle = ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.FireRateCollectGunNegative, holder.Position, holder.Rotation, holder);
        }
    }

    /// <summary>
    /// Parks the level between run and result. Only the two PostTreasure methods accept this phase,
    /// so one of them has to follow to record the win.
    /// </summary>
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

        // The phase has to be Win before the call to WinToMerge below, which ignores any other
        // phase. Unlike PostTreasureWin, this path skips the win panel and leaves directly.
        CurrentState = State.Win;
        LevelCompleted(true);
        RecordWin();
        PlaySound(SoundModule.SoundPlayableType.LevelComplete);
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
        PlaySound(SoundModule.SoundPlayableType.LevelComplete);
    }

    /// <summary>Leaves a won level: the end-of-level interstitial when one is due, then the reload. Returns at once.</summary>
    public void WinToMerge()
    {
        if (CurrentState != State.Win)
        {
            return;
        }

        CurrentState = State.WinToMerge;
        // Cleared before the routine starts, since a report left over from earlier would end the
        // wait at once.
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
        Haptic(HapticPreset.Failure);
    }

    /// <summary>
    /// Passing true ends a running wait at its next check.
    /// </summary>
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
            // With nothing loaded there is nothing to wait for: the loop below is skipped and no
            // frame is spent.
            interstitialPast = true;
        }

        // Unscaled time keeps the timeout in real seconds even when game time is slowed or paused.
        float start = GameTime.UnscaledTime;
        while (!interstitialPast)
        {
            if (ad == null)
            {
                Log.Warning("The advertising wrapper went away during the end-of-level interstitial; leaving the level");
                break;
            }

            // The timeout applies only while no interstitial is showing; one that is on screen may
            // run past the limit until its end is reported.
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
        // Running tweens are stopped before ReloadScene, so that the cover fade it begins is not
        // among those killed.
        Tweens.KillAll(false);
        ReloadScene();
        Singleton<CurrencyManager>.I?.WinToBefore();
    }

    private void ReloadScene()
    {
        // Set before the fade is requested, so WatchReload can take over if the fade is lost.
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
        // Idle until a reload is pending, and again once the load has been requested. In between,
        // a missing cover means loading immediately, and a cover that is not fading gets a new
        // fade-in.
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
        // Both the fade's callback and WatchReload can arrive here, and a restarted fade may bring
        // a second callback; the flag lets one load through.
        if (sceneLoadRequested)
        {
            return;
        }

        sceneLoadRequested = true;
        Scenes.Load(GameSceneIndex);
    }

    /// <summary>
    /// Must run once per won level, as it advances the level count and the power-up step and pays
    /// the default win reward. The phase checks in its callers ensure that.
    /// </summary>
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
        CommonEvents.NotifyLevelCompleted(level, NumberText.Of(level), completed, null);
    }
}
