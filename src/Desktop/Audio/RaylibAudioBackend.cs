/*
 * Plays clips through raylib by keeping a pool of players, each holding either a sound or a music
 * stream that can be reused. Loading a clip returns its index as a handle and adds the player that
 * owns its samples. Playing picks or creates a player for that clip, stamps it with a new voice
 * number and starts it; later calls look the player up by that number. Finite sounds end by
 * themselves, while looping streams need FeedStreams called regularly and hold their player until
 * stopped. The audio device must be open before clips are loaded, and Dispose must run before it
 * closes.
 */
using Fletchline.Engine;
using Raylib_cs;

namespace Fletchline.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. A finite sound plays on the clip's sound or one of its
/// aliases (sharing the samples), up to <see cref="MaxAliases"/> layered copies per clip; when all
/// are busy the one started longest ago is cut. A looping sound plays on a music stream of the
/// clip, which loops without a gap. Voice numbers carry a generation, so a stale voice never
/// controls a sound that was handed to someone else.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int MaxAliases = 6;

    /// <summary>
    /// A clip's handle is its index here, so entries must not be removed or reordered while handles
    /// are in use.
    /// </summary>
    private readonly List<ClipData> _clips = new();
    private readonly List<Player> _players = new();
    /// <summary>
    /// Negative means no volume has been set yet: the getter then reports 1, and the first
    /// assignment differs from any clamped value, so it reaches raylib even when it is 1.
    /// </summary>
    private float _master = -1f;
    /// <summary>
    /// Starts at 1 because 0 marks a free player and Find rejects anything below 1.
    /// </summary>
    private int _nextVoice = 1;
    private long _startCounter;

    public bool IsSilent => false;

    public float MasterVolume
    {
        get => _master < 0f ? 1f : _master;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v != _master)
            {
                _master = v;
                Raylib.SetMasterVolume(v);
            }
        }
    }

    public int LoadClip(string path, float lengthSeconds)
    {
        if (!File.Exists(path))
        {
            Log.Once($"audio:missing:{path}", LogLevel.Warning, $"Audio: '{path}' is missing; it plays silently");
            // A handle of -1 can be passed on without checks: Play answers it with voice -1, which
            // the other voice methods ignore.
            return -1;
        }

        var sound = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(sound) || sound.FrameCount == 0)
        {
            Log.Once($"audio:bad:{path}", LogLevel.Warning, $"Audio: '{path}' could not be loaded; it plays silently");
            return -1;
        }

        var clip = new ClipData(path);
        _clips.Add(clip);
        int handle = _clips.Count - 1;
        // The owning player goes in at load time, ahead of any alias, so SoundPlayer's scan meets
        // it first and has a source to alias.
        AddPlayer(handle, sound, false, isAlias: false, default);
        return handle;
    }

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        if (clip < 0 || clip >= _clips.Count)
        {
            return -1;
        }

        int p = loop ? MusicPlayer(clip) : SoundPlayer(clip);
        if (p < 0)
        {
            return -1;
        }

        var player = _players[p];
        // The new number replaces the one held by the player's previous user, whose later calls
        // then find nothing. Player is a struct, so the changed copy must be written back to the
        // list.
        player.Voice = _nextVoice++;
        player.StartedAt = ++_startCounter;
        player.Paused = false;
        _players[p] = player;
        SetVolumeOf(player, volume);
        SetPitchOf(player, pitch);
        if (player.IsMusic)
        {
            // A reused player may be partway through its clip; stopping first makes it start from
            // the beginning.
            Raylib.StopMusicStream(player.Music);
            Raylib.PlayMusicStream(player.Music);
        }
        else
        {
            Raylib.StopSound(player.Sound);
            Raylib.PlaySound(player.Sound);
        }

        return player.Voice;
    }

    public void Stop(int voice)
    {
        int p = Find(voice);
        if (p < 0)
        {
            return;
        }

        var player = _players[p];
        if (player.IsMusic)
        {
            Raylib.StopMusicStream(player.Music);
        }
        else
        {
            Raylib.StopSound(player.Sound);
        }

        // Zero frees the player. For a stream this is the only way back into the pool, since
        // MusicPlayer reuses only those with voice 0.
        player.Voice = 0;
        _players[p] = player;
    }

    public void Pause(int voice)
    {
        int p = Find(voice);
        if (p < 0)
        {
            return;
        }

        var player = _players[p];
        // A paused sound does not report as playing, so this flag is what stops SoundPlayer from
        // treating it as idle. It also makes FeedStreams skip a paused stream.
        player.Paused = true;
        _players[p] = player;
        if (player.IsMusic)
        {
            Raylib.PauseMusicStream(player.Music);
        }
        else
        {
            Raylib.PauseSound(player.Sound);
        }
    }

    public void Resume(int voice)
    {
        int p = Find(voice);
        if (p < 0)
        {
            return;
        }

        var player = _players[p];
        player.Paused = false;
        _players[p] = player;
        if (player.IsMusic)
        {
            Raylib.ResumeMusicStream(player.Music);
        }
        else
        {
            Raylib.ResumeSound(player.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        int p = Find(voice);
        if (p >= 0)
        {
            SetVolumeOf(_players[p], volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        int p = Find(voice);
        if (p >= 0)
        {
            SetPitchOf(_players[p], pitch);
        }
    }

    public bool IsPlaying(int voice)
    {
        int p = Find(voice);
        if (p < 0)
        {
            return false;
        }

        // A finite sound that has ended keeps its voice number until its player is reused, so the
        // answer comes from raylib and not from the lookup alone.
        var player = _players[p];
        return player.IsMusic ? Raylib.IsMusicStreamPlaying(player.Music) : Raylib.IsSoundPlaying(player.Sound);
    }

    /// <summary>The engine's per-frame call; the streams are fed by the host through <see cref="FeedStreams"/>.</summary>
    public void Update(float unscaledDeltaTime)
    {
    }

    /// <summary>Refills the looping streams' buffers; called once a frame.</summary>
    public void FeedStreams()
    {
        for (int i = 0; i < _players.Count; i++)
        {
            var player = _players[i];
            if (player.IsMusic && player.Voice != 0 && !player.Paused)
            {
                Raylib.UpdateMusicStream(player.Music);
            }
        }
    }

    private int Find(int voice)
    {
        if (voice <= 0)
        {
            return -1;
        }

        for (int i = 0; i < _players.Count; i++)
        {
            if (_players[i].Voice == voice)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Picks a player for a finite sound: the first idle one, else a new alias, else the busy one
    /// with the lowest StartedAt. With six busy copies started at 3 to 8, a seventh play takes the
    /// one started at 3, even if it is paused.
    /// </summary>
    private int SoundPlayer(int clip)
    {
        int oldest = -1;
        int copies = 0;
        int first = -1;
        for (int i = 0; i < _players.Count; i++)
        {
            var player = _players[i];
            if (player.Clip != clip || player.IsMusic)
            {
                continue;
            }

            if (first < 0)
            {
                first = i;
            }

            copies++;
            bool busy = player.Voice != 0 && (player.Paused || Raylib.IsSoundPlaying(player.Sound));
            if (!busy)
            {
                return i;
            }

            if (oldest < 0 || player.StartedAt < _players[oldest].StartedAt)
            {
                oldest = i;
            }
        }

        if (first < 0)
        {
            return -1;
        }

        // The count includes the owning sound, so a clip gets at most five aliases beside it.
        if (copies < MaxAliases)
        {
            var alias = Raylib.LoadSoundAlias(_players[first].Sound);
            return AddPlayer(clip, alias, false, isAlias: true, default);
        }

        return oldest;
    }

    /// <summary>
    /// Unlike finite sounds, loops have no cap: each one playing at the same time opens its own
    /// stream from the clip's path, and none is cut to make room.
    /// </summary>
    private int MusicPlayer(int clip)
    {
        for (int i = 0; i < _players.Count; i++)
        {
            var player = _players[i];
            if (player.Clip == clip && player.IsMusic && player.Voice == 0)
            {
                return i;
            }
        }

        var music = Raylib.LoadMusicStream(_clips[clip].Path);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Once($"audio:stream:{_clips[clip].Path}", LogLevel.Warning, $"Audio: '{_clips[clip].Path}' cannot be streamed; it loops silently");
            return -1;
        }

        music.Looping = true;
        return AddPlayer(clip, default, true, isAlias: false, music);
    }

    private int AddPlayer(int clip, Sound sound, bool isMusic, bool isAlias, Music music)
    {
        _players.Add(new Player { Clip = clip, Sound = sound, Music = music, IsMusic = isMusic, IsAlias = isAlias });
        return _players.Count - 1;
    }

    private static void SetVolumeOf(Player player, float volume)
    {
        float v = Math.Clamp(volume, 0f, 1f);
        if (player.IsMusic)
        {
            Raylib.SetMusicVolume(player.Music, v);
        }
        else
        {
            Raylib.SetSoundVolume(player.Sound, v);
        }
    }

    private static void SetPitchOf(Player player, float pitch)
    {
        // Drops the sign and keeps the pitch above zero: -1.5 plays at 1.5, and 0 becomes 0.01.
        float p = Math.Max(0.01f, Math.Abs(pitch));
        if (player.IsMusic)
        {
            Raylib.SetMusicPitch(player.Music, p);
        }
        else
        {
            Raylib.SetSoundPitch(player.Sound, p);
        }
    }

    public void Dispose()
    {
        // Aliases first: they borrow the samples of their clip's sound.
        for (int i = 0; i < _players.Count; i++)
        {
            var player = _players[i];
            if (player.IsMusic)
            {
                Raylib.UnloadMusicStream(player.Music);
            }
            else if (player.IsAlias)
            {
                Raylib.UnloadSoundAlias(player.Sound);
            }
        }

        for (int i = 0; i < _players.Count; i++)
        {
            var player = _players[i];
            if (!player.IsMusic && !player.IsAlias)
            {
                Raylib.UnloadSound(player.Sound);
            }
        }

        // With both lists empty, old handles and voices resolve to -1, and a second Dispose finds
        // nothing to unload.
        _players.Clear();
        _clips.Clear();
    }

    private sealed record ClipData(string Path);

    /// <summary>
    /// IsMusic tells which of Sound and Music is real; the other is left at its default and must
    /// not be passed to raylib.
    /// </summary>
    private struct Player
    {
        public int Clip;
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public bool IsAlias;
        public int Voice;
        /// <summary>
        /// Comes from a counter and not a clock, so two starts never tie when the oldest is sought.
        /// </summary>
        public long StartedAt;
        public bool Paused;
    }
}
