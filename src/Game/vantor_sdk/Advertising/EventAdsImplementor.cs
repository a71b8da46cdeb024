using VantorSDK.Module.Core;

namespace VantorSDK.Module.Advertising;

/// <summary>
/// What every module of every mediation service shares: the nine ad events, the fully-watched flag of
/// the current show and its placement. The close of a show carries Success when it was fully watched,
/// otherwise Skip for a rewarded video and Success for the other types.
/// </summary>
public abstract class EventAdsImplementor : IEventAds, IResolvable
{
    protected bool isFullyWatched;
    protected string? cachedPlacement;

    // Records lent for one delivery and taken back after it: those of actions that recur while the
    // game plays (the banner's refresh, the notice that an ad is wanted), so they make none.
    private readonly Stack<AbstractAdActionParams> _spareRecords = new(2);

    public virtual event Action<IAdActionParamsWriter>? OnImpressionDataReceive;

    public virtual event Action<IAdActionParamsWriter>? OnAdRequested;

    public virtual event Action<IAdActionParamsWriter>? OnAdRespond;

    public virtual event Action<IAdActionParamsWriter>? OnAdTryShow;

    public virtual event Action<IAdActionParamsWriter>? OnAdOpened;

    public virtual event Action<IAdActionParamsWriter>? OnAdClosed;

    public virtual event Action<IAdActionParamsWriter>? OnAdClick;

    public virtual event Action<IAdActionParamsWriter>? OnAdFullyWatch;

    public virtual event Action<IAdActionParamsWriter>? OnAdNeeded;

    public abstract AdType AdType { get; }

    public abstract string ServiceName { get; }

    protected IRoutineRunner? RoutineRunner { get; private set; }

    public virtual void ResolveDependencies(IServiceLocator serviceLocator) => RoutineRunner = serviceLocator.Resolve<IRoutineRunner>();

    public virtual void Invoke_OnImpressionDataReceive(IAdActionParamsWriter record) => OnImpressionDataReceive?.Invoke(record);

    public void Invoke_OnAdRequested(IAdActionParamsWriter record) => OnAdRequested?.Invoke(record);

    public virtual void Invoke_OnAdRespond(IAdActionParamsWriter record) => OnAdRespond?.Invoke(record);

    public void Invoke_OnAdTryShow(IAdActionParamsWriter record) => OnAdTryShow?.Invoke(record);

    public virtual void Invoke_OnAdShow(IAdActionParamsWriter record)
    {
        isFullyWatched = false;
        OnAdOpened?.Invoke(record);
    }

    public virtual void Invoke_OnAdHide(IAdActionParamsWriter record)
    {
        record.SetActionResultType(isFullyWatched || AdType != AdType.RewardedVideo ? AdActionResultType.Success : AdActionResultType.Skip);
        OnAdClosed?.Invoke(record);
        isFullyWatched = false;
    }

    public void Invoke_OnAdClick(IAdActionParamsWriter record) => OnAdClick?.Invoke(record);

    public virtual void Invoke_OnAdFullyWatch(IAdActionParamsWriter record)
    {
        isFullyWatched = true;
        OnAdFullyWatch?.Invoke(record);
    }

    public virtual void Invoke_OnAdNeeded(IAdActionParamsWriter record) => OnAdNeeded?.Invoke(record);

    public abstract void AdNeeded(string placement);

    protected T CreateAdActionParameters<T>(AdActionResultType result)
        where T : IAdActionParamsWriter, new() => BeginAdActionParameters(new T(), result);

    /// <summary>
    /// As <see cref="CreateAdActionParameters{T}(AdActionResultType)"/>, in a spare record when one was
    /// given back. Its receivers read it while they are called; <see cref="GiveBack"/> once it has reached them all.
    /// </summary>
    protected T LendAdActionParameters<T>(AdActionResultType result)
        where T : AbstractAdActionParams, new()
    {
        var record = _spareRecords.TryPop(out var spare) && spare is T kept ? kept : new T();
        record.Clear();
        BeginAdActionParameters(record, result);
        record.Lent = true;
        return record;
    }

    /// <summary>As <see cref="LendAdActionParameters{T}(AdActionResultType)"/>, with the placement when it is not blank.</summary>
    protected T LendAdActionParameters<T>(string? placement, AdActionResultType result)
        where T : AbstractAdActionParams, new()
    {
        var record = LendAdActionParameters<T>(result);
        if (!string.IsNullOrWhiteSpace(placement))
        {
            record.SetPlacement(placement);
        }

        return record;
    }

    /// <summary>Takes back a record this module lent, once; any other record is left alone and never used again.</summary>
    protected void GiveBack(IAdActionParamsWriter record)
    {
        if (record is AbstractAdActionParams { Lent: true } lent)
        {
            lent.Lent = false;
            _spareRecords.Push(lent);
        }
    }

    /// <summary>Makes spare records ahead (while the game starts), so the first lendings make none.</summary>
    protected void StockAdActionParameters<T>(int count)
        where T : AbstractAdActionParams, new()
    {
        while (_spareRecords.Count < count)
        {
            _spareRecords.Push(new T());
        }
    }

    /// <summary>Fills a record made (or cleared) just now with this module's service, type and <paramref name="result"/>.</summary>
    protected T BeginAdActionParameters<T>(T record, AdActionResultType result)
        where T : IAdActionParamsWriter
    {
        record.SetMediationName(ServiceName);
        record.SetAdType(AdType);
        record.SetActionResultType(result);
        return record;
    }

    protected T CreateAdActionParameters<T>(string? placement, AdActionResultType result)
        where T : IAdActionParamsWriter, new()
    {
        var record = CreateAdActionParameters<T>(result);
        if (!string.IsNullOrWhiteSpace(placement))
        {
            record.SetPlacement(placement);
        }

        return record;
    }
}
