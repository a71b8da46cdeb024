using Fletchline.Platform;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>Sends each heartbeat to PelmarAnalytics as "heartbeat" with short keys; the four maps only when they hold something.</summary>
public sealed class PelmarAnalyticsHeartbeats : IAnalyticsHeartbeats
{
    private readonly IAnalytics analytics;
    // Room for every key a heartbeat can carry (nine, and the four maps), so the first heartbeat grows nothing.
    private readonly Dictionary<string, object?> _properties = new(13, StringComparer.Ordinal);
    // Boxed with the sender, so the first heartbeat of a game makes none.
    private object? _distance = 0f;
    private object? _touchTime = 0f;
    private object? _nonTouchTime = 0f;
    private object? _nonGameTime = 0f;
    private object? _allTime = 0f;
    private object? _batteryLevel = 0f;

    public PelmarAnalyticsHeartbeats(IAnalytics analytics)
    {
        this.analytics = analytics;
    }

    public void SendHeartbeat(IHeartbeatData data)
    {
        // The back end is done with the map when its send returns: one map, and one box for each of
        // its numbers, serve every heartbeat.
        var properties = _properties;
        properties.Clear();
        properties[PelmarAnalyticsConstants.ParameterName.Distance] = KeptBox.Set(ref _distance, data.Distance);
        properties[PelmarAnalyticsConstants.ParameterName.TouchTime] = KeptBox.Set(ref _touchTime, data.TouchTime);
        properties[PelmarAnalyticsConstants.ParameterName.NonTouchTime] = KeptBox.Set(ref _nonTouchTime, data.NonTouchTime);
        properties[PelmarAnalyticsConstants.ParameterName.NonGameTime] = KeptBox.Set(ref _nonGameTime, data.NonGameTime);
        properties[PelmarAnalyticsConstants.ParameterName.AllTime] = KeptBox.Set(ref _allTime, data.AllTime);
        properties[PelmarAnalyticsConstants.ParameterName.TouchCount] = BoxedInts.Of(data.TouchCount);
        properties[PelmarAnalyticsConstants.ParameterName.ScreenOrientation] = data.ScreenOrientation ?? "";
        properties[PelmarAnalyticsConstants.ParameterName.BatteryLevel] = KeptBox.Set(ref _batteryLevel, data.BatteryLevel);
        properties[PelmarAnalyticsConstants.ParameterName.BatteryStatus] = data.BatteryStatus ?? "";
        AddParameterIfNotEmpty(properties, PelmarAnalyticsConstants.ParameterName.CurrentValues, data.CurrentValues);
        AddParameterIfNotEmpty(properties, PelmarAnalyticsConstants.ParameterName.IncomeValues, data.IncomeValues);
        AddParameterIfNotEmpty(properties, PelmarAnalyticsConstants.ParameterName.ExpensesValues, data.ExpensesValues);
        AddParameterIfNotEmpty(properties, PelmarAnalyticsConstants.ParameterName.GameSpecificActions, data.GameSpecificActions);
        analytics.SendEvent(PelmarAnalyticsConstants.EventName.Heartbeat, properties);
        properties.Clear();
    }

    private static void AddParameterIfNotEmpty(Dictionary<string, object?> properties, string key, IReadOnlyDictionary<string, object?>? value)
    {
        if (value is { Count: > 0 })
        {
            properties[key] = value;
        }
    }
}
