namespace VantorSDK.Module.Advertising;

public sealed class RewardedVideoController : AdvertisingController<RewardedVideoModuleImplementor>
{
    public bool IsRewardedVideoAvailable(out AdvertisingServiceInfo<RewardedVideoModuleImplementor>? info, string placement) =>
        FindReady(placement, out info, static m => m.IsVideoAvailable, notifyNeeded: true);

    public void ShowVideo(string placement, Action<AdActionResultType>? callback)
    {
        bool ready = IsRewardedVideoAvailable(out var info, placement);
        if (IsShowing || advertisingServiceInfos.Count == 0)
        {
            callback?.Invoke(AdActionResultType.NotAvailable);
            return;
        }

        advertisingHideCallback = callback;
        _advertisingPlacement = placement;
        if (!ready || info is null)
        {
            Answer(AdActionResultType.NotAvailable);
            return;
        }

        IsShowing = true;
        info.controlledElement.ShowVideo(placement);
    }

    /// <summary>A rewarded video cannot be taken down from outside: logged, answered Error.</summary>
    public void HideRewardedVideo(Action<AdActionResultType>? callback)
    {
        IsShowing = false;
        Vantor.Logger.LogError("HideRewardedVideo method for IRewardedVideo not implemented", null);
        callback?.Invoke(AdActionResultType.Error);
    }
}
