/*
 * Pairs each event with a method that raises it, so an implementor can update its state, delay the
 * event or drop it on the way. The names differ for two pairs: in EventAdsImplementor,
 * Invoke_OnAdShow raises OnAdOpened and Invoke_OnAdHide raises OnAdClosed.
 */
namespace VantorSDK.Module.Advertising;

/// <summary>One ad type of one mediation service: the nine ad events and their raisers.</summary>
public interface IEventAds
{
    event Action<IAdActionParamsWriter>? OnImpressionDataReceive;

    event Action<IAdActionParamsWriter>? OnAdRequested;

    event Action<IAdActionParamsWriter>? OnAdRespond;

    event Action<IAdActionParamsWriter>? OnAdTryShow;

    event Action<IAdActionParamsWriter>? OnAdOpened;

    event Action<IAdActionParamsWriter>? OnAdClosed;

    event Action<IAdActionParamsWriter>? OnAdClick;

    event Action<IAdActionParamsWriter>? OnAdFullyWatch;

    event Action<IAdActionParamsWriter>? OnAdNeeded;

    AdType AdType { get; }

    void Invoke_OnImpressionDataReceive(IAdActionParamsWriter record);

    void Invoke_OnAdRequested(IAdActionParamsWriter record);

    void Invoke_OnAdRespond(IAdActionParamsWriter record);

    void Invoke_OnAdTryShow(IAdActionParamsWriter record);

    void Invoke_OnAdShow(IAdActionParamsWriter record);

    /// <summary>
    /// EventAdsImplementor overwrites the record's result here, so a rewarded video's
    /// Invoke_OnAdFullyWatch must come first or the close carries Skip.
    /// </summary>
    void Invoke_OnAdHide(IAdActionParamsWriter record);

    void Invoke_OnAdClick(IAdActionParamsWriter record);

    void Invoke_OnAdFullyWatch(IAdActionParamsWriter record);

    void Invoke_OnAdNeeded(IAdActionParamsWriter record);
}
