/*
 * Answers whether a rewarded video is ready and shows one, handing the module search and show flow
 * to the shared AdvertisingController helpers. Both paths use the same IsReady test.
 */
namespace VantorSDK.Module.Advertising;

public sealed class RewardedVideoController : AdvertisingController<RewardedVideoModuleImplementor>
{
    private static readonly Func<RewardedVideoModuleImplementor, bool> IsReady = static m => m.IsVideoAvailable;

    public bool IsRewardedVideoAvailable(out AdvertisingServiceInfo<RewardedVideoModuleImplementor>? info, string placement) =>
        FindReady(placement, out info, IsReady, notifyNeeded: true);

    public void ShowVideo(string placement, Action<AdActionResultType>? callback) =>
        ShowFullscreen(placement, callback, IsReady, static (m, p) => m.ShowVideo(p));

    /// <summary>
    /// Showing is the supported request here; a hide goes to RefuseHide with the callback and
    /// message.
    /// </summary>
    public void HideRewardedVideo(Action<AdActionResultType>? callback) =>
        RefuseHide(callback, "HideRewardedVideo method for IRewardedVideo not implemented");
}
