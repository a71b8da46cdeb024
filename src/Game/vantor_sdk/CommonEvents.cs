using VantorSDK.Module.Analytics;

namespace VantorSDK;

/// <summary>
/// How the game reports its progress to analytics. Each service is looked up on first use and kept;
/// one not bound (analytics off, or not started yet) is looked up again next time, and the call
/// returns without effect meanwhile. A game running without the SDK at all (no locator was ever made)
/// is not given one by these calls.
/// </summary>
public static class CommonEvents
{
    private static readonly Fletchline.Engine.RuntimeLocal<Services> Slot = new();

    public static void NotifyLevelStart(int level, string levelId, Dictionary<string, object?>? data = null) =>
        GameService()?.NotifyLevelStart(level, levelId, data);

    public static void NotifyLevelContinue(int level, string levelId, Dictionary<string, object?>? data = null) =>
        GameService()?.NotifyLevelContinue(level, levelId, data);

    public static void NotifyLevelCompleted(int level, string levelId, bool completed, Dictionary<string, object?>? data = null) =>
        GameService()?.NotifyLevelCompleted(level, levelId, completed, data);

    public static void SendScreenShow(string screenName, int? levelNumber = null, Dictionary<string, object?>? parameters = null) =>
        GameService()?.SendScreenShow(screenName, levelNumber, parameters);

    public static void SendScreenAction(string screenName, string screenAction, int? levelNumber = null, Dictionary<string, object?>? parameters = null) =>
        GameService()?.SendScreenAction(screenName, screenAction, levelNumber, parameters);

    public static void AddCurrentCurrencyValue(string name, Func<float>? value)
    {
        if (value is null || string.IsNullOrWhiteSpace(name))
        {
            return;
        }

        var state = State;
        state.CurrentValues ??= Vantor.HasServiceLocator ? Vantor.ServiceLocator.Resolve<HeartbeatCurrentValues>() : null;
        state.CurrentValues?.Register(name, value);
    }

    public static void AddCurrencyIncome(string name, float value)
    {
        if (value > 0f && !string.IsNullOrWhiteSpace(name))
        {
            HeartbeatService()?.AddCurrencyIncome(name, value);
        }
    }

    public static void AddCurrencyExpense(string name, float value)
    {
        if (value > 0f && !string.IsNullOrWhiteSpace(name))
        {
            HeartbeatService()?.AddCurrencyExpense(name, value);
        }
    }

    public static void SetGameSpecificAction(string name, int count = 1)
    {
        if (!string.IsNullOrWhiteSpace(name))
        {
            HeartbeatService()?.AddGameSpecificAction(name, count);
        }
    }

    private static Services State => Slot.Value ??= new Services();

    // The service behind the facade is itself a game adapter: the one every report goes through.
    private static IAnalyticsGame? GameService()
    {
        var state = State;
        state.GameService ??= Vantor.HasServiceLocator ? Vantor.ServiceLocator.Resolve<IAnalyticsGameService>() : null;
        return state.GameService as IAnalyticsGame;
    }

    private static IHeartbeatService? HeartbeatService()
    {
        var state = State;
        state.HeartbeatService ??= Vantor.HasServiceLocator ? Vantor.ServiceLocator.Resolve<IHeartbeatService>() : null;
        return state.HeartbeatService;
    }

    private sealed class Services
    {
        public IAnalyticsGameService? GameService { get; set; }

        public IHeartbeatService? HeartbeatService { get; set; }

        public HeartbeatCurrentValues? CurrentValues { get; set; }
    }
}
