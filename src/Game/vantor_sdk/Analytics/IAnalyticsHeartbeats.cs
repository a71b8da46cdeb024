namespace VantorSDK.Module.Analytics;

/// <summary>A back end that takes heartbeats.</summary>
public interface IAnalyticsHeartbeats
{
    void SendHeartbeat(IHeartbeatData data);
}
