namespace Fletchline.Platform.Analytics;

/// <summary>The mediation an ad revenue came through, as AppsFlyer's ad-revenue connector names it.</summary>
public enum AdRevenueMediationNetwork
{
    CustomMediation = 0,
    IronSource = 1,
    ApplovinMax = 2,
}
