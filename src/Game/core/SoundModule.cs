using System.Collections;
using Fletchline.Engine;

/// <summary>
/// The game's one-shot sound player: a kind of sound goes to a fixed ring of audio sources used in
/// turn, each clip starts at most once per 0.01 s of game time, and the "SoundOn" preference
/// silences the whole game. Callers reach it through <see cref="Instance"/>.
/// </summary>
public sealed class SoundModule : Component
{
    public const string SoundOnKey = "SoundOn";
    public const float BusyPeriod = 0.01f;

    public enum SoundPlayableType
    {
        Splat = 0,
        ButtonDefault = 1,
        StrechAdd = 2,
        StrechSubstract = 3,
        StrechRelease = 4,
        Brick1 = 5,
        Brick4 = 6,
        Brick5 = 7,
        Brick7 = 8,
        Brick8 = 9,
        BrickAll = 10,
        BowTook = 11,
        EnemyHit1 = 12,
        BowRelease = 13,
        GateCollect = 14,
        GateCollectNegative = 15,
        DartComplete = 16,
        Click1 = 17,
        LevelComplete = 18,
        LevelFail = 19,
        GiftOpen = 20,
        MoneyCollectFromChest = 21,
        GiftCreate = 22,
        SlotMachineFall = 23,
        SlotMachineStart = 24,
        SlotStop = 25,
        SlotBuffPlace = 26,
        GridArrowMove = 27,
        GridArrowToBow = 28,
        Click2 = 29,
    }

    /// <summary>How one kind sounds. Without a clip of its own, a kind plays the clip named after it.</summary>
    public sealed class PlayableSound
    {
        public SoundPlayableType playableType;
        public bool usePool;
        public AudioClip? sound;
        public AudioClip?[] soundPool = Array.Empty<AudioClip?>();
        public float volume = 1f;
        public float pitch = 1f;
        public bool overrideVolume;
        public bool overridePitch;
        public bool useRandomPitchVariance;
        public float randomPitchVariance;
    }

    /// <summary>The player created last.</summary>
    public static SoundModule? Instance
    {
        get => Singleton<SoundModule>.Registered;
        set => Singleton<SoundModule>.Register(value);
    }

    public AudioSource?[] sources = Array.Empty<AudioSource?>();
    public PlayableSound?[] clips = Array.Empty<PlayableSound?>();
    public AudioListener? listener;

    [NonContent]
    public int sourceCounter;

    [NonContent]
    public bool allowedToPlay = true;

    [NonContent]
    public readonly Dictionary<SoundPlayableType, int> typeIndexDict = new();

    /// <summary>Positions in <see cref="clips"/> started less than <see cref="BusyPeriod"/> of game time ago.</summary>
    [NonContent]
    public readonly List<int> busySoundTypes = new();

    // Game time at which each busy position frees again; checked when the position is asked for,
    // so the lock needs no routine (and no allocation) per sound.
    private double[] _busyUntil = Array.Empty<double>();
    private readonly HashSet<int> _reported = new();
    private bool _reportedNoSource;
    private bool _started;

    protected override void OnCreate()
    {
        Instance = this;
        if (listener == null)
        {
            listener = SceneObject.FindFirstOfType<AudioListener>();
        }
    }

    protected override void OnStart()
    {
        _started = true;
        BuildIndex();
        CheckPreferenceChange();
    }

    // A routine-free lock cannot get stuck, but a module that was switched off while a kind was
    // busy should come back with every kind free.
    protected override void OnDisable() => busySoundTypes.Clear();

    /// <summary>The form the game uses: the kind with its pitch, volume and pool settings.</summary>
    public void PlayClip(SoundPlayableType type, float volume)
    {
        if (!TryStart(type, out int i, out var source, out var entry))
        {
            return;
        }

        float pitch = entry.overridePitch ? entry.pitch : 1f;
        if (entry.useRandomPitchVariance)
        {
            // Pitch and clip variety only change what is heard: the looks source.
            pitch += Rand.Looks.Range(-entry.randomPitchVariance, entry.randomPitchVariance);
        }

        source.Pitch = pitch;
        float v = entry.overrideVolume ? entry.volume : volume;
        var clip = entry.usePool ? PickFromPool(entry, i) : entry.sound;
        Emit(source, clip, v, i);
    }

    /// <summary>The kind's plain clip at full volume; the source keeps whatever pitch it last had.</summary>
    public void PlayClip(SoundPlayableType type)
    {
        if (TryStart(type, out int i, out var source, out var entry))
        {
            Emit(source, entry.sound, 1f, i);
        }
    }

    /// <summary>The plain clip of the entry at <paramref name="index"/> of <see cref="clips"/>, at full volume.</summary>
    public void PlayClip(int index) => PlayClip(index, 1f);

    /// <summary>The plain clip of the entry at <paramref name="index"/> of <see cref="clips"/>.</summary>
    public void PlayClip(int index, float volume)
    {
        if (!allowedToPlay)
        {
            return;
        }

        if (index < 0 || index >= (clips?.Length ?? 0) || clips![index] is not { } entry)
        {
            if (FirstReport(-1 - index))
            {
                Log.Warning($"SoundModule on '{SceneObject.Name}': no sound at position {index}");
            }

            return;
        }

        if (!TryLock(index, out var source))
        {
            return;
        }

        Emit(source, entry.sound, volume, index);
    }

    /// <summary>Applies "SoundOn": anything but 0 is on; off silences every sound of the game.</summary>
    public void CheckPreferenceChange()
    {
        allowedToPlay = Prefs.GetInt(SoundOnKey, 1) != 0;
        if (allowedToPlay)
        {
            if (listener != null)
            {
                listener.Enabled = true;
            }

            AudioListener.Volume = 1f;
        }
        else
        {
            if (listener != null)
            {
                listener.Enabled = false;
            }

            AudioListener.Volume = 0f;
            busySoundTypes.Clear();
            Log.Debug("Muted audio listener");
        }
    }

    /// <summary>Waits <paramref name="cooldown"/> seconds of game time, then frees the position.</summary>
    public IEnumerator FreeSoundType(int soundType, float cooldown)
    {
        yield return new WaitSeconds(cooldown);
        busySoundTypes.Remove(soundType);
    }

    /// <summary>True while the position was started less than <see cref="BusyPeriod"/> ago.</summary>
    public bool IsBusy(int index)
    {
        int k = busySoundTypes.IndexOf(index);
        if (k < 0)
        {
            return false;
        }

        if (index < _busyUntil.Length && Now() + 1e-6 >= _busyUntil[index])
        {
            busySoundTypes.RemoveAt(k);
            return false;
        }

        return true;
    }

    private void BuildIndex()
    {
        typeIndexDict.Clear();
        var list = clips ?? Array.Empty<PlayableSound?>();
        _busyUntil = new double[list.Length];

        // A position stays in the busy list until it is asked for again, so the list comes to hold one
        // entry for each kind heard in the level; it has room for them all before the first is heard.
        busySoundTypes.Capacity = Math.Max(busySoundTypes.Capacity, list.Length);
        for (int k = 0; k < list.Length; k++)
        {
            var entry = list[k];
            if (entry is null)
            {
                continue;
            }

            // Clips are named after their kinds, so content need not name them one by one.
            if (entry.sound is null)
            {
                if (Assets.TryGet<AudioClip>(entry.playableType.ToString(), out var named))
                {
                    entry.sound = named;
                }
                else if (FirstReport(1000 + k))
                {
                    Log.Warning($"SoundModule on '{SceneObject.Name}': no clip for {entry.playableType}; it plays nothing");
                }
            }

            // Loaded with the scene: the first play of a kind is in the run.
            AudioSystem.Preload(entry.sound);
            if (entry.soundPool is not null)
            {
                for (int p = 0; p < entry.soundPool.Length; p++)
                {
                    AudioSystem.Preload(entry.soundPool[p]);
                }
            }

            if (!typeIndexDict.TryAdd(entry.playableType, k))
            {
                Log.Warning($"SoundModule on '{SceneObject.Name}': a second sound for {entry.playableType} at position {k} is ignored");
            }
        }
    }

    private bool TryStart(SoundPlayableType type, out int i, out AudioSource source, out PlayableSound entry)
    {
        source = null!;
        entry = null!;
        i = -1;
        if (!allowedToPlay)
        {
            return false;
        }

        if (!typeIndexDict.TryGetValue(type, out i) || clips?[i] is not { } found)
        {
            // Before the first frame the map is empty on purpose; only a started module reports.
            if (_started && FirstReport((int)type))
            {
                Log.Warning($"SoundModule on '{SceneObject.Name}': no sound for {type}; it plays nothing");
            }

            return false;
        }

        entry = found;
        return TryLock(i, out source);
    }

    private bool TryLock(int i, out AudioSource source)
    {
        source = null!;
        if (IsBusy(i))
        {
            return false;
        }

        var ring = sources;
        if (ring is null || ring.Length == 0)
        {
            if (!_reportedNoSource)
            {
                _reportedNoSource = true;
                Log.Warning($"SoundModule on '{SceneObject.Name}' has no audio source; it plays nothing");
            }

            return false;
        }

        if (sourceCounter < 0 || sourceCounter >= ring.Length)
        {
            sourceCounter = 0;
        }

        var s = ring[sourceCounter];
        sourceCounter = (sourceCounter + 1) % ring.Length;
        if (s == null)
        {
            if (!_reportedNoSource)
            {
                _reportedNoSource = true;
                Log.Warning($"SoundModule on '{SceneObject.Name}' has a missing audio source in its ring; sounds that fall on it are not heard");
            }

            return false;
        }

        if (i >= _busyUntil.Length)
        {
            Array.Resize(ref _busyUntil, (clips?.Length ?? 0) > i ? clips!.Length : i + 1);
        }

        busySoundTypes.Add(i);
        _busyUntil[i] = Now() + BusyPeriod;
        source = s;
        return true;
    }

    private void Emit(AudioSource source, AudioClip? clip, float volume, int i)
    {
        if (clip is null)
        {
            if (FirstReport(1000 + i))
            {
                Log.Warning($"SoundModule on '{SceneObject.Name}': the sound at position {i} has no clip; it plays nothing");
            }

            return;
        }

        source.PlayOneShot(clip, volume);
    }

    private AudioClip? PickFromPool(PlayableSound entry, int i)
    {
        var pool = entry.soundPool;
        if (pool is null || pool.Length == 0)
        {
            if (FirstReport(2000 + i))
            {
                Log.Warning($"SoundModule on '{SceneObject.Name}': {entry.playableType} plays from an empty pool; its single clip is used");
            }

            return entry.sound;
        }

        return pool[Rand.Looks.Range(0, pool.Length)];
    }

    // Each fault of the scene data is reported once, so a missing sound hit every shot logs one line.
    private bool FirstReport(int key) => _reported.Add(key);

    private static double Now() => EngineRuntime.Current?.Clock.TimeAsDouble ?? 0.0;
}
