using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta.Rewarded;

/// <summary>
/// A wrapper whose rewarded videos the test decides: loaded or not (per readiness name), and the outcome a
/// show reports (at once, or held until <see cref="Report"/>). Every show and readiness check is recorded.
/// </summary>
public sealed class RewardedAds : AdManagerBase
{
    public bool Loaded { get; set; } = true;

    /// <summary>Readiness names that read as not loaded, whatever <see cref="Loaded"/> says.</summary>
    public HashSet<string> NotLoaded { get; } = new();

    /// <summary>What a show reports at once; none holds the video open until <see cref="Report"/>.</summary>
    public AdCompleteStatus? Outcome { get; set; } = AdCompleteStatus.SUCCESS;

    public List<string> Shows { get; } = new();

    public List<string> Checks { get; } = new();

    public static RewardedAds Install()
    {
        var old = Instance;
        if (old != null)
        {
            DestroyImmediate(old.SceneObject);
        }

        return new SceneObject("RewardedAds").AddComponent<RewardedAds>();
    }

    public override bool CheckRewardedAdLoaded(string placement)
    {
        Checks.Add(placement);
        return Loaded && !NotLoaded.Contains(placement);
    }

    public override void ShowRewardedAd(string placement)
    {
        Shows.Add(placement);
        if (Outcome is { } status)
        {
            Report(status);
        }
    }

    /// <summary>The held video ends with <paramref name="status"/>.</summary>
    public void Report(AdCompleteStatus status)
    {
        switch (status)
        {
            case AdCompleteStatus.SUCCESS:
                RewardedAdWatched();
                break;
            case AdCompleteStatus.FAIL:
                RewardedShowError();
                break;
            default:
                RewardedClosed();
                break;
        }
    }
}
