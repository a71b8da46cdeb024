namespace Fletchline.Engine;

/// <summary>
/// The ears of the scene. <see cref="Volume"/> is the global volume: 0 silences every source,
/// pooled players included. When the scene has listeners and all of them are disabled, nothing is heard.
/// </summary>
public sealed class AudioListener : Component
{
    public static float Volume
    {
        get => EngineRuntime.Current is { } rt ? rt.Systems.GetOrAdd<AudioSystem>().Volume : 1f;
        set
        {
            if (EngineRuntime.Current is { } rt)
            {
                rt.Systems.GetOrAdd<AudioSystem>().Volume = value;
            }
        }
    }

    protected internal override void OnCreate() => AudioSystem.Of(this).AddListener(this);

    protected internal override void OnDestroyed() => AudioSystem.Of(this).RemoveListener(this);
}
