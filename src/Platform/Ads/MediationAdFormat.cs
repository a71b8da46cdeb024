namespace Fletchline.Platform.Ads;

/// <summary>The three kinds of ad the mediation serves.</summary>
public enum MediationAdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
