using System.Collections;
using Fletchline.Engine;

/// <summary>The bow-draw sound held through the level-end climax shot; it starts once per scene.</summary>
public sealed class ClimaxStrechSoundMaster : Component
{
    public const string DefaultClip = "ClimaxStrechLoop";

    public static ClimaxStrechSoundMaster? Instance
    {
        get => Singleton<ClimaxStrechSoundMaster>.Registered;
        set => Singleton<ClimaxStrechSoundMaster>.Register(value);
    }

    public AudioSource? source;
    public float volumeUpPeriod = 0.05f;
    public bool started;

    protected override void OnCreate()
    {
        Instance = this;
        if (source != null && source.Clip is null)
        {
            source.Clip = AudioClips.Get(DefaultClip);
            source.Loop = true;
        }

        // Loaded with the scene: the climax that starts it is in the run.
        AudioSystem.Preload(source != null ? source.Clip : null);
    }

    /// <summary>The first call starts the sound; later calls, even after an end, do nothing.</summary>
    public void StartStrechingSound()
    {
        if (started)
        {
            return;
        }

        started = true;
        SceneObject.SetActive(true);
        if (source != null)
        {
            source.Play();
        }
    }

    public void EndStrechingSound()
    {
        if (source != null)
        {
            source.Stop();
        }
    }

    /// <summary>Raises the volume from 0 to 1 over <see cref="volumeUpPeriod"/> of game time.</summary>
    public IEnumerator VolumeUpRoutine()
    {
        if (source == null)
        {
            yield break;
        }

        float elapsed = 0f;
        source.Volume = 0f;
        while (elapsed < volumeUpPeriod)
        {
            elapsed += GameTime.DeltaTime;
            source.Volume = MathEx.Clamp01(elapsed / volumeUpPeriod);
            yield return null;
        }

        source.Volume = 1f;
    }
}
