/*
 * What a banner offers: readiness, showing under a placement, and hiding.
 */
namespace VantorSDK.Module.Advertising;

public interface IBanner
{
    bool IsBannerAvailable { get; }

    void ShowBanner(string placement);

    void HideBanner();
}
