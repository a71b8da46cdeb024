using Fletchline.Platform.Java;

namespace PelmarAnalyticsSDK;

/// <summary>What the client hands to the native plugin; every call names its client instance first (null for the default one).</summary>
public interface IPelmarAnalyticsPlatform
{
    void Init(string? instanceName, string apiKey, string userId);

    void EnableLog(string? instanceName, bool isDebug);

    void SetTrackingOptions(string? instanceName, string trackingOptionsJson);

    void LogEvent(string? instanceName, string eventName);

    /// <summary>The event with its properties' JSON, read while the call runs (the caller fills the same text again for its next event).</summary>
    void LogEvent(string? instanceName, string eventName, JavaText propertiesJson);

    void LogEvent(string? instanceName, string eventName, string propertiesJson, bool outOfSession);

    void SetAbProperties(string? instanceName, string eventName, string propertiesJson);

    void ClearAbProperties(string? instanceName);

    void SetServer(string? instanceName, string serverName);

    void SetMinTimeBetweenSessionsMillis(string? instanceName, long millis);

    void SetLibraryName(string? instanceName, string libraryName);

    string? GetLibraryVersion(string? instanceName);

    void SetCoppaEnabled(string? instanceName, bool isEnabled);
}
