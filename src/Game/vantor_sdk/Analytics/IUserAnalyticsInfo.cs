namespace VantorSDK.Module.Analytics;

/// <summary>The device and user record sent with "application_start".</summary>
public interface IUserAnalyticsInfo
{
}
