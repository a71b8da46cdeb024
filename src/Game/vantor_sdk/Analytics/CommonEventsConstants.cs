/*
 * Names and keys for screen reports; Level holds the same text as LevelProperties.LevelNumber, so
 * a change belongs in both.
 */
namespace VantorSDK;

public static class CommonEventsConstants
{
    public const string ScreenShow = "screen_show";
    public const string ScreenAction = "screen_action";
    public const string Screen = "screen";
    public const string Action = "action";
    public const string Level = "level_number";
}
