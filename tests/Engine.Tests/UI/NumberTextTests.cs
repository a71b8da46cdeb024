/*
 * Checks that numbers turn into the right text and that small ones return the same cached string
 * object, which spares an allocation when a counter is redrawn.
 */
using System.Globalization;

namespace Fletchline.Engine.Tests.UI;

public class NumberTextTests
{
    // Kept numbers come back as the same string (a count knocked below 0 too); the rest are written afresh, as ToString would.
    [Theory]
    [InlineData(0, true)]
    [InlineData(7, true)]
    [InlineData(1234, true)]
    [InlineData(NumberText.KeptBelow - 1, true)]
    [InlineData(NumberText.KeptBelow, false)]
    [InlineData(-1, true)]
    [InlineData(-(NumberText.SignedKeptBelow - 1), true)]
    [InlineData(-NumberText.SignedKeptBelow, false)]
    [InlineData(int.MinValue, false)]
    [InlineData(int.MaxValue, false)]
    public void WritesTheNumberAndKeepsTheTextOfSmallOnes(int value, bool kept)
    {
        string first = NumberText.Of(value);
        string again = NumberText.Of(value);

        // Comparing references on two calls tests both sides of each limit: kept numbers must
        // share one object, others must not. Negatives have their own, signed limit.
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), first);
        Assert.Equal(kept, ReferenceEquals(first, again));
    }

    /// <summary>
    /// Zero gets no sign. The limit itself is already outside: 999 is kept, 1000 is not.
    /// int.MinValue is included because negating it overflows.
    /// </summary>
    [Theory]
    [InlineData(0, "0", true)]
    [InlineData(5, "+5", true)]
    [InlineData(-5, "-5", true)]
    [InlineData(NumberText.SignedKeptBelow - 1, "+999", true)]
    [InlineData(-(NumberText.SignedKeptBelow - 1), "-999", true)]
    [InlineData(NumberText.SignedKeptBelow, "+1000", false)]
    [InlineData(-NumberText.SignedKeptBelow, "-1000", false)]
    [InlineData(int.MinValue, "-2147483648", false)]
    [InlineData(int.MaxValue, "+2147483647", false)]
    public void WritesTheSignOfEveryNumberButZeroAndKeepsTheTextOfSmallOnes(int value, string text, bool kept)
    {
        string first = NumberText.Signed(value);
        string again = NumberText.Signed(value);

        Assert.Equal(text, first);
        Assert.Equal(kept, ReferenceEquals(first, again));
    }
}
