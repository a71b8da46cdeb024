namespace VantorSDK.Module.Analytics;

/// <summary>
/// A back end's game adapter: its knobs decide which level reports become an event and under which
/// name. Levels above <see cref="MaxNotifyLevel"/> or not a multiple of <see cref="NotifyEveryNEvent"/>
/// are never reported; a failed level only when failures are; a completed level not above the last
/// completed one only when that value is ignored.
/// </summary>
public abstract class AbstractAnalyticsGame : IAnalyticsGame
{
    protected readonly IAnalyticsGameService analyticsGameService;
    protected readonly IAnalytics analytics;

    // The adapter's one map for its level events, refilled for each: its back end is done with it when
    // the send returns (see IAnalytics), so a level's end makes no map.
    protected readonly Dictionary<string, object?> levelProperties = new(LevelProperties.Room, StringComparer.Ordinal);

    protected AbstractAnalyticsGame(IAnalyticsGameService analyticsGameService, IAnalytics analytics)
    {
        this.analyticsGameService = analyticsGameService;
        this.analytics = analytics;
    }

    protected virtual bool IgnoreLastNotifiedLevelCompleteValue => analyticsGameService.IsLegacyEventSystemEnabled;

    protected abstract bool IsSendFailedLevelEventsEnabled { get; }

    protected abstract string LevelStartEventName { get; }

    protected abstract string LevelCompleteEventName { get; }

    protected abstract string LevelFailEventName { get; }

    protected abstract int NotifyEveryNEvent { get; }

    protected abstract int MaxNotifyLevel { get; }

    public virtual void NotifyLevelStart(int level, string levelId, Dictionary<string, object?>? data)
    {
        if (!IsReportedLevel(level))
        {
            return;
        }

        analytics.SendEvent(GetLevelStartEventName(level), data ?? NoData());
    }

    public virtual void NotifyLevelContinue(int level, string levelId, Dictionary<string, object?>? data)
    {
    }

    public virtual void NotifyLevelCompleted(int level, string levelId, bool completed, Dictionary<string, object?>? data)
    {
        if (!IsReportedLevel(level))
        {
            return;
        }

        if (!completed && !IsSendFailedLevelEventsEnabled)
        {
            return;
        }

        if (!IgnoreLastNotifiedLevelCompleteValue && level <= analyticsGameService.LastNotifiedLevelCompleteValue)
        {
            return;
        }

        analytics.SendEvent(GetLevelCompleteEventName(level, completed), data ?? NoData());
    }

    public virtual void SendScreenShow(string screenName, int? levelNumber, Dictionary<string, object?>? parameters)
    {
    }

    public virtual void SendScreenAction(string screenName, string screenAction, int? levelNumber, Dictionary<string, object?>? parameters)
    {
    }

    protected virtual string GetLevelStartEventName(int level) => LevelStartEventName;

    protected virtual string GetLevelCompleteEventName(int level, bool completed) =>
        !completed && IsSendFailedLevelEventsEnabled ? LevelFailEventName : LevelCompleteEventName;

    // An event without properties still hands its back end a map: the kept one, emptied.
    private Dictionary<string, object?> NoData()
    {
        levelProperties.Clear();
        return levelProperties;
    }

    // A non-positive step would divide by zero; such a back end reports nothing.
    private bool IsReportedLevel(int level) => level <= MaxNotifyLevel && NotifyEveryNEvent > 0 && level % NotifyEveryNEvent == 0;
}
