using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The keyed sound service of the feedback effects. Each registered key names a sound object (its
/// variations); a key with a ticket marked pooled gets its own pool of players, which plays it in the
/// ticket's variation mode and places its players at the listener; every other registered key plays
/// through the shared pool with a variation picked at random. The pools are made when the pool
/// registry has its first frame; before that nothing plays.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public enum Sounds
    {
        _Custom = 0,
        _NoChange = 1,
        LaserActivate = 2,
        LaserDeactivate = 3,
        LaserIdle = 4,
        LaserSnap = 5,
        LaserShoot = 6,
        LaserBack = 7,
        LimbLimbHit = 8,
        ObjLimbHit = 9,
        VictoryLevelEnd = 10,
        Jump = 11,
        Land = 12,
        Air = 13,
        FootStep = 14,
        GetHit = 15,
        Fail = 16,
        Hop = 17,
        Explosion = 18,
        Crack = 19,
        Positive = 20,
        Unlock = 21,
        BarLoop = 22,
        Click = 23,
        Open = 24,
        Close = 25,
        Progress = 26,
        Missile = 27,
        BossKill = 28,
        Crystal = 29,
        Prize = 30,
        PrizeBig = 31,
        SaberSwipeLoop = 32,
        SaberCut = 33,
        FireHydrantLooped = 34,
        ReviveSound = 35,
    }

    public delegate void PauseEvent();

    private readonly SoundPlayerCalls _pauseAll = new();
    private readonly SoundPlayerCalls _unPauseAll = new();
    private readonly SoundPlayerCalls _stopAll = new();

    public event PauseEvent? PauseAll
    {
        add => _pauseAll.Add(value);
        remove => _pauseAll.Remove(value);
    }

    public event PauseEvent? UnPauseAll
    {
        add => _unPauseAll.Add(value);
        remove => _unPauseAll.Remove(value);
    }

    public event PauseEvent? StopAll
    {
        add => _stopAll.Add(value);
        remove => _stopAll.Remove(value);
    }

    /// <summary>The sound player template (an object with a <see cref="SoundPlayer"/> and its audio source).</summary>
    public SceneObject? defaultSoundPlayer;

    public AudioListener? audioListener;

    [NonContent]
    public SceneObject? soundPlayerTemplate;

    [NonContent]
    public Dictionary<Sounds, SoundObject> sounds = new();

    [NonContent]
    public Dictionary<Sounds, SoundPlayerPool> soundPools = new();

    [NonContent]
    public SoundPlayerPool? customPlayerPool;

    public Pool.poolType customPlayerPoolType = Pool.poolType.Static;
    public int customPlayerPoolAmount = 30;

    /// <summary>Answered for a key that has no sound registered.</summary>
    public SoundObject? _emptySoundObject;

    public bool isMusicOn = true;
    public bool isSfxOn = true;

    public List<SoundObjectTicket> soundObjectTickets = new();

    private bool _initialized;

    /// <summary>Registers the sounds and makes the pools (once; the pool registry calls it on its first frame).</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        soundPlayerTemplate = defaultSoundPlayer;
        if (soundPlayerTemplate == null)
        {
            Log.Error($"SoundManager on '{Name}': field 'defaultSoundPlayer' is unset; no sound can play");
            return;
        }

        CreatePools();
    }

    /// <summary>Uses every ticket, then makes the shared pool.</summary>
    public void CreatePools()
    {
        if (soundObjectTickets is not null)
        {
            for (int k = 0; k < soundObjectTickets.Count; k++)
            {
                soundObjectTickets[k]?.Use();
            }
        }

        CreateCustomPlayerPool();
        ReserveListeners();
    }

    // Each player joins the pause, resume and stop calls at its first play, most of them in the run:
    // room for every player the pools may make is taken with the pools.
    private void ReserveListeners()
    {
        int players = customPlayerPool?.poolAmount ?? 0;
        foreach (var pool in soundPools.Values)
        {
            players += pool.poolAmount;
        }

        _pauseAll.Reserve(players);
        _unPauseAll.Reserve(players);
        _stopAll.Reserve(players);
    }

    public void CreateCustomPlayerPool()
    {
        customPlayerPool = new SoundPlayerPool(Sounds._Custom, SoundPlayer.variationMode.none, customPlayerPoolAmount, customPlayerPoolType, Pool.emptyPoolBehavior.Expand);
        customPlayerPool.Initialize();
    }

    public SoundObject? GetSoundObject(Sounds key) => sounds.TryGetValue(key, out var sound) ? sound : _emptySoundObject;

    /// <summary>Plays a key once: a negative ID on a key with its own pool plays there (at the listener, in the pool's mode); otherwise through the shared pool.</summary>
    public void PlaySound(Sounds key, int ID)
    {
        if (ID < 0 && soundPools.TryGetValue(key, out var pool))
        {
            pool.Spawn();
        }
        else if (sounds.ContainsKey(key))
        {
            customPlayerPool?.SpawnFromCustomPool(key, ID);
        }
    }

    /// <summary>Plays a key once at a world position, whichever pool plays it.</summary>
    public void PlaySound(Sounds key, Vector3 position, int ID)
    {
        if (ID < 0 && soundPools.TryGetValue(key, out var pool))
        {
            pool.Spawn(position);
        }
        else if (sounds.ContainsKey(key) && customPlayerPool is not null)
        {
            var player = customPlayerPool.SpawnFromCustomPool(key, ID);
            if (player != null)
            {
                player.Transform.Position = position;
            }
        }
    }

    public void PlayFromCustomPool(Sounds key, int ID) => customPlayerPool?.SpawnFromCustomPool(key, ID);

    /// <summary>Plays a key looping on a shared player, which stays out of its pool until it is stopped.</summary>
    public SoundPlayer? PlayLooped(Sounds key, int ID)
    {
        if (customPlayerPool is null || !sounds.ContainsKey(key))
        {
            return null;
        }

        var clone = customPlayerPool.InitiateCustomPlayer(key, ID, SoundPlayer.variationMode.none);
        var player = clone != null ? clone.GetComponent<SoundPlayer>() : null;
        if (player == null)
        {
            return null;
        }

        // Looping before the play starts: a voice cannot change its loop mode once started.
        player.SetLoop(true);
        player.OnSpawn();
        return player;
    }

    public void PlayForDuration(Sounds key, float playDuration, float easeInDuration, float easeOutDuration, int ID, SoundPlayer.variationMode mode)
    {
        var clone = customPlayerPool?.InitiateCustomPlayer(key, ID, mode);
        var player = clone != null ? clone.GetComponent<SoundPlayer>() : null;
        player?.PlayForDuration(playDuration, easeInDuration, easeOutDuration);
    }

    public void PauseAllPlayers() => _pauseAll.Invoke();

    public void UnPauseAllPlayers() => _unPauseAll.Invoke();

    public void StopAllPlayers() => _stopAll.Invoke();

    public void ToggleMuteSFX() => Prefs.SetInt("isSoundEnabled", isSfxOn ? 1 : 0);

    public AudioListener? GetAudioListener() => audioListener;

    protected override void OnDestroyed()
    {
        var registry = Singleton<ObjectPoolModule>.I;
        if (registry != null)
        {
            registry.DestroyAllPools();
        }
    }

    /// <summary>One sound to register: its key, its variations and, when pooled, its own pool.</summary>
    public sealed class SoundObjectTicket
    {
        public Sounds key;
        public SoundObject? soundObject;
        public SoundPlayer.variationMode poolVariationMode;
        public bool isPooled;
        public Pool.poolType type = Pool.poolType.Dynamic;
        public int poolAmount = 20;
        public Pool.emptyPoolBehavior emptyBehavior = Pool.emptyPoolBehavior.Expand;

        /// <summary>Registers the sound (-1 when the key is taken or the ticket has no sound), 1 when it also made the key's pool, else 0.</summary>
        public int Use()
        {
            var manager = Singleton<SoundManager>.I;
            if (manager == null || manager.sounds.ContainsKey(key))
            {
                return -1;
            }

            if (soundObject is null || soundObject.VariationCount == 0)
            {
                Log.Once($"sound-ticket:{key}", LogLevel.Warning, $"SoundManager: the ticket of {key} has no clips in field 'soundObject'; skipped");
                return -1;
            }

            manager.sounds[key] = soundObject;

            // Loaded as the pools are made: a key's first play is in the run.
            for (int k = 0; k < soundObject.clip.Count; k++)
            {
                AudioSystem.Preload(soundObject.clip[k]?.clip);
            }

            if (!isPooled)
            {
                return 0;
            }

            var pool = new SoundPlayerPool(ConvertToSoundPlayerPoolTicket());
            pool.Initialize();

            // A dynamic pool makes its players at their first play, which for most sounds is in the run;
            // the first, which every pooled sound that plays at all needs, is made with the pool.
            if (pool.isInitiialized && pool.type == Pool.poolType.Dynamic && pool.totalCreated == 0 && pool.poolAmount > 0)
            {
                pool.CreateInstance();
            }
            manager.soundPools[key] = pool;
            return 1;
        }

        public SoundPlayerPoolTicket ConvertToSoundPlayerPoolTicket() => new(key, poolVariationMode, type, poolAmount, emptyBehavior);
    }
}
