/*
 * Creates the GameAnalytics client from its template and starts it. ResolveDependencies has to run
 * before Initialize, which takes the parent object, the logging switch and the mediation switches
 * from what was resolved. Initialize reports its status before it returns, unlike the Facebook
 * service, which waits for a callback.
 */
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// GameAnalytics reads its own keys and takes no events from the SDK: it is started, and forwards the
/// impression-level revenue of the mediations the advertising settings switch on.
/// </summary>
public sealed class GameAnalyticsService : AbstractInitializable, IAnalytics, IResolvable
{
    public const string TemplateName = "GameAnalytics";

    /// <summary>
    /// Kept because the parent object is looked up only when Initialize runs.
    /// </summary>
    private IServiceLocator? _serviceLocator;
    private LoggingSettings? _loggingSettings;
    private AdvertisingSettings? _advertisingSettings;

    public string ServiceName => "GameAnalytics";

    public override int Priority => int.MaxValue;

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        _advertisingSettings = serviceLocator.Resolve<AdvertisingSettings>();
        _loggingSettings = serviceLocator.Resolve<LoggingSettings>();
    }

    public override void Initialize(bool isTrackingEnabled)
    {
        base.Initialize(isTrackingEnabled);
        Vantor.Logger.LogInfo("Initialize " + ServiceName, null);
        var parent = _serviceLocator?.Resolve<IAnalyticsManagerSettings>()?.ParentObject;
        var client = ResourcesUtility.LoadAndInstantiatePrefab<GameAnalytics>(TemplateName, parent?.Transform);
        if (client is not null)
        {
            // Set before the client starts, so the choice already holds during its start; without
            // logging settings the info log stays off.
            client.BuildInfoLog = _loggingSettings?.IsExternalSdkInfoLogEnabled ?? false;
            client.Initialize();
            // Subscribed only after the client has started. The two switches are independent, so
            // both mediations, one or neither may be forwarded.
            if (_advertisingSettings is { } advertising)
            {
                if (advertising.IsIronSourceEnabled)
                {
                    client.SubscribeIronSourceImpressions();
                }

                if (advertising.IsAppLovinEnabled)
                {
                    client.SubscribeMaxImpressions();
                }
            }
        }

        InvokeOnServiceInitialized(InitializationStatus.Success);
    }

    /// <summary>
    /// Logs an error and drops the event without throwing, so the caller carries on.
    /// </summary>
    public void SendEvent(string name, IDictionary<string, object?> properties) => Vantor.Logger.LogError("GameAnalytics event sending not supported", null);
}
