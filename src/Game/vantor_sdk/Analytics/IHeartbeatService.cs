namespace VantorSDK.Module.Analytics;

/// <summary>Collects the figures the periodic heartbeats carry.</summary>
public interface IHeartbeatService
{
    void StartCollecting();

    void AddCurrencyIncome(string name, float value);

    void AddCurrencyExpense(string name, float value);

    void AddGameSpecificAction(string name, int count);
}
