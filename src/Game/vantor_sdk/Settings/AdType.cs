namespace VantorSDK;

/// <summary>The kinds of advertisement, as flags (a set of kinds is one value).</summary>
[Flags]
public enum AdType
{
    None = 0,
    RewardedVideo = 1,
    Interstitial = 2,
    Banner = 4,
}
