/*
 * Checks the rules by which rides and characters from the data sheet are found, unlocked,
 * recommended, offered as rewards and drawn as ghosts. Most tests create a GameTestHost, then
 * build a tiny sheet with the Ride or Character row helpers and install it through Use, and
 * finally set up the player's unlocks and selections. The installed sheet and the player are
 * global, so this setup has to be complete before the lookup under test runs. Tests with random
 * picks seed GameRandom and compare the set of results, not single draws.
 */
using Engine.Core;
using Game.Core;
using Game.Data.Player;
using Game.Data.Selectables;
using Game.Data.Sheet;

namespace Game.Tests.Data;

public class SelectableTests
{
    /// <summary>
    /// Installs the parsed sheet as the global one and also returns it, so lookups made through
    /// GameController and those made on the returned object see the same rows. A JSON mistake in a
    /// test fails here, before any lookup.
    /// </summary>
    private static ParsedDataSheet Use(string json)
    {
        Assert.True(DataSheetReader.TryParse(json, out var sheet));
        GameController.DataSheet = sheet;
        return sheet!;
    }

    /// <summary>
    /// Builds one ride row in which all stats but speed start at 1 and all caps are 20. The ghost
    /// flag is inverted, because the sheet stores incompatibility. Text in extra lands just before
    /// the closing brace, so it has to begin with a comma.
    /// </summary>
    private static string Ride(string id, int unlock, int speed = 1, bool available = true, bool ghost = true, bool shown = true, string extra = "") =>
        $$"""{"identifier":"{{id}}","available":{{(available ? "true" : "false")}},"goldUnlockLevel":{{unlock}},"startingSpeed":{{speed}},"startingAcceleration":1,"startingBalance":1,"startingBoost":1,"speedCap":20,"accelerationCap":20,"balanceCap":20,"boostCap":20,"incompatibleGhost":{{(ghost ? "false" : "true")}},"showIfNotPurchased":{{(shown ? "true" : "false")}},"materialOverride":"Default","backgroundType":"Default"{{extra}}}""";

    [Fact]
    public void UnavailableRowsAreSeenOnlyByIsRideWithTheFlag()
    {
        using var host = new GameTestHost(loadData: true);
        // The unavailable ride comes first in the sheet, so First can only return RI_On by
        // skipping it.
        var sheet = Use($$"""{"Rides":[{{Ride("RI_Off", 0, available: false)}},{{Ride("RI_On", 0)}}]}""");
        Assert.Null(sheet.Rides.GetRideByIdentifier("RI_Off"));
        Assert.True(sheet.Rides.IsRide("RI_Off", true));
        Assert.False(sheet.Rides.IsRide("RI_Off", false));
        Assert.Equal("RI_On", sheet.Rides.First.identifier);
        // Lookups by the id of an unavailable ride answer with a neutral value, 0 or an empty
        // string, rather than throwing.
        Assert.Equal(0, sheet.Rides.GetDiamondCost("RI_Off"));
        Assert.Equal("", sheet.Rides.GetLargeImagePath("RI_Off"));
        Assert.Equal(new[] { "RI_On" }, sheet.Rides.GetUnlockedByDefault().Select(r => r.identifier));
    }

    [Fact]
    public void RideRowPathsAndFlags()
    {
        using var host = new GameTestHost(loadData: true);
        var rides = GameTestHost.Sheet.Rides;
        var hero = rides.GetRideByIdentifier("RI_SuperheroMan_Skin01")!;
        // The paths point at the character's picture, since this ride has no picture of its own in
        // the ride folders.
        Assert.Equal(("GUI/Characters/Large/CH_SuperheroMan_Skin01", "GUI/Characters/Small/CH_SuperheroMan_Skin01"), (hero.GetLargeImagePath(), hero.GetSmallImagePath()));
        Assert.True(hero.IsCameraOverride);
        var tube = rides.GetRideByIdentifier("RI_Tube_Skin03")!;
        Assert.False(tube.IsCameraOverride);
        Assert.Equal(("GUI/Rides/Large/RI_Tube_Skin03", ShadingType.NEON, BackgroundType.Night), (tube.GetLargeImagePath(), tube.shadingType, tube.backgroundType));
        Assert.Equal("Inflatable Tube 3", rides.GetLocalizedNameForRide("RI_Tube_Skin03"));
        Assert.True(rides.RideHasSuperTurboEffects("RI_Jetski_Skin01"));
        Assert.False(rides.IsCompatibleWithGhostShader("RI_SuperheroMan_Skin01"));
        // The unlock level itself is included: level 5 is enough for this ride and level 4 is not.
        Assert.True(rides.RideIsUnlockedForPlayerLevel(5, "RI_Jetski_Skin01"));
        Assert.False(rides.RideIsUnlockedForPlayerLevel(4, "RI_Jetski_Skin01"));
        Assert.Equal(DataSelectableType.Ride, tube.GetDataSelectableType());
        Assert.Equal("pack22", new DataSelectablePack(22).identifier);
    }

    [Fact]
    public void NextRewardRideSkipsOwnedSoldAndPackedRides()
    {
        using var host = new GameTestHost(loadData: true);
        // All four rides share unlock level 1, so only the exclusions decide: RI_Packed is in the
        // reward of a displayed pack, RI_Sold has a store product and RI_Owned is unlocked below.
        // That leaves RI_Free.
        var sheet = Use($$"""
            {"Rides":[{{Ride("RI_Packed", 1)}},{{Ride("RI_Sold", 1, extra: ",\"iap\":\"com.x\"")}},{{Ride("RI_Owned", 1)}},{{Ride("RI_Free", 1)}}],
             "Rewards":[{"identifier":"p","otherPrizes":"RI_Packed"}],
             "Packs":[{"id":9,"packRewardKey":"p","display":true,"genderSpecific":"Both","backgroundType":"Default"}]}
            """);
        GameTestHost.Player.RideUnlocks.UnlockRide("RI_Owned");
        Assert.Equal("RI_Free", sheet.Rides.GetNextLockedRideIdentifierForReward());
        GameTestHost.Player.RideUnlocks.UnlockRide("RI_Free");
        // Once the last candidate is owned the result is null, which callers must handle.
        Assert.Null(sheet.Rides.GetNextLockedRideIdentifierForReward());
    }

    [Fact]
    public void GhostRidesByFinishIndex()
    {
        using var host = new GameTestHost(loadData: true);
        // The level recommends speed 3 and the player will be level 5. RI_L7 unlocks above that
        // level, and the two RI_L4 rides unlock below it with just the recommended speed.
        // RI_Hidden and RI_NoGhost match on speed too, but their unlock level of -1 and their
        // ghost flag keep them out of the draws.
        var sheet = Use($$"""
            {"Rides":[{{Ride("RI_L7", 7, 5)}},{{Ride("RI_L4", 4, 3)}},{{Ride("RI_L4b", 4, 3)}},{{Ride("RI_Hidden", -1, 3)}},{{Ride("RI_NoGhost", 7, 3, ghost: false)}},{{Ride("RI_Mine", 0, 9)}}],
             "Levels":[{"id":1,"rideAcceleration":1,"rideSpeed":3,"rideBalance":1,"rideBoost":1}],
             "UserLevels":[{"level":1,"requiredXp":0},{"level":5,"requiredXp":100}]}
            """);
        // 100 experience reaches the row for level 5, which places the player between the unlock
        // levels 4 and 7.
        GameTestHost.Player.Experience.data.experience = 100;
        GameTestHost.Player.RideSkinSelections.SelectSkin("RI_Mine");
        GameRandom.InitState(2);
        // Finish index 0 gets the ride the player has not reached yet, 1 and 2 draw from the
        // reachable ones, and index 3 below falls back to the player's selected ride.
        Assert.Equal(new[] { "RI_L7" }, Draw(0).Distinct());
        Assert.Equal(new[] { "RI_L4", "RI_L4b" }, Draw(2).Distinct().OrderBy(x => x));
        Assert.Equal(new[] { "RI_L4", "RI_L4b" }, Draw(1).Distinct().OrderBy(x => x));
        Assert.Equal("RI_Mine", sheet.Rides.GetRandomRideForGhost(3, 1));
        // ToList runs the 60 draws at once, so the asserts use up the seeded random sequence in a
        // fixed order.
        IEnumerable<string> Draw(int index) => Enumerable.Range(0, 60).Select(_ => sheet.Rides.GetRandomRideForGhost(index, 1)).ToList();
    }

    [Fact]
    public void RecommendedStatsUseTheOwnedLevels()
    {
        using var host = new GameTestHost(loadData: true);
        // The level asks for speed 3 and the ride starts at 2, so it fails until the player's own
        // copy is raised.
        var sheet = Use($$"""{"Rides":[{{Ride("RI_A", 0, 2)}}],"Levels":[{"id":1,"rideAcceleration":1,"rideSpeed":3,"rideBalance":1,"rideBoost":1}]}""");
        Assert.False(sheet.Rides.CheckRecommendedStats("RI_A", 1));
        GameTestHost.Player.RideUnlocks.UnlockRide("RI_A");
        // The upgrade is stored on the player's entry for the ride, so the unlock has to come
        // first.
        GameTestHost.Player.RideUnlocks.GetRideById("RI_A")!.SetSpeed(Game.Data.Upgrades.SpeedUpgradeIdentifier.Level3);
        Assert.True(sheet.Rides.CheckRecommendedStats("RI_A", 1));
    }

    /// <summary>
    /// Builds one character row. The reward flag is inverted into excludeReward, and a non-empty
    /// iap marks the character as sold in the store.
    /// </summary>
    private static string Character(string id, string sex, bool reward = true, string iap = "", int unlock = 1) =>
        $$"""{"identifier":"{{id}}","sex":"{{sex}}","available":true,"excludeReward":{{(reward ? "false" : "true")}},"iap":"{{iap}}","goldUnlockLevel":{{unlock}},"showIfNotPurchased":true,"materialOverride":"Default"}""";

    [Fact]
    public void NextLockedCharacterKeepsToTheSelectedSex()
    {
        using var host = new GameTestHost(loadData: true);
        // Each row fails for a different reason: CH_Me is owned, CH_Her has the other sex, CH_Sold
        // has a store product and CH_Him is excluded from rewards. With false the sold character
        // is still accepted; with true nothing is left and the result is null.
        var sheet = Use($$"""{"Characters":[{{Character("CH_Me", "male", unlock: 0)}},{{Character("CH_Her", "female")}},{{Character("CH_Sold", "male", iap: "x")}},{{Character("CH_Him", "male", reward: false)}}]}""");
        GameTestHost.Player.CharacterSkinSelections.SelectSkin("CH_Me");
        GameTestHost.Player.CharacterUnlocks.UnlockCharacter("CH_Me");
        Assert.Equal("CH_Sold", sheet.Characters.GetNextLockedCharacter(false));
        Assert.Null(sheet.Characters.GetNextLockedCharacter(true));
        Assert.Null(sheet.Characters.GetNextLockedCharacterIdentifierSpecialOffer());
        // An id without a character row counts as excluded, and so does a sold character, even
        // though its excludeReward is false.
        Assert.True(sheet.Characters.CharacterIsExcludedFromReward("RI_Tube"));
        Assert.True(sheet.Characters.CharacterIsExcludedFromReward("CH_Sold"));
        Assert.False(sheet.Characters.CharacterIsExcludedFromReward("CH_Her"));
    }

    [Fact]
    public void DailyChallengeRecommendation()
    {
        using var host = new GameTestHost(loadData: true);
        var sheet = Use($$"""{"Characters":[{{Character("CH_A", "male")}},{{Character("CH_B", "male")}},{{Character("CH_C", "male")}}]}""");
        GameRandom.InitState(4);
        // CH_C is the last row and is returned for itself as well as for an unknown id. For CH_A,
        // the draws below give just the rows after it.
        Assert.Equal("CH_C", sheet.Characters.GetRecommendedCharacterForDailyChallenge("CH_C"));
        Assert.Equal("CH_C", sheet.Characters.GetRecommendedCharacterForDailyChallenge("CH_Unknown"));
        var picks = Enumerable.Range(0, 50).Select(_ => sheet.Characters.GetRecommendedCharacterForDailyChallenge("CH_A")).Distinct().OrderBy(x => x);
        Assert.Equal(new[] { "CH_B", "CH_C" }, picks);
    }

    /// <summary>
    /// Both lets even an unknown sex through, while Male and Female need an exact match, so Unknown
    /// passes neither.
    /// </summary>
    [Theory]
    [InlineData(SexSpecificType.Both, Sex.Unknown, true)]
    [InlineData(SexSpecificType.Male, Sex.Unknown, false)]
    [InlineData(SexSpecificType.Female, Sex.Unknown, false)]
    [InlineData(SexSpecificType.Female, Sex.Female, true)]
    [InlineData(SexSpecificType.Male, Sex.Female, false)]
    public void SexFilter(SexSpecificType filter, Sex sex, bool enabled) => Assert.Equal(enabled, filter.IsEnabledForSex(sex));

    [Fact]
    public void SexFilterRejectsUnknownValues()
    {
        // The cast makes a value with no enum name, so the message shows the bare number 7.
        var e = Assert.Throws<ArgumentException>(() => ((SexSpecificType)7).IsEnabledForSex(Sex.Male));
        Assert.Equal("IsEnabledForSex is missing an implementation for SexSpecificType 7", e.Message);
    }
}

/// <summary>
/// Checks that a ride's image is loaded from the edition's resource folder.
/// </summary>
public class SelectableImageTests
{
    [Fact]
    public void ImagesComeFromTheEditionFolderAndAreNullWhenMissing()
    {
        using var host = new GameTestHost(loadData: true);
        var sprite = Engine.UI.Sprite.Create(Engine.UI.UITexture.Solid(2, 2, System.Numerics.Vector4.One));
        // The key is the ride's own image path with "IPSpecific/" in front, the prefix the image
        // getter has to add. Returning one shared sprite lets Assert.Same prove that this asset
        // was found.
        Engine.Core.Resources.RegisterAsset("IPSpecific/GUI/Rides/Large/RI_Tube_Skin01", () => sprite);
        var tube = GameTestHost.Sheet.Rides.GetRideByIdentifier("RI_Tube_Skin01")!;
        Assert.Same(sprite, tube.GetLargeImage());
        // The ride is built by hand with an id that has no asset, and a missing image gives null
        // instead of an exception.
        Assert.Null(new Game.Data.Selectables.DataRide { identifier = "RI_NoSuchRide_Skin01" }.GetSmallImage());
    }
}
