/*
 * Turns each client call into a static call on the plugin's Java class, with the method named by a
 * string and the instance name as its first argument. The compiler checks neither those names nor
 * the order of the arguments, so a change here must match the Java side exactly. Init also fetches
 * the current activity and its application for the plugin. The event call with a kept text reuses
 * one argument array under a lock, while the others pass their arguments directly.
 */
using Fletchline.Platform.Java;

namespace PelmarAnalyticsSDK;

/// <summary>The plugin reached through the Java bridge: static methods of its class, arguments in the plugin's order.</summary>
public sealed class PelmarAnalyticsAndroid : IPelmarAnalyticsPlatform
{
    public const string PluginClassName = "com.pelmaranalytics.client.plugins.PelmarAnalyticsPlugin";

    private readonly JavaClass _plugin = new(PluginClassName);
    /// <summary>
    /// Slots in the plugin's order: instance name, event name, properties. It doubles as the lock
    /// object for its own use.
    /// </summary>
    private readonly object?[] _eventArguments = new object?[3];

    public void Init(string? instanceName, string apiKey, string userId)
    {
        // The three wrappers are disposed when the method ends, the last one first, so they stay
        // valid through both plugin calls.
        using var holder = new JavaClass(JavaBridge.ActivityHolderClass);
        using var activity = holder.GetStatic<JavaObject>("currentActivity");
        // With no current activity the application is null as well, and both plugin calls are
        // still made with those nulls.
        using var application = activity?.Call<JavaObject>("getApplication");
        _plugin.CallStatic("init", instanceName, activity, apiKey, userId);
        _plugin.CallStatic("enableForegroundTracking", instanceName, application);
    }

    public void EnableLog(string? instanceName, bool isDebug) => _plugin.CallStatic("setDebug", instanceName, isDebug);

    public void SetTrackingOptions(string? instanceName, string trackingOptionsJson) => _plugin.CallStatic("setTrackingOptions", instanceName, trackingOptionsJson);

    public void LogEvent(string? instanceName, string eventName) => _plugin.CallStatic("logEvent", instanceName, eventName);

    public void LogEvent(string? instanceName, string eventName, JavaText propertiesJson)
    {
        // Every event goes through here: one argument array serves them all (the plugin is done with it when the call returns).
        lock (_eventArguments)
        {
            _eventArguments[0] = instanceName;
            _eventArguments[1] = eventName;
            _eventArguments[2] = propertiesJson;
            // The array is itself the argument list, so Java receives three arguments and not one
            // array.
            _plugin.CallStatic("logEvent", _eventArguments);
            // Drops the references, so the array does not keep the last event's name and text
            // alive until the next one.
            Array.Clear(_eventArguments);
        }
    }

    public void LogEvent(string? instanceName, string eventName, string propertiesJson, bool outOfSession) =>
        _plugin.CallStatic("logEvent", instanceName, eventName, propertiesJson, outOfSession);

    public void SetAbProperties(string? instanceName, string eventName, string propertiesJson) => _plugin.CallStatic("setAbProperties", instanceName, eventName, propertiesJson);

    public void ClearAbProperties(string? instanceName) => _plugin.CallStatic("clearAbProperties", instanceName);

    public void SetServer(string? instanceName, string serverName) => _plugin.CallStatic("setServer", instanceName, serverName);

    public void SetMinTimeBetweenSessionsMillis(string? instanceName, long millis) => _plugin.CallStatic("setMinTimeBetweenSessionsMillis", instanceName, millis);

    public void SetLibraryName(string? instanceName, string libraryName) => _plugin.CallStatic("setLibraryName", instanceName, libraryName);

    public string? GetLibraryVersion(string? instanceName) => _plugin.CallStatic<string>("getLibraryVersion", instanceName);

    /// <summary>
    /// The flag is not passed on but picks the Java method: true calls enableCoppaControl, false
    /// calls disableCoppaControl.
    /// </summary>
    public void SetCoppaEnabled(string? instanceName, bool isEnabled) => _plugin.CallStatic(isEnabled ? "enableCoppaControl" : "disableCoppaControl", instanceName);
}
