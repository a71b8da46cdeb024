/*
 * Holds the names used for AppMetrica reporting; AppMetricaAnalyticsGame takes its four event
 * names from here, so changing their text changes what the back end receives.
 */
namespace VantorSDK.Module.Analytics;

public static class AppMetricaConstants
{
    public const string ServiceName = "AppMetrica";

    public static class EventName
    {
        public const string LevelStart = "game_start_level";
        public const string LevelContinue = "game_continue_level";
        public const string LevelFinish = "game_complete_level";
        public const string LevelFail = "game_fail_level";
    }

    public static class ParameterName
    {
        public const string LevelNumber = "level_number";
        public const string LevelId = "level_id";
    }
}
