/*
 * Offers ready spellings for the action argument of screen-action reports, so that the same button
 * is reported alike on different screens. PelmarAnalyticsGame.SendScreenAction takes a plain
 * string and checks it against nothing, so callers may also send names of their own.
 */
namespace VantorSDK;

/// <summary>Suggested screen-action names.</summary>
public static class ScreenActionPresets
{
    public const string Close = "close";
    public const string Store = "store";
    public const string Meta = "meta";
    public const string Settings = "settings";
    public const string NoAds = "no_ads";
    public const string Claim = "claim";
    public const string Continue = "continue";
    public const string GetMoney = "get_money";
    public const string GetRewarded = "get_rewarded";
    public const string LoseIt = "lose_it";
    public const string Open = "open";
    public const string OpenZone = "open_zone";
    public const string ScrollPages = "scroll_pages";
    public const string SelectWeapon = "select_weapon";
    public const string TryAgain = "try_again";
    public const string VibrationOn = "vibration_on";
    public const string VibrationOff = "vibration_off";
}
