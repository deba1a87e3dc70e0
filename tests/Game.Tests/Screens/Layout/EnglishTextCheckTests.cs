/*
 * Tests EnglishTextCheck on its own, first the judgement on a single text and then the report over
 * a canvas. Why returns null for a text that may stand on a German screen and something else for
 * one left in English, while Run gives findings that name the screen and the object.
 */
using System.Numerics;

namespace Game.Tests.Screens.Layout;

/// <summary>The English-text check tells the texts left in English on a German screen from German texts, names and numbers.</summary>
public class EnglishTextCheckTests
{
    /// <summary>
    /// Words used in both languages, such as "GOLD", pass alone, but "GOLD SPIN" is caught through
    /// its second word. In the same way "DAY 3" is English and "TAG 3" is not.
    /// </summary>
    public static TheoryData<string, bool> Texts => new()
    {
        { "DAILY CHALLENGE", true },
        { "Daily Challenge", true },
        { "NO MORE ADS", true },
        { "COLLECT 250 COINS", true },
        { "Grab a gift before you go", true },
        { "GOLD SPIN", true },
        { "WORLD", true },
        { "DAY 3", true },
        { "YOUR RANK: 12", true },
        { "TÄGLICHE HERAUSFORDERUNG", false },
        { "DREH DAS GLÜCKSRAD!", false },
        { "TAG 3", false },
        { "x2  VIDEO", false },
        { "START", false },
        { "GOLD", false },
        { "LEVEL 4", false },
        { "LEVEL-UP!", false },
        { "Surferjunge 1", false },
        { "Wassermotorrad 2", false },
        { "1.250", false },
        { "4,99 EUR", false },
        { "00:15.26", false },
    };

    [Theory, MemberData(nameof(Texts))]
    public void EnglishTextsAreToldFromGermanOnesNamesAndNumbers(string value, bool english)
    {
        using var c = new LayoutCheckTests.Canvas1();
        Assert.Equal(english, EnglishTextCheck.Why(value) != null);
    }

    [Fact]
    public void AnEnglishTextIsNamedWithItsScreenAndObject()
    {
        using var c = new LayoutCheckTests.Canvas1();
        c.Label("Title", "MORE GAMES", new Vector2(100, 500), new Vector2(300, 40));
        c.Label("German", "MEHR SPIELE", new Vector2(100, 300), new Vector2(300, 40));
        c.Check();
        // Single also proves that the German label beside it raises no finding.
        var finding = Assert.Single(EnglishTextCheck.Run("fixture"));
        Assert.Equal("english", finding.Kind);
        Assert.Contains("fixture", finding.Message);
        Assert.Contains("Canvas/Title", finding.Message);
    }
}
