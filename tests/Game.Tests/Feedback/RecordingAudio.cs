/*
 * Logs sound calls so that tests can check them without a sound device. LoadClip numbers a clip by
 * its place in the list, and Play uses that number to find the name, so a clip must be loaded
 * before it is played.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Feedback;

/// <summary>An audio backend that hears nothing but writes down every voice started: clip, volume, pitch, loop.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly List<string> _clips = new();
    private readonly HashSet<int> _stopped = new();

    public List<(string Clip, float Volume, float Pitch, bool Loop)> Played { get; } = new();

    /// <summary>The clips loaded, in loading order.</summary>
    public IReadOnlyList<string> Loaded => _clips;

    public bool IsSilent => true;

    public float MasterVolume { get; set; } = 1f;

    public int LoadClip(string path, float lengthSeconds)
    {
        _clips.Add(Path.GetFileNameWithoutExtension(path));
        return _clips.Count - 1;
    }

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        Played.Add((_clips[clip], volume, pitch, loop));
        // The count is taken after the add, so the first voice is 1 and 0 stays free to mean no
        // voice.
        return Played.Count;
    }

    public void Stop(int voice) => _stopped.Add(voice);

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    /// <summary>
    /// Neither time nor Pause ends a voice here: it counts as playing until Stop is called with its
    /// number.
    /// </summary>
    public bool IsPlaying(int voice) => voice > 0 && !_stopped.Contains(voice);

    public void Update(float unscaledDeltaTime)
    {
    }

    public List<string> Names()
    {
        var names = new List<string>();
        foreach (var p in Played)
        {
            names.Add(p.Clip);
        }

        return names;
    }
}
