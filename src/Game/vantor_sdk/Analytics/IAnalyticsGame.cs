/*
 * Lets each back end shape level and screen reports in its own way.
 */
namespace VantorSDK.Module.Analytics;

/// <summary>The game's progress reports: levels and screens.</summary>
public interface IAnalyticsGame
{
    /// <summary>
    /// A blank levelId is allowed where LevelProperties builds the map: level 7 then gets the id
    /// "7".
    /// </summary>
    void NotifyLevelStart(int level, string levelId, Dictionary<string, object?>? data);

    void NotifyLevelContinue(int level, string levelId, Dictionary<string, object?>? data);

    void NotifyLevelCompleted(int level, string levelId, bool completed, Dictionary<string, object?>? data);

    /// <summary>
    /// Screens may lie outside a level, so the number may be null.
    /// </summary>
    void SendScreenShow(string screenName, int? levelNumber, Dictionary<string, object?>? parameters);

    void SendScreenAction(string screenName, string screenAction, int? levelNumber, Dictionary<string, object?>? parameters);
}
