using System.Collections;
using Fletchline.Engine;

/// <summary>
/// Starts a looped keyed sound, or stops it when it plays: each activation flips it. Optionally
/// ramps the pitch and stops by itself after a fixed time; that timed stop is never cancelled, so a
/// loop stopped by hand and started again before it falls due is stopped by it.
/// </summary>
public sealed class EffectModulePlaySoundLoop : EffectModule
{
    public SoundManager.Sounds soundModuleKey;
    public bool playForFixedDuration;
    public float playDuration = 2f;
    public bool changePitchActive;
    public float startPitch = 1f;
    public float endPitch = 1f;
    public float changePitchDuration;
    public AnimationCurve changePitchCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [NonContent]
    public SoundPlayer? soundPlayer;

    [NonContent]
    public bool isPlaying;

    private Routine? _pitchRoutine;
    private CustomDelegate? _timedStop;

    public override void ActivateModule()
    {
        if (isPlaying)
        {
            StopLoop();
        }
        else
        {
            StartLoop();
        }
    }

    private void StartLoop()
    {
        isPlaying = true;
        soundPlayer = Singleton<SoundManager>.I?.PlayLooped(soundModuleKey, -1);
        if (changePitchActive)
        {
            StopRoutine(_pitchRoutine);
            _pitchRoutine = SceneObject.ActiveInHierarchy ? StartRoutine(PitchRoutine()) : null;
        }

        if (playForFixedDuration)
        {
            var timer = Singleton<UtilityRoutines>.I;
            timer?.After(playDuration, _timedStop ??= StopLoop);
        }
    }

    private void StopLoop()
    {
        isPlaying = false;
        StopRoutine(_pitchRoutine);
        _pitchRoutine = null;

        // The player goes back to its pool once stopped and may then play another sound; dropping
        // the reference keeps a later stop from silencing that one.
        var player = soundPlayer;
        soundPlayer = null;
        if (player != null)
        {
            player.Stop();
        }
    }

    // A loop nobody can flip off any more would play on for the rest of the scene.
    protected override void OnDestroyed()
    {
        if (isPlaying)
        {
            StopLoop();
        }
    }

    private IEnumerator PitchRoutine()
    {
        float elapsed = 0f;
        float duration = changePitchDuration;
        while (elapsed < duration)
        {
            float k = MathEx.Clamp01(changePitchCurve is null ? elapsed / duration : changePitchCurve.Evaluate(MathEx.Clamp01(elapsed / duration)));
            if (soundPlayer != null)
            {
                soundPlayer.ChangePitch(startPitch + ((endPitch - startPitch) * k));
            }

            elapsed += GameTime.DeltaTime;
            yield return Wait.EndOfFrame;
        }

        if (soundPlayer != null)
        {
            soundPlayer.ChangePitch(endPitch);
        }
    }
}
