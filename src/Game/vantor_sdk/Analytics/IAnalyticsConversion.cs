namespace VantorSDK.Module.Analytics;

/// <summary>A back end that takes attribution data.</summary>
public interface IAnalyticsConversion
{
    void SendConversion(string serviceName, IDictionary<string, object?> data);
}
