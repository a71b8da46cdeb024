using Fletchline.Engine;

/// <summary>
/// One player of the keyed sound service: an audio source that plays one sound at a time, once or
/// looping. It is free again for the service once its source falls silent and it is not paused.
/// </summary>
public sealed class SoundPlayer : Component
{
    public AudioSource? audioSource;

    [NonContent]
    public SoundManager.Sounds soundKey;

    [NonContent]
    public bool isPaused;

    /// <summary>Counts the sounds this player has been handed; a holder can tell its sound from a later one.</summary>
    [NonContent]
    public int playCount;

    [NonContent]
    public bool isLooped
    {
        get => audioSource != null && audioSource.Loop;
        set => SetLoop(value);
    }

    /// <summary>True while the player neither sounds nor holds a paused sound.</summary>
    public bool IsFree => audioSource == null || (!isPaused && !audioSource.IsPlaying);

    protected override void OnCreate()
    {
        if (audioSource == null)
        {
            audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        }
    }

    /// <summary>Plays the clip from its start on this player.</summary>
    public void Play(SoundManager.Sounds key, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (audioSource == null)
        {
            return;
        }

        soundKey = key;
        playCount++;
        isPaused = false;
        audioSource.Loop = loop;
        audioSource.Clip = clip;
        audioSource.Volume = volume;
        audioSource.Pitch = pitch;
        audioSource.Play();
    }

    public void SetLoop(bool loop)
    {
        if (audioSource != null)
        {
            audioSource.Loop = loop;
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
        }

        isPaused = false;
    }

    /// <summary>Stops the sound and switches looping off; the player is free again at once.</summary>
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
}
