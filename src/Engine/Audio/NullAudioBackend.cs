/*
 * Simulates playback by counting down the seconds each voice has left. A clip handle is an index
 * into the stored lengths, while a voice number is an id looked up in an unordered list. Update
 * drops finished voices, and a looping one stays until Stop.
 */
namespace Fletchline.Engine;

/// <summary>Plays nothing, but keeps each voice "playing" for its clip's length over its pitch, as a device would.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<float> _lengths = new();
    private readonly List<Voice> _voices = new();
    /// <summary>
    /// Voices need ids of their own because removal moves them to other list positions.
    /// </summary>
    private int _nextVoice = 1;

    public bool IsSilent => true;

    public float MasterVolume { get; set; } = 1f;

    public int LoadClip(string path, float lengthSeconds)
    {
        // Each call adds an entry, even for a path loaded before; a negative length counts as
        // zero.
        _lengths.Add(System.Math.Max(0f, lengthSeconds));
        return _lengths.Count - 1;
    }

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        if (clip < 0 || clip >= _lengths.Count)
        {
            return -1;
        }

        float p = System.Math.Max(0.01f, MathF.Abs(pitch));
        // Remaining is real time, not clip time: a 3 s clip at pitch 1.5 starts with 2 s.
        var v = new Voice { Id = _nextVoice++, Remaining = _lengths[clip] / p, Loop = loop, Pitch = p };
        _voices.Add(v);
        return v.Id;
    }

    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i >= 0)
        {
            // Fills the gap with the last voice, so removal shifts nothing else.
            _voices[i] = _voices[^1];
            _voices.RemoveAt(_voices.Count - 1);
        }
    }

    public void Pause(int voice) => Change(voice, static (ref Voice v, float _) => v.Paused = true, 0f);

    public void Resume(int voice) => Change(voice, static (ref Voice v, float _) => v.Paused = false, 0f);

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch) => Change(
        voice,
        static (ref Voice v, float pitch) =>
        {
            float p = System.Math.Max(0.01f, MathF.Abs(pitch));
            // Remaining times the old pitch is the clip time left; dividing by the new pitch turns
            // it back into real time. 4 s left at pitch 1 becomes 2 s at pitch 2.
            v.Remaining = v.Remaining * v.Pitch / p;
            v.Pitch = p;
        },
        pitch);

    public bool IsPlaying(int voice)
    {
        int i = Find(voice);
        return i >= 0 && !_voices[i].Paused;
    }

    public void Update(float unscaledDeltaTime)
    {
        // Runs backwards so the voice moved into a gap has already been counted down this frame.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Loop || v.Paused)
            {
                continue;
            }

            v.Remaining -= unscaledDeltaTime;
            if (v.Remaining <= 0f)
            {
                _voices[i] = _voices[^1];
                _voices.RemoveAt(_voices.Count - 1);
            }
            else
            {
                // The list hands out a copy of the struct, so the new time must be written back.
                _voices[i] = v;
            }
        }
    }

    private int Find(int voice)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Id == voice)
            {
                return i;
            }
        }

        return -1;
    }

    private delegate void VoiceChange(ref Voice v, float arg);

    /// <summary>
    /// Edits a copy and stores it back; an unknown or negative voice is ignored.
    /// </summary>
    private void Change(int voice, VoiceChange change, float arg)
    {
        int i = Find(voice);
        if (i >= 0)
        {
            var v = _voices[i];
            change(ref v, arg);
            _voices[i] = v;
        }
    }

    private struct Voice
    {
        public int Id;
        public float Remaining;
        public bool Loop;
        public bool Paused;
        public float Pitch;
    }
}
