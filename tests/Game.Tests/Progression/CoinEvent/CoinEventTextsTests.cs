/*
 * Holds CoinEventTexts.FillIn to the result of string.Format under the invariant culture, for
 * plain, odd and malformed lines and for one over 300 characters long.
 */
using System.Globalization;
using Game.Progression.CoinEvent;

namespace Game.Tests.Progression.CoinEvent;

public class CoinEventTextsTests
{
    /// <summary>The status line's quick fill-in reads every line as the full formatter does, odd ones included.</summary>
    [Theory]
    [InlineData("{0} / {1} COINS", 12, 250)]
    [InlineData("{0} / {1} MÜNZEN", 0, 250)]
    [InlineData("{1}: {0}", -3, 2_000_000_000)]
    [InlineData("{0}{0}{1}", 7, 8)]
    [InlineData("no numbers", 1, 2)]
    [InlineData("", 1, 2)]
    [InlineData("{{0}} braces {0}", 1, 2)]
    [InlineData("{0:D4} of {1,6}", 5, 6)]
    [InlineData("{2} is not there", 1, 2)]
    [InlineData("{0", 1, 2)]
    [InlineData("0}", 1, 2)]
    public void TheStatusLineReadsAsTheFormatterReadsIt(string format, int coins, int target)
    {
        string expected;
        // A malformed line such as "{0" or "{2} is not there" makes string.Format throw; the line
        // itself is then expected back, so FillIn must return it unchanged and not throw.
        try { expected = string.Format(CultureInfo.InvariantCulture, format, coins, target); }
        catch (FormatException) { expected = format; }
        Assert.Equal(expected, CoinEventTexts.FillIn(format, coins, target));
    }

    [Fact]
    public void ALongLineIsFilledInWhole()
    {
        // The line is 310 characters with both placeholders at its end, so a cut-off result would
        // lose the numbers.
        var format = new string('x', 300) + " {0} / {1}";
        Assert.Equal(new string('x', 300) + " 1 / 2", CoinEventTexts.FillIn(format, 1, 2));
    }
}
