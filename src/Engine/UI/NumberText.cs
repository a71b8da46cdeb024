using System.Globalization;

namespace Fletchline.Engine;

/// <summary>
/// The text of a whole number, as <c>value.ToString(CultureInfo.InvariantCulture)</c> writes it, made once
/// for each number from 0 to <see cref="KeptBelow"/> - 1 (and down to -<see cref="SignedKeptBelow"/> + 1) and
/// handed out again after that: a counter that counts up (coins, a hit count) shows a new number on many
/// frames, and made a string for each.
/// The table is the process's, not a runtime's: a number's text is the same in every runtime.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 up to (not including) this one keep their text.</summary>
    public const int KeptBelow = 10_000;

    private static readonly string?[] Kept = new string?[KeptBelow];

    /// <summary>The text of <paramref name="value"/>; small negative numbers (a count hit below 0) keep theirs as <see cref="Signed"/> does.</summary>
    public static string Of(int value)
    {
        if ((uint)value >= KeptBelow)
        {
            return value < 0 ? Signed(value) : value.ToString(CultureInfo.InvariantCulture);
        }

        // A race between threads only makes the same text twice; either one is kept.
        return Kept[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Signed numbers from -<see cref="SignedKeptBelow"/> to +<see cref="SignedKeptBelow"/> (not included) keep their text.</summary>
    public const int SignedKeptBelow = 1000;

    private static readonly string?[] KeptPlus = new string?[SignedKeptBelow];
    private static readonly string?[] KeptMinus = new string?[SignedKeptBelow];

    /// <summary>
    /// The text of a number with its sign always written: "+3" for 3, "-3" for -3, "0" for 0 (a gate's
    /// count, changed by every hit). Kept as <see cref="Of"/> keeps its numbers, for the smaller range.
    /// </summary>
    public static string Signed(int value)
    {
        if (value == 0)
        {
            return Of(0);
        }

        if (value > 0 && value < SignedKeptBelow)
        {
            return KeptPlus[value] ??= "+" + value.ToString(CultureInfo.InvariantCulture);
        }

        if (value < 0 && value > -SignedKeptBelow)
        {
            return KeptMinus[-value] ??= value.ToString(CultureInfo.InvariantCulture);
        }

        return value > 0 ? "+" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
    }
}
