/*
 * Plain strings for the heartbeat sums, which match names exactly: "Coins" and "coins" would be
 * counted as two currencies.
 */
namespace VantorSDK;

/// <summary>Suggested currency names for the heartbeats.</summary>
public static class CurrencyNamePresets
{
    public const string Coins = "coins";
    public const string Dollars = "dollars";
    public const string Diamonds = "diamonds";
    public const string Banknotes = "banknotes";
    public const string Stars = "stars";
    public const string Hammers = "hammers";
}
