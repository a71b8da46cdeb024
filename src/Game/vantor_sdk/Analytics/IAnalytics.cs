namespace VantorSDK.Module.Analytics;

/// <summary>One analytics back end: its name and the one way in for its events.</summary>
public interface IAnalytics
{
    string ServiceName { get; }

    /// <summary>
    /// Sends one event. The map is the caller's again when the call returns (callers reuse it for
    /// their next event): a back end that needs it later copies it.
    /// </summary>
    void SendEvent(string name, IDictionary<string, object?> properties);
}
