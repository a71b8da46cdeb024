/*
 * Names the banner sizes; an unset field means Banner, 0.
 */
namespace VantorSDK;

public enum IronSourceSdkBannerSize
{
    Banner = 0,
    Large = 1,
    Rectangle = 2,
    Smart = 3,
}
