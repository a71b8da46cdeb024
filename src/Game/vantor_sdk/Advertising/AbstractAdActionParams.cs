using System.Globalization;

namespace VantorSDK.Module.Advertising;

/// <summary>
/// The record of one ad action, read by its receivers while they are called. Most are made per action;
/// those of actions that recur in play (the banner's refresh, the notice that an ad is wanted) are lent
/// for their delivery and used again later, so a receiver that needs a record after its call returns
/// copies what it needs. Its impression map never changes once the record has it, so a receiver may
/// keep that.
/// </summary>
public abstract class AbstractAdActionParams : IAdActionParamsWriter
{
    public const string BannerAdTypeName = "banner";
    public const string InterstitialAdTypeName = "interstitial";
    public const string RewardedVideoAdTypeName = "video";

    // Most actions (requests, loads, clicks, failures) carry no impression: their map is made only when one is set.
    private static readonly IReadOnlyDictionary<string, object?> NoImpression = System.Collections.ObjectModel.ReadOnlyDictionary<string, object?>.Empty;

    private Dictionary<string, object?>? _impressionParameters;

    // The map is one that other records hold too, never changed once made: a parameter set on this
    // record goes into a copy of its own first, so what a receiver kept stays as it was.
    private bool _impressionShared;

    protected Dictionary<string, object?> ImpressionParameters
    {
        get
        {
            if (_impressionShared)
            {
                _impressionParameters = new Dictionary<string, object?>(_impressionParameters!, StringComparer.Ordinal);
                _impressionShared = false;
            }

            return _impressionParameters ??= new(StringComparer.Ordinal);
        }
    }

    /// <summary>True while the record has no impression parameters of its own (none set, none shared).</summary>
    protected bool HasNoImpressionParameters => _impressionParameters is null;

    /// <summary>Takes a map of impression parameters that other records hold too; it must never change once handed here.</summary>
    protected void ShareImpressionParameters(Dictionary<string, object?> parameters)
    {
        _impressionParameters = parameters;
        _impressionShared = true;
    }

    public virtual string? MediationName { get; protected set; }

    public virtual AdType AdType { get; protected set; } = AdType.None;

    public virtual AdActionResultType ActionResultType { get; protected set; } = AdActionResultType.Error;

    public virtual int ErrorCode { get; protected set; }

    public virtual string? ErrorMessage { get; protected set; } = "";

    public virtual string? AdNetworkName { get; protected set; }

    public virtual string? AdFormatName { get; protected set; }

    public virtual string? CountryCode { get; protected set; }

    public virtual double Revenue { get; protected set; }

    public virtual string? Placement { get; protected set; }

    public virtual string AdTypeName => AdType switch
    {
        AdType.RewardedVideo => RewardedVideoAdTypeName,
        AdType.Interstitial => InterstitialAdTypeName,
        AdType.Banner => BannerAdTypeName,
        AdType.None => nameof(AdType.None),
        _ => throw new ArgumentOutOfRangeException(nameof(AdType), string.Format(CultureInfo.InvariantCulture, "Unsupported AdType: {0}", AdType)),
    };

    public virtual void SetMediationName(string? name) => MediationName = name;

    public virtual void SetAdType(AdType adType) => AdType = adType;

    public virtual void SetActionResultType(AdActionResultType result) => ActionResultType = result;

    public virtual void SetError(int code, string? message)
    {
        ErrorCode = code;
        ErrorMessage = message;
    }

    public virtual void SetAdNetworkName(string? name) => AdNetworkName = name;

    public virtual void SetAdFormatName(string? name) => AdFormatName = name;

    public virtual void SetCountryCode(string? code) => CountryCode = code;

    public virtual void SetRevenue(double revenue) => Revenue = revenue > 0 ? revenue : 0;

    public virtual void SetPlacement(string? placement) => Placement = placement;

    public virtual void SetImpressionParameter(string key, object? value) => ImpressionParameters[key] = value;

    public virtual IReadOnlyDictionary<string, object?> GetImpressionParameters() => _impressionParameters ?? NoImpression;

    /// <summary>True while the record is lent out by a module that uses it again (see <see cref="Clear"/>).</summary>
    internal bool Lent { get; set; }

    /// <summary>Back to the values of a record just made, for a module that uses its records again.</summary>
    internal void Clear()
    {
        _impressionParameters = null;
        _impressionShared = false;
        MediationName = null;
        AdType = AdType.None;
        ActionResultType = AdActionResultType.Error;
        ErrorCode = 0;
        ErrorMessage = "";
        AdNetworkName = null;
        AdFormatName = null;
        CountryCode = null;
        Revenue = 0;
        Placement = null;
    }
}
