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

        // No column buffs can be drawn without a buff controller: the first spin is over at once.
        Log.Debug("Started slot sequence");
        BuffCompleted();
        while (waitingForBuff)
        {
            yield return null;
        }

        Log.Debug("Ended slot sequence 1");
        while (waitingForSecondBuff)
        {
            yield return null;
        }

        yield return new WaitSeconds(delayAfterBuff);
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
        if (t == null)
        {
            hide?.SetActive(false);
            return;
        }

        Tweens.Move(t, to, 0.5f).OnComplete(() => hide?.SetActive(false));
    }

    /// <summary>The first spin's buffs are in place.</summary>
    public void BuffCompleted() => waitingForBuff = false;

    /// <summary>
    /// A second spin (or a luck re-roll) would run here. This grid has no slot machine to spin it, so
    /// nothing is awaited: waiting for a spin that never reports would hold Play for ever.
    /// </summary>
    public void SecondBuffActivated()
    {
    }

    public void SecondBuffCompleted() => waitingForSecondBuff = false;

    /// <summary>The grid's move away along world z when Play ends.</summary>
    public void Fade()
    {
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
            bulletInsertParticleHolder.SetActive(false);
            bulletInsertParticleHolder.SetActive(true);
        }

        PlaySound(SoundModule.SoundPlayableType.GridArrowToBow);
    }
}
