using Fletchline.Engine;

/// <summary>
/// Base of the game's managers: a cached, lazily found instance per manager type. Nothing registers
/// itself; the first access after a scene reload finds the new scene's instance because a cached
/// reference to a destroyed object counts as none.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component
{
    private static T? i;

    // The runtime the cache was filled in; a cache from a runtime that has since been disposed
    // (its objects are never marked destroyed) counts as stale too.
    private static EngineRuntime? iRuntime;

    public static T? I
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (runtime is null)
            {
                return null;
            }

            if (i == null || !ReferenceEquals(iRuntime, runtime))
            {
                i = SceneObject.FindFirstOfType<T>();
                iRuntime = runtime;
            }

            return i;
        }

        set
        {
            i = value;
            iRuntime = EngineRuntime.Current;
        }
    }
}
