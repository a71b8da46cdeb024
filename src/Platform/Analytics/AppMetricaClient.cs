/*
 * Turns each call into one AnalyticsRecord line under a shared service name. IsActivated only
 * tells that Activate has run: events and flushes are recorded whether or not it has.
 */
using Fletchline.Engine;

namespace Fletchline.Platform.Analytics;

/// <summary>The AppMetrica client: a component on its own object; activation, events and buffer flushes become analytics lines.</summary>
public class AppMetricaClient : Component
{
    public const string ServiceName = "AppMetrica";

    public bool LogsEnabled { get; set; }

    public bool IsActivated { get; private set; }

    /// <summary>
    /// LogsEnabled is read at this moment, so it must be set beforehand for the line to carry it.
    /// </summary>
    public void Activate(string? apiKey)
    {
        IsActivated = true;
        AnalyticsRecord.Write(ServiceName, "activate", arguments: new KeyValuePair<string, object?>[] { new("apiKey", AnalyticsRecord.Mask(apiKey)), new("logs", LogsEnabled) });
    }

    public void ReportEvent(string name, IDictionary<string, object?>? properties) => AnalyticsRecord.Write(ServiceName, "reportEvent", name, properties ?? new Dictionary<string, object?>());

    public void SendEventsBuffer() => AnalyticsRecord.Write(ServiceName, "sendEventsBuffer");
}
