namespace Fletchline.Engine;

/// <summary>
/// Holds the audio backend (silent until the host sets a device backend), the global volume and the
/// playing sources, which it polls once a frame so finished voices are released.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private static IAudioBackend _backend = new NullAudioBackend();

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private float _volume = 1f;

    /// <summary>What plays sound; the host sets a device backend, headless runs keep the silent one.</summary>
    public static IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new NullAudioBackend();
    }

    /// <summary>Global volume 0..1 (what <see cref="AudioListener.Volume"/> sets).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
            Backend.MasterVolume = EffectiveVolume;
        }
    }

    /// <summary>The volume heard: zero when every audio listener in the scene is disabled.</summary>
    public float EffectiveVolume
    {
        get
        {
            if (_listeners.Count == 0)
            {
                return _volume;
            }

            for (int i = 0; i < _listeners.Count; i++)
            {
                if (_listeners[i].IsActiveAndEnabled)
                {
                    return _volume;
                }
            }

            return 0f;
        }
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal static AudioSystem Of(Component c) => c.SceneObject.Runtime.Systems.GetOrAdd<AudioSystem>();

    /// <summary>The backend's handle of a clip, loading it on first use (-1: silent).</summary>
    internal static int HandleFor(AudioClip clip)
    {
        var b = Backend;
        if (!ReferenceEquals(clip.HandleBackend, b))
        {
            clip.HandleBackend = b;
            clip.Handle = -1;
            if (!clip.IsPlaceholder && clip.FilePath.Length > 0)
            {
                try
                {
                    clip.Handle = b.LoadClip(clip.FilePath, clip.Length);
                }
                catch (Exception ex)
                {
                    Log.Once($"audio:load:{clip.Name}", LogLevel.Warning, $"Audio: clip '{clip.Name}' could not be loaded ({ex.Message}); it plays silently");
                }
            }
        }

        return clip.Handle;
    }

    internal void Add(AudioSource s)
    {
        if (!_sources.Contains(s))
        {
            _sources.Add(s);
        }
    }

    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l))
        {
            _listeners.Add(l);
        }
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    protected internal override void Update(float deltaTime, float unscaledDeltaTime)
    {
        var b = Backend;
        b.MasterVolume = EffectiveVolume;
        try
        {
            b.Update(unscaledDeltaTime);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "audio backend");
        }

        double now = Runtime.Clock.UnscaledTimeAsDouble;
        for (int i = 0; i < _sources.Count; i++)
        {
            _sources[i].Poll(now);
        }
    }

    protected internal override void Shutdown()
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            _sources[i].Stop();
        }
    }
}
