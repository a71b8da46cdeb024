/*
 * Starts the AppsFlyer clients and sends them events with all values turned into text.
 * ResolveDependencies supplies the locator and settings that Initialize uses. Initialize also
 * creates the AppsFlyerListener and binds it in the locator, where AppsFlyerInstaller looks it up
 * to register it as a conversion source.
 */
using System.Globalization;
using Fletchline.Engine;
using Fletchline.Platform.Analytics;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>Attribution: the AppsFlyer client and its ad-revenue connector, with the conversion listener on an object of its own.</summary>
public sealed class AppsFlyerAnalyticsService : AbstractInitializable, IAnalytics, IResolvable
{
    public const string ListenerObjectName = "AppsFlyerListener";

    private IServiceLocator? _serviceLocator;
    private AppsFlyerSettings? _settings;
    private LoggingSettings? _loggingSettings;

    public string ServiceName => AppsFlyerConstants.ServiceName;

    public override int Priority => -1;

    /// <summary>The client's device id as it reports it now (none before the client has started).</summary>
    public static string? GetAppsFlyerId() => AppsFlyerClient.GetAppsFlyerId();

    // The converted values of the event being sent: the client and the log are done with them when their calls return.
    private readonly Dictionary<string, string> _converted = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns a new dictionary on each call, so the caller may keep it, unlike the shared one
    /// SendEvent fills.
    /// </summary>
    public static Dictionary<string, string> ConvertProperties(IDictionary<string, object?>? properties) =>
        ConvertInto(properties, new Dictionary<string, string>());

    private static Dictionary<string, string> ConvertInto(IDictionary<string, object?>? properties, Dictionary<string, string> converted)
    {
        // The target may still hold the previous event's keys, which would otherwise leak into
        // this one.
        converted.Clear();
        if (properties is null)
        {
            return converted;
        }

        if (properties is Dictionary<string, object?> map)
        {
            // Walked as itself: through the interface its enumerator would be boxed.
            foreach (var (key, value) in map)
            {
                // Invariant culture keeps the text the same on every device: 1.5 gives "1.5" and
                // true gives "True". A null value becomes an empty string, so its key is kept.
                converted[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            }

            return converted;
        }

        foreach (var (key, value) in properties)
        {
            converted[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }

        return converted;
    }

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        _settings = serviceLocator.Resolve<AppsFlyerSettings>();
        _loggingSettings = serviceLocator.Resolve<LoggingSettings>();
    }

    public override void Initialize(bool isTrackingEnabled)
    {
        base.Initialize(isTrackingEnabled);
        Vantor.Logger.LogInfo("Initialize " + ServiceName, null);
        var listenerObject = new SceneObject(ListenerObjectName);
        var parent = _serviceLocator?.Resolve<IAnalyticsManagerSettings>()?.ParentObject;
        // Without a parent the listener object simply stays unparented.
        if (parent is not null)
        {
            listenerObject.Transform.SetParent(parent.Transform, false);
        }

        var listener = listenerObject.AddComponent<AppsFlyerListener>();
        // Bound before the SDK starts, so the listener can be resolved by the time the client
        // reports anything.
        _serviceLocator?.Bind<AppsFlyerListener>().FromInstance(listener);

        bool log = _loggingSettings?.IsExternalSdkInfoLogEnabled ?? false;
        AppsFlyerClient.SetIsDebug(log);
        AppsFlyerAdRevenueClient.SetIsDebug(log);
        // The listener's object is passed in here, which is why it is built first. Missing
        // settings pass null for the key and app id.
        AppsFlyerClient.InitSdk(_settings?.AppsFlyerAndroidDevKey, _settings?.IosAppId, listenerObject);
        AppsFlyerClient.StartSdk();
        AppsFlyerAdRevenueClient.Start();
        // Reached only when none of the calls above has thrown; their own results are not
        // examined.
        InvokeOnServiceInitialized(InitializationStatus.Success);
    }

    public void SendEvent(string name, IDictionary<string, object?> properties)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return;
        }

        // The shared dictionary saves an allocation per event, but sends must not overlap, as the
        // next one clears it.
        var converted = ConvertInto(properties, _converted);
        AppsFlyerClient.SendEvent(name, converted);
        Vantor.Logger.LogEvent<string>(ServiceName, name, converted);
    }
}
