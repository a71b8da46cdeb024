using Fletchline.Engine;
using Fletchline.Platform.Ads;

namespace Fletchline.Platform.Analytics;

/// <summary>
/// The GameAnalytics client: a component on its own object. It reads its own keys, so only its start is
/// recorded, and, once subscribed, the impression-level revenue it forwards: every revenue the ad
/// mediation pays (banners, interstitials and rewarded videos) becomes one "ilrdMax" line. The desktop
/// has no IronSource mediation, so an IronSource subscription is recorded and never hears an impression.
/// </summary>
public class GameAnalyticsClient : Component
{
    public const string ServiceName = "GameAnalytics";

    private readonly Dictionary<string, object?> _impression = new();
    private object? _revenue;
    private MediationClient? _mediation;

    public bool BuildInfoLog { get; set; }

    public bool IsInitialized { get; private set; }

    public bool IsSubscribedToIronSourceImpressions { get; private set; }

    public bool IsSubscribedToMaxImpressions => _mediation is not null;

    public void Initialize()
    {
        IsInitialized = true;
        AnalyticsRecord.Write(ServiceName, "initialize", arguments: new KeyValuePair<string, object?>[] { new("infoLog", BuildInfoLog) });
    }

    public void SubscribeIronSourceImpressions()
    {
        if (IsSubscribedToIronSourceImpressions)
        {
            return;
        }

        IsSubscribedToIronSourceImpressions = true;
        AnalyticsRecord.Write(ServiceName, "subscribeIronSourceImpressions");
    }

    /// <summary>Forwards the revenue of every ad the mediation of this runtime shows; a second call changes nothing.</summary>
    public void SubscribeMaxImpressions()
    {
        if (_mediation is not null)
        {
            return;
        }

        _mediation = MediationClient.Current;
        _mediation.Banner.OnAdRevenuePaidEvent += OnMaxImpression;
        _mediation.Interstitial.OnAdRevenuePaidEvent += OnMaxImpression;
        _mediation.Rewarded.OnAdRevenuePaidEvent += OnMaxImpression;
        AnalyticsRecord.Write(ServiceName, "subscribeMaxImpressions");
    }

    protected override void OnDestroyed()
    {
        if (_mediation is { } mediation)
        {
            mediation.Banner.OnAdRevenuePaidEvent -= OnMaxImpression;
            mediation.Interstitial.OnAdRevenuePaidEvent -= OnMaxImpression;
            mediation.Rewarded.OnAdRevenuePaidEvent -= OnMaxImpression;
            _mediation = null;
        }

        base.OnDestroyed();
    }

    // Every impression's line is written from one map: the record is done with it when its write returns.
    private void OnMaxImpression(string unit, MediationAdInfo info)
    {
        var impression = _impression;
        impression.Clear();
        impression["adFormat"] = info.AdFormat;
        impression["networkName"] = info.NetworkName;
        impression["networkPlacement"] = info.NetworkPlacement;
        impression["placement"] = info.Placement;
        impression["revenue"] = KeptBox.Set(ref _revenue, info.Revenue);
        AnalyticsRecord.Write(ServiceName, "ilrdMax", properties: impression);
        impression.Clear();
    }
}
