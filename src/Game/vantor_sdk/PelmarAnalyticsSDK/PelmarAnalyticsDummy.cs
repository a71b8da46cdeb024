/*
 * Stands in for the native plugin wherever the interface is wanted without any effect: the calls
 * have empty bodies and no state is kept between them. Only GetLibraryVersion gives something
 * back, a constant taken from the client class.
 */
using Fletchline.Platform.Java;

namespace PelmarAnalyticsSDK;

/// <summary>A plugin that does nothing and reports the client's own version.</summary>
public sealed class PelmarAnalyticsDummy : IPelmarAnalyticsPlatform
{
    public void Init(string? instanceName, string apiKey, string userId)
    {
    }

    public void EnableLog(string? instanceName, bool isDebug)
    {
    }

    public void SetTrackingOptions(string? instanceName, string trackingOptionsJson)
    {
    }

    public void LogEvent(string? instanceName, string eventName)
    {
    }

    /// <summary>
    /// The text is neither read nor kept, so the caller may refill it at once.
    /// </summary>
    public void LogEvent(string? instanceName, string eventName, JavaText propertiesJson)
    {
    }

    public void LogEvent(string? instanceName, string eventName, string propertiesJson, bool outOfSession)
    {
    }

    public void SetAbProperties(string? instanceName, string eventName, string propertiesJson)
    {
    }

    public void ClearAbProperties(string? instanceName)
    {
    }

    public void SetServer(string? instanceName, string serverName)
    {
    }

    public void SetMinTimeBetweenSessionsMillis(string? instanceName, long millis)
    {
    }

    public void SetLibraryName(string? instanceName, string libraryName)
    {
    }

    /// <summary>
    /// The same answer for every instance name and never null, though the interface allows null.
    /// </summary>
    public string? GetLibraryVersion(string? instanceName) => PelmarAnalytics.PackageVersion;

    public void SetCoppaEnabled(string? instanceName, bool isEnabled)
    {
    }
}
