namespace VantorSDK.Module.Analytics;

/// <summary>One analytics back end: its name, and an event with its properties in the order they were filled.</summary>
public interface IAnalytics
{
    string ServiceName { get; }

    void SendEvent(string name, IDictionary<string, object?> properties);
}
