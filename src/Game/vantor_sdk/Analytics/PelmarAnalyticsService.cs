/*
 * Wraps the PelmarAnalytics client as the back end the adapters send through. ResolveDependencies
 * collects the settings and the user id source, Initialize configures and starts the shared
 * client, and SendEvent forwards to that same instance. Dependencies must be resolved before
 * Initialize, or it falls back to the default server, logging off, and an empty key and user id.
 */
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>The publisher's own analytics: the default PelmarAnalytics client, set up and started with the attribution id as user id.</summary>
public sealed class PelmarAnalyticsService : AbstractInitializable, IAnalytics, IResolvable
{
    private PelmarAnalyticsSettings? _settings;
    private LoggingSettings? _loggingSettings;
    private Func<string?>? _userId;

    public string ServiceName => PelmarAnalyticsConstants.ServiceName;

    public override int Priority => 0;

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _settings = serviceLocator.Resolve<PelmarAnalyticsSettings>();
        _loggingSettings = serviceLocator.Resolve<LoggingSettings>();
        // Stores the method without calling it, so the id is read only when Initialize runs.
        _userId = AppsFlyerAnalyticsService.GetAppsFlyerId;
    }

    public override void Initialize(bool isTrackingEnabled)
    {
        base.Initialize(isTrackingEnabled);
        Vantor.Logger.LogInfo("Initialize " + ServiceName, null);
        // The server, log and privacy choices are set before Init, so that they are in place when
        // the client starts.
        var client = PelmarAnalyticsSDK.PelmarAnalytics.Instance;
        client.SetServer(_settings?.PlatformServerName ?? PelmarAnalyticsSettings.DefaultServerName);
        client.EnableLog(_loggingSettings?.IsExternalSdkInfoLogEnabled ?? false);
        client.SetPrivacyRestrictionCoppa(false);
        client.Init(_settings?.PlatformApiKey ?? "", _userId?.Invoke() ?? "");
        // Reached only if no call above threw; it reports success without looking at a result from
        // Init.
        InvokeOnServiceInitialized(InitializationStatus.Success);
    }

    public void SendEvent(string name, IDictionary<string, object?> properties)
    {
        // The log line follows the send, so an event whose send throws is not logged as sent.
        PelmarAnalyticsSDK.PelmarAnalytics.Instance.SendEvent(name, properties);
        Vantor.Logger.LogEvent<object?>(ServiceName, name, properties);
    }
}
