using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.Tests.Screens.Layout;

/// <summary>The text rules of the layout check find each fault on a small canvas, and pass what a reader of the language expects.</summary>
public class TextRulesTests
{
    public static TheoryData<string, bool> GermanTexts => new()
    {
        { "Teile", true },
        { "TEILE", true },
        { "Level 4", true },
        { "Gast 1c5e5add", true },
        { "1.250", true },
        { "0,99 USD", true },
        { "00:06:83", true },
        { "x2", true },
        { "UCL_", true },
        { "ABCD1234", true },
        { "Marina", true },
        { "WaveRush", true },
        { "Schwimmreifen 1\nSurfbrett 2", true },
        { "Pieces", false },
        { "Guest 1c5e5add", false },
        { "Build your own slide!", false },
        { "Drag pieces sideways out of the palette onto the slide.", false },
        { "Schnee fällt", false },
        { "RAPIDS", false },
    };

    /// <summary>A text shown on a German screen comes from the German table, or is a number, an id or a name of the allow-list.</summary>
    [Theory, MemberData(nameof(GermanTexts))]
    public void AGermanTextComesFromTheGermanTable(string value, bool fromTable)
    {
        using var c = new LayoutCheckTests.Canvas1();
        Assert.Equal(fromTable, TextRules.FromTable(value, "German", TextRules.Names()));
    }

    [Fact]
    public void AnEnglishLabelOnAGermanScreenIsNamedWithItsObject()
    {
        using var c = new LayoutCheckTests.Canvas1();
        c.Label("Counter", "Pieces", new Vector2(100, 500), new Vector2(300, 40));
        c.Label("German", "Teile", new Vector2(100, 300), new Vector2(300, 40));
        c.Check();
        var found = Assert.Single(TextRules.Provenance("fixture", LayoutCheck.VisibleTexts(), "German", TextRules.Names()));
        Assert.Equal("provenance", found.Kind);
        Assert.Contains("Canvas/Counter", found.Message);
    }

    /// <summary>Buttons side by side share one casing: an upper-case label beside a mixed-case one is found, one casing passes.</summary>
    [Theory]
    [InlineData("ZORBO", "Quix", true)]
    [InlineData("Zorbo", "Quix", false)]
    [InlineData("ZORBO", "QUIX", false)]
    [InlineData("ZORBO", "x", false)]
    [InlineData("ZORBO", "Quix it all at once!", false)]
    [InlineData("ZORBO", "x2  QUIX", false)]
    public void SideBySideButtonsLabelInOneCasing(string first, string second, bool found)
    {
        using var c = new LayoutCheckTests.Canvas1();
        c.Button("Zorbo", new Vector2(100, 300), new Vector2(200, 60), first);
        c.Button("Quix", new Vector2(400, 300), new Vector2(200, 60), second);
        c.Check();
        var findings = TextRules.Casing("fixture", LayoutCheck.VisibleTexts());
        Assert.Equal(found, findings.Count == 1);
        if (found) Assert.Contains("Canvas/Zorbo", Assert.Single(findings).Message);
    }

    /// <summary>Buttons of one card share its casing even at different sizes and places (a title bar's BACK above a Clear).</summary>
    [Theory]
    [InlineData("Quix", true)]
    [InlineData("QUIX", false)]
    public void TheButtonsOfOneCardLabelInOneCasing(string second, bool found)
    {
        using var c = new LayoutCheckTests.Canvas1();
        var card = c.Box("Card", new Vector2(200, 100), new Vector2(800, 500));
        card.AddComponent<Image>().Sprite = UiSprites.White;
        foreach (var (name, at, size, label) in new[] { ("Zorbo", new Vector2(40, 40), new Vector2(200, 60), "ZORBO"), ("Quix", new Vector2(500, 380), new Vector2(120, 44), second) })
        {
            var obj = c.Box(name, at, size, card);
            obj.AddComponent<Image>().Sprite = UiSprites.White;
            obj.AddComponent<Button>();
            c.Label("Label", label, Vector2.Zero, size, obj);
        }
        c.Check();
        Assert.Equal(found, TextRules.Casing("fixture", LayoutCheck.VisibleTexts()).Count == 1);
    }

    /// <summary>A button's lone label stands about its middle: one pushed up into the top of a tall button (room for a line not shown) is found.</summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(24f, true)]
    [InlineData(-24f, true)]
    public void AButtonsLoneLabelStandsAboutItsMiddle(float raised, bool found)
    {
        using var c = new LayoutCheckTests.Canvas1();
        var button = c.Button("Pack", new Vector2(400, 300), new Vector2(300, 90), null);
        c.Label("Label", "ZORBO", new Vector2(0, raised), new Vector2(300, 90), button.Object);
        c.Check();
        var findings = TextRules.LabelMiddles("fixture", LayoutCheck.VisibleTexts());
        Assert.Equal(found, findings.Count == 1);
        if (found) Assert.Contains("Canvas/Pack/Label", Assert.Single(findings).Message);
    }

    /// <summary>A button's label keeps clear of the icon beside it: a label set against the icon is found, one a gap away passes.</summary>
    [Theory]
    [InlineData(56f, true)]
    [InlineData(70f, false)]
    public void AButtonsLabelKeepsClearOfItsIcon(float labelLeft, bool found)
    {
        using var c = new LayoutCheckTests.Canvas1();
        var button = c.Button("Play", new Vector2(400, 300), new Vector2(240, 60), null);
        c.Box("Icon", new Vector2(5, 5), new Vector2(50, 50), button.Object).AddComponent<Image>().Sprite = UiSprites.White;
        c.Label("Label", "ZORBO", new Vector2(labelLeft, 0), new Vector2(240 - labelLeft - 8, 60), button.Object).Alignment = TextAnchor.MiddleLeft;
        c.Check();
        var findings = TextRules.IconGaps("fixture", LayoutCheck.VisibleTexts());
        Assert.Equal(found, findings.Count == 1);
        if (found) Assert.Contains("Canvas/Play/Icon", Assert.Single(findings).Message);
    }

    public static TheoryData<string, string, string?> Numbers => new()
    {
        { "0.99 USD", "de", "0.99" },
        { "1,250", "de", "1,250" },
        { "0,99 USD", "de", null },
        { "1.250", "de", null },
        { "00:06:83", "de", null },
        { "1:05.20", "de", null },
        { "Version 1.0.0", "de", null },
        { "20.12.2026", "de", null },
        { "0,99 USD", "en", "0,99" },
        { "0.99 USD", "en", null },
        { "1,250", "en", null },
    };

    [Theory, MemberData(nameof(Numbers))]
    public void NumbersAreWrittenTheLanguagesWay(string value, string language, string? wrong) =>
        Assert.Equal(wrong, TextRules.WrongNumber(value, language));

    /// <summary>One word alone under a full line is an orphan; the layout itself takes a word down with it where the line has room.</summary>
    [Fact]
    public void AWordLeftAloneOnTheLastLineIsAnOrphan()
    {
        using var c = new LayoutCheckTests.Canvas1();
        var orphan = c.Label("Orphan", "Go to WONDERFULLAND", new Vector2(100, 500), new Vector2(10, 90));
        orphan.ResizeTextForBestFit = false;
        var measure = new TextGenerator();
        ((RectTransform)orphan.Transform).SizeDelta = new Vector2(measure.Measure("WONDERFULLAND", orphan.Settings(Vector2.Zero), float.PositiveInfinity).X + 2f, 90);
        var balanced = c.Label("Balanced", "Der beste Start im Park!", new Vector2(100, 300), new Vector2(10, 90));
        balanced.ResizeTextForBestFit = false;
        ((RectTransform)balanced.Transform).SizeDelta = new Vector2(measure.Measure("Der beste Start im", balanced.Settings(Vector2.Zero), float.PositiveInfinity).X + 2f, 90);
        var title = c.Label("Title", "DAILY\nCHALLENGE", new Vector2(500, 300), new Vector2(300, 90));
        c.Check();
        var found = Assert.Single(TextRules.Orphans("fixture", new[] { orphan, balanced, title }));
        Assert.Contains("WONDERFULLAND", found.Message);
        Assert.Equal(2, balanced.CachedTextGenerator.LineCount);
        Assert.Equal("im Park!", balanced.Value[balanced.CachedTextGenerator.Lines[1].StartCharIdx..]);
    }

    public static TheoryData<string, Action<LayoutCheckTests.Canvas1>, string> LabelFaults => new()
    {
        { "small", c => c.Label("Tiny", "A LABEL SHRUNK TO FIT", new Vector2(100, 500), new Vector2(90, 30)), "Tiny" },
        {
            "small", c =>
            {
                Inset(c, "Shop", new Vector2(100, 300), "SHOP", 40);
                Inset(c, "Rides", new Vector2(300, 300), "FAHRZEUGBAUER", 40);
            },
            "FAHRZEUGBAUER"
        },
        {
            "small", c =>
            {
                Inset(c, "Leaderboard", new Vector2(100, 300), "BESTENLISTE", 24);
                Inset(c, "Daily", new Vector2(300, 300), "TÄGLICHE HERAUSFORDERUNG", 28);
            },
            "HERAUSFORDERUNG"
        },
        { "padding", c => c.Button("Tight", new Vector2(100, 300), new Vector2(90, 40), "BESTBEWERTET"), "BESTBEWERTET" },
    };

    /// <summary>Best fit keeps a label readable and like its siblings, and a button's label keeps off its edges.</summary>
    [Theory, MemberData(nameof(LabelFaults))]
    public void LabelsKeepTheirSizeAndTheirRoom(string kind, Action<LayoutCheckTests.Canvas1> build, string named)
    {
        using var c = new LayoutCheckTests.Canvas1();
        build(c);
        c.Check();
        Assert.Contains(TextRules.LabelSizes("fixture", LayoutCheck.VisibleTexts()), f => f.Kind == kind && f.Message.Contains(named));
    }

    [Fact]
    public void LabelsThatFitTheirButtonsPass()
    {
        using var c = new LayoutCheckTests.Canvas1();
        Inset(c, "Shop", new Vector2(100, 300), "SHOP", 30);
        Inset(c, "Rides", new Vector2(300, 300), "RIDES", 30);
        c.Check();
        Assert.Empty(TextRules.LabelSizes("fixture", LayoutCheck.VisibleTexts()));
    }

    /// <summary>A 160x70 button whose label, built at a size, sits 10 pixels inside its edges.</summary>
    private static void Inset(LayoutCheckTests.Canvas1 c, string name, Vector2 at, string label, int size)
    {
        var button = c.Button(name, at, new Vector2(160, 70), label);
        var rect = (RectTransform)button.Transform.Find("Label")!;
        rect.AnchoredPosition = new Vector2(10, 0);
        rect.SizeDelta = new Vector2(140, 70);
        var text = rect.Object.GetComponent<Text>()!;
        text.FontSize = text.ResizeTextMaxSize = size;
    }

    private static PriceRules.Offer Diamonds(double amount, double price, string badge = "") => new("pack " + amount, "Diamonds", "USD", amount, price, badge);

    public static TheoryData<PriceRules.Offer[], string?> Ladders => new()
    {
        { new[] { Diamonds(60, 0.99), Diamonds(150, 1.99, "+24%"), Diamonds(250, 3.29, "+25%"), Diamonds(400, 4.99, "+32%"), Diamonds(1000, 9.99, "+65%") }, null },
        { new[] { Diamonds(60, 0.99), Diamonds(250, 4.99), Diamonds(400, 4.99) }, "unit price" },
        { new[] { Diamonds(60, 0.99), Diamonds(150, 1.99, "+10%") }, "badge" },
        { new[] { Diamonds(60, 0.99), Diamonds(250, 2.49, "-50%") }, "badge" },
    };

    /// <summary>A bigger bundle never costs more per unit, and every badge is the bonus over the smallest bundle.</summary>
    [Theory, MemberData(nameof(Ladders))]
    public void PricePerUnitFallsWithQuantityAndBadgesTellTheBonus(PriceRules.Offer[] offers, string? fault)
    {
        var findings = PriceRules.Check("store", offers);
        if (fault == null) Assert.True(findings.Count == 0, LayoutCheck.Describe(findings));
        else Assert.Contains(findings, f => f.Kind == fault);
    }

    /// <summary>The built-in shared levels list under names a player gives a level, not a code word with a number.</summary>
    [Fact]
    public void TheBuiltInSharedLevelsHaveNamesAPlayerWouldGive()
    {
        foreach (var (code, _) in Content.TrackData.SharedLevelSeeds.Levels)
        {
            var name = code[Game.Race.Tracks.Track.SHARED_TRACK_PREFIX.Length..];
            Assert.Matches("^[A-Z][a-z]+([A-Z][a-z]+)*$", name);
            Assert.Matches(global::Backend.UserLevelService.CodePattern(), code);
        }
    }
}
