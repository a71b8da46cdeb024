namespace VantorSDK;

/// <summary>
/// The SDK's advertising facade, before the advertising module exists: every request is logged as
/// "Advertising not initialised." and nothing is ever available. The advertising module replaces this.
/// </summary>
public static class VantorAdvertising
{
    public const string NotInitialised = "Advertising not initialised.";

    public static bool IsAdAvailable(AdType adType, string placement) => false;

    public static void ShowInterstitialVideo(string placement) => Refuse();

    public static void ShowRewardVideo(string placement) => Refuse();

    public static void DisplayBanner(string placement) => Refuse();

    public static void HideBanner() => Refuse();

    private static void Refuse() => Vantor.Logger.LogWarning(NotInitialised, null);
}
