/*
 * Pins how times are shown, how prefixes and suffixes are matched, how datasheet cells and numbers
 * are read, and how versions are ordered. The helpers are plain functions, mostly checked as
 * tables of input and expected output. The rows concentrate on the edges: rounding, limits, null
 * and empty text, and input that does not parse.
 */
using Game.Core.Utilities;

namespace Game.Tests.Core.Utilities;

public class TextUtilityTests
{
    /// <summary>
    /// Seconds are rounded up before they are split: 3599.2 becomes 3600 and shows as one hour.
    /// Negative times show zero, and times past the display stop at 99:59:59.
    /// </summary>
    [Theory]
    [InlineData(59 * 60 + 59.2f, "01:00:00")]
    [InlineData(-5f, "00:00:00")]
    [InlineData(400000f, "99:59:59")]
    [InlineData(3725f, "01:02:05")]
    public void HoursMinutesSecondsRoundUp(float seconds, string expected) => Assert.Equal(expected, TimeToStringUtil.SecondsToStringHHMMSS(seconds));

    /// <summary>
    /// 59.01 rounds up to 60 and carries into the minutes. 7200 seconds are 120 minutes, too many
    /// for two digits, so the text stops at 99:59.
    /// </summary>
    [Theory]
    [InlineData(59.01f, "01:00")]
    [InlineData(7200f, "99:59")]
    [InlineData(0f, "00:00")]
    public void MinutesSecondsRoundUp(float seconds, string expected) => Assert.Equal(expected, TimeToStringUtil.SecondsToStringMMSS(seconds));

    /// <summary>
    /// Hundredths are cut, so 1.2345 shows 23, yet 59.9999 must show a full minute: a value that
    /// close to the next second is not cut down to 59:99. 6000 seconds are 100 minutes and hit the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(1.2345f, "00:01:23")]
    [InlineData(59.9999f, "01:00:00")]
    [InlineData(6000f, "99:59:99")]
    [InlineData(83.45f, "01:23:45")]
    [InlineData(-1f, "00:00:00")]
    public void RaceTimesCutToHundredths(float seconds, string expected) => Assert.Equal(expected, TimeToStringUtil.SecondsToStringMMSSZZ(seconds));

    /// <summary>The one race-time format of the HUD, results and rankings: to the millisecond, hundredths cut.</summary>
    [Theory]
    [InlineData(15.256f, "00:15:25")]
    [InlineData(1.9999999f, "00:02:00")]
    [InlineData(599.999f, "09:59:99")]
    [InlineData(6000f, "99:59:99")]
    [InlineData(-1f, "00:00:00")]
    [InlineData(float.NaN, "00:00:00")]
    public void RaceTimesShowOneWay(float seconds, string expected) => Assert.Equal(expected, TimeToStringUtil.RaceTimeToString(seconds));

    [Fact]
    public void SameRoundedSecondGivesEqualTextsEachANewCopy()
    {
        // 10.2 and 10.9 both round up to 11, so the texts are equal, but callers get separate
        // string objects.
        var a = TimeToStringUtil.SecondsToStringHHMMSS(10.2f);
        var b = TimeToStringUtil.SecondsToStringHHMMSS(10.9f);
        Assert.Equal("00:00:11", a);
        Assert.Equal(a, b);
        Assert.NotSame(a, b);
        Assert.Equal("00:00:12", TimeToStringUtil.SecondsToStringHHMMSS(11.5f));
    }

    /// <summary>
    /// An empty prefix matches any text that is not null, and case matters in this form.
    /// </summary>
    [Theory]
    [InlineData(null, "a", false)]
    [InlineData("abc", "", true)]
    [InlineData("abc", "ab", true)]
    [InlineData("ab", "abc", false)]
    [InlineData("Abc", "ab", false)]
    public void StartsWithFastComparesCodeUnits(string? text, string prefix, bool expected) => Assert.Equal(expected, StringUtil.StartsWithFast(text, prefix));

    /// <summary>
    /// "xbc" has the suffix's length and differs in its first character, so it fails unless the
    /// comparison reaches the start. A null text does not match even an empty suffix.
    /// </summary>
    [Theory]
    [InlineData("xbc", "abc", false)]
    [InlineData("zabc", "abc", true)]
    [InlineData("abc", "c", true)]
    [InlineData("abc", "b", false)]
    [InlineData(null, "", false)]
    [InlineData("abc", "", true)]
    public void EndsWithFastComparesTheWholeSuffix(string? text, string suffix, bool expected) => Assert.Equal(expected, StringUtil.EndsWithFast(text, suffix));

    [Fact]
    public void IgnoreCaseFormsUpperCaseBoth()
    {
        // The third argument turns on matching without regard to case.
        Assert.True(StringUtil.StartsWithFast("Tracks/x", "tracks", true));
        Assert.False(StringUtil.StartsWithFast("Tracks/x", "tracks", false));
        Assert.True(StringUtil.EndsWithFast("a.JSON", ".json", true));
    }

    /// <summary>
    /// The cell is not trimmed, so " true" is false, and null is accepted as false.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("true", true)]
    [InlineData(" true", false)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void CellBooleansAreTheWordTrueInAnyCase(string? cell, bool expected) => Assert.Equal(expected, cell.ConvertToBool());

    /// <summary>
    /// Empty parts stay so that positions keep their meaning; an empty cell is one empty part, not
    /// an empty array.
    /// </summary>
    [Theory]
    [InlineData(" a, b,,c", new[] { "a", "b", "", "c" })]
    [InlineData("", new[] { "" })]
    [InlineData("a,", new[] { "a", "" })]
    public void DatasheetSplitTrimsAndKeepsEmptyParts(string cell, string[] expected) => Assert.Equal(expected, cell.DatasheetSplit());

    /// <summary>
    /// Unreadable and empty parts are dropped, so later numbers move forward: five parts give three
    /// numbers here.
    /// </summary>
    [Theory]
    [InlineData("1, 2, x, , 3", new[] { 1, 2, 3 })]
    [InlineData("-4,+5", new[] { -4, 5 })]
    [InlineData("", new int[0])]
    [InlineData(null, new int[0])]
    public void ToIntArraySkipsWhatDoesNotRead(string? text, int[] expected) => Assert.Equal(expected, text.ToIntArray());

    [Fact]
    public void NumberParsingIsCultureFixedAndPermissive()
    {
        Assert.True("1,000".TryParseInt(out var thousand));
        Assert.Equal(1000, thousand);
        // A fraction fails and leaves 0 in the out value, but "2.00" passes because its fraction
        // is zero.
        Assert.False("1.5".TryParseInt(out var half));
        Assert.Equal(0, half);
        Assert.True("2.00".TryParseInt(out var two));
        Assert.Equal(2, two);
        // The comma is a group separator wherever it stands, so "1,5" reads as 15 and not as 1.5.
        Assert.True("1,5".TryParseFloat(out var fifteen));
        Assert.Equal(15f, fifteen);
        // Parentheses mean a negative number, and surrounding spaces are ignored.
        Assert.True(" (3) ".TryParseLong(out var negative));
        Assert.Equal(-3L, negative);
        Assert.True("1e3".TryParseDouble(out var exp));
        Assert.Equal(1000.0, exp);
        Assert.True("1,234.5".TryParseFloatUSCulture(out var us));
        Assert.Equal(1234.5f, us);
        Assert.False(((string?)null).TryParseInt(out _));
        Assert.False("abc".TryParseFloat(out var none));
        Assert.Equal(0f, none);
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10.0 is above 1.9.9, and just the parts both sides have
    /// count: 1.2 equals 1.2.5. Empty parts are skipped, which makes 1..2 equal to 1.2. A part that
    /// is no number ranks below a real one, as 2b does below 2. A null on either side gives 1.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.5", 0)]
    [InlineData("1.2.5", "1.2", 0)]
    [InlineData("1.10.0", "1.9.9", 1)]
    [InlineData("1.9.9", "1.10.0", -1)]
    [InlineData("2.0.0", "x.42.0", 1)]
    [InlineData("", "1.0", 0)]
    [InlineData(null, "1.0", 1)]
    [InlineData("1.0", null, 1)]
    [InlineData(null, null, 1)]
    [InlineData("1.2b", "1.2", -1)]
    [InlineData("1..2", "1.2", 0)]
    [InlineData(" 2 .1", "2.0", 1)]
    [InlineData("2.38.0", "2.0.0", 1)]
    public void VersionsCompareByNumbers(string? primary, string? secondary, int expected)
    {
        Assert.Equal(expected, VersionComparer.CompareVersions(primary, secondary));
        // The comparer object must agree with the static method, so sorting and direct checks give
        // the same order.
        Assert.Equal(expected, new VersionComparer().Compare(primary, secondary));
    }
}
