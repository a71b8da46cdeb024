namespace VantorSDK.Module.Analytics;

/// <summary>One heartbeat: the period's touches and times, the device state, and the game's figures.</summary>
public interface IHeartbeatData
{
    IReadOnlyDictionary<string, object?>? CurrentValues { get; }

    IReadOnlyDictionary<string, object?>? IncomeValues { get; }

    IReadOnlyDictionary<string, object?>? ExpensesValues { get; }

    IReadOnlyDictionary<string, object?>? GameSpecificActions { get; }

    float Distance { get; }

    float TouchTime { get; }

    float NonTouchTime { get; }

    int TouchCount { get; }

    float NonGameTime { get; }

    float AllTime { get; }

    string? ScreenOrientation { get; }

    float BatteryLevel { get; }

    string? BatteryStatus { get; }
}
