/*
 * Fixes the strings that PelmarAnalytics events are sent under: the service name, the event names
 * and the parameter keys. PelmarAnalyticsGame, PelmarAnalyticsHeartbeats and PelmarAnalyticsUser
 * read them while they build an event. Changing a value renames that event or key in the data
 * sent, while renaming an identifier leaves the data as it was.
 */
namespace VantorSDK.Module.Analytics;

public static class PelmarAnalyticsConstants
{
    public const string ServiceName = "PelmarAnalytics";

    public static class EventName
    {
        public const string LevelStart = "game_start_level";
        public const string LevelContinue = "game_continue_level";
        public const string LevelFinish = "game_complete_level";
        public const string LevelFail = "game_fail_level";
        public const string Heartbeat = "heartbeat";
        public const string VtSdkInit = "vt_sdk_init";
    }

    public static class ParameterName
    {
        public const string LevelNumber = "level_number";
        public const string LevelId = "level_id";
        public const string TimeSinceStartup = "time_since_startup";
        public const string SdkInitTime = "sdk_init_time";
        /// <summary>
        /// Left out of the start-up event when the matching time is null, and so is AttTime.
        /// </summary>
        public const string GdprTime = "user_gdpr_time";
        public const string AttTime = "user_att_time";
        public const string MudulesInfo = "modules_info";
        /// <summary>
        /// From here down the keys belong to the heartbeat; they share one flat map, so no two may
        /// be equal.
        /// </summary>
        public const string Distance = "d";
        public const string TouchCount = "tc";
        public const string TouchTime = "tt";
        public const string NonTouchTime = "tnt";
        public const string NonGameTime = "tog";
        public const string AllTime = "ta";
        public const string ScreenOrientation = "so";
        public const string BatteryLevel = "bl";
        public const string BatteryStatus = "bs";
        public const string CurrentValues = "vc";
        public const string IncomeValues = "vg";
        public const string ExpensesValues = "vs";
        public const string GameSpecificActions = "va";
    }
}
