namespace VantorSDK.Module.Analytics;

/// <summary>The device record's binding; its fields are not gathered yet.</summary>
public sealed class UserAnalyticsInfo : IUserAnalyticsInfo
{
}
