using Fletchline.Engine;

namespace VantorSDK;

/// <summary>
/// Base of the SDK's other settings assets: the asset named after its class at the root of the
/// resources (a one-asset resource file), or, when there is none, one warning and an instance with
/// the defaults, kept for the rest of the run.
/// </summary>
public abstract class SingletonSettingsAsset<T> : Asset
    where T : SingletonSettingsAsset<T>, new()
{
    private static readonly RuntimeLocal<T> Cached = new();

    public static string FileName => typeof(T).Name;

    public static T Instance
    {
        get
        {
            var runtime = EngineRuntime.Require();
            var cached = Cached.Get(runtime);
            if (cached is not null)
            {
                return cached;
            }

            cached = Resources.Load<T>(FileName);
            if (cached is null)
            {
                Vantor.Logger.LogWarning("No instance of " + FileName + " found, using default values", null);
                cached = new T { Name = FileName };
            }

            Cached.Set(runtime, cached);
            return cached;
        }
    }

    /// <summary>Looks the asset up (no warning, no defaults) and tells whether one is now cached.</summary>
    public static bool DoesInstanceExist
    {
        get
        {
            var runtime = EngineRuntime.Require();
            if (Cached.Get(runtime) is null && Resources.Load<T>(FileName) is { } found)
            {
                Cached.Set(runtime, found);
            }

            return Cached.Get(runtime) is not null;
        }
    }
}
