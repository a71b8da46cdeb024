/*
 * Sets the level-event policy for AppMetrica through overrides that the base class reads. Starts
 * and completions get their properties built here and then go through the base, while continues
 * are sent directly.
 */
namespace VantorSDK.Module.Analytics;

/// <summary>AppMetrica reports every level, failures and replays included, and every continue; no screens.</summary>
public sealed class AppMetricaAnalyticsGame : AbstractAnalyticsGame
{
    public AppMetricaAnalyticsGame(IAnalyticsGameService analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
    }

    protected override bool IgnoreLastNotifiedLevelCompleteValue => true;

    protected override bool IsSendFailedLevelEventsEnabled => true;

    protected override string LevelStartEventName => AppMetricaConstants.EventName.LevelStart;

    protected override string LevelCompleteEventName => AppMetricaConstants.EventName.LevelFinish;

    protected override string LevelFailEventName => AppMetricaConstants.EventName.LevelFail;

    /// <summary>
    /// With a step of 1 every level number is a multiple, and the int.MaxValue limit below excludes
    /// none.
    /// </summary>
    protected override int NotifyEveryNEvent => 1;

    protected override int MaxNotifyLevel => int.MaxValue;

    public static Dictionary<string, object?> CreateLevelProperties(int level, string levelId, Dictionary<string, object?>? data) =>
        LevelProperties.Create(nameof(AppMetricaAnalyticsGame), level, levelId, data);

    public override void NotifyLevelStart(int level, string levelId, Dictionary<string, object?>? data) =>
        base.NotifyLevelStart(level, levelId, LevelPropertiesOf(level, levelId, data));

    /// <summary>
    /// Goes straight to the analytics, so no base-class filtering applies to continues.
    /// </summary>
    public override void NotifyLevelContinue(int level, string levelId, Dictionary<string, object?>? data) =>
        analytics.SendEvent(AppMetricaConstants.EventName.LevelContinue, LevelPropertiesOf(level, levelId, data));

    public override void NotifyLevelCompleted(int level, string levelId, bool completed, Dictionary<string, object?>? data) =>
        base.NotifyLevelCompleted(level, levelId, completed, LevelPropertiesOf(level, levelId, data));

    /// <summary>
    /// Works on the inherited levelProperties, whereas CreateLevelProperties supplies no target
    /// dictionary; do not hold on to the result across level events.
    /// </summary>
    private Dictionary<string, object?> LevelPropertiesOf(int level, string levelId, Dictionary<string, object?>? data) =>
        LevelProperties.Fill(levelProperties, nameof(AppMetricaAnalyticsGame), level, levelId, data);
}
