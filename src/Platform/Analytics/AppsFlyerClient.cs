using Fletchline.Engine;

namespace Fletchline.Platform.Analytics;

/// <summary>
/// The AppsFlyer client. Its device id is a random id made once per data directory (kept in
/// <see cref="IdFileName"/>; in memory without a data directory) and is reported once the client is
/// initialised. Events go out as maps of texts.
/// </summary>
public static class AppsFlyerClient
{
    public const string ServiceName = "AppsFlyer";
    public const string IdFileName = "appsflyer-id.txt";

    private static readonly RuntimeLocal<State> Slot = new();

    public static bool IsDebug => Current.Debug;

    /// <summary>The object whose listener hears the client's callbacks, once initialised.</summary>
    public static SceneObject? Receiver => Current.Receiver;

    public static void SetIsDebug(bool value)
    {
        Current.Debug = value;
        AnalyticsRecord.Write(ServiceName, "setIsDebug", arguments: new KeyValuePair<string, object?>[] { new("value", value) });
    }

    public static void InitSdk(string? devKey, string? appId, SceneObject? receiver)
    {
        var state = Current;
        state.Receiver = receiver;
        state.Initialized = true;
        AnalyticsRecord.Write(ServiceName, "initSDK", arguments: new KeyValuePair<string, object?>[] { new("devKey", AnalyticsRecord.Mask(devKey)), new("appId", AnalyticsRecord.Mask(appId)) });
    }

    public static void StartSdk() => AnalyticsRecord.Write(ServiceName, "startSDK");

    public static void SendEvent(string name, IDictionary<string, string> values) => AnalyticsRecord.Write(ServiceName, "sendEvent", name, values);

    /// <summary>The device id; null until the client is initialised.</summary>
    public static string? GetAppsFlyerId()
    {
        var state = Current;
        return state.Initialized ? state.Id() : null;
    }

    private static State Current
    {
        get
        {
            var runtime = EngineRuntime.Require();
            return Slot.GetOrCreate(runtime, () => new State(runtime.Options.DataDirectory));
        }
    }

    private sealed class State(string? dataDirectory)
    {
        private string? _id;

        public bool Debug { get; set; }

        public bool Initialized { get; set; }

        public SceneObject? Receiver { get; set; }

        public string Id() => _id ??= ReadOrMake();

        private string ReadOrMake()
        {
            string made = Guid.NewGuid().ToString("N");
            if (dataDirectory is null)
            {
                return made;
            }

            string path = Path.Combine(dataDirectory, IdFileName);
            try
            {
                if (File.Exists(path))
                {
                    string stored = File.ReadAllText(path).Trim();
                    if (stored.Length > 0)
                    {
                        return stored;
                    }
                }

                File.WriteAllText(path, made);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{path} cannot be read or written ({ex.Message}); the attribution id lasts this run only");
            }

            return made;
        }
    }
}
