/*
 * Fans each ad report out to the adapters listed under the record's AdType, and each mediation
 * report to a separate list that has no ad type. Ad reports pass through Each, which walks a
 * reusable snapshot of the list; mediation reports walk a fresh array. Full views are kept in
 * Prefs, not in the instance, so the static counters are shared by every instance. Adapters must
 * be added before a report to hear it, as nothing is replayed.
 */
using System.Globalization;
using Fletchline.Engine;
using VantorSDK.Module.Advertising;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// The one entry point of ad analytics: each report goes to the adapters registered for its ad type, in
/// the order they were added; the fully watched interstitials and rewarded videos are counted over all
/// runs, the count raised before any adapter hears the report.
/// </summary>
public class AnalyticsAdsService : IAnalyticsAdsService
{
    /// <summary>
    /// The keys under which the counts persist; changing one makes its count start again from 0.
    /// </summary>
    public const string InterstitialVideoCountKey = "Vantor.InterstitialVideoCount";
    public const string RewardedVideoCountKey = "Vantor.RewardedVideoCount";

    private readonly Dictionary<AdType, List<IAnalyticsAds>> _analyticsAdsByAdType = new();
    /// <summary>
    /// Snapshot buffers indexed by nesting depth: entry 0 serves an outer report, entry 1 a report
    /// sent by an adapter during it.
    /// </summary>
    private readonly List<List<IAnalyticsAds>> _eachCopies = new();
    /// <summary>
    /// How many Each calls are running now, and so the index of the next free buffer; it returns to
    /// 0 when the outermost ends.
    /// </summary>
    private int _eachDepth;
    private readonly List<IAnalyticsAdMediations> _analyticsAdMediations = new();

    public static int InterstitialWatchedCount
    {
        get => ReadCount(InterstitialVideoCountKey);
        set => Prefs.SetInt(InterstitialVideoCountKey, value);
    }

    public static int RewardedVideoWatchedCount
    {
        get => ReadCount(RewardedVideoCountKey);
        set => Prefs.SetInt(RewardedVideoCountKey, value);
    }

    public virtual void AddAnalyticsAdMediations(IAnalyticsAdMediations adapter)
    {
        // Another service is refused because it is itself an adapter: adding this one to its own
        // list would make it call itself without end.
        if (adapter is IAnalyticsAdsService || _analyticsAdMediations.Contains(adapter))
        {
            return;
        }

        _analyticsAdMediations.Add(adapter);
    }

    public virtual void AddAnalyticsAds(IAnalyticsAds adapter, AdType adType)
    {
        if (adapter is IAnalyticsAdsService)
        {
            return;
        }

        if (!_analyticsAdsByAdType.TryGetValue(adType, out var set))
        {
            set = new List<IAnalyticsAds>();
            _analyticsAdsByAdType[adType] = set;
        }

        // Duplicates are checked per ad type, so one adapter may serve several types yet hears
        // each report once.
        if (!set.Contains(adapter))
        {
            set.Add(adapter);
        }
    }

    public virtual int GetFullViewsCount(AdType adType)
    {
        switch (adType)
        {
            case AdType.RewardedVideo:
                return RewardedVideoWatchedCount;
            case AdType.Interstitial:
                return InterstitialWatchedCount;
            default:
                // Only the two counted types have an answer; any other is logged and thrown,
                // whereas IncreaseFullViewsCount ignores it.
                string message = "Counting full AdType(" + adType.ToString() + ") views not implemented";
                Vantor.Logger.LogError(message, null);
                throw new NotImplementedException(message);
        }
    }

    public virtual void SendAdRequested(IAdActionParams record) => Each(record, static (a, r) => a.SendAdRequested(r));

    public virtual void SendAdLoaded(IAdActionParams record) => Each(record, static (a, r) => a.SendAdLoaded(r));

    public virtual void SendAdLoadFailed(IAdActionParams record) => Each(record, static (a, r) => a.SendAdLoadFailed(r));

    public virtual void SendAdTryShow(IAdActionParams record) => Each(record, static (a, r) => a.SendAdTryShow(r));

    public virtual void SendAdShow(IAdActionParams record) => Each(record, static (a, r) => a.SendAdShow(r));

    public virtual void SendAdShowFailed(IAdActionParams record) => Each(record, static (a, r) => a.SendAdShowFailed(r));

    public virtual void SendAdNeeded(IAdActionParams record) => Each(record, static (a, r) => a.SendAdNeeded(r));

    public virtual void SendAdFullyWatched(IAdActionParams record)
    {
        // Counted first, so an adapter that reads GetFullViewsCount sees this view included; it
        // counts even when no adapter is registered.
        IncreaseFullViewsCount(record.AdType, 1);
        Each(record, static (a, r) => a.SendAdFullyWatched(r));
    }

    public virtual void SendAdClosed(IAdActionParams record) => Each(record, static (a, r) => a.SendAdClosed(r));

    public virtual void SendAdClicked(IAdActionParams record) => Each(record, static (a, r) => a.SendAdClicked(r));

    public virtual void SendAdImpressionReceived(IAdActionParams record) => Each(record, static (a, r) => a.SendAdImpressionReceived(r));

    public virtual void SendMediationInit(string mediation, string version)
    {
        // ToArray lets an adapter add another during the loop without breaking the enumeration;
        // the newcomer hears the next report.
        foreach (var adapter in _analyticsAdMediations.ToArray())
        {
            adapter.SendMediationInit(mediation, version);
        }
    }

    public virtual void SendMediationInitSuccess(string mediation)
    {
        foreach (var adapter in _analyticsAdMediations.ToArray())
        {
            adapter.SendMediationInitSuccess(mediation);
        }
    }

    public virtual void SendMediationInitFail(string mediation)
    {
        foreach (var adapter in _analyticsAdMediations.ToArray())
        {
            adapter.SendMediationInitFail(mediation);
        }
    }

    public void IncreaseFullViewsCount(AdType adType, int count)
    {
        if (adType == AdType.Interstitial)
        {
            // Reads, adds and writes back through the property, so an unreadable or negative
            // stored count is replaced: it reads as 0, and adding 1 stores 1.
            InterstitialWatchedCount += count;
        }
        else if (adType == AdType.RewardedVideo)
        {
            RewardedVideoWatchedCount += count;
        }
    }

    // A stored count that is not a whole number, or is below 0, was written by nobody who counts: it reads as 0.
    private static int ReadCount(string key)
    {
        if (!Prefs.HasKey(key))
        {
            return 0;
        }

        // Reading with two opposite defaults exposes a value that is not an int: a stored 7 gives
        // 7 both times, while an unreadable one gives back the two defaults, which differ.
        int low = Prefs.GetInt(key, int.MinValue);
        int high = Prefs.GetInt(key, int.MaxValue);
        if (low != high)
        {
            Vantor.Logger.LogWarning(key + " is not a whole number; it counts as 0", null);
            return 0;
        }

        if (low < 0)
        {
            Vantor.Logger.LogWarning(string.Format(CultureInfo.InvariantCulture, "{0} is {1}; a count below 0 counts as 0", key, low), null);
            return 0;
        }

        return low;
    }

    private void Each(IAdActionParams record, Action<IAnalyticsAds, IAdActionParams> call)
    {
        if (!_analyticsAdsByAdType.TryGetValue(record.AdType, out var set))
        {
            return;
        }

        // A copy, so an adapter added or removed meanwhile changes nothing of this round; the copies are
        // kept (one per depth, for an event sent from inside another) instead of made per event.
        if (_eachDepth == _eachCopies.Count)
        {
            _eachCopies.Add(new List<IAnalyticsAds>());
        }

        // Taking the buffer and raising the depth together keeps a nested report off the list this
        // loop is still reading.
        var copy = _eachCopies[_eachDepth++];
        copy.AddRange(set);
        try
        {
            for (int i = 0; i < copy.Count; i++)
            {
                call(copy[i], record);
            }
        }
        finally
        {
            // Runs even when an adapter throws, so the buffer is empty and the depth right for the
            // next report; the exception still reaches the caller and the remaining adapters miss
            // this one.
            copy.Clear();
            _eachDepth--;
        }
    }
}
