/*
 * Checks the sheet reached through GameTestHost.Sheet: player levels, the agreement of the
 * built-in content with ContentIds and with itself, special offers, rank rewards and timed offers.
 * Many results depend on the host's Player, so unlocking a ride or selecting a skin halfway
 * through a test changes what later calls return, and the order of the steps matters. Rewards
 * named in the sheet are resolved through DataSheetManager, which is why even a test with its own
 * small sheet loads the full data. Random draws are seeded and the cooldown test supplies its own
 * clock.
 */
using Content;
using Engine.Core;
using Game.Core;
using Game.Data.DailyChallenge;
using Game.Data.Rewards;
using Game.Data.Player;
using Game.Data.Sheet;
using Game.Data.SheetAssets;
using Game.Data.Store;
using Game.Screens.Race.Powerups;

namespace Game.Tests.Data;

public class SheetModelTests
{
    /// <summary>
    /// Progress is the share of the way from this level's requirement to the next one's: 175 lies
    /// 75 into the 150 between 100 and 250, so 0.5. Exactly 100 is already level 2 with progress 0.
    /// At the top level progress stays at 1, however much experience there is.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(99, 1, 0.99f)]
    [InlineData(100, 2, 0)]
    [InlineData(175, 2, 0.5f)]
    [InlineData(250, 3, 1)]
    [InlineData(9000, 3, 1)]
    public void PlayerLevelsByExperience(int xp, int level, float progress)
    {
        using var host = new GameTestHost(loadData: true);
        // Only the levels are given, and rows 2 and 3 leave out their milestones, so the parser
        // must accept a partial sheet.
        Assert.True(DataSheetReader.TryParse("""{"UserLevels":[{"level":1,"requiredXp":0,"milestoneOne":"level1_m1","milestoneTwo":""},{"level":2,"requiredXp":100},{"level":3,"requiredXp":250}]}""", out var sheet));
        var levels = sheet!.UserLevels;
        Assert.Equal(level, levels.GetUserLevelByXP(xp).level);
        Assert.Equal(progress, levels.GetNextLevelProgressByXP(xp), 4);
        // The top level has no successor and is returned as its own next level, hence the limit of
        // 3.
        Assert.Equal(Math.Min(level + 1, 3), levels.GetNextUserLevelByXP(xp).level);
        Assert.Equal((3, 250), (levels.MaximumLevel, levels.MaximumLevelXP));
        // Milestones are counted from 1. The misses below return null and don't throw: an empty
        // milestone text, a milestone number past the third, and a level that isn't in the sheet.
        Assert.Same(DataSheetManager.RewardDataModel.GetDataSheetRecord(RewardDataIdentifier.level1_m1), levels.GetRewardsForLevel(1, 1));
        Assert.Null(levels.GetRewardsForLevel(1, 2));
        Assert.Null(levels.GetRewardsForLevel(1, 4));
        Assert.Null(levels.GetRewardsForLevel(7, 1));
    }

    [Fact]
    public void BuiltInMilestonesNameRewardRows()
    {
        using var host = new GameTestHost(loadData: true);
        var levels = GameTestHost.Sheet.UserLevels;
        // The loop stops before the maximum level, so a top level without milestone rewards is
        // allowed.
        for (int level = 1; level < levels.MaximumLevel; level++)
            for (int m = 1; m <= 3; m++)
                Assert.NotNull(levels.GetRewardsForLevel(level, m));
    }

    [Fact]
    public void PiecesDestructablesAndLevels()
    {
        using var host = new GameTestHost(loadData: true);
        var sheet = GameTestHost.Sheet;
        // Piece identifiers are case-sensitive, unlike the text look-ups on the sheet assets:
        // "loop" is not taken for "Loop".
        Assert.True(sheet.TrackPieces.IsVisibleToUser("Loop"));
        Assert.False(sheet.TrackPieces.IsVisibleToUser("loop"));
        Assert.False(sheet.TrackPieces.IsVisibleToUser("Start"));
        Assert.Equal(-1, sheet.TrackPieces.GetById("Straight_Long")!.amount);
        Assert.Equal(8, sheet.Destructables.GetDestructableById("DEST_Sandcastle")!.coinScore);
        // A miss returns null and also logs an error, which the next line expects, so this test
        // can't end by asserting that host.Errors is empty.
        Assert.Null(sheet.Destructables.GetDestructableById("DEST_Nothing"));
        Assert.Contains(host.Errors, e => e.Message == "DataDestructableModel::GetDestrucableById destructable with ID could not be found: DEST_Nothing");
        var level = sheet.Levels.GetLevelById(13)!;
        Assert.Equal((2, 20), (level.worldId, level.starRequirement));
        Assert.Null(sheet.Levels.GetLevelById(0));
    }

    [Fact]
    public void BuiltInSheetAgreesWithTheContentIds()
    {
        using var host = new GameTestHost(loadData: true);
        var sheet = GameTestHost.Sheet;
        // These comparisons cover order as well as content. Adding, removing or moving a row in
        // the sheet needs the same change at the same place in ContentIds.
        Assert.Equal(ContentIds.Levels.Select(l => (l.LevelId, l.WorldId)), sheet.Levels.levels.Select(l => (l.id, l.worldId)));
        // The track name is built from world and level: level 13 in world 2 must be called
        // Level_2_13.
        Assert.All(ContentIds.Levels, l => Assert.Equal($"Level_{l.WorldId}_{l.LevelId}", l.TrackName));
        Assert.Equal(ContentIds.WorldCount, sheet.Levels.levels.Max(l => l.worldId));
        Assert.Equal(ContentIds.RideIds, sheet.Rides.rides.Select(r => r.identifier));
        Assert.Equal(ContentIds.CharacterIds, sheet.Characters.characters.Select(c => c.identifier));
        Assert.Equal(ContentIds.TrackPieceIds, sheet.TrackPieces.trackPieceData.Select(p => p.identifier));
        Assert.Equal(ContentIds.DestructableIds, sheet.Destructables.destructables.Select(d => d.identifier));
        Assert.Equal(ContentIds.PrizeWheelIds, sheet.PrizeWheel.prizeWheelDatas.Select(w => w.spinIdentifier));
        // Each pickup key needs a reward row with the same key, except pickup_diamond, which is
        // left out of the check.
        Assert.All(ContentIds.PickupRewardKeys.Where(k => k != "pickup_diamond"), k => Assert.NotNull(sheet.Rewards.GetById(k)));
    }

    [Fact]
    public void BuiltInSheetIsConsistent()
    {
        using var host = new GameTestHost(loadData: true);
        var sheet = GameTestHost.Sheet;
        foreach (var level in sheet.Levels.levels)
        {
            // More stars need a smaller number, as suits a time to beat, and equal limits are
            // refused because two ratings would then coincide.
            Assert.True(level.star3ScoreRequired < level.star2ScoreRequired && level.star2ScoreRequired < level.star1ScoreRequired, $"level {level.id} star times");
            var ride = sheet.Rides.GetRideByIdentifier(level.recommendedRide);
            Assert.NotNull(ride);
            // The recommended ride must be able to reach the level's speed and acceleration
            // through upgrades, so its caps are compared and not its starting values.
            Assert.True(ride!.speedCap >= level.rideSpeed && ride.accelerationCap >= level.rideAcceleration, $"level {level.id} recommends more than {ride.identifier} can reach");
        }
        foreach (var pack in sheet.IAPPacks.iapPacks)
        {
            var contents = sheet.Rewards.GetById(pack.packRewardKey);
            Assert.NotNull(contents);
            // CH_ALL and RI_ALL stand for whole groups and match no single row, so they are
            // dropped before the look-up. Each remaining item must be a known ride or character,
            // spelled as in its own sheet.
            foreach (var item in contents!.rewardData.otherPrizes.Split(',').Select(s => s.Trim()).Where(s => s is not ("CH_ALL" or "RI_ALL")))
                Assert.True(sheet.Rides.HasRide(item) || sheet.Characters.HasCharacter(item), $"pack {pack.id} holds unknown {item}");
        }
        foreach (var reward in sheet.Rewards.dataRewards)
            foreach (var pair in reward.rewardData.CreateRewardCollection().Where(p => p.rewardType is "ride" or "character"))
                Assert.True(pair.rewardValue is "CH_ALL" or "RI_ALL" || sheet.Rides.HasRide(pair.rewardValue) || sheet.Characters.HasCharacter(pair.rewardValue), pair.rewardValue);
        // A new player must have a character of either sex to start with, as well as at least one
        // ride.
        Assert.Contains(sheet.Characters.GetUnlockedByDefault(), c => c.sex == Sex.Male);
        Assert.Contains(sheet.Characters.GetUnlockedByDefault(), c => c.sex == Sex.Female);
        Assert.NotEmpty(sheet.Rides.GetUnlockedByDefault());
        var settings = sheet.Settings;
        // Settings refer to other rows by plain text or number, which the compiler can't check, so
        // a renamed fallback character, fallback ride or pack would first show up here.
        Assert.True(sheet.Characters.HasCharacter(settings.GetString(Game.Data.Settings.DataSettingIdentifier.FallbackCharacterIdentifier)));
        Assert.True(sheet.Rides.HasRide(settings.GetString(Game.Data.Settings.DataSettingIdentifier.FallbackRideIdentifier)));
        Assert.True(sheet.IAPPacks.IsPack(settings.GetInt(Game.Data.Settings.DataSettingIdentifier.NoDiamondsPackShownID)));
        foreach (var key in new[] { "daily_tryout_attempts", "worldmap_pack_tease", "limited_offer_diamonds", "limited_offer_pack_1" })
            Assert.True(sheet.CooldownTimes.GetTimeById(key) > TimeSpan.Zero, key);
        // An empty key means the item has no limited offer. Any other key must have a cooldown row
        // with a positive length.
        foreach (var offer in sheet.IAPPacks.iapPacks.Select(p => p.limitedOfferKey).Concat(sheet.StoreItems.storeItems.Select(s => s.limitedOfferKey)).Where(k => k.Length > 0))
            Assert.True(sheet.CooldownTimes.GetTimeById(offer) > TimeSpan.Zero, offer);
    }

    /// <summary>
    /// Half of 25 is 12.5 and goes down to 12, while half of 35 is 17.5 and goes up to 18: a tie
    /// goes to the even number. Rounding halves up would give 13 in the first case.
    /// </summary>
    [Theory]
    [InlineData(25, 50, 12)]
    [InlineData(35, 50, 18)]
    [InlineData(100, 60, 60)]
    public void OfferPriceRoundsHalfToEven(int price, int percentage, int expected) => Assert.Equal(expected, DataSpecialOfferModel.OfferPrice(percentage, price));

    [Fact]
    public void TierOneDrawFollowsTheWeightsAndSkipsOwnedItems()
    {
        using var host = new GameTestHost(loadData: true);
        var rows = new List<DataSpecialOfferRow> { new() { type = "gold", chanceTier1 = 1 }, new() { type = "xp", chanceTier1 = 0 }, new() { type = "diamond", chanceTier1 = 3 } };
        // The weights 1, 0 and 3 add up to 4, so rolls run from 0 to 3. Roll 0 falls to gold,
        // rolls 1 to 3 fall to diamond, and the row with weight 0 is never reached.
        Assert.Equal(new[] { "gold", "diamond", "diamond", "diamond" }, Enumerable.Range(0, 4).Select(r => DataSpecialOfferModel.PickWeighted(rows, SpecialOfferTier.Tier1, r)!.type));
        var owned = new DataSpecialOfferRow { type = "CH_Pirate_Skin01", chanceTier1 = 50 };
        GameTestHost.Player.CharacterUnlocks.UnlockCharacter("CH_Pirate_Skin01");
        // The row was made before the character was unlocked and still reports 0 instead of 50, so
        // ownership is checked at the time of the call.
        Assert.Equal(0, owned.GetChanceForType(SpecialOfferTier.Tier1));
        // Weights exist only for tier 1. Asking for another tier gives 0 and leaves a log entry.
        Assert.Equal(0, rows[0].GetChanceForType(SpecialOfferTier.Tier2));
        Assert.Contains(host.Host.Log, e => e.Message.StartsWith("This method shouldn't be called with Tier 2 & 3"));
        GameRandom.InitState(1);
        for (int i = 0; i < 200; i++)
            Assert.NotEqual("CH_Pirate_Skin01", GameTestHost.Sheet.SpecialOfferModel.GenerateRandomGiftBasedOnTier(SpecialOfferTier.Tier1)!.RewardData.otherPrizes);
    }

    [Fact]
    public void TierThreeOffersTheNextRideAtItsShareOfThePrice()
    {
        using var host = new GameTestHost(loadData: true);
        var model = GameTestHost.Sheet.SpecialOfferModel;
        // Taken before the identifier below is read, and both name the same ride, so making an
        // offer doesn't hand the ride over.
        var offer = model.GenerateRandomGiftBasedOnTier(SpecialOfferTier.Tier3)!;
        var id = GameTestHost.Sheet.Rides.GetNextLockedRideIdentifierForReward()!;
        Assert.Equal(id, offer.RewardData.otherPrizes);
        // The 50 is a percentage: a tier 3 offer costs half the ride's diamond price, rounded by
        // the OfferPrice rule.
        Assert.Equal(new KZCurrency(CurrencyType.Diamonds, DataSpecialOfferModel.OfferPrice(50, GameTestHost.Sheet.Rides.GetDiamondCost(id))), offer.NoAdsCost);
        GameTestHost.Player.CharacterSkinSelections.SelectSkin("CH_Lifeguard_Skin01");
        Assert.StartsWith("CH_", model.GenerateRandomGiftBasedOnTier(SpecialOfferTier.Tier2)!.RewardData.otherPrizes);
        foreach (var ride in GameTestHost.Sheet.Rides.rides) GameTestHost.Player.RideUnlocks.UnlockRide(ride.identifier);
        // With no locked ride left, tier 3 has nothing to offer and gives null, as does the None
        // tier, so callers must handle a missing offer.
        Assert.Null(model.GenerateRandomGiftBasedOnTier(SpecialOfferTier.Tier3));
        Assert.Null(model.GenerateRandomGiftBasedOnTier(SpecialOfferTier.None));
        Assert.Null(GameTestHost.Sheet.Powerups.GetPowerup(PowerupType.None));
        Assert.Equal(300, PowerupType.Shield.GetPowerupData()!.goldCost);
    }

    [Fact]
    public void RankRewardsByRangeAndSex()
    {
        using var host = new GameTestHost(loadData: true);
        var model = GameTestHost.Sheet.DailyChallengeRewards;
        // The character prize depends on the skin the player has selected: the fresh player is
        // offered the Pirate, and selecting the Lifeguard skin below changes it to the Captain.
        var first = model.GetRewardByRankAndLeague(1, DailyChallengeLeague.Gold);
        Assert.Equal(("CH_Pirate_Skin01", 40), (first.otherPrizes, first.diamondAmount));
        GameTestHost.Player.CharacterSkinSelections.SelectSkin("CH_Lifeguard_Skin01");
        Assert.Equal("CH_Captain_Skin01", model.GetRewardByRankAndLeague(1, DailyChallengeLeague.Gold).otherPrizes);
        // The reward fetched earlier now shows the new prize as well. A returned reward is
        // therefore not a snapshot, and a caller that needs the old prize must save its value.
        Assert.Equal("CH_Captain_Skin01", first.otherPrizes);
        Assert.Equal(50, model.GetRewardByRankAndLeague(250, DailyChallengeLeague.Bronze).goldAmount);
        // Ranks start at 1, so 0 falls in no range. That throws instead of returning an empty
        // reward, and the message names the rank and the league.
        var e = Assert.Throws<MissingMemberException>(() => model.GetRewardByRankAndLeague(0, DailyChallengeLeague.Silver));
        Assert.Equal("No matching record for GetRewardByRankAndLeague with rank 0 in league Silver", e.Message);
    }

    [Fact]
    public void TimeLimitedOffersRestartByTheirRules()
    {
        using var host = new GameTestHost(loadData: true);
        var cooldowns = GameTestHost.Sheet.CooldownTimes;
        var player = GameTestHost.Player;
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // The clock reads whatever this delegate returns, so time stands still until the test
        // replaces it, and exact second counts can be asserted.
        Engine.Core.Clock.Source = () => now;
        Assert.Equal(TimeSpan.FromHours(2), new Game.Data.Cooldowns.DataCooldownTimesModel(new() { new RawDataCooldownTime { identifier = "x", timeInSeconds = 7200 } }).GetTimeById("x"));

        // The tutorial hasn't been played yet, so no offer is expected to start; the flag set
        // below opens the way.
        cooldowns.StartTimeLimitedOffers(false, false);
        Assert.False(player.CooldownTimes.IsOnCooldown("limited_offer_pack_1"));

        player.didPlayTutorial = true;
        var packLength = (int)cooldowns.GetTimeById("limited_offer_pack_1").TotalSeconds;
        // SetCooldown takes the start time, so the time left is start plus length minus now. This
        // leaves 1200 seconds for the pack and 1201 for the diamonds, one value on each side of
        // the restart limit.
        player.CooldownTimes.SetCooldown("limited_offer_pack_1", now.AddSeconds(1200 - packLength));
        player.CooldownTimes.SetCooldown("limited_offer_diamonds", now.AddSeconds(1201 - 86400));
        cooldowns.StartTimeLimitedOffers(true, true);
        // A cooldown started this very second reads -1 seconds left until its first second has passed.
        Assert.Equal(-1, player.CooldownTimes.GetTimeLeftInSecondsOnCooldown("limited_offer_pack_1"));
        Engine.Core.Clock.Source = () => now.AddSeconds(1);
        Assert.True(player.CooldownTimes.IsOnCooldown("limited_offer_pack_1"));
        // The pack was restarted, since it has its full length less the one second that has
        // passed. The diamonds were left to run on, from 1201 to 1200.
        Assert.Equal(packLength - 1, player.CooldownTimes.GetTimeLeftInSecondsOnCooldown("limited_offer_pack_1"));
        Assert.Equal(1200, player.CooldownTimes.GetTimeLeftInSecondsOnCooldown("limited_offer_diamonds"));
        Engine.Core.Clock.Source = () => now;

        // A start two days back is past the offer's 86400 seconds, so it has run out and may be
        // started again.
        player.CooldownTimes.SetCooldown("limited_offer_diamonds", now.AddDays(-2));
        player.lastBoughtOffersPerGameVersion.Add("com.kelvanzorra.bz.diamonds.250");
        // With the purchase recorded and both flags true, the offer is expected to stay off. The
        // call with both flags false starts it in spite of the purchase, so it has to come second.
        cooldowns.StartTimeLimitedOffers(true, true);
        Assert.False(player.CooldownTimes.IsOnCooldown("limited_offer_diamonds"));
        cooldowns.StartTimeLimitedOffers(false, false);
        Engine.Core.Clock.Source = () => now.AddSeconds(1);
        // One second into a fresh run of 86400 leaves 86399, which shows a new start and not the
        // remains of the old one.
        Assert.Equal(86399, player.CooldownTimes.GetTimeLeftInSecondsOnCooldown("limited_offer_diamonds"));

        player.DidUserRateApp = true;
        cooldowns.ResetRateAppState();
        Assert.False(player.DidUserRateApp);
    }
}
