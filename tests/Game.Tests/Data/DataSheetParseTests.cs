/*
 * Tests how DataSheetReader turns JSON into a RawDataSheet, then a ParsedDataSheet, and writes and
 * rereads the cached form. The built-in sheet is checked by reflection over the fields of
 * RawDataSheet, while small inline documents pin the defaults, warnings and failures of single
 * rows and cells. Tests that parse open a GameTestHost first, because its Warnings and Errors hold
 * what the reader logs. TryParse reports a failure as false; the test of null rows goes through
 * ReadRaw and the ParsedDataSheet constructor instead, where the exception can be seen.
 */
using System.Text.Json.Nodes;
using Content;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Data.Rewards;
using Game.Data.Player;
using Game.Data.Sheet;

namespace Game.Tests.Data;

public class DataSheetParseTests
{
    /// <summary>
    /// Gives the raw text, since a parsed sheet cannot show whether a column was absent or merely
    /// held its default. Call it with a host open; a missing resource ends in a
    /// NullReferenceException here.
    /// </summary>
    private static string BuiltInJson() => Resources.Load<TextAsset>(DataSheetReader.BuiltInPath)!.Text;

    [Fact]
    public void BuiltInSheetParsesWithoutWarningsAndHoldsEveryList()
    {
        using var host = new GameTestHost(loadData: true);
        var sheet = DataSheetReader.LoadBuiltIn();
        Assert.NotNull(sheet);
        Assert.Empty(host.Warnings);
        Assert.Empty(host.Errors);
        var document = JsonNode.Parse(BuiltInJson())!.AsObject();
        // The public fields of RawDataSheet serve as the list of expected keys, so a field added
        // there needs rows in the built-in sheet before this passes. The pattern turns down a
        // missing key, a value that is no array and an empty array alike.
        foreach (var field in typeof(RawDataSheet).GetFields())
            Assert.True(document[field.Name] is JsonArray { Count: > 0 }, $"the built-in sheet lacks rows of {field.Name}");
        Assert.Equal(1, sheet!.versionNumber);
        Assert.Equal("default", sheet.identifier);
        // Ties the sheet to the content: a level added to only one of the two fails here.
        Assert.Equal(ContentIds.Levels.Length, sheet.Levels.LevelCount);
    }

    [Fact]
    public void BuiltInSheetDeclaresEveryColumnOfItsRows()
    {
        using var host = new GameTestHost(loadData: true);
        var document = JsonNode.Parse(BuiltInJson())!.AsObject();
        foreach (var list in typeof(RawDataSheet).GetFields())
        {
            // The type argument of the list is the row type, and its public fields name the
            // columns. A field of RawDataSheet that is not generic would throw on this index.
            var rowType = list.FieldType.GetGenericArguments()[0];
            // Only the presence of the key is checked, so a cell holding null still counts as
            // declared.
            foreach (var row in document[list.Name]!.AsArray())
                foreach (var column in rowType.GetFields())
                    Assert.True(row!.AsObject().ContainsKey(column.Name), $"{list.Name} row lacks column {column.Name}");
        }
    }

    [Fact]
    public void CachedFormReadsBackWithTheSameAnswers()
    {
        using var host = new GameTestHost(loadData: true);
        var sheet = DataSheetReader.LoadBuiltIn()!;
        var cached = DataSheetReader.ToCachedJson(sheet);
        var back = DataSheetReader.FromCachedJson(cached)!;
        // Writing the reread sheet again covers all the cached text holds. The lookups that follow
        // ask both sheets questions, which also shows state that was not rebuilt on reading.
        Assert.Equal(cached, DataSheetReader.ToCachedJson(back));
        Assert.Equal(sheet.Rides.AvailableRides.Count, back.Rides.AvailableRides.Count);
        Assert.Equal(sheet.Characters.GetUnlockedByDefault().Select(c => c.identifier), back.Characters.GetUnlockedByDefault().Select(c => c.identifier));
        Assert.Equal(sheet.Settings.GetInt(Game.Data.Settings.DataSettingIdentifier.SuperHeroFreeTrials), back.Settings.GetInt(Game.Data.Settings.DataSettingIdentifier.SuperHeroFreeTrials));
        // The draw is random, so the generator is seeded alike before both draws. Without the
        // second seeding the reread sheet would draw from a later state and could give another row
        // from equal data.
        GameRandom.InitState(5);
        var first = sheet.SpecialOfferModel.GetRandomGiftRow(Game.Data.Store.SpecialOfferTier.Tier1)!.type;
        GameRandom.InitState(5);
        Assert.Equal(first, back.SpecialOfferModel.GetRandomGiftRow(Game.Data.Store.SpecialOfferTier.Tier1)!.type);
        var node = JsonNode.Parse(cached)!.AsObject();
        // The keys are compared in document order, so moving, renaming or adding a serialised
        // member of the sheet fails here and not only removing one.
        Assert.Equal(new[] { "versionNumber", "gameVersion", "identifier", "Levels", "Characters", "Rides", "TrackPieces", "Rewards", "Destructables",
            "Settings", "CooldownTimes", "PrizeWheel", "UserLevels", "Powerups", "StoreItems", "IAPPacks", "DailyChallengeRewards", "SpecialOfferModel" },
            node.Select(p => p.Key));
        Assert.True(node["SpecialOfferModel"]!.AsObject().ContainsKey("specialOfferRows"));
        // The rides model may write one property only; a further member that gets serialised would
        // show up here.
        Assert.Single(node["Rides"]!.AsObject());
    }

    [Fact]
    public void VersionRowRules()
    {
        using var host = new GameTestHost(loadData: true);
        // The first version row wins: 7 is taken and the row with 9 is ignored. Lists absent from
        // the document come out empty, not null.
        Assert.True(DataSheetReader.TryParse("""{"SheetVersion":[{"versionnumber":7,"gameversion":"2.1.0","identifier":"a"},{"versionnumber":9}]}""", out var two));
        Assert.Equal((7, "2.1.0", "a"), (two!.versionNumber, two.gameVersion, two.identifier));
        Assert.Empty(two.Levels.levels);
        Assert.Empty(two.Rides.rides);
        Assert.Empty(two.SpecialOfferModel.specialOfferRows);
        // An empty object is a valid document. Without a version row the number is -1, below the 0
        // that a cached sheet may carry.
        Assert.True(DataSheetReader.TryParse("{}", out var none));
        Assert.Equal((-1, "0.0.0", ""), (none!.versionNumber, none.gameVersion, none.identifier));
    }

    [Fact]
    public void RegionsAndUnknownKeysLeaveNoTrace()
    {
        using var host = new GameTestHost(loadData: true);
        DataSheetReader.TryParse("""{"SheetVersion":[{"versionnumber":1}]}""", out var plain);
        DataSheetReader.TryParse("""{"SheetVersion":[{"versionnumber":1}],"SheetRegions":[{"sheetIdentifier":"x","languageIdentifier":"de"}],"Extra":[1]}""", out var regions);
        // Equal cached text shows that neither the regions nor the unknown key reach the stored
        // form.
        Assert.Equal(DataSheetReader.ToCachedJson(plain!), DataSheetReader.ToCachedJson(regions!));
    }

    [Fact]
    public void PackRowWithoutTextsHasEmptyTexts()
    {
        using var host = new GameTestHost(loadData: true);
        // The text columns are left out altogether, and the pack must then hold empty texts, not
        // null.
        Assert.True(DataSheetReader.TryParse("""{"Packs":[{"id":3,"genderSpecific":"Both","backgroundType":"Default"}]}""", out var sheet));
        var pack = sheet!.IAPPacks.GetById(3)!;
        Assert.Equal("", pack.titleKey);
        Assert.Equal("", pack.limitedOfferKey);
    }

    /// <summary>
    /// Pairs of a label and a document with one fault: broken syntax, a wrong value type, or a name
    /// its column does not know. The label only tells the cases apart in the test results.
    /// </summary>
    public static TheoryData<string, string> FailingDocuments => new()
    {
        { "not json", "{" },
        { "text where a number goes", """{"Levels":[{"id":"one"}]}""" },
        { "unknown sex", """{"Characters":[{"identifier":"CH_A","sex":"robot"}]}""" },
        { "unknown setting key", """{"Settings":[{"key":"no_such_setting","value":"1"}]}""" },
        { "unknown material", """{"Rides":[{"identifier":"RI_A","materialOverride":"Chrome"}]}""" },
        { "unknown league", """{"DailyChallengeRewards":[{"league":"Platinum"}]}""" },
        { "unknown powerup", """{"Powerups":[{"identifier":"PU_Magnet"}]}""" },
        { "unknown currency", """{"SpecialOfferItems":[{"type":"gold","costType":"ticket"}]}""" },
    };

    [Theory]
    [MemberData(nameof(FailingDocuments))]
    public void MalformedDocumentFailsWithAnErrorAndKeepsThePreviousSheet(string _, string json)
    {
        using var host = new GameTestHost(loadData: true);
        var previous = GameTestHost.Sheet;
        Assert.False(DataSheetReader.TryParse(json, out var sheet));
        Assert.Null(sheet);
        // Replace must hand back the very instance it was given, hence the comparison by
        // reference. The sheet in use therefore survives a bad document.
        Assert.Same(previous, DataSheetReader.Replace(previous, json));
        Assert.Contains(host.Errors, e => e.Message.Contains("DataSheetReader::Replace keeps the previous data sheet"));
    }

    // Rows that are null, found by the fuzz program: each once failed the parse with a NullReferenceException.
    [Theory]
    [InlineData("""{"SheetVersion":[null]}""", "SheetVersion[0]")]
    [InlineData("""{"Levels":[{"id":1},null]}""", "Levels[1]")]
    [InlineData("""{"Settings":[null]}""", "Settings[0]")]
    [InlineData("""{"UserLevels":[null]}""", "UserLevels[0]")]
    [InlineData("""{"Rewards":[null]}""", "Rewards[0]")]
    [InlineData("""{"Rides":[null]}""", "Rides[0]")]
    [InlineData("""{"TrackPieces":[null]}""", "TrackPieces[0]")]
    [InlineData("""{"DailyChallengeRewards":[null]}""", "DailyChallengeRewards[0]")]
    [InlineData("""{"CooldownTimes":[null]}""", "CooldownTimes[0]")]
    [InlineData("""{"Packs":[null]}""", "Packs[0]")]
    [InlineData("""{"Characters":[null]}""", "Characters[0]")]
    [InlineData("""{"StoreItems":[null]}""", "StoreItems[0]")]
    public void NullRowFailsTheSheetWithAnErrorNamingIt(string json, string row)
    {
        using var host = new GameTestHost(loadData: true);
        // Calls the two parsing steps directly, because TryParse would hide the message behind
        // false. Assert.Throws wants exactly JsonException, not a subclass. The index counts from
        // zero: in Levels the second row is null, so the message begins with Levels[1].
        var error = Assert.Throws<System.Text.Json.JsonException>(() => new ParsedDataSheet(DataSheetReader.ReadRaw(json)));
        Assert.Equal(row + " is null", error.Message);
        Assert.False(DataSheetReader.TryParse(json, out _));
    }

    [Fact]
    public void NullCellTakesTheDefaultWithAWarning()
    {
        using var host = new GameTestHost(loadData: true);
        Assert.True(DataSheetReader.TryParse("""{"Packs":[{"id":3,"genderSpecific":"Both","backgroundType":"Default","category":null,"titleLocalizationKey":null}]}""", out var sheet));
        var pack = sheet!.IAPPacks.GetById(3)!;
        Assert.Equal(("", ""), (pack.category, pack.titleKey));
        // Two cells are null, so two warnings carry the row's prefix. Columns that are merely
        // absent add none.
        Assert.Equal(2, host.Warnings.Count(w => w.Message.StartsWith("DataSheetReader::ReadRaw Packs[0].", StringComparison.Ordinal)));
    }

    /// <summary>
    /// An empty text is treated more gently than an unknown name: sex "" parses with a warning,
    /// whereas sex "robot" in FailingDocuments fails the whole sheet.
    /// </summary>
    public static TheoryData<string, string> EmptyEnumCells => new()
    {
        { "sex", """{"Characters":[{"identifier":"CH_A","sex":""}]}""" },
        { "material", """{"Rides":[{"identifier":"RI_A","materialOverride":"","backgroundType":"Night"}]}""" },
        { "background", """{"Packs":[{"id":1,"genderSpecific":"Male","backgroundType":""}]}""" },
        { "league", """{"DailyChallengeRewards":[{"league":"","minimumRank":1}]}""" },
        { "category", """{"StoreItems":[{"id":1,"category":"","storeCellType":"pack"}]}""" },
        { "setting key", """{"Settings":[{"key":"","value":"1"}]}""" },
    };

    [Theory]
    [MemberData(nameof(EmptyEnumCells))]
    public void EmptyEnumCellTakesTheDefaultWithAWarning(string column, string json)
    {
        using var host = new GameTestHost(loadData: true);
        Assert.True(DataSheetReader.TryParse(json, out var sheet), column);
        // Exactly one warning is allowed, so the other cells of these rows must be ones the reader
        // accepts silently.
        Assert.Single(host.Warnings);
        Assert.Empty(host.Errors);
        Assert.NotNull(sheet);
    }

    [Fact]
    public void CellDefaultsOfTheRows()
    {
        using var host = new GameTestHost(loadData: true);
        Assert.True(DataSheetReader.TryParse("""
            {"Rides":[{"identifier":"RI_A","available":true}],
             "Characters":[{"identifier":"CH_A","sex":"MALE","available":true}],
             "SpecialOfferItems":[{"type":"CH_A","amount":1,"tier1":0,"costType":"Diamond","costAmount":9}]}
            """, out var sheet));
        // Absent enum columns take their defaults silently, unlike cells that are present but
        // empty.
        Assert.Empty(host.Warnings);
        var ride = sheet!.Rides.GetRideByIdentifier("RI_A")!;
        Assert.Equal((ShadingType.Default, BackgroundType.Default, ""), (ride.shadingType, ride.backgroundType, ride.fixedCharacter));
        // The sheet's "MALE" is read as Sex.Male despite its case, and below "Diamond" becomes
        // CurrencyType.Diamonds.
        Assert.Equal(Sex.Male, sheet.Characters.GetCharacterByIdentifier("CH_A")!.sex);
        Assert.Equal(new KZCurrency(CurrencyType.Diamonds, 9), sheet.SpecialOfferModel.specialOfferRows[0].noAdsCost);
        Assert.Empty(sheet.Rewards.dataRewards);
    }

    /// <summary>
    /// A cached 2 beats a built-in 1, but equal versions keep the built-in sheet. A negative
    /// built-in version stands for a sheet without a version row, against which even a cached 0
    /// wins.
    /// </summary>
    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 1, false)]
    [InlineData(0, -1, true)]
    public void CachedSheetIsUsedOnlyWhenStrictlyNewer(int cachedVersion, int builtInVersion, bool useCache)
    {
        var builtIn = new RawDataSheet();
        if (builtInVersion >= 0) builtIn.SheetVersion.Add(new RawSheetVersion { versionnumber = builtInVersion });
        Assert.Equal(useCache, DataSheetReader.IsCacheNewer(cachedVersion, builtIn));
    }
}
