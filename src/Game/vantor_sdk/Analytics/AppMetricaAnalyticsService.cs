/*
 * Starts the AppMetrica client and forwards events to it. ResolveDependencies must come before
 * Initialize, which needs the locator for the parent object and the settings for the key.
 * Initialize reports success or failure through InvokeOnServiceInitialized, and SendEvent works
 * only once a client has been loaded.
 */
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>AppMetrica: its client lives on the "AppMetrica" template's copy under the analytics object; every event is flushed at once.</summary>
public sealed class AppMetricaAnalyticsService : AbstractInitializable, IAnalytics, IResolvable
{
    public const string TemplateName = "AppMetrica";

    private IServiceLocator? _serviceLocator;
    private AppMetricaSettings? _settings;
    private LoggingSettings? _loggingSettings;
    /// <summary>
    /// Null until Initialize loads the template, and still null if that load fails.
    /// </summary>
    private AppMetrica? _client;

    public string ServiceName => AppMetricaConstants.ServiceName;

    public override int Priority => int.MinValue;

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        _settings = serviceLocator.Resolve<AppMetricaSettings>();
        _loggingSettings = serviceLocator.Resolve<LoggingSettings>();
    }

    public override void Initialize(bool isTrackingEnabled)
    {
        base.Initialize(isTrackingEnabled);
        Vantor.Logger.LogInfo("Initialize " + ServiceName, null);
        // Any missing link in this chain gives a null parent, and the template is still loaded.
        var parent = _serviceLocator?.Resolve<IAnalyticsManagerSettings>()?.ParentObject;
        _client = ResourcesUtility.LoadAndInstantiatePrefab<AppMetrica>(TemplateName, parent?.Transform);
        if (_client is null)
        {
            // Reported as a failure so the analytics start-up goes on without AppMetrica.
            Vantor.Logger.LogError("AppMetrica doesn't exist", null);
            InvokeOnServiceInitialized(InitializationStatus.Failed);
            return;
        }

        // Set before Activate so that the choice already holds during activation; without
        // settings, logging is off.
        _client.LogsEnabled = _loggingSettings?.IsExternalSdkInfoLogEnabled ?? false;
        _client.Activate(_settings?.AppMetricaApiKey);
        InvokeOnServiceInitialized(InitializationStatus.Success);
    }

    public void SendEvent(string name, IDictionary<string, object?> properties)
    {
        // Events sent before Initialize, or after a failed load, are dropped and not kept for
        // later.
        if (string.IsNullOrWhiteSpace(name) || _client is null)
        {
            return;
        }

        _client.ReportEvent(name, properties);
        _client.SendEventsBuffer();
        Vantor.Logger.LogEvent<object?>(ServiceName, name, properties);
    }
}
