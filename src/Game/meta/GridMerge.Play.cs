/*
 * Carries a Play press through to the arrows setting off. PlayButton locks out further presses and
 * starts PlaySequence, which slides the buttons away, starts the buff spin and waits in turn for
 * that spin, a running offer video, a luck re-roll and the second spin. The routine polls
 * waitingForBuff and waitingForSecondBuff each frame, and LuckModifierHead clears them through
 * BuffCompleted and SecondBuffCompleted. Each wait is capped by buffWaitLimit, so a missing report
 * delays Play but does not block it.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

public partial class GridMerge
{
    /// <summary>The Play button: starts the Play sequence once, when some column holds an arrow.</summary>
    public void PlayButton()
    {
        if (!canPlayButton || !CheckCanGo())
        {
            return;
        }

        canPlayButton = false;
        IsTransition = true;
        UpdateBuyReady();
        ResetMergeInput();
        PlaySound(SoundModule.SoundPlayableType.Click2);
        StartRoutine(PlaySequence());
    }

    private IEnumerator PlaySequence()
    {
        FinishMergeInput();
        RaiseSafely(onButtonPressedFirst, "GridMerge.onButtonPressedFirst");
        InterlevelProgressBar.Instance?.Hide();
        SlideButtonsAway();
        BulletSpawnLevelController.Instance?.OnGameStart();
        yield return new WaitSeconds(delayBeforeSlotMachine);

        // waitingForBuff is true from the start, so the wait below holds without setting it here;
        // with no controller it must be cleared by hand or Play would sit out the whole limit.
        var buffs = Singleton<ColumnModifierController>.I;
        if (buffs != null)
        {
            buffs.LevelGenerated();
        }
        else
        {
            // No buffs in the scene: the first spin is over at once.
            BuffCompleted();
        }

        Log.Debug("Started slot sequence");
        SlotMachineLuckTokenManager.Instance?.FirstSlotStarted();
        SecondSlotMachineManager.Instance?.FirstSlotStarted();
        float waited = 0f;
        while (waitingForBuff && waited < buffWaitLimit)
        {
            yield return null;
            waited += GameTime.DeltaTime;
        }

        // Clearing the flag after a timeout also keeps the re-roll wait further down from waiting
        // for the same lost report again.
        if (waitingForBuff)
        {
            Log.Warning($"Merge grid: the slot machine did not report within {buffWaitLimit} s; Play goes on with the buffs placed");
            BuffCompleted();
        }

        Log.Debug("Ended slot sequence 1");
        SlotMachineLuckTokenManager.Instance?.FirstSlotEnded();
        SecondSlotMachineManager.Instance?.FirstSlotEnded();

        // A luck or second-spin video still running holds Play; a luck re-roll it pays is awaited like a spin.
        waited = 0f;
        // Comes before the re-roll wait because LuckTokenActivated, which sets waitingForBuff
        // again, may only be called once the video has paid out.
        while (OfferVideoRunning() && waited < buffWaitLimit)
        {
            yield return null;
            waited += GameTime.DeltaTime;
        }

        // The counter restarts for each wait, so at the default 30 s the four waits can add up to
        // about 120 s.
        waited = 0f;
        while (waitingForBuff && waited < buffWaitLimit)
        {
            yield return null;
            waited += GameTime.DeltaTime;
        }

        if (waitingForBuff)
        {
            Log.Warning($"Merge grid: the luck re-roll did not report within {buffWaitLimit} s; Play goes on with the buffs placed");
            BuffCompleted();
        }

        waited = 0f;
        while (waitingForSecondBuff && waited < buffWaitLimit)
        {
            yield return null;
            waited += GameTime.DeltaTime;
        }

        if (waitingForSecondBuff)
        {
            Log.Warning($"Merge grid: the second spin did not report within {buffWaitLimit} s; Play goes on with the buffs placed");
            SecondBuffCompleted();
        }

        yield return new WaitSeconds(delayAfterBuff);
        // Stays false unless StartSetOff changes it through the ref.
        bool started = false;
        StartSetOff(ref started);
        if (!started)
        {
            // No grid: nothing sets off, so the commit starts at once (with nothing committed).
            ForceStart();
        }
    }

    private void SlideButtonsAway()
    {
        // Targets are measured from the spawn button, so all buttons end on its row: with it at x
        // = 200, Play heads for 1200 and the others for -800.
        var anchor = spawnButton != null ? spawnButton.Transform.Position : Transform.Position;
        var right = 1000f * Vector3.UnitX;
        if (playButton != null)
        {
            var play = playButton.SceneObject;
            Tweens.Move(playButton.Transform, anchor + right, 0.5f).OnComplete(() => play?.SetActive(false));
        }

        SlideLeft(spawnButton?.Transform, anchor - right, spawnButton?.SceneObject);
        SlideLeft(Holder(spawnButtonWithAd)?.Transform, anchor - right, spawnButtonWithAd?.SceneObject);
        SlideLeft(rareSpawnButtonWithAd?.Transform, anchor - right, rareSpawnButtonWithAd?.SceneObject);
    }

    private static void SlideLeft(Transform? t, Vector3 to, SceneObject? hide)
    {
        // With nothing to move, the object is hidden at once instead of after the slide.
        if (t == null)
        {
            hide?.SetActive(false);
            return;
        }

        Tweens.Move(t, to, 0.5f).OnComplete(() => hide?.SetActive(false));
    }

    private static bool OfferVideoRunning() =>
        (SlotMachineLuckTokenManager.Instance?.IsVideoRunning ?? false) || (SecondSlotMachineManager.Instance?.IsVideoRunning ?? false);

    /// <summary>The first spin's buffs are in place.</summary>
    public void BuffCompleted() => waitingForBuff = false;

    /// <summary>The second spin: Play waits for it too.</summary>
    public void SecondBuffActivated()
    {
        // Raised before the controller is called, so a completion reported during that call is not
        // overwritten.
        waitingForSecondBuff = true;
        var buffs = Singleton<ColumnModifierController>.I;
        if (buffs != null)
        {
            buffs.SecondBuffActivated();
        }
        else
        {
            SecondBuffCompleted();
        }
    }

    public void SecondBuffCompleted() => waitingForSecondBuff = false;

    /// <summary>The grid's move away along world z when Play ends.</summary>
    public void Fade()
    {
        // Stops an earlier fade so that two tweens do not drive z together.
        fadeTween?.Kill();
        var t = Tweens.MoveZ(Transform, fadeTargetZ, fadeDuration);
        fadeTween = fadeCurve != null ? t.SetEase(fadeCurve) : t;
    }

    /// <summary>Feedback of an arrow entering the bow.</summary>
    public void BulletInsert()
    {
        bulletInsertBump?.BumpObj();
        if (bulletInsertParticleHolder != null)
        {
            // Switched off first so that a holder still active from the previous arrow is
            // activated afresh.
            bulletInsertParticleHolder.SetActive(false);
            bulletInsertParticleHolder.SetActive(true);
        }

        PlaySound(SoundModule.SoundPlayableType.GridArrowToBow);
    }
}
