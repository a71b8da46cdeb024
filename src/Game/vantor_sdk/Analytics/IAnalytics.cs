namespace VantorSDK.Module.Analytics;

/// <summary>One analytics back end: its name and the one way in for its events.</summary>
public interface IAnalytics
{
    string ServiceName { get; }

    void SendEvent(string name, IDictionary<string, object?> properties);
}
