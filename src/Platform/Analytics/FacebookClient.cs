/*
 * Writes an analytics line for each call and plays out the start: Init reads the configured mode,
 * then queues a call through JavaBridge.After that sets the runtime's Initialized flag and tells
 * the caller. The other recording calls neither check nor change that flag.
 */
using Fletchline.Platform.Java;

namespace Fletchline.Platform.Analytics;

/// <summary>
/// The Facebook client. <see cref="Init"/> answers once, on the next frame: initialised normally;
/// not initialised when the platform settings make Facebook "failing"; never when "silent".
/// </summary>
public static class FacebookClient
{
    public const string ServiceName = "Facebook";

    private static readonly Fletchline.Engine.RuntimeLocal<State> Slot = new();

    public static bool IsInitialized => Current.Initialized;

    public static void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        AnalyticsRecord.Write(ServiceName, "init");
        // The mode is captured here, so the queued answer follows the setting as it was when Init
        // was called.
        var mode = PlatformSettings.CurrentFacebook;
        if (mode == FacebookMode.Silent)
        {
            return;
        }

        JavaBridge.After(0f, () =>
        {
            // Set before the callback, so onInitComplete can already read the outcome from
            // IsInitialized; in Failing mode it still runs, with the flag false.
            Current.Initialized = mode == FacebookMode.Normal;
            onInitComplete();
        });
    }

    public static void ActivateApp() => AnalyticsRecord.Write(ServiceName, "activateApp");

    public static void SetAdvertiserTracking(bool value) =>
        AnalyticsRecord.Write(ServiceName, "setAdvertiserTracking", arguments: new KeyValuePair<string, object?>[] { new("value", value) });

    public static void SetAdvertiserIdCollection(bool value) =>
        AnalyticsRecord.Write(ServiceName, "setAdvertiserIdCollection", arguments: new KeyValuePair<string, object?>[] { new("value", value) });

    private static State Current => Slot.GetOrCreate(Fletchline.Engine.EngineRuntime.Require(), static () => new State());

    private sealed class State
    {
        public bool Initialized { get; set; }
    }
}
