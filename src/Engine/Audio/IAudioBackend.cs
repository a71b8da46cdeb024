namespace Fletchline.Engine;

/// <summary>
/// What plays sound: the desktop host's device, or the silent <see cref="NullAudioBackend"/>.
/// Handles are the backend's own numbers; a negative handle or voice means "nothing" and every
/// call accepts it. Voices of finished sounds may be reused, so callers stop only voices they own.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when nothing is heard whatever is played.</summary>
    bool IsSilent { get; }

    /// <summary>Global volume 0..1 over every voice.</summary>
    float MasterVolume { get; set; }

    /// <summary>Loads a sound file; -1 when it cannot (the caller plays silence).</summary>
    int LoadClip(string path, float lengthSeconds);

    /// <summary>Starts a voice of a clip; -1 when none could be started.</summary>
    int Play(int clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    bool IsPlaying(int voice);

    /// <summary>Called once a frame with unscaled time.</summary>
    void Update(float unscaledDeltaTime);
}
