/*
 * Holds the event names, keys and time format for user analytics events.
 */
namespace VantorSDK.Module.Analytics;

public static class UserAnalyticsEventConstants
{
    public const string ConversionEventName = "conversion_info";
    public const string ApplicationStartEventName = "application_start";
    public const string AppForeground = "app_fg";
    public const string ServiceParameter = "_service";
    public const string TimeInBackground = "time_in_bg";
    /// <summary>
    /// The quoted colons stay literal, where bare ones would become the culture's separator; HH
    /// runs from 00 to 23.
    /// </summary>
    public const string DateTimeFormat = "yyyy'-'MM'-'dd HH':'mm':'ss";
}
