namespace VantorSDK.Module.Analytics;

/// <summary>
/// The heartbeat service's binding. Heartbeats are not sent yet: the figures the game reports are
/// accepted and dropped, and collecting never starts.
/// </summary>
public sealed class HeartbeatService : IHeartbeatService
{
    public void StartCollecting()
    {
    }

    public void AddCurrencyIncome(string name, float value)
    {
    }

    public void AddCurrencyExpense(string name, float value)
    {
    }

    public void AddGameSpecificAction(string name, int count)
    {
    }
}
