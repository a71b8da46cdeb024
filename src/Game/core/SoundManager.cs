using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The keyed sound service of the feedback effects: each key plays the clip of the same name
/// (content/sounds/&lt;Key&gt;.wav) on a player taken from a shared set that grows when every player
/// is busy. One-shot players free themselves when their sound ends; looped players play until
/// stopped. The global mute of the settings screen silences these too.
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

    private const int KeyCount = 36;

    /// <summary>The scene's ears, for callers that place sounds by it.</summary>
    public AudioListener? audioListener;

    /// <summary>Players made up front; more are made when all are busy.</summary>
    public int customPlayerPoolAmount = 30;

    public float volume = 1f;

    [NonContent]
    public readonly List<SoundPlayer> players = new();

    private readonly AudioClip?[] _clips = new AudioClip?[KeyCount];
    private bool _initialized;

    protected override void OnCreate()
    {
        I = this;
        Initialize();
    }

    /// <summary>Makes the shared players (once).</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        int count = Math.Clamp(customPlayerPoolAmount, 0, 256);
        for (int k = 0; k < count; k++)
        {
            AddPlayer();
        }
    }

    public AudioListener? GetAudioListener() => audioListener;

    /// <summary>Plays a key once; the variation number is ignored, every key has one clip.</summary>
    public void PlaySound(Sounds key, int ID) => Spawn(key, false);

    /// <summary>Plays a key once, its player placed at <paramref name="position"/>.</summary>
    public void PlaySound(Sounds key, Vector3 position, int ID)
    {
        var player = Spawn(key, false);
        if (player != null)
        {
            player.Transform.Position = position;
        }
    }

    /// <summary>Plays a key looping; it runs until the returned player is stopped.</summary>
    public SoundPlayer? PlayLooped(Sounds key, int ID) => Spawn(key, true);

    /// <summary>Stops every player.</summary>
    public void StopAll()
    {
        for (int k = 0; k < players.Count; k++)
        {
            if (players[k] != null)
            {
                players[k].Stop();
            }
        }
    }

    private SoundPlayer? Spawn(Sounds key, bool loop)
    {
        var clip = ClipOf(key);
        if (clip is null)
        {
            return null;
        }

        var player = FreePlayer();
        if (player == null)
        {
            return null;
        }

        player.Transform.LocalPosition = Vector3.Zero;
        player.Play(key, clip, volume, 1f, loop);
        return player;
    }

    private AudioClip? ClipOf(Sounds key)
    {
        int k = (int)key;
        if (k <= (int)Sounds._NoChange || k >= KeyCount)
        {
            return null;
        }

        return _clips[k] ??= AudioClips.Get(key.ToString());
    }

    private SoundPlayer? FreePlayer()
    {
        Initialize();
        for (int k = players.Count - 1; k >= 0; k--)
        {
            var p = players[k];
            if (p == null)
            {
                players.RemoveAt(k);
                continue;
            }
        }

        for (int k = 0; k < players.Count; k++)
        {
            if (players[k].IsFree)
            {
                return players[k];
            }
        }

        return AddPlayer();
    }

    private SoundPlayer AddPlayer()
    {
        var obj = new SceneObject("SoundPlayer " + players.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        obj.Transform.SetParent(Transform, false);
        obj.AddComponent<AudioSource>();
        var player = obj.AddComponent<SoundPlayer>();
        player.audioSource = obj.GetComponent<AudioSource>();
        players.Add(player);
        return player;
    }
}
