using System.Collections;
using Fletchline.Engine;
using Fletchline.Platform;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Advertising;

/// <summary>
/// The banner base: a banner opens once per show and only when it is ready, and a banner asked for before
/// it loaded opens when it loads. Impression data is handed to the main thread and held up to
/// <see cref="ImpressionMaxWaitingThreshold"/> real seconds for its load response, so it follows it.
/// </summary>
public abstract class BannerModuleImplementor : EventAdsImplementor, IBanner
{
    public const float ImpressionMaxWaitingThreshold = 0.5f;

    protected bool _isBannerShown;
    protected bool _isBannerShowInvoked;
    protected bool isBannerReadyToShow;

    private MainThreadDispatcher? _mainThreadDispatcher;

    // Real seconds on the engine's unscaled clock; the wall clock can jump.
    private double _lastSuccessfulResponseTime = double.NegativeInfinity;
    private RealtimeWait? _impressionEventWaiter;
    private Action<object?>? _deliverQueued;

    public override AdType AdType => AdType.Banner;

    public abstract bool IsBannerAvailable { get; protected set; }

    public override void ResolveDependencies(IServiceLocator serviceLocator)
    {
        base.ResolveDependencies(serviceLocator);
        _mainThreadDispatcher = serviceLocator.Resolve<MainThreadDispatcher>();
    }

    public virtual void ShowBanner(string placement)
    {
        cachedPlacement = placement;
        _isBannerShowInvoked = true;
    }

    public virtual void HideBanner() => _isBannerShowInvoked = false;

    public override void Invoke_OnAdShow(IAdActionParamsWriter record)
    {
        if (_isBannerShown || !isBannerReadyToShow)
        {
            return;
        }

        record.SetPlacement(cachedPlacement);
        base.Invoke_OnAdShow(record);
        _isBannerShown = true;
    }

    public override void Invoke_OnAdHide(IAdActionParamsWriter record)
    {
        if (_isBannerShown)
        {
            base.Invoke_OnAdHide(record);
        }

        _isBannerShown = false;
    }

    public override void Invoke_OnAdRespond(IAdActionParamsWriter record)
    {
        base.Invoke_OnAdRespond(record);
        if (record.ActionResultType != AdActionResultType.Success)
        {
            return;
        }

        _lastSuccessfulResponseTime = Now();
        RoutinesUtility.Skip(_impressionEventWaiter);
        if (_isBannerShowInvoked)
        {
            Invoke_OnAdShow(record);
        }
    }

    public override void Invoke_OnImpressionDataReceive(IAdActionParamsWriter record)
    {
        if (_mainThreadDispatcher is null)
        {
            Deliver(record);
            return;
        }

        _mainThreadDispatcher.Enqueue(_deliverQueued ??= queued => Deliver((IAdActionParamsWriter)queued!), record);
    }

    public override void Invoke_OnAdNeeded(IAdActionParamsWriter record)
    {
    }

    public override void AdNeeded(string placement)
    {
    }

    private void Deliver(IAdActionParamsWriter record)
    {
        if (Now() - _lastSuccessfulResponseTime <= ImpressionMaxWaitingThreshold || RoutineRunner is null)
        {
            base.Invoke_OnImpressionDataReceive(record);
            Delivered(record);
            return;
        }

        RoutineRunner.Run(WaitForResponse(record));
    }

    private IEnumerator WaitForResponse(IAdActionParamsWriter record)
    {
        _impressionEventWaiter = new RealtimeWait(ImpressionMaxWaitingThreshold);
        yield return _impressionEventWaiter;
        _impressionEventWaiter = null;
        base.Invoke_OnImpressionDataReceive(record);
        Delivered(record);
    }

    /// <summary>Impression data has reached every receiver: a module that lends its records takes it back.</summary>
    protected virtual void Delivered(IAdActionParamsWriter record)
    {
    }

    private static double Now() => EngineRuntime.Current?.Clock.UnscaledTimeAsDouble ?? 0.0;
}
