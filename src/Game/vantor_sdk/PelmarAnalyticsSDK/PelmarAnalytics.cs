/*
 * Hands out one analytics client per name and passes each client's calls on to the native plugin.
 * GetInstance looks the name up in a registry kept for the current engine runtime and, on a miss,
 * builds a client whose constructor creates the Android bridge and reports the library name at
 * once. Maps of options and properties become JSON text before they cross over, and the client's
 * own instance name goes first in each plugin call. Log lines depend on a flag kept per client.
 * The registry and the kept event text each have a lock of their own.
 */
using System.Globalization;
using Fletchline.Engine;
using Fletchline.Platform.Java;

namespace PelmarAnalyticsSDK;

/// <summary>
/// The managed side of the PelmarAnalytics plugin: named client instances (the default one has no
/// name), properties turned into JSON, every call handed to the plugin. The API key never reaches the
/// log, and the user id only masked.
/// </summary>
public sealed class PelmarAnalytics
{
    public const string SdkName = "PELMARANALYTICS";
    public const string ClientLibraryName = "pelmaranalytics-client";
    public const string DefaultInstanceKey = "$default_instance";

    public static readonly string PackageVersion = "1.8.1";

    // What no properties serialize to.
    private const string EmptyObject = "{}";

    /// <summary>
    /// Covers the lookup and the insertion together, so two threads asking for the same new name
    /// get one client and not two.
    /// </summary>
    private static readonly object InstanceLock = new();
    /// <summary>
    /// The registry belongs to an engine runtime, not to the process: GetInstance asks for the
    /// dictionary of the runtime it is called under.
    /// </summary>
    private static readonly RuntimeLocal<Dictionary<string, PelmarAnalytics>> Instances = new();

    // Null properties go as an empty map, "{}".
    private static readonly IDictionary<string, object?> EmptyProperties = new Dictionary<string, object?>();

    private readonly IPelmarAnalyticsPlatform _pelmarAnalytics;
    /// <summary>
    /// Both the reused text and the lock that guards it; code that fills or reads it must hold the
    /// lock until the plugin call has returned.
    /// </summary>
    private readonly JavaText _eventJson = new(512);
    private readonly string? _instanceName;
    private bool _isLogEnabled;
    private bool _enableCoppa;

    private PelmarAnalytics(string? instanceName)
    {
        _instanceName = instanceName;
        // Until EnableLog is called, messages appear only in a debug build or in the editor.
        _isLogEnabled = App.IsDebugBuild || App.IsEditor;
        _pelmarAnalytics = new PelmarAnalyticsAndroid();
        // Has to stay last: SetLibraryName uses both the instance name and the bridge assigned
        // above.
        SetLibraryName(ClientLibraryName);
    }

    public static PelmarAnalytics Instance => GetInstance();

    public bool IsCoppaEnabled => _enableCoppa;

    /// <summary>
    /// Null and "" both mean the default client, so GetInstance() and GetInstance("") return the
    /// same object. Other names are compared ordinally: "Main" and "main" are two clients.
    /// </summary>
    public static PelmarAnalytics GetInstance(string? instanceName = null)
    {
        lock (InstanceLock)
        {
            var registry = Instances.GetOrCreate(EngineRuntime.Require(), static () => new Dictionary<string, PelmarAnalytics>(StringComparer.Ordinal));
            string key = string.IsNullOrEmpty(instanceName) ? DefaultInstanceKey : instanceName;
            if (!registry.TryGetValue(key, out var client))
            {
                client = new PelmarAnalytics(instanceName);
                // Stored only once the constructor has returned, so a constructor that throws
                // leaves no entry and the next call tries again.
                registry[key] = client;
            }

            return client;
        }
    }

    public void EnableLog(bool value)
    {
        // Judged by the old flag, as the new one is set below: going from on to off is still
        // logged, going from off to on is not.
        Log(string.Format(CultureInfo.InvariantCulture, "{0}: EnableLog {1}", SdkName, value));
        _isLogEnabled = value;
        _pelmarAnalytics.EnableLog(_instanceName, value);
    }

    public void Init(string apiKey, string trackingID)
    {
        Log(SdkName + " Package version: " + PackageVersion);
        // The plugin is asked for its version even with logging off, because the message is built
        // before Log looks at the flag.
        Log(SdkName + " Native library version: " + _pelmarAnalytics.GetLibraryVersion(_instanceName));
        Log(SdkName + " Init with user id " + MaskedUserId(trackingID));
        _pelmarAnalytics.Init(_instanceName, apiKey, trackingID);
    }

    public void SetTrackingOptions(Dictionary<string, bool>? options)
    {
        // Null means no change: the plugin is not called and keeps the options it has.
        if (options is null)
        {
            return;
        }

        string json = Json.Serialize(options);
        Log(SdkName + " setting tracking options " + json);
        _pelmarAnalytics.SetTrackingOptions(_instanceName, json);
    }

    public void SendEvent(string evt)
    {
        // Log checks the flag again; testing it here first avoids building the message when nobody
        // will see it.
        if (_isLogEnabled)
        {
            Log(SdkName + " sendEvent " + evt);
        }

        _pelmarAnalytics.LogEvent(_instanceName, evt);
    }

    public void SendEvent(string evt, IDictionary<string, object?>? properties)
    {
        // Every event of the game comes here: its JSON goes to the plugin from one kept text, not a new string each time.
        lock (_eventJson)
        {
            // The plugin call below stays inside the lock too, since another thread's event would
            // otherwise overwrite this text while the plugin is still reading it.
            Json.Serialize(properties ?? EmptyProperties, _eventJson);
            if (_isLogEnabled)
            {
                // ToString makes the very string the kept text is there to avoid, so it runs only
                // when the message will be logged.
                Log(SdkName + " sendEvent " + evt + " with properties " + _eventJson.ToString());
            }

            _pelmarAnalytics.LogEvent(_instanceName, evt, _eventJson);
        }
    }

    public void SendEvent(string evt, IDictionary<string, object?>? properties, bool outOfSession)
    {
        // This overload makes a new string for each call and shares nothing, so it needs no lock.
        string json = properties is null ? EmptyObject : Json.Serialize(properties);
        if (_isLogEnabled)
        {
            Log(SdkName + string.Format(CultureInfo.InvariantCulture, " sendEvent {0} with properties {1} and outOfSession {2}", evt, json, outOfSession));
        }

        _pelmarAnalytics.LogEvent(_instanceName, evt, json, outOfSession);
    }

    /// <summary>
    /// Null properties are sent as an empty object and the plugin is still called;
    /// RemoveAbProperties is the call that clears them.
    /// </summary>
    public void SetAbProperties(string evt, IDictionary<string, object?>? properties) =>
        _pelmarAnalytics.SetAbProperties(_instanceName, evt, Json.Serialize(properties ?? new Dictionary<string, object?>()));

    public void RemoveAbProperties()
    {
        Log(SdkName + ": Remove Ab Properties");
        _pelmarAnalytics.ClearAbProperties(_instanceName);
    }

    public void SetServer(string value)
    {
        Log(SdkName + ":  SetServer " + value);
        _pelmarAnalytics.SetServer(_instanceName, value);
    }

    public void SetMinTimeBetweenSessionsMillis(long ms)
    {
        Log(string.Format(CultureInfo.InvariantCulture, "{0}:  minTimeBetweenSessionsMillis {1}", SdkName, ms));
        _pelmarAnalytics.SetMinTimeBetweenSessionsMillis(_instanceName, ms);
    }

    public void SetPrivacyRestrictionCoppa(bool value)
    {
        Log(value ? SdkName + ": COPPA enabled" : SdkName + ": disableCoppaControl");
        // The managed copy behind IsCoppaEnabled: it starts false, changes only here and is not
        // read back from the plugin.
        _enableCoppa = value;
        _pelmarAnalytics.SetCoppaEnabled(_instanceName, value);
    }

    public void SetLibraryName(string libraryName) => _pelmarAnalytics.SetLibraryName(_instanceName, libraryName);

    // The user id identifies a player: the log says only whether there is one.
    private static string MaskedUserId(string? userId) => string.IsNullOrEmpty(userId) ? "(empty)" : "(set)";

    private void Log(string message)
    {
        if (_isLogEnabled)
        {
            // Written with its full name because a plain Log in this class means this method.
            Fletchline.Engine.Log.Info(message);
        }
    }
}
