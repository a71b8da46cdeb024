namespace VantorSDK.Module.Advertising;

public abstract class InterstitialModuleImplementor : EventAdsImplementor, IInterstitial
{
    public override AdType AdType => AdType.Interstitial;

    public abstract bool IsInterstitialAvailable { get; protected set; }

    public virtual void ShowInterstitial(string placement) => cachedPlacement = placement;

    /// <summary>A notice that an ad is wanted here: NotAvailable when none is ready.</summary>
    public override void Invoke_OnAdNeeded(IAdActionParamsWriter record)
    {
        if (!IsInterstitialAvailable)
        {
            record.SetActionResultType(AdActionResultType.NotAvailable);
        }

        base.Invoke_OnAdNeeded(record);
    }
}
