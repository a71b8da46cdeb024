/*
 * Names the two banner edges; no member has the value 0.
 */
namespace VantorSDK;

public enum IronSourceSdkBannerPosition
{
    Top = 1,
    Bottom = 2,
}
