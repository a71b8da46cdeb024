/*
 * Fans level and screen reports out to the registered game adapters and remembers the last
 * completed level across sessions through Prefs. Back-end installers add adapters once their
 * service has started; reports made before that do not reach them, as nothing is queued. Level
 * reports run the adapters first, then store a completed level, then raise OnAnyEventSent.
 * Adapters read LastNotifiedLevelCompleteValue back from here while filtering, which is why that
 * order matters. Heartbeat calls are passed to the service found in ResolveDependencies and do
 * nothing before it has run.
 */
using Fletchline.Engine;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// Hands every level and screen report to each back end's game adapter in the order they were added,
/// and keeps the last completed level. The stored level is updated after the adapters saw the report,
/// so each adapter's filter judges a level against the value as it stood before it.
/// </summary>
public sealed class AnalyticsGameService : IAnalyticsGameService, IAnalyticsGame, IResolvable
{
    public const string CurrentNotifiedLevelCompletePrefsKey = "CurrentNotifiedLevelCompleteKey";

    private readonly List<IAnalyticsGame> _analyticsGame = new();
    /// <summary>
    /// Minus one means not read yet. ReadStoredLevel gives zero or more, so one read through the
    /// getter is enough to fill it.
    /// </summary>
    private int _currentNotifiedLevelCompleteValue = -1;
    private Action? _onAnyEventSent;

    public event Action? OnAnyEventSent
    {
        add => _onAnyEventSent += value;
        remove => _onAnyEventSent -= value;
    }

    public IHeartbeatService? HeartbeatService { get; private set; }

    public bool IsLegacyEventSystemEnabled { get; private set; }

    public int LastNotifiedLevelCompleteValue
    {
        get
        {
            if (_currentNotifiedLevelCompleteValue < 0)
            {
                _currentNotifiedLevelCompleteValue = ReadStoredLevel();
            }

            return _currentNotifiedLevelCompleteValue;
        }

        set
        {
            // The comparison is with the field, not with Prefs. While the field is still -1,
            // setting 7 is written even if 7 is already stored.
            if (value == _currentNotifiedLevelCompleteValue)
            {
                return;
            }

            _currentNotifiedLevelCompleteValue = value;
            Prefs.SetInt(CurrentNotifiedLevelCompletePrefsKey, value);
        }
    }

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        IsLegacyEventSystemEnabled = serviceLocator.Resolve<IAnalyticsManagerSettings>()?.UseLegacyEventSystem ?? false;
        HeartbeatService = serviceLocator.Resolve<IHeartbeatService>();
    }

    public void AddAnalyticsGame(IAnalyticsGame analyticsGame)
    {
        // A game service is refused because it is itself a fan-out: adding this object to its own
        // list would make each report call itself without end. A repeated adapter is ignored so
        // that its events are not sent twice.
        if (analyticsGame is IAnalyticsGameService || _analyticsGame.Contains(analyticsGame))
        {
            return;
        }

        _analyticsGame.Add(analyticsGame);
    }

    public void AddAnalyticsHeartbeat(IAnalyticsHeartbeats analyticsHeartbeats) => HeartbeatService?.RegisterHeartbeatListener(analyticsHeartbeats);

    public void StartHeartbeatsCollecting() => HeartbeatService?.StartCollecting();

    public void NotifyLevelStart(int level, string levelId, Dictionary<string, object?>? data)
    {
        // Adapters share the same data object, so one that changes it changes what the later ones
        // see.
        foreach (var game in _analyticsGame)
        {
            game.NotifyLevelStart(level, levelId, data);
        }

        // Raised even when no adapter is registered or all of them filtered the level out. The
        // screen reports below do not raise it.
        _onAnyEventSent?.Invoke();
    }

    public void NotifyLevelContinue(int level, string levelId, Dictionary<string, object?>? data)
    {
        foreach (var game in _analyticsGame)
        {
            game.NotifyLevelContinue(level, levelId, data);
        }

        _onAnyEventSent?.Invoke();
    }

    public void NotifyLevelCompleted(int level, string levelId, bool completed, Dictionary<string, object?>? data)
    {
        foreach (var game in _analyticsGame)
        {
            game.NotifyLevelCompleted(level, levelId, completed, data);
        }

        // With 5 stored, completing 6 passes the adapters' filter because 6 is above 5; storing it
        // first would compare 6 with 6 and drop the event. A failed level leaves the value alone,
        // and replaying level 3 lowers it to 3, as this is the last level, not the highest.
        if (completed)
        {
            LastNotifiedLevelCompleteValue = level;
        }

        _onAnyEventSent?.Invoke();
    }

    public void SendScreenShow(string screenName, int? levelNumber, Dictionary<string, object?>? parameters)
    {
        foreach (var game in _analyticsGame)
        {
            game.SendScreenShow(screenName, levelNumber, parameters);
        }
    }

    public void SendScreenAction(string screenName, string screenAction, int? levelNumber, Dictionary<string, object?>? parameters)
    {
        foreach (var game in _analyticsGame)
        {
            game.SendScreenAction(screenName, screenAction, levelNumber, parameters);
        }
    }

    // A stored value no writer of ours could have left (negative, or not a number) counts as none.
    private static int ReadStoredLevel()
    {
        // Having no key is the normal first run, so it gives 0 without a warning, and level 1 then
        // counts as new.
        if (!Prefs.HasKey(CurrentNotifiedLevelCompletePrefsKey))
        {
            return 0;
        }

        int stored = Prefs.GetInt(CurrentNotifiedLevelCompletePrefsKey, int.MinValue);
        // Two reads with different defaults tell a stored number from an unreadable value, which
        // gives back each default in turn. A stored 12 is returned, while a stored -3 is a number
        // but fails the range test and is taken as 0.
        bool isNumber = stored != int.MinValue || Prefs.GetInt(CurrentNotifiedLevelCompletePrefsKey, int.MaxValue) != int.MaxValue;
        if (isNumber && stored >= 0)
        {
            return stored;
        }

        Vantor.Logger.LogWarning("Stored " + CurrentNotifiedLevelCompletePrefsKey + " is not a level number; taken as none", null);
        return 0;
    }
}
