/*
 * Starts, layers, pauses and re-times sounds by keeping its own end times on the unscaled clock
 * beside the backend's voice numbers. A voice of -1 on an active sound means it is timed but
 * silent, so state is judged from the active flags and end times, not from the backend. OnEnable
 * registers the source with AudioSystem, whose per-frame Poll frees sounds past their end. Pausing
 * leaves the end times untouched, and resuming moves them later by the length of the pause. The
 * one-shot arrays are parallel: one index is one sound.
 */
namespace Fletchline.Engine;

/// <summary>
/// Plays clips: one main voice (<see cref="Play"/>, looping or not) plus layered one-shots
/// (<see cref="PlayOneShot"/>, up to <see cref="MaxOneShots"/> at once; a further one replaces the one
/// nearest its end). A finite sound counts as playing for its length over the pitch, in unscaled
/// time, whether or not a sound device exists, so game code can poll <see cref="IsPlaying"/>.
/// Disabling the source stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    public const int MaxOneShots = 8;

    /// <summary>
    /// Needs exactly MaxOneShots entries, because the loops index it up to that constant while this
    /// list is written out by hand.
    /// </summary>
    private readonly int[] _shotVoice = [-1, -1, -1, -1, -1, -1, -1, -1];
    /// <summary>
    /// End times on the unscaled clock. During a pause they are still relative to _pausedAt, and
    /// they mean something only where _shotActive is set.
    /// </summary>
    private readonly double[] _shotEnd = new double[MaxOneShots];
    private readonly float[] _shotScale = new float[MaxOneShots];
    private readonly bool[] _shotActive = new bool[MaxOneShots];
    private int _voice = -1;
    private bool _mainActive;
    private double _mainEnd;
    private bool _paused;
    private double _pausedAt;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            // NaN is tested first because Clamp would let it through to the backend.
            _volume = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed; a finite sound lasts its length over the pitch.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float old = EffectivePitch;
            _pitch = float.IsNaN(value) ? 1f : value;
            float next = EffectivePitch;
            // Compares effective pitches, so going from -1 to 1 changes nothing. Without a scene
            // object there is no clock to re-time against.
            if (old != next && Attached)
            {
                Repitch(old, next);
            }
        }
    }

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>The main voice or a one-shot is sounding (not paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_paused || !Attached)
            {
                return false;
            }

            double now = Now;
            if (_mainActive && (Loop || now < _mainEnd))
            {
                return true;
            }

            for (int i = 0; i < MaxOneShots; i++)
            {
                // Checks the time as well as the flag, since an ended one-shot stays active until
                // the next Poll.
                if (_shotActive[i] && now < _shotEnd[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool IsPaused => _paused;

    private bool Attached => SceneObjectOrNull is not null && !IsDestroyed;

    private double Now => SceneObject.Runtime.Clock.UnscaledTimeAsDouble;

    /// <summary>
    /// Drops the sign and keeps a floor so that lengths can be divided by it. A 2 s clip lasts 1 s
    /// at pitch -2 and 200 s at pitch 0.
    /// </summary>
    private float EffectivePitch => System.Math.Max(0.01f, MathF.Abs(_pitch));

    private float MainVolume => _mute ? 0f : _volume;

    /// <summary>Plays <see cref="Clip"/> from the start on the main voice.</summary>
    public void Play()
    {
        // The order matters: the old main voice goes first so it is not resumed, and the one-shots
        // resume before _paused is cleared, because UnPauseShots does nothing once it is false.
        // With no clip, the call still stops the main voice and resumes the one-shots.
        StopMain();
        UnPauseShots();
        _paused = false;
        var clip = Clip;
        if (clip is null || !Attached)
        {
            return;
        }

        bool loop = Loop;
        _voice = SafePlay(clip, MainVolume, loop);
        // Set even when SafePlay returned -1, so a clip that cannot sound still takes its normal
        // time.
        _mainActive = true;
        _mainEnd = loop ? double.PositiveInfinity : Now + (clip.Length / EffectivePitch);
    }

    /// <summary>Plays a clip once over whatever is playing, at <see cref="Volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !Attached)
        {
            return;
        }

        // A one-shot sounds at once; a paused source resumes with it.
        UnPause();
        // UnPause has already shifted the end times, so they can be compared with the current
        // time.
        double now = Now;
        int slot = -1;
        double soonest = double.PositiveInfinity;
        for (int i = 0; i < MaxOneShots; i++)
        {
            // The first free or ended slot wins at once. If all are busy, the loop ends on the
            // earliest end: with ends at 5.0, 3.2 and later, the one at 3.2 is replaced.
            if (!_shotActive[i] || (!_paused && now >= _shotEnd[i]))
            {
                slot = i;
                break;
            }

            if (_shotEnd[i] < soonest)
            {
                soonest = _shotEnd[i];
                slot = i;
            }
        }

        // Must run before the slot is overwritten, or the old voice's number would be lost and
        // nothing could stop it.
        StopShot(slot);
        float scale = float.IsNaN(volumeScale) ? 0f : System.Math.Max(0f, volumeScale);
        // Stored unclamped so later volume changes start from the requested scale. Scale 2 gives
        // 0.8 at volume 0.4, and is capped at 1 at volume 0.8.
        _shotScale[slot] = scale;
        _shotVoice[slot] = SafePlay(clip, System.Math.Clamp(MainVolume * scale, 0f, 1f), false);
        _shotActive[slot] = true;
        _shotEnd[slot] = now + (clip.Length / EffectivePitch);
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = 0; i < MaxOneShots; i++)
        {
            StopShot(i);
        }

        _paused = false;
    }

    public void Pause()
    {
        // A second Pause returns here, which keeps the first _pausedAt and so the full length of
        // the pause.
        if (_paused || !Attached)
        {
            return;
        }

        _paused = true;
        _pausedAt = Now;
        var b = AudioSystem.Backend;
        if (_voice >= 0)
        {
            b.Pause(_voice);
        }

        for (int i = 0; i < MaxOneShots; i++)
        {
            if (_shotActive[i] && _shotVoice[i] >= 0)
            {
                b.Pause(_shotVoice[i]);
            }
        }
    }

    public void UnPause()
    {
        if (!_paused)
        {
            return;
        }

        // Both helpers measure the pause from _pausedAt, and the second needs _paused still true,
        // so the flag is cleared last.
        UnPauseMainOnly();
        UnPauseShots();
        _paused = false;
    }

    /// <summary>Releases voices whose sound has ended (the audio system calls it every frame).</summary>
    internal void Poll(double now)
    {
        // The clock runs on during a pause and may pass the stored end times, so polling now would
        // drop paused sounds.
        if (_paused)
        {
            return;
        }

        if (_mainActive && !Loop && now >= _mainEnd)
        {
            StopMain();
        }

        for (int i = 0; i < MaxOneShots; i++)
        {
            if (_shotActive[i] && now >= _shotEnd[i])
            {
                StopShot(i);
            }
        }
    }

    private void UnPauseMainOnly()
    {
        // Paused at 10 and resumed at 14, a sound due to end at 12 now ends at 16, with its 2 s
        // still to play. An infinite end stays infinite.
        double shift = Now - _pausedAt;
        if (_mainActive)
        {
            _mainEnd += shift;
            if (_voice >= 0)
            {
                AudioSystem.Backend.Resume(_voice);
            }
        }
    }

    private void UnPauseShots()
    {
        if (!_paused || !Attached)
        {
            return;
        }

        double shift = Now - _pausedAt;
        for (int i = 0; i < MaxOneShots; i++)
        {
            if (_shotActive[i])
            {
                _shotEnd[i] += shift;
                if (_shotVoice[i] >= 0)
                {
                    AudioSystem.Backend.Resume(_shotVoice[i]);
                }
            }
        }
    }

    /// <summary>
    /// Returns -1 when the clip has no handle or the backend throws, so a failed sound never
    /// interrupts the caller.
    /// </summary>
    private int SafePlay(AudioClip clip, float volume, bool loop)
    {
        int handle = AudioSystem.HandleFor(clip);
        if (handle < 0)
        {
            return -1;
        }

        try
        {
            return AudioSystem.Backend.Play(handle, volume, EffectivePitch, loop);
        }
        catch (Exception ex)
        {
            Log.Once($"audio:play:{clip.Name}", LogLevel.Warning, $"Audio: clip '{clip.Name}' could not be played ({ex.Message})");
            return -1;
        }
    }

    private void StopMain()
    {
        if (_voice >= 0)
        {
            AudioSystem.Backend.Stop(_voice);
        }

        _voice = -1;
        // _mainEnd keeps its old value, which is harmless because readers check _mainActive first.
        _mainActive = false;
    }

    private void StopShot(int i)
    {
        if (_shotVoice[i] >= 0)
        {
            AudioSystem.Backend.Stop(_shotVoice[i]);
        }

        _shotVoice[i] = -1;
        _shotActive[i] = false;
    }

    private void ApplyVolume()
    {
        var b = AudioSystem.Backend;
        if (_voice >= 0)
        {
            b.SetVolume(_voice, MainVolume);
        }

        for (int i = 0; i < MaxOneShots; i++)
        {
            if (_shotActive[i] && _shotVoice[i] >= 0)
            {
                b.SetVolume(_shotVoice[i], System.Math.Clamp(MainVolume * _shotScale[i], 0f, 1f));
            }
        }
    }

    private void Repitch(float old, float next)
    {
        // During a pause the end times have not been shifted yet, so the time left is measured
        // from _pausedAt; the current time would count the pause as played.
        double now = _paused ? _pausedAt : Now;
        // Scales the time left: with 4 s to go, moving from pitch 1 to 2 gives 0.5 and leaves 2 s.
        // Time already played is not touched.
        double k = old / next;
        var b = AudioSystem.Backend;
        if (_mainActive && !double.IsPositiveInfinity(_mainEnd))
        {
            _mainEnd = now + (System.Math.Max(0.0, _mainEnd - now) * k);
        }

        if (_voice >= 0)
        {
            b.SetPitch(_voice, next);
        }

        for (int i = 0; i < MaxOneShots; i++)
        {
            if (_shotActive[i])
            {
                _shotEnd[i] = now + (System.Math.Max(0.0, _shotEnd[i] - now) * k);
                if (_shotVoice[i] >= 0)
                {
                    b.SetPitch(_shotVoice[i], next);
                }
            }
        }
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Of(this).Add(this);
        if (PlayOnEnable && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        // Once removed, the source is no longer polled, so its voices are released here.
        Stop();
        AudioSystem.Of(this).Remove(this);
    }
}
