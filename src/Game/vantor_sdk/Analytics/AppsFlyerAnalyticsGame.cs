using System.Globalization;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// AppsFlyer hears only milestones: completed levels 5, 10, 15 and 20 as "af_level_achieved" and the
/// number, each once (the last completed level must be passed) unless the legacy event system is on.
/// </summary>
public sealed class AppsFlyerAnalyticsGame : AbstractAnalyticsGame
{
    public const string LevelAchievedEventName = "af_level_achieved";

    public AppsFlyerAnalyticsGame(IAnalyticsGameService analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
    }

    protected override bool IsSendFailedLevelEventsEnabled => false;

    protected override string LevelStartEventName => string.Empty;

    protected override string LevelCompleteEventName => LevelAchievedEventName;

    protected override string LevelFailEventName => string.Empty;

    protected override int NotifyEveryNEvent => 5;

    protected override int MaxNotifyLevel => AppsFlyerConstants.MaxNotifyLevel;

    public override void NotifyLevelStart(int level, string levelId, Dictionary<string, object?>? data)
    {
    }

    protected override string GetLevelCompleteEventName(int level, bool completed) =>
        LevelCompleteEventName + level.ToString(CultureInfo.InvariantCulture);
}
