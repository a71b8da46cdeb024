/*
 * What a rewarded video offers: readiness, and showing under a placement.
 */
namespace VantorSDK.Module.Advertising;

public interface IRewardedVideo
{
    bool IsVideoAvailable { get; }

    void ShowVideo(string placement);
}
