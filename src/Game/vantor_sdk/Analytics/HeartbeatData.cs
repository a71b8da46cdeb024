/*
 * Carries one heartbeat from the counter to the listeners. HeartbeatsCounter writes the touch and
 * time figures, then HeartbeatService adds the device state and the four maps; listeners see it
 * through the read-only IHeartbeatData. The counter reuses one instance, so a listener that needs
 * the figures later must copy them, maps included.
 */
using System.Globalization;
using System.Text;

namespace VantorSDK.Module.Analytics;

public sealed class HeartbeatData : IHeartbeatData
{
    public IReadOnlyDictionary<string, object?>? CurrentValues { get; set; }

    public IReadOnlyDictionary<string, object?>? IncomeValues { get; set; }

    public IReadOnlyDictionary<string, object?>? ExpensesValues { get; set; }

    public IReadOnlyDictionary<string, object?>? GameSpecificActions { get; set; }

    /// <summary>
    /// Finger travel in screen sizes, summed over the period: a straight drag of 540 pixels across
    /// a window 1080 wide adds 0.5.
    /// </summary>
    public float Distance { get; set; }

    public float TouchTime { get; set; }

    public float NonTouchTime { get; set; }

    public int TouchCount { get; set; }

    public float NonGameTime { get; set; }

    public float AllTime { get; set; }

    public string? ScreenOrientation { get; set; }

    /// <summary>
    /// HeartbeatService writes −1 here when it has no device record.
    /// </summary>
    public float BatteryLevel { get; set; }

    public string? BatteryStatus { get; set; }

    public override string ToString()
    {
        var text = new StringBuilder("HeartbeatData:");
        Pair(text, nameof(Distance), Distance);
        Pair(text, nameof(TouchTime), TouchTime);
        Pair(text, nameof(NonTouchTime), NonTouchTime);
        Pair(text, nameof(TouchCount), TouchCount);
        Pair(text, nameof(NonGameTime), NonGameTime);
        Pair(text, nameof(AllTime), AllTime);
        // Appended directly because the text may be null, which adds nothing, while Pair takes a
        // non-null value.
        text.Append(" [ScreenOrientation, ").Append(ScreenOrientation).Append("] ");
        Pair(text, nameof(BatteryLevel), BatteryLevel);
        text.Append(" [BatteryStatus, ").Append(BatteryStatus).Append("] ");
        Map(text, nameof(CurrentValues), CurrentValues);
        Map(text, nameof(IncomeValues), IncomeValues);
        Map(text, nameof(ExpensesValues), ExpensesValues);
        Map(text, nameof(GameSpecificActions), GameSpecificActions);
        return text.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every device, as in " [Distance,
    /// 1.5] ".
    /// </summary>
    private static void Pair(StringBuilder text, string name, object value) =>
        text.Append(CultureInfo.InvariantCulture, $" [{name}, {value}] ");

    /// <summary>
    /// A null map prints like an empty one; an income of 5 coins gives " [IncomeValues, [coins, 5]]
    /// ".
    /// </summary>
    private static void Map(StringBuilder text, string name, IReadOnlyDictionary<string, object?>? map)
    {
        text.Append(" [").Append(name).Append(", ");
        if (map is not null)
        {
            text.AppendJoin(' ', map.Select(e => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}]", e.Key, e.Value)));
        }

        text.Append("] ");
    }
}
