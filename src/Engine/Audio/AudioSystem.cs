namespace Fletchline.Engine;

/// <summary>
/// Holds the global volume and the playing sources, which it polls once a frame so finished voices
/// are released. Sound goes to the runtime's audio backend (<see cref="EngineRuntime.AudioBackend"/>:
/// silent unless the host hands it a device backend).
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private static readonly NullAudioBackend Silent = new();

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private float _volume = 1f;

    /// <summary>
    /// The current runtime's backend (<see cref="EngineRuntime.AudioBackend"/>); with no runtime
    /// running, a silent one. Setting it needs a running runtime; null sets the silent backend.
    /// </summary>
    public static IAudioBackend Backend
    {
        get => EngineRuntime.Current?.AudioBackend ?? Silent;
        set => EngineRuntime.Require().AudioBackend = value!;
    }

    /// <summary>Global volume 0..1 (what <see cref="AudioListener.Volume"/> sets).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
            Runtime.AudioBackend.MasterVolume = EffectiveVolume;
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

    /// <summary>
    /// Loads <paramref name="clip"/> into the current backend now, when it is not loaded yet: a scene's
    /// sounds are loaded as it is built, so their first play in the run reads no file.
    /// </summary>
    public static void Preload(AudioClip? clip)
    {
        if (clip is not null)
        {
            HandleFor(clip);
        }
    }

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
        var b = Runtime.AudioBackend;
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
