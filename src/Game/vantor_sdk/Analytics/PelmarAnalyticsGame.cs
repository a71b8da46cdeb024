/*
 * Turns level and screen reports into PelmarAnalytics events. Level starts and completions get
 * their properties here and then go through the base class, which is configured by the overridden
 * names and limits; a continue is sent straight to the back end. Level reports share the inherited
 * levelProperties map, while each screen event builds a map of its own.
 */
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>PelmarAnalytics reports every level, failures and replays included, every continue, and screens.</summary>
public sealed class PelmarAnalyticsGame : AbstractAnalyticsGame
{
    public PelmarAnalyticsGame(IAnalyticsGameService analyticsGameService, IAnalytics analytics)
        : base(analyticsGameService, analytics)
    {
    }

    protected override bool IgnoreLastNotifiedLevelCompleteValue => true;

    protected override bool IsSendFailedLevelEventsEnabled => true;

    protected override string LevelStartEventName => PelmarAnalyticsConstants.EventName.LevelStart;

    protected override string LevelCompleteEventName => PelmarAnalyticsConstants.EventName.LevelFinish;

    protected override string LevelFailEventName => PelmarAnalyticsConstants.EventName.LevelFail;

    /// <summary>
    /// Together with MaxNotifyLevel at the largest int, this leaves no level number above the
    /// limit.
    /// </summary>
    protected override int NotifyEveryNEvent => 1;

    protected override int MaxNotifyLevel => int.MaxValue;

    /// <summary>
    /// Takes no map to fill, so it can be called without an adapter and leaves levelProperties
    /// alone; the instance methods use LevelPropertiesOf instead.
    /// </summary>
    public static Dictionary<string, object?> CreateLevelProperties(int level, string levelId, Dictionary<string, object?>? data) =>
        LevelProperties.Create(nameof(PelmarAnalyticsGame), level, levelId, data);

    /// <summary>
    /// The base receives the filled properties in place of the caller's data, so the level fields
    /// are present whatever was passed, null included.
    /// </summary>
    public override void NotifyLevelStart(int level, string levelId, Dictionary<string, object?>? data) =>
        base.NotifyLevelStart(level, levelId, LevelPropertiesOf(level, levelId, data));

    /// <summary>
    /// Does not call the base, so none of the base's handling applies to a continue.
    /// </summary>
    public override void NotifyLevelContinue(int level, string levelId, Dictionary<string, object?>? data) =>
        analytics.SendEvent(PelmarAnalyticsConstants.EventName.LevelContinue, LevelPropertiesOf(level, levelId, data));

    public override void NotifyLevelCompleted(int level, string levelId, bool completed, Dictionary<string, object?>? data) =>
        base.NotifyLevelCompleted(level, levelId, completed, LevelPropertiesOf(level, levelId, data));

    /// <summary>
    /// Hands the same levelProperties to Fill on each call, so a returned map must not be kept past
    /// the send: the next level report writes to it again.
    /// </summary>
    private Dictionary<string, object?> LevelPropertiesOf(int level, string levelId, Dictionary<string, object?>? data) =>
        LevelProperties.Fill(levelProperties, nameof(PelmarAnalyticsGame), level, levelId, data);

    public override void SendScreenShow(string screenName, int? levelNumber, Dictionary<string, object?>? parameters)
    {
        // Only logs; the event is still sent when the level is missing.
        WarnWithoutLevel(nameof(SendScreenShow), screenName, levelNumber);
        var properties = new Dictionary<string, object?> { [CommonEventsConstants.Screen] = screenName };
        Fill(properties, parameters, levelNumber);
        analytics.SendEvent(CommonEventsConstants.ScreenShow, properties);
    }

    public override void SendScreenAction(string screenName, string screenAction, int? levelNumber, Dictionary<string, object?>? parameters)
    {
        WarnWithoutLevel(nameof(SendScreenAction), screenName, levelNumber);
        var properties = new Dictionary<string, object?>
        {
            [CommonEventsConstants.Screen] = screenName,
            [CommonEventsConstants.Action] = screenAction,
        };
        Fill(properties, parameters, levelNumber);
        analytics.SendEvent(CommonEventsConstants.ScreenAction, properties);
    }

    /// <summary>
    /// Helps callers notice a forgotten level on the three screens that belong to one; other
    /// screens may leave it null without a warning.
    /// </summary>
    private static void WarnWithoutLevel(string operation, string screenName, int? levelNumber)
    {
        // The "or" words join the string patterns, not the conditions, so the null test covers all
        // three names: "win" with level 5 gives no warning, "win" with null does. The match is
        // exact and case-sensitive.
        if (levelNumber is null && screenName is "game" or "win" or "lose")
        {
            Vantor.Logger.LogWarning(operation + ": Please pass level argument for " + screenName + " screen!", null);
        }
    }

    private static void Fill(Dictionary<string, object?> properties, Dictionary<string, object?>? parameters, int? levelNumber)
    {
        if (parameters is not null)
        {
            CSharpUtility.Add(properties, parameters, false);
        }

        // Written after the caller's parameters, so the argument wins: a level of 3 in the
        // parameters and a levelNumber of 5 send 5. Null adds nothing here, but 0 is a value and
        // is sent.
        if (levelNumber is { } level)
        {
            properties[CommonEventsConstants.Level] = level;
        }
    }
}
