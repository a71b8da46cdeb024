namespace VantorSDK.Module.Analytics;

/// <summary>Sends each heartbeat to PelmarAnalytics as "heartbeat" with short keys; the four maps only when they hold something.</summary>
public sealed class PelmarAnalyticsHeartbeats : IAnalyticsHeartbeats
{
    private readonly IAnalytics analytics;

    public PelmarAnalyticsHeartbeats(IAnalytics analytics)
    {
        this.analytics = analytics;
    }

    public void SendHeartbeat(IHeartbeatData data)
    {
        var properties = new Dictionary<string, object?>
        {
            [PelmarAnalyticsConstants.ParameterName.Distance] = data.Distance,
            [PelmarAnalyticsConstants.ParameterName.TouchTime] = data.TouchTime,
            [PelmarAnalyticsConstants.ParameterName.NonTouchTime] = data.NonTouchTime,
            [PelmarAnalyticsConstants.ParameterName.NonGameTime] = data.NonGameTime,
            [PelmarAnalyticsConstants.ParameterName.AllTime] = data.AllTime,
            [PelmarAnalyticsConstants.ParameterName.TouchCount] = data.TouchCount,
            [PelmarAnalyticsConstants.ParameterName.ScreenOrientation] = data.ScreenOrientation ?? "",
            [PelmarAnalyticsConstants.ParameterName.BatteryLevel] = data.BatteryLevel,
            [PelmarAnalyticsConstants.ParameterName.BatteryStatus] = data.BatteryStatus ?? "",
        };
        AddParameterIfNotEmpty(properties, PelmarAnalyticsConstants.ParameterName.CurrentValues, data.CurrentValues);
        AddParameterIfNotEmpty(properties, PelmarAnalyticsConstants.ParameterName.IncomeValues, data.IncomeValues);
        AddParameterIfNotEmpty(properties, PelmarAnalyticsConstants.ParameterName.ExpensesValues, data.ExpensesValues);
        AddParameterIfNotEmpty(properties, PelmarAnalyticsConstants.ParameterName.GameSpecificActions, data.GameSpecificActions);
        analytics.SendEvent(PelmarAnalyticsConstants.EventName.Heartbeat, properties);
    }

    private static void AddParameterIfNotEmpty(Dictionary<string, object?> properties, string key, IReadOnlyDictionary<string, object?>? value)
    {
        if (value is { Count: > 0 })
        {
            properties[key] = value;
        }
    }
}
