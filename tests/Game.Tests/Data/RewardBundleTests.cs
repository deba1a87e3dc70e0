/*
 * Checks how a DataReward bundle is filled from texts, typed amounts, single rewards and sheet
 * records, and how it is read back as pairs, display items and icon paths. It also covers the star
 * rewards, reward key lookups and prize wheel of the data sheet. Tests that need sheet or player
 * data create a GameTestHost first and dispose it at the end, while the pure parsing and validity
 * tests run without one. Player unlocks, GameController.DataSheet and the GameRandom seed are
 * reached through static members, so they have to be set before the call that depends on them.
 */
using Game.Core;
using Game.Data.Cooldowns;
using Game.Progression.Rewards;
using Game.Data.Player;
using Game.Data.Rewards;
using Game.Data.Sheet;
using Game.Data.SheetAssets;

namespace Game.Tests.Data;

public class RewardBundleTests
{
    /// <summary>
    /// Each row holds a prize text and the pairs expected from it, written as "type:value". The
    /// separator is a comma followed by a space, so "RI_A,RI_B" stays one ride value. The type
    /// comes from a case-sensitive prefix, which is why "ch_lower" is not a character. In a list,
    /// an unknown or blank entry keeps its place as an empty pair, shown as ":", but a lone unknown
    /// text such as "gem" gives no pairs. A trailing comma is dropped from the last value.
    /// </summary>
    public static TheoryData<string, string[]> OtherPrizeTexts => new()
    {
        { "", new string[0] },
        { "CH_Pirate_Skin01", new[] { "character:CH_Pirate_Skin01" } },
        { "CH_Pirate_Skin01, RI_Jetski_Skin02", new[] { "character:CH_Pirate_Skin01", "ride:RI_Jetski_Skin02" } },
        { "RI_A,RI_B", new[] { "ride:RI_A,RI_B" } },
        { "gem", new string[0] },
        { "gem, CH_Pirate_Skin01", new[] { ":", "character:CH_Pirate_Skin01" } },
        { "PW_Daily, PACK_4, DCL_Gold", new[] { "prizewheel:PW_Daily", "pack:PACK_4", "dailychallengeleague:DCL_Gold" } },
        { "ch_lower, RI_A", new[] { ":", "ride:RI_A" } },
        { "CH_A, , RI_B", new[] { "character:CH_A", ":", "ride:RI_B" } },
        { "CH_A, RI_B,", new[] { "character:CH_A", "ride:RI_B" } },
    };

    [Theory]
    [MemberData(nameof(OtherPrizeTexts))]
    public void OtherPrizeTextsBecomePairs(string text, string[] expected)
    {
        // Interpolation prints null and an empty string alike, so ":" does not tell which of the
        // two an unrecognised entry holds.
        var pairs = DataReward.GetAllSingleRewardsFromOtherPrizeString(text).Select(p => $"{p.rewardType}:{p.rewardValue}");
        Assert.Equal(expected, pairs);
    }

    [Fact]
    public void TypedAmountsSetOrAdd()
    {
        using var host = new GameTestHost(loadData: true);
        var reward = new DataReward();
        // The last argument chooses between adding and replacing: 50 and then 25 with true make
        // 75, while 25 with false discards that total and leaves 25.
        reward.SetTypeAndAmounts("gold", 50, true);
        reward.SetTypeAndAmounts("gold", 25, true);
        Assert.Equal(75, reward.goldAmount);
        reward.SetTypeAndAmounts("gold", 25, false);
        Assert.Equal(25, reward.goldAmount);
        // Repeated power-ups add up, 2 + 3 = 5, and "x1" is no number, so it counts as 0 xp. Item
        // ids do not add up here: the later ride id replaces the character id in otherPrizes.
        var list = new DataReward(new List<SingleReward> { new("PU_Shield", "2"), new("PU_Shield", "3"), new("xp", "x1"), new("CH_Pirate_Skin01", "1"), new("RI_Jetski_Skin01", "1") });
        Assert.Equal((5, 0, "RI_Jetski_Skin01"), (list.shieldAmount, list.xpAmount, list.otherPrizes));
    }

    [Fact]
    public void NonNumericSingleRewardCountsAsZero()
    {
        using var host = new GameTestHost(loadData: true);
        // An amount that cannot be parsed becomes 0 instead of throwing.
        var reward = new DataReward(new SingleReward("gold", "lots"));
        Assert.Equal(0, reward.goldAmount);
        // For anything but a known amount type, the type text itself goes into otherPrizes and the
        // value is ignored. An item therefore has to carry its identifier as the type, as the next
        // reward does; the word "ride" would be stored literally.
        var ride = new DataReward(new SingleReward("ride", "RI_Jetski_Skin01"));
        Assert.Equal("ride", ride.otherPrizes);
        var item = new DataReward(new SingleReward("RI_Jetski_Skin01", "RI_Jetski_Skin01"));
        Assert.Equal(("RI_Jetski_Skin01", 0), (item.otherPrizes, item.goldAmount));
    }

    [Fact]
    public void OwnedItemIsADuplicateThatEarnsTheCompensation()
    {
        using var host = new GameTestHost(loadData: true);
        // Ownership is looked up while the reward is being filled, so the unlock must come before
        // SetTypeAndAmounts.
        GameTestHost.Player.CharacterUnlocks.UnlockCharacter("CH_Pirate_Skin01");
        var reward = new DataReward { otherPrizes = "PW_Daily" };
        reward.SetTypeAndAmounts("CH_Pirate_Skin01", 1, true);
        // The owned character is not added to otherPrizes. The earlier PW_Daily stays, and the 250
        // gold comes from the sheet's duplicate compensation setting.
        Assert.Equal(("PW_Daily", 250), (reward.otherPrizes, reward.goldAmount));
        // Swapping the sheet shows that the compensation is read at the time of the call: a value
        // of "0" drops the duplicate and pays nothing.
        Assert.True(DataSheetReader.TryParse("""{"Settings":[{"key":"chest_duplicate_gold_compensation","value":"0"}]}""", out var zero));
        GameController.DataSheet = zero;
        var none = new DataReward("CH_Pirate_Skin01", 1);
        Assert.Equal(("", 0), (none.otherPrizes, none.goldAmount));
        // A sheet without the setting also pays 0, and the final check requires that this logs no
        // error.
        GameController.DataSheet = new ParsedDataSheet();
        Assert.Equal(0, new DataReward("CH_Pirate_Skin01", 1).goldAmount);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ValidityAndSingleness()
    {
        var empty = new DataReward();
        Assert.False(empty.IsValidReward());
        Assert.False(empty.IsSingleReward());
        // An item alone makes the bundle valid and single, yet TryGetSingleReward refuses it and
        // hands back the default pair. Callers have to use GetSingleRewardType for this case.
        var onlyItem = new DataReward { otherPrizes = "CH_A" };
        Assert.True(onlyItem.IsValidReward());
        Assert.True(onlyItem.IsSingleReward());
        Assert.False(onlyItem.TryGetSingleReward(out var none));
        Assert.Equal(default, none);
        Assert.Equal("character", onlyItem.GetSingleRewardType());
        var gold = new DataReward(0, 40, 0, 0, "");
        Assert.True(gold.TryGetSingleReward(out var pair));
        Assert.Equal(new SingleReward("gold", "40"), pair);
        Assert.Equal("40", gold.GetSingleRewardAsString());
        // The sixth argument is the shield amount. A negative amount still counts as present, so
        // -1 makes this a bundle of two and appears in the collection.
        var both = new DataReward(0, 40, 0, 0, 0, -1, 0, "");
        Assert.False(both.IsSingleReward());
        // With several rewards the type of the first one is returned, in the same order as
        // CreateRewardCollection, where gold precedes the shield.
        Assert.Equal("gold", both.GetSingleRewardType());
        Assert.Equal(new[] { "gold:40", "PU_Shield:-1" }, both.CreateRewardCollection().Select(p => p.ToString()));
        Assert.Null(empty.GetSingleRewardAsString());
        Assert.Equal("otherprizes", empty.GetOtherPrizeType());
    }

    [Fact]
    public void ContentLookupsOfOtherPrizes()
    {
        // CH_ALL stands for any character id in HasOtherPrize, but not for rides.
        // ContainsContentIdentifier does not expand it and only looks for the written id, ignoring
        // case.
        var pack = new DataReward { otherPrizes = "CH_ALL, RI_Jetski_Skin01" };
        Assert.False(pack.HasOtherPrize("RI_Banana"));
        Assert.True(pack.HasOtherPrize("RI_Jetski_Skin01"));
        Assert.True(pack.HasOtherPrize("CH_Anyone"));
        Assert.True(new DataReward { otherPrizes = "RI_ALL" }.HasOtherPrize("RI_Banana"));
        Assert.True(pack.ContainsContentIdentifier("ri_jetski_skin01"));
        Assert.False(pack.ContainsContentIdentifier("CH_Anyone"));
    }

    [Fact]
    public void RewardDataRecordsSumIntoABundle()
    {
        using var host = new GameTestHost(loadData: true);
        var data = DataSheetManager.RewardDataModel;
        var records = new List<RewardDataRecord> { data.GetDataSheetRecord(RewardDataIdentifier.Day1Reward), data.GetDataSheetRecord(RewardDataIdentifier.AchievementTrippleFlip), data.GetDataSheetRecord(RewardDataIdentifier.level4_m3) };
        var sum = new DataReward(records);
        Assert.Equal(records.Sum(r => r.gold), sum.goldAmount);
        // Each prize text is appended with a comma behind it, so the trailing comma is expected.
        // The second record has no prize and adds no comma of its own.
        Assert.Equal("PW_Chest,PW_LevelUp,", sum.otherPrizes);
        var single = new DataReward(records[1]);
        Assert.Equal(("", 0), (single.otherPrizes, single.scoreAmount));
    }

    [Fact]
    public void StarRewardsByMode()
    {
        using var host = new GameTestHost(loadData: true);
        var rewards = GameTestHost.Sheet.Rewards;
        // Totals add up the single star rewards. Only stars 1 to 3 pay, so asking for 5 still
        // gives 110, and the per-star check below returns 0 for stars 0 and 4.
        Assert.Equal(25 + 35 + 50, rewards.GetTotalXPRewardForStars(5, GameMode.Normal));
        Assert.Equal(0, rewards.GetTotalXPRewardForStars(2, GameMode.DailyChallenge));
        Assert.Equal(60 + 80, rewards.GetTotalGoldRewardForStars(2, GameMode.DailyChallenge));
        Assert.Equal(20 + 30, rewards.GetTotalGoldRewardForStars(2, GameMode.UserCreated));
        Assert.Equal(0, rewards.GetTotalGoldRewardForStars(0, GameMode.Bonus));
        Assert.Equal(new[] { 0, 25, 35, 50, 0 }, Enumerable.Range(0, 5).Select(s => rewards.GetSingleXPRewardForStar(s, GameMode.Normal)));
        // Meeting the requirement exactly earns the star, both for a time and for a score. For
        // UserCreated, 40.5 against 40 is over the limit and fails.
        Assert.True(DataRewardsModel.CheckStarAwarded(GameMode.Normal, 40f, 40));
        Assert.False(DataRewardsModel.CheckStarAwarded(GameMode.UserCreated, 40.5f, 40));
        Assert.True(DataRewardsModel.CheckStarAwarded(GameMode.DailyScoreChallenge, 500f, 500));
    }

    [Fact]
    public void RewardKeyContentLookups()
    {
        using var host = new GameTestHost(loadData: true);
        var rewards = GameTestHost.Sheet.Rewards;
        Assert.True(rewards.RewardIsInRewardKey("pack_4_all_reward", "RI_Tube_Skin01"));
        Assert.True(rewards.RewardIsInRewardKey("pack_4_all_reward", "CH_Pirate_Skin01"));
        // Row "k" covers all rides through RI_ALL but no characters. Row "j" mixes spaces and a
        // double comma: entries are trimmed, and the blank one stays in the item list but is left
        // out of the rides.
        Assert.True(DataSheetReader.TryParse("""{"Rewards":[{"identifier":"k","otherPrizes":"RI_ALL"},{"identifier":"j","otherPrizes":"CH_A , RI_B,, RI_C"}]}""", out var sheet));
        Assert.True(sheet!.Rewards.RewardIsInRewardKey("k", "RI_Any"));
        Assert.False(sheet.Rewards.RewardIsInRewardKey("k", "CH_Any"));
        Assert.Equal(new[] { "CH_A", "RI_B", "", "RI_C" }, sheet.Rewards.GetItemsInRewardKey("j"));
        Assert.Equal(new[] { "RI_B", "RI_C" }, sheet.Rewards.GetRidesInRewardKey("j"));
        Assert.Equal(10, rewards.GetAmountOfPowerUpInPack("pack_4_all_reward", "PU_Shield"));
        // An unknown power-up is treated as a caller error and throws with its identifier in the
        // message, rather than returning 0.
        var e = Assert.Throws<ArgumentException>(() => rewards.GetAmountOfPowerUpInPack("pack_4_all_reward", "PU_Magnet"));
        Assert.Equal("The specified powerup could not be found in the datasheet. powerupIdentifier = PU_Magnet", e.Message);
    }

    [Fact]
    public void DisplayItemsAndIconPaths()
    {
        using var host = new GameTestHost(loadData: true);
        // Six amounts are positive but only five of them become display items. The zero seventh
        // amount and the PW_Daily prize have no display item either.
        var reward = new DataReward(3, 100, 20, 999, 1, 2, 0, "CH_Pirate_Skin01, RI_Jetski_Skin01, PW_Daily");
        var kinds = reward.GetRewardItems().Select(i => i switch
        {
            RewardItem_Currency c => c.currencyType.ToString(),
            RewardItem_Powerup p => p.powerupType.ToString(),
            RewardItem_Character c => c.dataCharacter.identifier,
            RewardItem_Ride r => r.dataRide.identifier,
            _ => "?",
        });
        Assert.Equal(new[] { "Gold", "XP", "Diamonds", "CoinDoubler", "Shield", "CH_Pirate_Skin01", "RI_Jetski_Skin01" }, kinds);
        Assert.Equal("IPSpecific/GUI/Rides/Small/RI_Jetski_Skin01", DataReward.GetRewardIconPathByType(SpriteSize.Small, "ride", "RI_Jetski_Skin01"));
        // This ride is drawn with its character's picture, so the path switches to the character
        // folder and prefix.
        Assert.Equal("IPSpecific/GUI/Characters/Large/CH_SuperheroMan_Skin01", DataReward.GetRewardIconPathByType(SpriteSize.Large, "ride", "RI_SuperheroMan_Skin01"));
        // An identifier without a sheet row still gives a path, built from the identifier itself.
        Assert.Equal("IPSpecific/GUI/Characters/Large/CH_Nobody", DataReward.GetRewardIconPathByType(SpriteSize.Large, "character", "CH_Nobody"));
        Assert.Equal("CommonResources/GUI/General/Large/gold", DataReward.GetRewardIconPathByType(SpriteSize.Large, "gold", "gold"));
        // Types other than rides and characters use a shared icon named after the type, so
        // PW_Daily plays no part in the path.
        Assert.Equal("CommonResources/GUI/General/Small/prizewheel", DataReward.GetRewardIconPathByType(SpriteSize.Small, "prizewheel", "PW_Daily"));
    }

    [Fact]
    public void PrizeWheelSlicesAllWeighTheSame()
    {
        using var host = new GameTestHost(loadData: true);
        // The very uneven weights 10 and 90 show that the sheet's weights are ignored: each slice
        // gets 100.
        var raw = new RawPrizeWheelData { spinIdentifier = "PW_T", o1Type = "gold", o1Amount = 5, o1Weight = 10, o8Type = "diamond", o8Amount = 2, o8Weight = 90 };
        var wheel = new DataPrizeWheel(raw);
        Assert.All(wheel.options, o => Assert.Equal(100, o.weight));
        // With eight slices of 100, a roll from 0 to 799 picks slice roll / 100, so 99 is still
        // slice 0 and 350 is slice 3.
        Assert.Equal(new[] { 0, 0, 3, 7 }, new[] { 0, 99, 350, 799 }.Select(r => DataPrizeWheelModel.PickSlice(wheel, r)));
        var model = GameTestHost.Sheet.PrizeWheel;
        var counts = new int[8];
        Engine.Core.GameRandom.InitState(9);
        // 8000 seeded draws over 8 slices average 1000 each, and the range below allows 150 either
        // way.
        for (int i = 0; i < 8000; i++) counts[model.GetRandomPrizeIndex("PW_Daily")]++;
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));
        var prize = model.GetReward(new PrizeOption("PW_Daily", 1));
        Assert.Equal(2, prize.diamondAmount);
        // Slices are numbered 0 to 7, so 8 is the first index past the end.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => model.GetReward(new PrizeOption("PW_Daily", 8)));
    }
}
