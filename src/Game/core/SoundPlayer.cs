using System.Collections;
using Fletchline.Engine;

/// <summary>
/// One pooled sound player: picks a variation of its sound by its mode, plays it on its source and,
/// when it played once, goes back to its pool as soon as the source falls silent. A looped play holds
/// the player until it is stopped; a timed play ramps the volume in and out and ends by itself.
/// </summary>
public sealed class SoundPlayer : Poolable
{
    public enum variationMode
    {
        /// <summary>The last variation again.</summary>
        none = 0,

        /// <summary>The next variation, wrapping; the very first play gives variation 0.</summary>
        ordered = 1,
        random = 2,

        /// <summary>At random, never the last one again.</summary>
        randomNoRepeat = 3,
    }

    public AudioSource? audioSource;
    public bool isMusic;

    [NonContent]
    public SoundObject? soundObject;

    [NonContent]
    public SoundPreset? currentPreset;

    [NonContent]
    public int variationAmount;

    [NonContent]
    public bool isEmpty;

    [NonContent]
    public bool isSingle;

    [NonContent]
    public bool isPaused;

    [NonContent]
    public variationMode defaultVariationMode;

    [NonContent]
    public SoundPlayerPool? soundPlayerPool;

    [NonContent]
    public bool isCustomPlayer;

    /// <summary>The last variation this player played (-1: none yet); a dedicated pool's players share the pool's.</summary>
    [NonContent]
    public int lastPlayedID = -1;

    private bool _returnWhenSilent;
    private Routine? _timedRoutine;
    private Routine? _rampRoutine;
    private SoundManager? _subscribed;

    // Made with the player (a pool's players are cloned while the scene loads), not when it first starts.
    private readonly SoundManager.PauseEvent _pause;
    private readonly SoundManager.PauseEvent _unPause;
    private readonly SoundManager.PauseEvent _stop;

    public SoundPlayer()
    {
        _pause = Pause;
        _unPause = UnPause;
        _stop = Stop;
    }

    [NonContent]
    public bool isLooped
    {
        get => audioSource != null && audioSource.Loop;
        set => SetLoop(value);
    }

    /// <summary>The key this player plays now.</summary>
    [NonContent]
    public SoundManager.Sounds CurrentSound { get; private set; }

    private int LastVariation
    {
        get => soundPlayerPool is { } p && !isCustomPlayer ? p.lastPlayedID : lastPlayedID;
        set
        {
            if (soundPlayerPool is { } p && !isCustomPlayer)
            {
                p.lastPlayedID = value;
            }
            else
            {
                lastPlayedID = value;
            }
        }
    }

    protected override void OnCreate()
    {
        if (audioSource == null)
        {
            audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        }
    }

    protected override void OnStart()
    {
        var manager = Singleton<SoundManager>.I;
        if (manager == null)
        {
            return;
        }

        _subscribed = manager;
        manager.PauseAll += _pause;
        manager.UnPauseAll += _unPause;
        manager.StopAll += _stop;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed != null)
        {
            _subscribed.PauseAll -= _pause;
            _subscribed.UnPauseAll -= _unPause;
            _subscribed.StopAll -= _stop;
        }
    }

    public void Initialize(SoundPlayerPool pool, SoundManager.Sounds sound)
    {
        Initialize(pool);
        soundPlayerPool = pool;
        isCustomPlayer = sound == SoundManager.Sounds._Custom;
        ApplySound(sound);
    }

    public void ApplySound(SoundManager.Sounds sound)
    {
        isEmpty = false;
        isSingle = false;
        if (sound > SoundManager.Sounds._NoChange)
        {
            CurrentSound = sound;
            soundObject = Singleton<SoundManager>.I?.GetSoundObject(sound);
            InitSoundObject();
        }
        else if (isCustomPlayer)
        {
            // The shared pool's players carry no key of their own.
            soundObject = null;
            InitSoundObject();
        }
        else
        {
            InitSoundObject();
        }
    }

    public void InitSoundObject()
    {
        var kind = soundObject is null ? SoundObject.soundObjectType.empty : soundObject.objectType;
        isEmpty = kind == SoundObject.soundObjectType.empty;
        isSingle = kind == SoundObject.soundObjectType.single;
        if (isSingle)
        {
            defaultVariationMode = variationMode.none;
        }

        variationAmount = soundObject?.VariationCount ?? 0;
    }

    /// <summary>Readies one play: the mode, the sound and, when <paramref name="ID"/> is not -1, the variation to play.</summary>
    public void InitOneTimeCall(SoundManager.Sounds soundToApply, int ID, variationMode mode)
    {
        defaultVariationMode = mode;
        ApplySound(soundToApply);
        if (ID == -1)
        {
            return;
        }

        if (ID >= 0 && ID < variationAmount)
        {
            LastVariation = ID;
        }
        else
        {
            Log.Once($"sound-id:{CurrentSound}:{ID}", LogLevel.Warning, $"SoundPlayer: variation {ID} of {CurrentSound} is outside its {variationAmount} presets; ignored");
        }
    }

    public override void OnSpawn()
    {
        SceneObject.SetActive(true);
        PlayOnce();
    }

    /// <summary>Plays once and goes back to the pool when the source falls silent.</summary>
    public void PlayOnce()
    {
        if (!isPooled)
        {
            return;
        }

        Play();
        _returnWhenSilent = true;
    }

    /// <summary>Picks the variation by the mode and plays it.</summary>
    public void Play()
    {
        if (isEmpty || soundObject is null || audioSource == null)
        {
            return;
        }

        int count = variationAmount;
        int last = LastVariation;
        int pick;
        if (isSingle || count <= 1)
        {
            pick = 0;
        }
        else
        {
            switch (defaultVariationMode)
            {
                case variationMode.ordered:
                    pick = (last + 1) % count;
                    break;
                case variationMode.random:
                    pick = Rand.Looks.Range(0, count);
                    break;
                case variationMode.randomNoRepeat:
                    // One of the other variations: draw among count - 1 and step over the last one.
                    if (last < 0 || last >= count)
                    {
                        pick = Rand.Looks.Range(0, count);
                    }
                    else
                    {
                        pick = Rand.Looks.Range(0, count - 1);
                        if (pick >= last)
                        {
                            pick++;
                        }
                    }

                    break;
                default:
                    pick = last >= 0 && last < count ? last : 0;
                    break;
            }
        }

        var preset = soundObject.clip[pick];
        currentPreset = preset;
        LastVariation = pick;
        if (preset is null)
        {
            return;
        }

        audioSource.Clip = preset.clip;
        audioSource.Volume = preset.volume;
        audioSource.Pitch = preset.pitch;
        audioSource.Play();
    }

    /// <summary>The source's loop switch; switched on while a sound plays, the sound goes on looping from its start.</summary>
    public void SetLoop(bool loop)
    {
        if (audioSource == null || audioSource.Loop == loop)
        {
            return;
        }

        bool restart = loop && audioSource.IsPlaying;
        audioSource.Loop = loop;

        // A voice cannot change its loop mode once started.
        if (restart)
        {
            audioSource.Play();
        }
    }

    public void Pause()
    {
        if (audioSource != null && audioSource.IsPlaying)
        {
            audioSource.Pause();
            isPaused = true;
        }
    }

    public void UnPause()
    {
        if (isPaused && audioSource != null)
        {
            audioSource.UnPause();
            isPaused = false;
        }
    }

    public void Stop()
    {
        if (audioSource != null)
        {
            audioSource.Stop();
            audioSource.Loop = false;
        }

        isPaused = false;
    }

    public void ChangePitch(float pitch)
    {
        if (audioSource != null)
        {
            audioSource.Pitch = pitch;
        }
    }

    public void ChangeVolume(float volume)
    {
        if (audioSource != null)
        {
            audioSource.Volume = volume;
        }
    }

    public override void ResetPoolable()
    {
        _returnWhenSilent = false;
        StopRoutine(_timedRoutine);
        StopRoutine(_rampRoutine);
        _timedRoutine = null;
        _rampRoutine = null;
        Stop();
        if (!isCustomPlayer && soundPlayerPool is not null)
        {
            ApplySound(soundPlayerPool.poolSound);
        }

        base.ResetPoolable();
    }

    /// <summary>Plays for <paramref name="totalTime"/> (at least the two ramps together), the volume ramped in and out.</summary>
    public void PlayForDuration(float totalTime, float easeInTime, float easeOutTime)
    {
        SceneObject.SetActive(true);
        float total = easeInTime + easeOutTime >= totalTime ? easeInTime + easeOutTime : totalTime;
        _returnWhenSilent = false;
        StopRoutine(_timedRoutine);
        _timedRoutine = StartRoutine(TimedPlay(total, easeInTime, easeOutTime));
    }

    public int GetNextSoundID() => variationAmount > 0 ? (LastVariation + 1) % variationAmount : 0;

    public void ResetObjectStatusVariables()
    {
        isEmpty = false;
        isSingle = false;
    }

    // Checked once per frame: a once-played sound that fell silent hands its player back. A paused
    // sound keeps its player, so it can still be resumed.
    protected override void OnUpdate()
    {
        if (_returnWhenSilent && audioSource != null && !audioSource.IsPlaying && !isPaused)
        {
            _returnWhenSilent = false;
            ReturnToPool();
        }
    }

    private IEnumerator TimedPlay(float total, float easeIn, float easeOut)
    {
        float t = 0f;
        bool easingOut = false;
        Play();
        StopRoutine(_rampRoutine);
        _rampRoutine = StartRoutine(EaseIn(easeIn));
        if (defaultVariationMode == variationMode.none && audioSource != null)
        {
            audioSource.Loop = true;
        }

        while (t < total)
        {
            yield return null;
            t += GameTime.DeltaTime;
            if (audioSource != null && !audioSource.IsPlaying)
            {
                Play();
            }

            if (!easingOut && t >= total - easeOut)
            {
                easingOut = true;
                StopRoutine(_rampRoutine);
                _rampRoutine = StartRoutine(EaseOut(easeOut));
            }
        }

        _timedRoutine = null;
        Stop();
        ReturnToPool();
    }

    private IEnumerator EaseIn(float d)
    {
        float target = currentPreset?.volume ?? 1f;
        ChangeVolume(0f);
        float t = 0f;
        while (d > 0f && t < d)
        {
            yield return null;
            t += GameTime.DeltaTime;
            ChangeVolume(target * MathEx.Clamp01(t / d));
        }

        ChangeVolume(target);
    }

    private IEnumerator EaseOut(float d)
    {
        float from = currentPreset?.volume ?? 1f;
        float t = 0f;
        while (d > 0f && t < d)
        {
            yield return Wait.EndOfFrame;
            t += GameTime.DeltaTime;
            ChangeVolume(from * MathEx.Clamp01((d - t) / d));
        }

        ChangeVolume(0f);
    }
}
