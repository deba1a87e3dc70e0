/*
 * Checks the mapping between enum members and the texts in their Identifier attributes.
 * GetIdentifier goes from member to text; the parse, try-parse and validate methods go back,
 * ignoring case. One theory runs a generic round trip over each listed enum by reflection, while
 * others pin exact texts, counts and numbers. The rest cover failing input, members without an
 * attribute, clashing texts and the id prefixes known to IdentifierUtil.
 */
using System.Reflection;
using Game.Core.Identifiers;

namespace Game.Tests.Core.Identifiers;

public class EnumIdentifierTests
{
    public static TheoryData<Type> IdentifierEnums => new()
    {
        typeof(CurrencyType), typeof(PowerupType), typeof(Sex), typeof(SexSpecificType), typeof(DataSheetType),
        typeof(BackgroundType), typeof(ShadingType), typeof(DailyChallengeLeague), typeof(CellType), typeof(StoreItemType),
        typeof(DailyBonusIdentifier), typeof(DailyDistanceChallengeIdentifier), typeof(DailyScoreChallengeIdentifier),
        typeof(SpeedUpgradeIdentifier), typeof(AccelerationUpgradeIdentifier), typeof(BalanceUpgradeIdentifier), typeof(BoostUpgradeIdentifier),
        typeof(AchievementIdentifier), typeof(RewardDataIdentifier), typeof(CountryIdentifier), typeof(RemoteSettingsIdentifier),
        typeof(DataSettingIdentifier),
    };

    [Theory]
    [MemberData(nameof(IdentifierEnums))]
    public void EveryMemberRoundTripsThroughItsTextInAnyCase(Type type)
    {
        // The type is known only at run time, so the generic helper is bound by reflection. It is
        // private and static, and GetMethod would return null without both binding flags. A failed
        // assertion inside it surfaces wrapped in a TargetInvocationException.
        var parse = typeof(EnumIdentifierTests).GetMethod(nameof(RoundTrip), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);
        parse.Invoke(null, null);
    }

    private static void RoundTrip<T>() where T : struct, Enum
    {
        long previous = long.MinValue;
        foreach (var member in Enum.GetValues<T>())
        {
            var field = typeof(T).GetField(member.ToString())!;
            Assert.NotNull(field.GetCustomAttribute<IdentifierAttribute>());
            // Widening to long lets one comparison serve enums of different underlying types, such
            // as ushort and int.
            long number = Convert.ToInt64(member);
            // Enum.GetValues already sorts by unsigned value, so this does not test the order of
            // declaration. It fails when two members share a number, or when a negative member is
            // listed after the positive ones.
            Assert.True(number > previous, $"{typeof(T).Name}.{member} out of ascending order");
            previous = number;

            string text = member.GetIdentifier();
            Assert.Equal(member, text.ParseIdentifierEnum<T>());
            // Upper and lower case are both tried, with invariant casing so that the result does
            // not hang on the machine's culture.
            Assert.Equal(member, text.ToUpperInvariant().ParseIdentifierEnum<T>());
            Assert.True(text.ToLowerInvariant().TryParseIdentifierEnum<T>(out var found));
            Assert.Equal(member, found);
            Assert.True(text.ValidateIdentifierEnum<T>());
        }
    }

    /// <summary>
    /// Pairs whose text often differs from the member's name, such as RemovedTurbo with
    /// "PU_SuperTurbo" or Diamonds with "diamond". Unlike parsing, the comparison is exact in case,
    /// spacing and punctuation.
    /// </summary>
    public static TheoryData<Enum, string> Texts => new()
    {
        { CurrencyType.Diamonds, "diamond" },
        { PowerupType.RemovedTurbo, "PU_SuperTurbo" },
        { PowerupType.SuperHero, "PU_SuperHero" },
        { ShadingType.Christmas, "XMAS" },
        { ShadingType.NEON, "Neon" },
        { DataSheetType.DailyDistanceChallenge, "DAILY DISTANCE CHALLENGE LEAGUE" },
        { CellType.Pack, "pack" },
        { StoreItemType.OfferWall, "offerwall" },
        { SpeedUpgradeIdentifier.Level20, "Level 20" },
        { DailyBonusIdentifier.Day7, "Day 7" },
        { AchievementIdentifier.PurchaseACharacter, "First Character" },
        { RewardDataIdentifier.AchievementUnlockGoldLeague, "Achievement Unlock Gold League" },
        { RewardDataIdentifier.TimeChallengeLeagueSilver, "Challenge League Silver" },
        { RewardDataIdentifier.level19_m3, "level19_m3" },
        { CountryIdentifier.CoteDIvoire, "Cote D'Ivoire" },
        { CountryIdentifier.UnitedKingdom, "United-Kingdom" },
        { CountryIdentifier.KelvanZorraOstraRacing, "KelvanZorra Ostra Racing" },
        { RemoteSettingsIdentifier.EnableLockedRidesPurhcaseWithDiamonds, "Enable Locked Rides Purhcase With Diamonds" },
        { RemoteSettingsIdentifier.InterstitialsBetweenCrossPromos, "Interstitials Between Cross-Promos" },
        { DataSettingIdentifier.LevelEditorDiamondCost, "level_editor_price" },
        { DataSettingIdentifier.WinScoreTrialBonus, "winscoretrialbonus" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void MembersCarryTheirExactTexts(Enum member, string text) => Assert.Equal(text, member.GetIdentifier());

    /// <summary>
    /// Adding or removing a member of a counted enum fails here until the figure is updated. The
    /// pinned numbers also catch a renumbering that leaves the count as it was.
    /// </summary>
    [Fact]
    public void TablesHoldTheirFullMemberCountsAndValues()
    {
        Assert.Equal(133, Enum.GetValues<CountryIdentifier>().Length);
        Assert.Equal(85, Enum.GetValues<RewardDataIdentifier>().Length);
        Assert.Equal(19, Enum.GetValues<RemoteSettingsIdentifier>().Length);
        Assert.Equal(57, Enum.GetValues<DataSettingIdentifier>().Length);
        Assert.Equal(18, Enum.GetValues<AchievementIdentifier>().Length);
        Assert.Equal(21, Enum.GetValues<BoostUpgradeIdentifier>().Length);
        Assert.Equal(118, (int)CountryIdentifier.BrenvoltZorra);
        Assert.Equal(132, (int)CountryIdentifier.Yemen);
        Assert.Equal(304, (int)RewardDataIdentifier.level2_m1);
        Assert.Equal(357, (int)RewardDataIdentifier.level19_m3);
        Assert.Equal(2401, (int)DataSettingIdentifier.LevelEditorUnlockLevel);
        Assert.Equal(typeof(ushort), Enum.GetUnderlyingType(typeof(CountryIdentifier)));
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(DataSettingIdentifier)));
    }

    [Theory]
    [InlineData("PU_Shield")]
    [InlineData("pu_shield")]
    [InlineData("Pu_sHiElD")]
    public void ParseIgnoresCase(string text) => Assert.Equal(PowerupType.Shield, text.ParseIdentifierEnum<PowerupType>());

    /// <summary>
    /// A leading space is not trimmed, and RemovedTurbo is a member's name rather than its text, so
    /// a name does not serve once an attribute is present. Null counts as an unknown text: parsing
    /// throws the same InvalidCastException and validating returns false.
    /// </summary>
    [Theory]
    [InlineData(" PU_Shield")]
    [InlineData("RemovedTurbo")]
    [InlineData(null)]
    public void TextsThatAreNoIdentifierFail(string? text)
    {
        Assert.Throws<InvalidCastException>(() => text.ParseIdentifierEnum<PowerupType>());
        Assert.False(text.ValidateIdentifierEnum<PowerupType>());
    }

    [Fact]
    public void ParseFailureNamesTheTextAndTheEnum()
    {
        // The lower-cased member name is refused because the text is "diamond", without the s. The
        // message must repeat the input as it was given.
        var e = Assert.Throws<InvalidCastException>(() => "diamonds".ParseIdentifierEnum<CurrencyType>());
        Assert.Equal("Could not find enum value for string diamonds of enum CurrencyType", e.Message);
        Assert.Equal(CurrencyType.Diamonds, "DIAMOND".ParseIdentifierEnum<CurrencyType>());
    }

    [Fact]
    public void TryParseOfAnUnknownCountryGivesFalseAndNone()
    {
        Assert.False("Atlantis".TryParseIdentifierEnum<CountryIdentifier>(out var country));
        Assert.Equal(CountryIdentifier.None, country);
    }

    [Fact]
    public void NonEnumTypeArgumentFails()
    {
        // The call compiles with int, so the type is rejected at run time. TryParse throws as
        // well: its false is for unknown texts, not for a wrong type argument.
        var e = Assert.Throws<ArgumentException>(() => "1".ParseIdentifierEnum<int>());
        Assert.Equal("T must be an enumerated type", e.Message);
        Assert.Throws<ArgumentException>(() => "1".TryParseIdentifierEnum<int>(out _));
    }

    /// <summary>
    /// Holds both cases side by side: First falls back to its name, and Second uses its attribute.
    /// </summary>
    private enum Plain { First = 0, [Identifier("Second Text")] Second = 1 }
    /// <summary>
    /// The two texts differ only in case, so they become the same key once lower-cased.
    /// </summary>
    private enum Clash { [Identifier("same")] A = 0, [Identifier("SAME")] B = 1 }

    [Fact]
    public void MembersWithoutMarkerUseTheirNameAndUnnamedValuesTheirNumber()
    {
        Assert.Equal("First", Plain.First.GetIdentifier());
        Assert.Equal(Plain.First, "first".ParseIdentifierEnum<Plain>());
        // No member has the number 7, so there is no field to carry an attribute: the text is the
        // number itself and GetAttribute gives null instead of throwing.
        Assert.Equal("7", ((PowerupType)7).GetIdentifier());
        Assert.Null(((PowerupType)7).GetAttribute<IdentifierAttribute>());
        Assert.Equal("Second Text", Plain.Second.GetAttribute<IdentifierAttribute>()!.identifier);
    }

    [Fact]
    public void TextsEqualAfterLowerCasingFailEveryParse()
    {
        Assert.Throws<ArgumentException>(() => "same".ParseIdentifierEnum<Clash>());
        // Validation returns false for an unknown text but throws here, because the clash lies in
        // the enum and not in the input.
        Assert.Throws<ArgumentException>(() => "same".ValidateIdentifierEnum<Clash>());
    }

    /// <summary>
    /// Only the prefix counts, so "RI_" passes with nothing after it. Empty and null ids give false
    /// without an exception.
    /// </summary>
    [Theory]
    [InlineData("RI_Duck", true)]
    [InlineData("RI_", true)]
    [InlineData("ri_Duck", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void RideIdsAreRecognisedByTheirCaseSensitivePrefix(string? id, bool expected) => Assert.Equal(expected, IdentifierUtil.IsRideId(id));

    [Fact]
    public void CharacterAndPrizeWheelPrefixes()
    {
        Assert.True(IdentifierUtil.IsCharacterId("CH_Girl"));
        Assert.False(IdentifierUtil.IsCharacterId("RI_Duck"));
        Assert.True(IdentifierUtil.IsPrizeWheelId("PW_1"));
        // The prize wheel prefix is case-sensitive too, unlike the identifier texts above.
        Assert.False(IdentifierUtil.IsPrizeWheelId("pw_1"));
    }
}
