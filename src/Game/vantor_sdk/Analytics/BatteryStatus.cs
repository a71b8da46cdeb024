/*
 * Battery states, which heartbeats send by member name rather than by number.
 */
namespace VantorSDK.Module.Analytics;

public enum BatteryStatus
{
    Unknown = 0,
    Charging = 1,
    Discharging = 2,
    NotCharging = 3,
    Full = 4,
}
