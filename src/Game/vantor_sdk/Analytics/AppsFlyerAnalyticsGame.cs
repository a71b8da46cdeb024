using System.Globalization;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// AppsFlyer hears only milestones: completed levels 5, 10, 15 and 20 as "af_level_achieved" and the
/// number, each once (the last completed level must be passed) unless the legacy event system is on.
/// </summary>
public sealed class AppsFlyerAnalyticsGame : AbstractAnalyticsGame
{
    public const string LevelAchievedEventName = "af_level_achieved";

    private const int MilestoneStep = 5;

    // The milestones' event names, made with the adapter: one is sent at a level's end.
    private readonly string[] _levelAchievedNames;

    public AppsFlyerAnalyticsGame(IAnalyticsGameService analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
        _levelAchievedNames = new string[(AppsFlyerConstants.MaxNotifyLevel / MilestoneStep) + 1];
        for (int i = 0; i < _levelAchievedNames.Length; i++)
        {
            _levelAchievedNames[i] = LevelAchievedEventName + (i * MilestoneStep).ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override bool IsSendFailedLevelEventsEnabled => false;

    protected override string LevelStartEventName => string.Empty;

    protected override string LevelCompleteEventName => LevelAchievedEventName;

    protected override string LevelFailEventName => string.Empty;

    protected override int NotifyEveryNEvent => MilestoneStep;

    protected override int MaxNotifyLevel => AppsFlyerConstants.MaxNotifyLevel;

    public override void NotifyLevelStart(int level, string levelId, Dictionary<string, object?>? data)
    {
    }

    protected override string GetLevelCompleteEventName(int level, bool completed) =>
        level >= 0 && level % MilestoneStep == 0 && level / MilestoneStep < _levelAchievedNames.Length
            ? _levelAchievedNames[level / MilestoneStep]
            : LevelCompleteEventName + level.ToString(CultureInfo.InvariantCulture);
}
