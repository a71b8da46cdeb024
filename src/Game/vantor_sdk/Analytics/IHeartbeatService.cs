namespace VantorSDK.Module.Analytics;

/// <summary>Collects the figures the periodic heartbeats carry and hands each heartbeat to its listeners.</summary>
public interface IHeartbeatService
{
    void StartCollecting();

    void AddCurrencyIncome(string name, float value);

    void AddCurrencyExpense(string name, float value);

    void AddGameSpecificAction(string name, int count);

    void RegisterHeartbeatListener(IAnalyticsHeartbeats listener);
}
